/*
 * Counts what happens to the player over one seed and holds the figures in a form that survives
 * the trip through JSON. Referee.Frame compares the game's present state with what it kept from
 * the call before, and turns the changes into lives, deaths, kills, meals and drinks. Finish must
 * come once, after the last Frame: it closes a life or drink still under way and works out the
 * longest and mean life. Times are in seconds from the first GameInit.
 */
using System.Globalization;
using System.Text.Json.Serialization;
using Wildborn.Engine;
using Wildborn.Game;

namespace Wildborn.Autoplay;

/// <summary>One seed's figures.</summary>
internal sealed class SeedResult
{
    public int Seed { get; set; }
    /// <summary>
    /// Null as long as it has not happened, which the table shows as a dash and leaves out of the
    /// median.
    /// </summary>
    public double? FirstKill { get; set; }
    public double? Level2 { get; set; }
    public double LongestLife { get; set; }
    public double GameTime { get; set; }
    public int Lives { get; set; }
    public int Kills { get; set; }
    public int Meals { get; set; }
    public int Drinks { get; set; }
    public int IntroDeaths { get; set; }
    public int TopLevel { get; set; }
    public double MeanLife { get; set; }
    public int Prompts { get; set; }
    public int CarcassRetries { get; set; }
    public int CarcassesGivenUp { get; set; }
    public int WaterGivenUp { get; set; }
    public Dictionary<string, int> Deaths { get; set; } = new();
    public List<string> Notes { get; set; } = new();

    /// <summary>What stood in a fair player's way, with its game time.</summary>
    public List<string> Problems { get; set; } = new();
    /// <summary>
    /// Null when the run went through to its end; otherwise the reason it stopped.
    /// </summary>
    public string? Failure { get; set; }

    /// <summary>
    /// Worked out from Deaths, which is serialized, so the reader of the JSON gets the same sum
    /// without it.
    /// </summary>
    [JsonIgnore]
    public int DeathCount => Deaths.Values.Sum();
}

/// <summary>
/// Keeps the score from the game's own state. The player never reads it: it is the bench's book-keeping, so the table
/// can say what happened even where the screen would not (a kill's exact frame, a death inside the intro).
/// </summary>
internal sealed class Referee
{
    /// <summary>
    /// A dying enemy stays in its state for more than one frame; remembering the object makes it
    /// one kill.
    /// </summary>
    private readonly HashSet<GameObject> _dead = new();
    private double? _start;
    private GameState _state = GameState.MainMenu;
    /// <summary>
    /// False from a GameInit until the battle begins, which is how a death in the intro is told
    /// from one in battle.
    /// </summary>
    private bool _battleSinceStart;
    private double _lifeStart;
    /// <summary>
    /// -1 means no reading yet, so the first one is not mistaken for a rise.
    /// </summary>
    private float _food = -1, _water = -1;
    private float _drinkGain;
    private bool _rising;
    private double _lastRise;
    private readonly List<double> _lives = new();
    private bool _promptOpen;
    private double _introStart;

    public SeedResult Result { get; } = new();

    /// <summary>Game time since the first run began (time stands still in the menu and under a prompt).</summary>
    public double GameTime { get; private set; }

