/*
 * Checks the options window as opened from the pause panel and from the main menu, its tabs, and
 * the graphics page's link to GameSettings. The tests press real buttons in a UiWorld and read the
 * result from page visibility, focus and image alpha, where 1 marks the chosen item and 0.5 the
 * others. The last test needs no window: it runs the GraphicsOptions table directly against
 * GraphicsSettings.
 */
using Wildborn.Engine;

namespace Wildborn.Game.Tests;

/// <summary>
/// xUnit runs the classes of one collection one after another, which matters here because
/// GameSettings.Current and its Changed event are static and shared between tests.
/// </summary>
[Collection("Framework statics")]
public class OptionsPanelTests
{
    private static OptionsPanelView Options(UiWorld w) => w.Panel<OptionsPanelView>(UINameConst.OptionsPanelView);

    /// <summary>
    /// Returns the names of the visible pages in a fixed order, so comparing with a one-name array
    /// proves both that the page is shown and that the others are hidden.
    /// </summary>
    private static string[] ShownPages(OptionsPanelView options) =>
        new OptionsPageView?[] { options.LanguagePage, options.ControlsPage, options.GraphicsPage }
            .Where(p => p != null && p.GameObject.ActiveSelf).Select(p => p!.GameObject.Name).ToArray();

    [Fact]
    public void From_the_pause_panel_the_window_opens_over_the_frozen_run_and_back_leaves_it_paused()
    {
        using var w = new UiWorld().Start().StartBattle();
        w.Hud.Exit_BTN!.Press();
        w.Step();
        PausePanelView pause = w.Panel<PausePanelView>(UINameConst.PausePanelView);
        // Sets the focus by hand so that the end of the test can check that closing the window
        // gives it back to the same button.
        w.Engine.UI.Focused = pause.Options_BTN!.GameObject;

        pause.Options_BTN.Press();
        w.Step();
        Assert.Equal(UINameConst.OptionsPanelView, w.TopPanel);
        Assert.Equal(0f, w.TimeScale);

        w.PressBack();
        Assert.Equal(UINameConst.PausePanelView, w.TopPanel);
        Assert.Equal(0f, w.TimeScale);
        Assert.Equal(GameState.Battle, w.Game.gameState);
        Assert.Same(pause.Options_BTN.GameObject, w.Engine.UI.Focused);
    }

    [Fact]
    public void From_the_menu_each_tab_shows_its_page_alone_and_the_window_opens_again_on_the_last_one()
    {
        using var w = new UiWorld().Start();
        w.Menu.SettingButtonClick();
        w.Menu.Options_BTN!.Press();
        w.Step();
        OptionsPanelView options = Options(w);
        Assert.Equal(new[] { "LanguagePage" }, ShownPages(options));
        Assert.Same(options.Language_BTN!.GameObject, w.Engine.UI.Focused);

        (Button Tab, string Page)[] tabs =
        {
            (options.Graphics_BTN!, "GraphicsPage"), (options.Controls_BTN!, "ControlsPage"), (options.Language_BTN, "LanguagePage"),
            (options.Graphics_BTN!, "GraphicsPage"),
        };
        // Graphics comes last in the list on purpose: the window first opened on LanguagePage, so
        // reopening on GraphicsPage can only come from a remembered tab.
        foreach ((Button tab, string page) in tabs)
        {
            tab.Press();
            Assert.Equal(new[] { page }, ShownPages(options));
            Assert.Equal(1f, tab.GetComponent<UIImage>()!.Color.A);
        }

        options.Close_BTN!.Press();
        Assert.Equal(UINameConst.MainMenuView, w.TopPanel);
        Assert.True(w.Menu.SettingPanel!.GameObject.ActiveSelf);
        w.Menu.Options_BTN.Press();
        w.Step();
        Assert.Equal(new[] { "GraphicsPage" }, ShownPages(options));
    }

    [Fact]
    public void A_graphics_choice_is_in_force_and_announced_at_once_and_the_page_follows_a_change_made_elsewhere()
    {
        using var w = new UiWorld().Start();
        var announced = new List<GraphicsSettings>();
        GameSettings.Changed += s => announced.Add(s.Graphics);
        w.UI.PushPanel<OptionsPanelView>(UINameConst.OptionsPanelView);
        w.Step();
        OptionsPanelView options = Options(w);
        options.Graphics_BTN!.Press();
        w.Step();
        GraphicsPageView page = options.GraphicsPage!;
        // Rows are found by name, so reordering the table does not break the test.
        int shadows = Array.FindIndex(GraphicsOptions.Rows, r => r.Name == "Shadows");
        int fullscreen = Array.FindIndex(GraphicsOptions.Rows, r => r.Name == "Fullscreen");
        float Alpha(int row, int choice) => page.Choices[row][choice]!.GetComponent<UIImage>()!.Color.A;

        Assert.Equal((0.5f, 0.5f, 1f), (Alpha(shadows, 0), Alpha(shadows, 1), Alpha(shadows, 2)));
        page.Choices[shadows][1]!.Press();
        Assert.Equal(ShadowQuality.Near, GameSettings.Current.Graphics.Shadows);
        // One press must raise Changed exactly once, with no separate apply step.
        Assert.Single(announced);
        Assert.Equal((0.5f, 1f, 0.5f), (Alpha(shadows, 0), Alpha(shadows, 1), Alpha(shadows, 2)));

        // F11 in the desktop host changes the setting under the open page.
        GameSettings.Current.Graphics.Fullscreen = true;
        // The page repaints on this notification, with no Step in between.
        GameSettings.NotifyChanged();
        Assert.Equal((0.5f, 1f), (Alpha(fullscreen, 0), Alpha(fullscreen, 1)));
    }

    [Fact]
    public void Each_row_of_choices_maps_every_choice_to_a_value_the_settings_file_keeps()
    {
        // Guards against a row whose choice writes a value its own Get does not find again (the page would then
        // highlight nothing) or that the file's check throws back to the default.
        foreach (GraphicsOptions.Row row in GraphicsOptions.Rows)
        {
            for (int c = 0; c < row.Choices.Length; c++)
            {
                // Fresh settings for each choice keep an earlier choice from hiding a Set that
                // writes nothing.
                var g = new GraphicsSettings();
                row.Set(g, c);
                var odd = new List<string>();
                ((ISettingsSection)g).Check("", odd);
                Assert.Empty(odd);
                // Read after Check, so a value that Check put back to its default would also show
                // up as a different index. For Shadows, choice 1 writes Near and must read back as
                // 1.
                Assert.Equal(c, row.Get(g));
            }
        }
    }
}
