using System.Numerics;
using Wildborn.Engine;
using Wildborn.Game;

namespace Wildborn.Scenarios;

/// <summary>
/// A long, random player: it steers, jumps, attacks, eats, drinks, teleports, pauses, answers the prompts, dies of
/// whatever gets it, and restarts, returns to the menu, starts new games and continues, for as long as it is given.
/// Every frame it checks what must always hold.
/// </summary>
/// <remarks>
/// The checks: the vital statistics stay within 0 and their maxima, the living enemies stay within the spawn cap plus
/// one battle batch, and the store on disk loads whole after every death. Memory is sampled so a caller can see it stay
/// flat.
/// </remarks>
public sealed class SoakScenario : Scenario
{
    private readonly double _gameSeconds;
    private readonly Random _random;

    public SoakScenario(double gameSeconds = 3600, int seed = 1)
    {
        _gameSeconds = gameSeconds;
        _random = new Random(seed);
    }

    public override string Name => "soak";

    /// <summary>Managed heap after a full collection, sampled every ten minutes of game time (the first after ten minutes).</summary>
    public List<long> MemorySamples { get; } = new();

    public int Deaths { get; private set; }
    public int Runs { get; private set; }
    public int MostEnemies { get; private set; }


    public override IEnumerable<ScenarioWait> Run()
    {
        double nextSample = 600;
        yield return WaitUntil(() => InPanel("MainMenuView", "") != null, 60, "the main menu");
        while (Engine.Time.UnscaledTime < _gameSeconds)
        {
            Check();
            if (Engine.Time.UnscaledTime >= nextSample)
            {
                nextSample += 600;
                GC.Collect();
                GC.WaitForPendingFinalizers();
                MemorySamples.Add(GC.GetTotalMemory(forceFullCollection: true));
            }
            foreach (ScenarioWait w in OneMove())
            {
                Check();
                yield return w;
            }
        }
    }

    private IEnumerable<ScenarioWait> OneMove()
    {
        UIAdPanelScirpt? prompt = UIAdPanelScirpt.Instance;
        if (prompt is { HintPanel.ActiveInHierarchy: true })
            return ClickFirstButton(prompt.HintPanel!, preferClose: _random.Next(4) != 0);
        if (prompt is { UpgradePanel.ActiveInHierarchy: true })
            return ClickFirstButton(prompt.UpgradePanel!, preferClose: true);

        switch (Game.gameState)
        {
            case GameState.MainMenu:
                return MenuMove();
            case GameState.GameOver:
                if (InPanel("GameOverView", "") == null)
                    return new[] { Frames(5) };
                Deaths++;
                CheckStore();
                return Click(_random.Next(2) == 0 ? "GameOverView/ReStart_BTN " : "GameOverView/Return_BTN");
            case GameState.Battle:
                if (Panels.IsPanelShow("PausePanelView"))
                    return Click(_random.Next(5) == 0 ? "PausePanelView/BG/Enter_BTN" : "PausePanelView/BG/Cancel_BTN");
                return BattleMove();
            default:
                return new[] { Frames(10) };
        }
    }

    private IEnumerable<ScenarioWait> MenuMove()
    {
        if (Shown("MainMenuView", "InfoPanel"))
            return Click("MainMenuView/InfoPanel/bg/closeBtn");
        if (Panels.IsPanelShow("GameExitPanelView"))
            return Click("GameExitPanelView/BG/Cancel_BTN");
        if (Shown("MainMenuView", "SettingPanel"))
        {
            return _random.Next(4) switch
            {
                0 => Click("MainMenuView/UpgradesPanel/StremgthPanel/BG/Stremgth_BTN/Stremgth_BTN"),
                1 => Click("MainMenuView/UpgradesPanel/AttackPanel/BG/Attack_BTN/Attack_BTN"),
                _ => Click("MainMenuView/SettingPanel/bg/closebtn"),
            };
        }
        if (Panels.IsPanelShow("HintPanelView"))
            return Click("HintPanelView/BG/Enter_BTN");
        if (Panels.IsPanelShow("NewGamePanelView"))
            return Click(_random.Next(2) == 0 ? "NewGamePanelView/BG/Enter_BTN" : "NewGamePanelView/BG/Cancel_BTN");
        Runs++;
        return _random.Next(6) switch
        {
            0 => Click("MainMenuView/MainMenuPanel/Setting_BTN"),
            1 => Click("MainMenuView/MainMenuPanel/Button/NewGame_BTN"),
            _ => Click("MainMenuView/MainMenuPanel/Button/Continue_BTN"),
        };
    }

