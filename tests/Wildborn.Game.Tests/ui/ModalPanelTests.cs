/*
 * Drives the modal panels (pause, exit confirmation, game over, hint and level-up) by pressing
 * their buttons or sending messages, then checks the panel stack, game state, time scale and
 * labels. Each test builds its own UiWorld: Start leaves the main menu on top with time frozen,
 * and StartBattle goes on to a run with the HUD showing. Events that open a panel are mostly
 * followed by a Step before the panel is fetched by its name constant. The level-up panel and the
 * low-need prompts are different: they are reached through w.Prompt and not through the stack.
 */
using Wildborn.Engine;

namespace Wildborn.Game.Tests;

[Collection("Framework statics")]
public class ModalPanelTests
{
    /// <summary>
    /// Writes the three needs before switching the state, so the panel finds the final readings
    /// when it opens and picks its cause text. The one step lets the state change take effect
    /// before the panel is fetched.
    /// </summary>
    private static GameOverView GameOver(UiWorld w, float hp, float vp, float thirsty)
    {
        w.Data.HP = hp;
        w.Data.VP = vp;
        w.Data.Thirsty = thirsty;
        w.Game.gameState = GameState.GameOver;
        w.Step();
        return w.Panel<GameOverView>(UINameConst.GameOverView);
    }

    // ---- Pause ----

    [Fact]
    public void Cancel_on_the_pause_panel_resumes_the_run_where_it_stood()
    {
        using var w = new UiWorld().Start().StartBattle();
        GamaPanelView hud = w.Hud;
        hud.Through_BTN!.Press();
        w.Advance(1.0);
        // Eating is started by calling the pointer handler directly, with no matching release, so
        // the hold is still in progress when the pause comes. The portal button is already
        // refilling from the press above, which gives the test two timers to watch.
        w.Facade.SendMessageCommand("PlayerMeetFood");
        ((IPointerHandler)hud.Eat_BTN!.GetComponent<PointerEventTrigger>()!).OnPointerDown(default);
        w.Advance(0.4);
        float portal = hud.Through_BTN.GetComponent<UIImage>()!.FillAmount;

        hud.Exit_BTN!.Press();
        // The eat slider gains 1 per second, so two seconds of running time would carry it well
        // past 0.4. Finding both values unchanged shows that the pause stops them.
        w.Advance(2.0);
        Assert.Equal(0.4f, hud.Eat_Slider!.Value, 4);
        Assert.Equal(portal, hud.Through_BTN.GetComponent<UIImage>()!.FillAmount);

        w.Panel<PausePanelView>(UINameConst.PausePanelView).Cancel_BTN!.Press();
        Assert.Equal(1f, w.TimeScale);
        Assert.Equal(UINameConst.GamePanelView, w.TopPanel);
        w.Advance(0.2);
        // Both timers go on from their stored values: 0.2 s takes the slider from 0.4 to 0.6 and
        // adds 0.2 * 0.08 = 0.016 to the portal's fill.
        Assert.Equal(0.6f, hud.Eat_Slider.Value, 4);
        Assert.Equal(portal + 0.2f * 0.08f, hud.Through_BTN.GetComponent<UIImage>()!.FillAmount, 4);
    }

    [Fact]
    public void Enter_on_the_pause_panel_ends_the_run_in_the_frozen_main_menu()
    {
        using var w = new UiWorld().Start().StartBattle();
        w.Hud.Exit_BTN!.Press();
        w.Step();

        w.Panel<PausePanelView>(UINameConst.PausePanelView).Enter_BTN!.Press();

        Assert.Equal(GameState.MainMenu, w.Game.gameState);
        Assert.Equal(UINameConst.MainMenuView, w.TopPanel);
        // Neither the HUD nor the pause panel may stay in the stack below the menu.
        Assert.Single(w.UI.panelStack);
        Assert.Equal(0f, w.TimeScale);
    }

    // ---- Exit confirmation ----

    /// <summary>Cancel used to set the time scale to 1 in the menu, so the world (the drain, the animals) ran on behind it.</summary>
    [Fact]
    public void Cancel_on_the_exit_confirmation_goes_back_to_the_still_frozen_menu()
    {
        using var w = new UiWorld().Start();
        w.Menu.Exit_BTN!.Press();
        w.Step();

        w.Panel<GameExitPanelView>(UINameConst.GameExitPanelView).Cancel_BTN!.Press();

        Assert.Equal(UINameConst.MainMenuView, w.TopPanel);
        Assert.Equal(0f, w.TimeScale);
        Assert.False(w.Engine.QuitRequested);
    }

