using System.Collections;
using System.Globalization;
using Wildborn.Engine;

namespace Wildborn.Game;

/// <summary>The saved record, vital statistics and progression manager, registered under "PlayerDataManager" at start-up.</summary>
/// <remarks>
/// Owns the one live <see cref="PlayerData"/>: loads it at creation and writes it back at the save points (an upgrade
/// bought, experience or points gained, the application quitting). The four vital statistics are not saved; they are
/// reset at every game start and drained every second of game time once the first battle has begun.
/// </remarks>
public class PlayerDataManager : MangerBase
{
    /// <summary>The store key of the record's JSON text.</summary>
    public const string svarPrefsName = "DEVICESTORE_PLAYERDATA";

    private const string HintPanelName = "HintPanelView";
    // The debug lines of a refused upgrade; the hint the player reads comes from the texts.
    private const string CapReachedText = "已经达到上限！";
    private const string NotEnoughPointsText = "金钱不足！";

    /// <summary>The first player data manager created; reached so by interface code that is not a manager.</summary>
    public static PlayerDataManager? Instance { get; private set; }

    /// <summary>The live record; other parts read and change its fields in place.</summary>
    public PlayerData playerData = null!;

    private bool isInGame;

    /// <summary>The run under way, or the last one after a death: shown on the game-over panel.</summary>
    public readonly RunTally runTally = new();

    public float HP;
    public float Stamina;
    public float VP;
    public float Thirsty;

    /// <summary>Sees, by name and just before it is made, each call into another manager or component (which may not be in the scene).</summary>
    /// <remarks>Those parts answer nothing back, so this is the only way a test can see the order of the calls.</remarks>
    internal Action<string>? CallingOut;

    protected override void Awake()
    {
        InitPlayerData();
        // A destroyed first manager counts as none, so a scene rebuilt in the same process gets a live one.
        if (!Instance.IsAlive())
            Instance = this;
    }

    protected override void Start()
    {
        InvokeRepeating(nameof(Environmental), 1f, 1f);
    }

    protected override void OnApplicationQuit()
    {
        SavePlayerData();
    }

    internal static void ResetForTests() => Instance = null;

    // ---- The saved record ----

    /// <summary>Loads the stored record, or takes a fresh one, unless a record is already held.</summary>
    public void InitPlayerData()
    {
        if (playerData != null)
            return;
        playerData = PlayerDataStore.Load(Engine.Store);
    }

    /// <summary>Writes the whole live record under <see cref="svarPrefsName"/>.</summary>
    public void SavePlayerData()
    {
        PlayerDataStore.Save(Engine.Store, playerData);
    }

    // ---- Vital statistics ----

    public void AddHP()
    {
        HP = playerData.hp_Max;
        SetSliderValue("HP", 1f);
    }

    public void SubHP(float Value)
    {
        HP = Lowered(HP, Value);
        SetSliderValue("HP", HP / playerData.hp_Max);
        PlayerDeath(HP);
    }

    public void AddStamina(float Value)
    {
        Stamina = Raised(Stamina, Value, playerData.stamina_Max);
        SetSliderValue("Stamina", Stamina / playerData.stamina_Max);
    }

    public void SubStamina(float Value)
    {
        Stamina = Lowered(Stamina, Value);
        SetSliderValue("Stamina", Stamina / playerData.stamina_Max);
        PlayerDeath(Stamina);
    }

    public void AddVP(float Value)
    {
        VP = Raised(VP, Value, playerData.vp_Max);
        SetSliderValue("VP", VP / playerData.vp_Max);
    }

    public void AddVP()
    {
        VP = playerData.vp_Max;
        SetSliderValue("VP", 1f);
    }

    public void SubVP(float Value)
    {
        VP = Lowered(VP, Value);
        SetSliderValue("VP", VP / playerData.vp_Max);
        PlayerDeath(VP);
    }

