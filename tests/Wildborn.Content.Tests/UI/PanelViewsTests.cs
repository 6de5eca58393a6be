/*
 * Pushes the real panel views onto their layouts in a headless game and checks that they find
 * their widgets, show the head of a level and close a prompt. A log listener added in the
 * constructor collects warnings about widgets a layout lacks, and one test requires that list to
 * be empty. Dispose removes the listener before it closes the host and resets the static state.
 */
using Wildborn.Engine;
using Wildborn.Game;
using Wildborn.Testing;

namespace Wildborn.Content.Tests;

/// <summary>The real panel views on the real layouts, in the running game.</summary>
[Collection("Framework statics")]
public class PanelViewsTests : IDisposable
{
    private readonly HeadlessHost _host;
    private readonly List<string> _warnings = new();
    /// <summary>
    /// Kept in a field so that RemoveListener is given the same delegate that was added.
    /// </summary>
    private readonly Action<LogLevel, string> _listener;

    public PanelViewsTests()
    {
        _host = ContentWorld.Open();
        // Panel views name themselves and the path when a layout lacks a widget.
        _listener = (level, message) =>
        {
            if (level >= LogLevel.Warning && message.Contains("the layout has", StringComparison.Ordinal))
            {
                lock (_warnings)
                    _warnings.Add(message);
            }
        };
        Log.AddListener(_listener);
        // These frames run after the listener is attached, so warnings from views created in them
        // are caught.
        _host.StepFrames(2);
    }

    public void Dispose()
    {
        Log.RemoveListener(_listener);
        _host.Dispose();
        GameStatics.Reset();
    }

    private UIManager Panels => MainFacade.Instance.GetManager<UIManager>(ManagerName.UIManager)!;

    [Fact]
    public void Every_view_finds_every_widget_of_its_layout()
    {
        Panels.PushPanel<GamaPanelView>("GamePanelView");
        Panels.PushPanel<PausePanelView>("PausePanelView");
        Panels.PushPanel<HintPanelView>("HintPanelView");
        Panels.PushPanel<GameOverView>("GameOverView");
        Panels.PushPanel<GameExitPanelView>("GameExitPanelView");
        _host.StepFrames(2);

        // The listener takes the same lock, so the list cannot grow while it is being checked.
        lock (_warnings)
            Assert.Empty(_warnings);
        // The main menu is not pushed here; startup has to have put it under UIRoot.
        Assert.NotNull(_host.Scene.Find("UIRoot")!.Transform.Find("MainMenuView")!.GameObject.GetComponent<MainMenuView>());
    }

    [Fact]
    public void The_hud_shows_the_head_of_the_level_it_is_told()
    {
        Panels.PushPanel<GamaPanelView>("GamePanelView");
        _host.Step();

        // The first argument is the level as text, and it also names the picture: "3" leads to
        // Image/HeadIcon/3.
        MainFacade.Instance.SendMessageCommand("SetEmpiricalText", new object[] { "3", "0/1000" });

        UIImage head = _host.Scene.Find("UIRoot")!.Transform.Find("GamePanelView/Image/headIcon")!.GameObject.GetComponent<UIImage>()!;
        Assert.Same(_host.Engine.Resources.Load<Sprite>("Image/HeadIcon/3"), head.Sprite);
    }

    [Fact]
    public void The_prompts_close_control_closes_it_without_a_reward()
    {
        UIAdPanelScirpt prompt = UIAdPanelScirpt.Instance!;
        prompt.deathflag = false;
        prompt.HPLow();
        Assert.True(prompt.HintPanel!.ActiveSelf);
        Assert.Equal("危险，观看视频增加生命值！", prompt.Hint_Text!.Value);

        prompt.HintPanel.Transform.Find("BG/Close_BTN")!.GameObject.GetComponent<Button>()!.Press();

        Assert.False(prompt.HintPanel.ActiveSelf);
        Assert.False(prompt.HP);
    }
}