    public void Frame(GameEngine engine)
    {
        GameManager? game = MainFacade.Instance.GetManager<GameManager>(ManagerName.GameManager);
        PlayerDataManager? data = PlayerDataManager.Instance;
        // Without the manager or the player's data the frame is skipped and the kept values stay
        // as they were.
        if (game == null || !data.IsAlive() || data.playerData == null)
            return;
        GameState state = game.gameState;
        if (_start == null && state == GameState.GameInit)
            _start = engine.Time.Time;
        if (_start == null)
            return;
        double t = engine.Time.Time - _start.Value;
        GameTime = t;

        // Only a change of state is acted on, so a death is counted once however long GameOver
        // lasts.
        if (state != _state)
        {
            if (state == GameState.GameInit)
            {
                _battleSinceStart = false;
                _introStart = t;
            }
            // A change into Battle from any other state starts a new life and its clock.
            if (state == GameState.Battle)
            {
                _battleSinceStart = true;
                _lifeStart = t;
                Result.Lives++;
            }
            if (state == GameState.GameOver)
            {
                // The first empty bar in this order names the cause: with HP and VP both at 0 it
                // is "bitten". VP is the water bar and Thirsty the food bar; if none is empty, a
                // fall is what remains.
                string cause = data.HP <= 0f ? "bitten" : data.VP <= 0f ? "thirst" : data.Thirsty <= 0f ? "hunger" : "fall";
                Result.Deaths[cause] = Result.Deaths.GetValueOrDefault(cause) + 1;
                if (!_battleSinceStart)
                {
                    Result.IntroDeaths++;
                    Note(t, $"died of {cause} inside the intro");
                    Problem(t, $"died ({cause}) inside a restart's intro, {t - _introStart:F1} s after the restart");
                }
                else
                {
                    // Intro deaths add no entry here, so they do not pull the mean life down.
                    _lives.Add(t - _lifeStart);
                }
            }
            _state = state;
        }

        foreach (string root in new[] { "EnemyPoint", "InitEnemyPosition" })
        {
            if (engine.Scene.Find(root) is not { } parent)
                continue;
            foreach (EnemyManager e in parent.GetComponentsInChildren<EnemyManager>())
            {
                if (e.enemyFSMSystem?.CurrentState?.ID == EnemyStateConst.EnemyDiethState && _dead.Add(e.GameObject))
                {
                    Result.Kills++;
                    Result.FirstKill ??= t;
                    Note(t, $"kill: {e.GameObject.Name.Replace("(Clone)", "", StringComparison.Ordinal)}");
                }
            }
        }

        bool prompt = UIAdPanelScirpt.Instance is { } p && p.IsAlive() && p.IsOpen;
        if (prompt && !_promptOpen)
            Result.Prompts++;
        // Kept for the next frame, so that a prompt counts when it opens and not for each frame it
        // stays open.
        _promptOpen = prompt;

        if (data.playerData.leve >= 2)
            Result.Level2 ??= t;
        Result.TopLevel = Math.Max(Result.TopLevel, data.playerData.leve);

        // A meal fills the food bar at once; drinking raises the water bar a little every frame.
        if (_food >= 0 && data.Thirsty - _food > 10f && state == GameState.Battle)
            Result.Meals++;
        // The once-a-second drain dips the bar mid-drink; a drink ends when the bar has not risen for half a second.
        if (_water >= 0 && data.VP > _water + 1e-4f && state == GameState.Battle)
        {
            // Only rises are added up: a bar going 40, 43, 42.9, 46 gains 3 + 3.1 = 6.1, enough
            // for a drink, which takes 5.
            _drinkGain += data.VP - _water;
            _rising = true;
            _lastRise = t;
        }
        else if (_rising && t - _lastRise > 0.5)
        {
            if (_drinkGain >= 5f)
                Result.Drinks++;
            _drinkGain = 0;
            _rising = false;
        }
        // Taken in every state, so a bar refilled outside battle becomes the new base instead of
        // passing for a meal or a drink.
        _food = data.Thirsty;
        _water = data.VP;
    }

    public void Finish(GameEngine engine)
    {
        // The life cut short by the end of the run counts at its length so far: lives of 120 and
        // 60 s and an open one of 30 give a mean of 70.
        if (_state == GameState.Battle)
            _lives.Add(GameTime - _lifeStart);
        // Max and Average throw on an empty list, hence the 0 for a run without a finished life.
        Result.LongestLife = _lives.Count > 0 ? _lives.Max() : 0;
        Result.MeanLife = _lives.Count > 0 ? _lives.Average() : 0;
        if (_rising && _drinkGain >= 5f)
            Result.Drinks++;
        Result.GameTime = GameTime;
    }

    public void Problem(string what) => Problem(GameTime, what);

    private void Problem(double t, string what)
    {
        // Capped at 20, so a problem that keeps coming back cannot swamp the report; later ones
        // are dropped.
        if (Result.Problems.Count < 20)
            Result.Problems.Add(string.Create(CultureInfo.InvariantCulture, $"{t:F1} s: {what}"));
    }

    private void Note(double t, string what)
    {
        if (Result.Notes.Count < 40)
            Result.Notes.Add(string.Create(CultureInfo.InvariantCulture, $"{t:F1}s {what}"));
    }
}