    public void AddThirsty(float Value)
    {
        Thirsty = Raised(Thirsty, Value, playerData.thirsty_Max);
        SetSliderValue("Thirsty", Thirsty / playerData.thirsty_Max);
    }

    public void AddThirsty()
    {
        Thirsty = playerData.thirsty_Max;
        SetSliderValue("Thirsty", 1f);
    }

    public void SubThirsty(float Value)
    {
        Thirsty = Lowered(Thirsty, Value);
        SetSliderValue("Thirsty", Thirsty / playerData.thirsty_Max);
        PlayerDeath(Thirsty);
    }

    private static float Lowered(float current, float amount)
    {
        float value = current - amount;
        return value <= 0f ? 0f : value;
    }

    private static float Raised(float current, float amount, float maximum)
    {
        float value = current + amount;
        return value > maximum ? maximum : value;
    }

    /// <summary>Sends the bar message: the bar's name and its fraction.</summary>
    public void SetSliderValue(string sliderName, float value)
    {
        facade.SendMessageCommand("SetSliderValue", new object[] { sliderName, value });
    }

    /// <summary>The death check: a statistic at 0 or below kills the player (a value that is not a number does not).</summary>
    public void PlayerDeath(float value)
    {
        if (value <= 0f)
        {
            runTally.End(Engine.Time.Time);
            CallingOut?.Invoke("PlayerDeath");
            playerManager?.PlayerDeath();
        }
    }

    /// <summary>One tick of the environment drain, invoked every second of game time.</summary>
    public void Environmental()
    {
        if (!isInGame)
            return;
        // Both in every tick, even when the first one has just killed the player.
        SubVP(0.5f);
        SubThirsty(1.05f);
    }

    public void SetInGame(bool state)
    {
        isInGame = state;
    }

    /// <summary>Prepares a game start: a fresh record for a new game at once, the statistics once the HUD is up.</summary>
    public void InitPlayerProperty()
    {
        // The store is left alone: the old progress stays saved until the new game's first save point.
        if (MainMenuView.IsNewGame)
            playerData = new PlayerData();
        runTally.Begin(Engine.Time.Time);
        // The drain keeps ticking through the intro, so the start values hold from now on: a restart after a death of
        // thirst must not die again of the old zero before the routine below has run. The bars hear of them then.
        ResetStatistics();
        StartCoroutine(InitProperty());
    }

    private void ResetStatistics()
    {
        HP = playerData.hp_Max;
        Stamina = playerData.stamina_Max;
        VP = playerData.vp_Max * 0.8f;
        Thirsty = playerData.thirsty_Max * 0.8f;
    }

    /// <summary>Resets the statistics at the end of the second frame after the game start, when its HUD is in place.</summary>
    public IEnumerator InitProperty()
    {
        yield return Wait.EndOfFrame;
        yield return Wait.EndOfFrame;
        yield return Wait.EndOfFrame;

        ResetStatistics();

        SetSliderValue("HP", HP / playerData.hp_Max);
        SetSliderValue("Stamina", Stamina / playerData.stamina_Max);
        SetSliderValue("VP", VP / playerData.vp_Max);
        SetSliderValue("Thirsty", Thirsty / playerData.thirsty_Max);
        SetSliderValue("Empirical", playerData.empirical / LevelThreshold());
        SendLevelText();
    }

    /// <summary>The damage of one player attack.</summary>
    public float GetDamage() => playerData.attack + playerData.strength;

    // ---- Experience, levels and upgrades ----

    /// <summary>Adds experience from a kill; more than the level's threshold raises the level by one.</summary>
    public void AddEmpirical(float value)
    {
        // Saved before the gain: the points that follow every kill save the gain and any level-up together.
        SavePlayerData();
        if (isInGame)
            runTally.Experience += value;
        playerData.empirical += value;
        // The top level is where the threshold would no longer fit an integer; it stays there.
        if (playerData.empirical > LevelThreshold() && playerData.leve < PlayerDataStore.MaxLeve)
        {
            playerData.leve += 1;
            CallingOut?.Invoke("PlaySFX:Level-Up");
            audioManager?.PlaySFX("Level-Up");
            CallingOut?.Invoke("PlayModelSet");
            playerManager?.PlayModelSet();
            ShowUpgradePanel();
            playerData.empirical = 0f;
        }
        SetSliderValue("Empirical", playerData.empirical / LevelThreshold());
        SendLevelText();
    }