    private IEnumerable<ScenarioWait> BattleMove()
    {
        int pick = _random.Next(100);
        if (pick < 40)
        {
            Held.Keys[(int)Key.W] = _random.Next(4) != 0;
            Held.Keys[(int)Key.A] = _random.Next(3) == 0;
            Held.Keys[(int)Key.D] = !Held.Keys[(int)Key.A] && _random.Next(3) == 0;
            yield return Frames(10 + _random.Next(60));
            Held.Keys[(int)Key.W] = Held.Keys[(int)Key.A] = Held.Keys[(int)Key.D] = false;
            yield break;
        }
        Key key = pick switch
        {
            < 60 => Key.J,
            < 70 => Key.Space,
            < 75 => Key.Q,
            < 85 => Key.E,
            < 95 => Key.F,
            _ => Key.Escape,
        };
        Held.Keys[(int)key] = true;
        yield return Frames(key is Key.E or Key.F ? 20 + _random.Next(60) : 2);
        Held.Keys[(int)key] = false;
        yield return Frames(2);
    }

    /// <summary>Clicks the panel's close control, or its other button (watch, confirm); any button if it has only one kind.</summary>
    private IEnumerable<ScenarioWait> ClickFirstButton(GameObject root, bool preferClose)
    {
        GameObject? pick = FindButton(root, b => IsCloseButton(b) == preferClose) ?? FindButton(root, _ => true);
        return pick == null ? new[] { Frames(5) } : Click(pick);
    }

    private void Check()
    {
        PlayerDataManager data = Data;
        PlayerData r = data.playerData;
        InRange(data.HP, r.hp_Max, "HP");
        InRange(data.Stamina, r.stamina_Max, "Stamina");
        InRange(data.VP, r.vp_Max, "VP");
        InRange(data.Thirsty, r.thirsty_Max, "Thirsty");
        Transform? enemies = Engine.Scene.Find("EnemyPoint")?.Transform;
        int alive = 0;
        if (enemies != null)
        {
            for (int i = 0; i < enemies.ChildCount; i++)
            {
                if (enemies.GetChild(i).GameObject.IsAlive())
                    alive++;
            }
        }
        MostEnemies = Math.Max(MostEnemies, alive);
        int bound = Game.enmeyMaxCount + Game.initenemyCount;
        if (alive > bound)
            throw new ScenarioFailure($"{alive} enemies, above the cap plus one batch ({bound})");
    }

    private static void InRange(float value, float max, string what)
    {
        if (!(value >= 0f && value <= max))
            throw new ScenarioFailure($"{what} is {value}, outside 0..{max}");
    }

    private void CheckStore()
    {
        if (Engine.Store is not { } store)
            return;
        var copy = new KeyValueStore(Path.GetDirectoryName(store.FilePath)!);
        string text = copy.GetString("DEVICESTORE_PLAYERDATA");
        // A run that ended before its first save point leaves the first launch's empty store.
        if (text.Length == 0)
            return;
        try
        {
            System.Text.Json.JsonDocument.Parse(text).Dispose();
        }
        catch (System.Text.Json.JsonException e)
        {
            throw new ScenarioFailure("the stored record does not parse: " + e.Message);
        }
    }
}
