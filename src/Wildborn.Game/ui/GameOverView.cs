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
            LocalizedText.Show(textReason, TextKey.DeathKilled);
        else if (data.VP == 0f)
            LocalizedText.Show(textReason, TextKey.DeathThirst);
        else if (data.Thirsty == 0f)
            LocalizedText.Show(textReason, TextKey.DeathHunger);
    }

    /// <summary>The run in two lines below the cause: how long it lived, its kills and meals, and what it earned.</summary>
    private void ShowTally(RunTally tally)
    {
        if (textSummary != null)
            LocalizedText.Show(textSummary, TextKey.GameOverSummary, tally.SecondsSurvived(Time.Time), tally.Kills, tally.Meals);
        if (textGains != null)
            LocalizedText.Show(textGains, TextKey.GameOverGains, MathF.Round(tally.Experience), MathF.Round(tally.AdventurePoints));
    }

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