    public void AddAdventurePoints(float value)
    {
        playerData.adventurePoints += value;
        if (isInGame)
            runTally.AdventurePoints += value;
        SavePlayerData();
    }

    public float GetAdventurePoints() => playerData.adventurePoints;

    public int GetStrengthPoints() => UpgradeCost(playerData.strengthUI);

    public int GetAttackPoints() => UpgradeCost(playerData.attackUI);

    public int GetStaminaPoints() => UpgradeCost(playerData.staminaUI);

    public float GetStrengthRotio() => playerData.strengthUI / playerData.strengthUI_Max;

    public float GetAttackRotio() => playerData.attackUI / playerData.attackUI_Max;

    public float GetStaminaRotio() => playerData.staminaUI / playerData.staminaPowerUI_Max;

    public void AddStrength()
    {
        if (TryPay(GetStrengthPoints(), playerData.strengthUI, playerData.strengthUI_Max))
        {
            playerData.strengthUI += 1f;
            SavePlayerData();
        }
    }

    public void AddAttack()
    {
        if (TryPay(GetAttackPoints(), playerData.attackUI, playerData.attackUI_Max))
        {
            playerData.attackUI += 1f;
            SavePlayerData();
        }
    }

    /// <summary>The stamina upgrade (the form with an amount is the vital statistic).</summary>
    public void AddStamina()
    {
        if (TryPay(GetStaminaPoints(), playerData.staminaUI, playerData.staminaPowerUI_Max))
        {
            playerData.staminaUI += 1f;
            SavePlayerData();
        }
    }

    /// <summary>Deducts the cost of the next upgrade level, or refuses with the points prompt or the cap hint.</summary>
    /// <remarks>Points come first: at the cap without the cap-level cost the player is offered points, not told of the cap.</remarks>
    private bool TryPay(int cost, float level, float cap)
    {
        if (playerData.adventurePoints < cost)
        {
            Log.Debug(NotEnoughPointsText);
            CallingOut?.Invoke("AddAdventurePoint");
            UIAdPanelScirpt? prompt = UIAdPanelScirpt.Instance;
            if (prompt.IsAlive())
                prompt.AddAdventurePoint();
            return false;
        }
        if (level == cap)
        {
            Log.Debug(CapReachedText);
            CallingOut?.Invoke("PushPanel:" + HintPanelName);
            uiManager?.PushPanel<HintPanelView>(HintPanelName);
            facade.SendMessageCommand("SetHitMessage", Texts.Get(TextKey.HintCapReached));
            return false;
        }
        playerData.adventurePoints -= cost;
        return true;
    }

    private static int UpgradeCost(float level) => (int)Math.Pow(2.0, level + 1.0) * 100;

    private int LevelThreshold() => playerData.leve * 1000;

    private void ShowUpgradePanel()
    {
        CallingOut?.Invoke("UpgradePanel");
        UIAdPanelScirpt? prompt = UIAdPanelScirpt.Instance;
        if (prompt.IsAlive() && prompt.UpgradePanel.IsAlive())
            prompt.UpgradePanel.SetActive(true);
    }

    private void SendLevelText()
    {
        string level = playerData.leve.ToString(CultureInfo.InvariantCulture);
        string experience = playerData.empirical.ToString(CultureInfo.InvariantCulture) + "/" +
            LevelThreshold().ToString(CultureInfo.InvariantCulture);
        facade.SendMessageCommand("SetEmpiricalText", new[] { level, experience });
    }
}