    [Fact]
    public void Enter_on_the_exit_confirmation_quits()
    {
        using var w = new UiWorld().Start();
        w.Menu.Exit_BTN!.Press();
        w.Step();

        w.Panel<GameExitPanelView>(UINameConst.GameExitPanelView).Enter_BTN!.Press();

        Assert.True(w.Engine.QuitRequested);
    }

    // ---- Game over ----

    [Theory]
    [InlineData(0f, 0f, 0f, "死因：击杀")]
    [InlineData(0f, 0f, 40f, "死因：击杀")]
    [InlineData(0f, 40f, 0f, "死因：击杀")]
    [InlineData(30f, 0f, 0f, "死因：口渴")]
    [InlineData(30f, 0f, 40f, "死因：口渴")]
    [InlineData(30f, 20f, 0f, "死因：饥饿")]
    [InlineData(30f, 20f, 10f, null)] // a fall off the map: the label keeps its laid-out text
    [InlineData(0.001f, 20f, 10f, null)]
    public void The_game_over_panel_names_the_need_that_ran_out(float hp, float vp, float thirsty, string? cause)
    {
        // The rows fix the order in which causes are tested: HP at 0 wins whatever the others
        // hold, then VP, then Thirsty. Mind the names: an empty VP gives the thirst text and an
        // empty Thirsty the hunger text. HP must be fully used up, so 0.001 does not count as a
        // kill.
        using var w = new UiWorld().Start().StartBattle();

        GameOverView over = GameOver(w, hp, vp, thirsty);

        Assert.Equal(cause ?? w.LaidOut(UINameConst.GameOverView, "textReason"), over.textReason!.Value);
        Assert.Equal(UINameConst.GameOverView, w.TopPanel);
        Assert.Equal(2, w.UI.panelStack.Count); // over the HUD
    }

    [Fact]
    public void The_game_over_panel_shows_the_run_below_the_cause()
    {
        using var w = new UiWorld().Start().StartBattle();
        RunTally tally = w.Data.runTally;
        tally.Kills = 3;
        tally.Meals = 2;
        tally.Experience = 2100f;
        tally.AdventurePoints = 630f;

        GameOverView over = GameOver(w, 0f, 20f, 10f);

        // The survival time depends on how long the world has run, so only its form is checked;
        // kills and meals must match exactly.
        Assert.Matches(@"^存活 \d+ 秒 · 击杀 3 · 进食 2$", over.textSummary!.Value);
        Assert.Equal("经验 +2100 · 冒险点数 +630", over.textGains!.Value);
    }

    [Fact]
    public void Return_re_arms_the_prompts_and_goes_to_the_menu()
    {
        using var w = new UiWorld().Start().StartBattle();
        // Both flags start opposite to what Return must leave, so the checks below cannot pass by
        // default.
        w.Prompt.deathflag = true;
        w.Prompt.timm2 = false;

        GameOver(w, 0f, 50f, 50f).Return_BTN!.Press();

        Assert.Equal(GameState.MainMenu, w.Game.gameState);
        Assert.False(w.Prompt.deathflag);
        Assert.True(w.Prompt.timm2);
        Assert.Contains("Button-Sound", w.Effects());
    }

    [Fact]
    public void After_a_death_a_restarted_run_has_no_low_prompts_and_a_run_from_the_menu_has_them_again()
    {
        using var w = new UiWorld().Start().StartBattle();
        w.Data.HP = 25f;
        w.Prompt.timm2 = false; // as the reading at half health left it
        w.Data.SubHP(25f); // the death: the controller raises the prompts' death flag
        w.Step();
        Assert.True(w.Prompt.deathflag);
        Assert.False(w.Prompt.IsOpen);

        w.Panel<GameOverView>(UINameConst.GameOverView).ReStart_BTN!.Press();
        Assert.Equal(GameState.GameInit, w.Game.gameState);
        // Lets the restarted run get past GameInit before the bars are lowered.
        w.Step(5);
        // With timm2 armed, it cannot be what keeps the prompts closed, which leaves the earlier
        // death as the reason.
        w.Prompt.timm2 = true; // as a kill re-arms it
        w.Bar("VP", 0.1f);
        w.Bar("Thirsty", 0.1f);
        w.Bar("HP", 0.1f);
        Assert.False(w.Prompt.IsOpen);

        // Ends the second run by state alone. Leaving through Return, not ReStart, is what re-arms
        // the prompts, so the same 0.1 reading opens one afterwards.
        w.Game.gameState = GameState.GameOver;
        w.Step();
        w.Panel<GameOverView>(UINameConst.GameOverView).Return_BTN!.Press();
        w.Step(2);
        w.StartBattle();
        w.Bar("VP", 0.1f);
        Assert.True(w.Prompt.IsOpen);
    }

