using System.Globalization;
using Wildborn.Engine;

namespace Wildborn.Game;

/// <summary>The game-over panel, pushed over the HUD when a run ends: names the cause of death, returns to the menu or restarts.</summary>
/// <remarks>Never popped: both buttons change the game state, and both new states release every panel.</remarks>
public class GameOverView : APanelViewBase
{
    public Button? Return_BTN;
    public Button? ReStart_BTN;
    public Text? textReason;
    public Text? textSummary;
    public Text? textGains;

    internal const string KilledText = "死因：击杀";
    internal const string ThirstText = "死因：口渴";
    internal const string HungerText = "死因：饥饿";

    protected override void Awake()
    {
        Return_BTN = PanelWidgets.Find<Button>(this, Transform, "Return_BTN");
        // NOTE: the layout's name carries a trailing blank.
        ReStart_BTN = PanelWidgets.Find<Button>(this, Transform, "ReStart_BTN ");
        textReason = PanelWidgets.Find<Text>(this, Transform, "textReason");
        textSummary = PanelWidgets.Find<Text>(this, Transform, "textSummary");
        textGains = PanelWidgets.Find<Text>(this, Transform, "textGains");
    }

    /// <summary>Names the need that ran out; a fall off the map (nothing at 0) keeps the laid-out text.</summary>
    protected override void OnEnable()
    {
        PlayerDataManager? data = PlayerDataManager.Instance;
        if (!data.IsAlive())
            return;
        ShowTally(data.runTally);
        if (textReason == null)
            return;
        if (data.HP == 0f)
            textReason.Value = KilledText;
        else if (data.VP == 0f)
            textReason.Value = ThirstText;
        else if (data.Thirsty == 0f)
            textReason.Value = HungerText;
    }

    /// <summary>The run in two lines below the cause: how long it lived, its kills and meals, and what it earned.</summary>
    private void ShowTally(RunTally tally)
    {
        if (textSummary != null)
            textSummary.Value = SummaryText(tally.SecondsSurvived(Time.Time), tally.Kills, tally.Meals);
        if (textGains != null)
            textGains.Value = GainsText(tally.Experience, tally.AdventurePoints);
    }

    internal static string SummaryText(int seconds, int kills, int meals)
        => string.Create(CultureInfo.InvariantCulture, $"存活 {seconds} 秒 · 击杀 {kills} · 进食 {meals}");

    internal static string GainsText(float experience, float points)
        => string.Create(CultureInfo.InvariantCulture, $"经验 +{MathF.Round(experience):0} · 冒险点数 +{MathF.Round(points):0}");

    protected override void Start()
    {
        if (Return_BTN != null) Return_BTN.onClick += Return_BTNOnClick;
        if (ReStart_BTN != null) ReStart_BTN.onClick += ReStart_BTNOnClick;
    }

    /// <summary>To the menu: the player is no longer dead for the prompts, and the health prompt is armed again.</summary>
    public void Return_BTNOnClick()
    {
        PlayerOnClickAudio();
        if (UIAdPanelScirpt.Instance is { } prompt && prompt.IsAlive())
        {
            prompt.deathflag = false;
            prompt.timm2 = true;
        }
        if (gameManager is { } game)
            game.gameState = GameState.MainMenu;
    }

    /// <summary>A new run at once; the prompts' flags stay as the death left them.</summary>
    public void ReStart_BTNOnClick()
    {
        PlayerOnClickAudio();
        if (gameManager is { } game)
            game.gameState = GameState.GameInit;
    }
}
