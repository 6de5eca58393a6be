/*
 * Checks that text already on screen is rewritten when the language changes. Each test starts a
 * UiWorld, brings up a view, calls Switch and reads the same labels again without reopening
 * anything. No frame is stepped between a switch and its assertions, so the new text must be in
 * place by the time NotifyChanged returns. The language lives in static settings, which is why the
 * class shares a test collection and does not run in parallel with others in it.
 */
using Wildborn.Engine;

namespace Wildborn.Game.Tests;

/// <summary>The texts the views fill in (causes, tallies, prompts, hints, points) follow a change of language while shown.</summary>
[Collection("Framework statics")]
public sealed class ViewTextSwitchTests
{
    private static void Switch(string language)
    {
        // The value is set before the notification, so listeners that read it while rebuilding
        // their text see the new language.
        GameSettings.Current.Language = language;
        GameSettings.NotifyChanged();
    }

    [Fact]
    public void The_game_over_panel_says_its_cause_and_tally_again_in_the_new_language()
    {
        using var w = new UiWorld().Start().StartBattle();
        w.Data.runTally.Kills = 3;
        w.Data.runTally.Experience = 2100f;
        w.Data.HP = 0f;
        w.Game.gameState = GameState.GameOver;
        w.Step();
        GameOverView over = w.Panel<GameOverView>(UINameConst.GameOverView);
        // Captured before any switch and compared with the Chinese text at the end, so this test
        // relies on the world starting in Chinese.
        string summary = over.textSummary!.Value;

        Switch(Texts.English);

        Assert.Equal("Cause of death: killed", over.textReason!.Value);
        // The seconds depend on how long the run was stepped, so only their form is checked.
        Assert.Matches(@"^Survived \d+ s · Kills 3 · Meals 0$", over.textSummary.Value);
        Assert.Equal("Experience +2100 · Points +0", over.textGains!.Value);

        Switch(Texts.Chinese);

        Assert.Equal(("死因：击杀", summary), (over.textReason.Value, over.textSummary.Value));
    }

    [Fact]
    public void An_open_prompt_and_the_points_label_under_it_switch_together()
    {
        using var w = new UiWorld().Start();
        w.Data.playerData.adventurePoints = 50f;
        MainMenuView menu = w.Menu;
        menu.Setting_BTN!.Press();
        menu.Stremgth_BTN!.Press(); // too few points: the offer opens

        Switch(Texts.English);

        Assert.Equal("Not enough points. Watch a video for 100 points!", w.Prompt.Hint_Text!.Value);
        Assert.Equal("Adventure points: 50", menu.AdventurePointsText!.Value);

        Switch(Texts.Chinese);

        Assert.Equal("点数不足，观看后获得100点数！", w.Prompt.Hint_Text.Value);
        Assert.Equal("当前冒险点数：50", menu.AdventurePointsText.Value);
    }

    [Fact]
    public void A_hint_sent_as_a_table_text_switches_and_one_from_elsewhere_stays_as_sent()
    {
        // Ample points and a strength of 8 make the press answer with the maximum hint instead of
        // the video offer.
        using var w = new UiWorld().Start();
        w.Data.playerData.adventurePoints = 60000f;
        w.Data.playerData.strengthUI = 8f;
        w.Menu.Setting_BTN!.Press();
        w.Menu.Stremgth_BTN!.Press();
        HintPanelView hint = w.Panel<HintPanelView>(UINameConst.HintPanelView);

        Switch(Texts.English);
        Assert.Equal("Already at the maximum!", hint.HitText!.Value);

        // A literal replaces the table text, so the next switch must neither translate it nor
        // bring the earlier hint back.
        w.Facade.SendMessageCommand(HintPanelViewNotiConst.SetHitMessage, "42");
        Switch(Texts.Chinese);
        Assert.Equal("42", hint.HitText.Value);
    }
}