    // ---- Hint ----

    public static TheoryData<object?, string> Hints => new()
    {
        { "已经达到上限！", "已经达到上限！" },
        { "", "" },
        { null, "" },
        { 5, "before" },
    };

    [Theory]
    [MemberData(nameof(Hints))]
    public void The_hint_panel_shows_the_text_it_is_sent(object? body, string shown)
    {
        using var w = new UiWorld().Start();
        w.UI.PushPanel<HintPanelView>(UINameConst.HintPanelView);
        HintPanelView hint = w.Panel<HintPanelView>(UINameConst.HintPanelView);
        // A known text tells a message that was ignored (5 leaves "before") from one that cleared
        // the label (null leaves it empty).
        hint.SetHitMessage("before");

        w.Facade.SendMessageCommand(HintPanelViewNotiConst.SetHitMessage, body);

        Assert.Equal(shown, hint.HitText!.Value);
        // Only the int body is reported in the log; null counts as an empty text and logs nothing.
        Assert.Equal(body is int ? 1 : 0, w.LogLines.Count(l => l.StartsWith("HintPanelView:", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_hint_panel_closes_with_its_button_and_a_released_one_hears_no_more()
    {
        using var w = new UiWorld().Start();
        w.UI.PushPanel<HintPanelView>(UINameConst.HintPanelView);
        HintPanelView hint = w.Panel<HintPanelView>(UINameConst.HintPanelView);
        w.Step();

        hint.Enter_BTN!.Press();
        Assert.Equal(UINameConst.MainMenuView, w.TopPanel);

        w.Menu.ContinueButtonClick(); // releases every panel
        w.Step();
        Assert.False(hint.IsAlive());
        // The message is still sent without trouble, but the released panel's label must not take
        // it.
        w.Facade.SendMessageCommand(HintPanelViewNotiConst.SetHitMessage, "late");
        Assert.NotEqual("late", hint.HitText!.Value);
    }

    // ---- Level-up head icon ----

    [Theory]
    [InlineData(new[] { 2 }, 2)]
    [InlineData(new[] { 8 }, 8)]
    [InlineData(new[] { 9 }, null)]
    [InlineData(new[] { 3, 9, 10 }, null)]
    // a new game after level 9: the icon of the new level shows again
    [InlineData(new[] { 9, 2 }, 2)]
    public void The_level_up_panel_shows_the_head_of_the_level_and_none_above_the_last_character(int[] levels, int? icon)
    {
        using var w = new UiWorld().Start();
        GameObject panel = w.Prompt.UpgradePanel!;
        UpgradePanel head = panel.GetComponent<UpgradePanel>()!;

        // One panel shows the levels in turn, so { 9, 2 } proves that an icon hidden at 9 comes
        // back. The level is set before the panel is activated, because the head has to follow the
        // level current at that moment.
        foreach (int level in levels)
        {
            w.Data.playerData.leve = level;
            panel.SetActive(true);
            w.Prompt.CloseUpgradePanel();
            Assert.False(panel.ActiveSelf);
        }

        Assert.Equal(icon != null, head.HeadIcon!.GameObject.ActiveSelf);
        if (icon != null)
            Assert.Same(w.Head(icon.Value), head.HeadIcon.Sprite);
    }

    [Fact]
    public void A_level_up_in_a_run_opens_the_level_up_panel_with_the_new_head()
    {
        using var w = new UiWorld().Start().StartBattle();

        // Two gains of 700 make 1400 and bring level 2. The expected "0/2000" shows that the
        // surplus is not carried into the new level.
        w.Data.AddEmpirical(700f);
        w.Data.AddEmpirical(700f);

        GameObject panel = w.Prompt.UpgradePanel!;
        Assert.True(panel.ActiveSelf);
        Assert.Same(w.Head(2), panel.GetComponent<UpgradePanel>()!.HeadIcon!.Sprite);
        Assert.Equal(("2", "0/2000"), (w.Hud.LeveText!.Value, w.Hud.EmpiricalText!.Value));
        Assert.Same(w.Head(2), w.Hud.headIcon!.Sprite);
    }
}
