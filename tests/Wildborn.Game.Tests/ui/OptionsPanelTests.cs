using Wildborn.Engine;

namespace Wildborn.Game.Tests;

[Collection("Framework statics")]
public class OptionsPanelTests
{
    private static OptionsPanelView Options(UiWorld w) => w.Panel<OptionsPanelView>(UINameConst.OptionsPanelView);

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
}
