/*
 * Tests UIManager's two collections: panelStack, the panels in use with the top one active, and
 * panelDict, the loaded panels by name, which keeps a popped panel for reuse. The constructor
 * registers small templates and a log listener before any manager is made, and Dispose removes the
 * listener again. Panels are of type RecordingPanel, which writes its hooks to one static list; a
 * test calls Take after its set-up so that the next check sees only the hooks that follow. That
 * list and the framework statics are shared, hence the common collection.
 */
using System.Numerics;
using Wildborn.Engine;

namespace Wildborn.Game.Tests;

/// <summary>A panel that writes every hook it gets as "name:Hook" into a shared list.</summary>
public class RecordingPanel : APanelViewBase
{
    /// <summary>
    /// Static because the manager creates the panels itself, so a test has no instance to hand a
    /// list to before Awake runs. It outlives a test and has to be emptied between them.
    /// </summary>
    public static readonly List<string> Heard = new();

    /// <summary>
    /// The object's name comes from its template, which lets panels of this one type be told apart
    /// in the list.
    /// </summary>
    private string Name => GameObject.Name;

    protected override void Awake()
    {
        base.Awake();
        // What a panel sees in its creation hook: not yet under the root.
        Heard.Add($"{Name}:Awake under {Transform.Parent?.GameObject.Name ?? "nothing"}");
    }

    /// <summary>
    /// Each hook is recorded before the base acts, so the list gives the order in which the manager
    /// called them.
    /// </summary>
    public override void OnEnter() { Heard.Add($"{Name}:OnEnter"); base.OnEnter(); }
    public override void OnPause() { Heard.Add($"{Name}:OnPause"); base.OnPause(); }
    public override void OnResume() { Heard.Add($"{Name}:OnResume"); base.OnResume(); }
    public override void OnExit() { Heard.Add($"{Name}:OnExit"); base.OnExit(); }
}

[Collection("Framework statics")]
public class UIManagerTests : FrameworkFixture, IDisposable
{
    /// <summary>
    /// Each name serves three times: after "UI/" as the resource key, as the key in panelDict, and
    /// as the name of the panel's object.
    /// </summary>
    private const string Menu = "MainMenuView";
    private const string Hud = "GamePanelView";
    private const string Pause = "PausePanelView";
    private const string Over = "GameOverView";

    private readonly List<string> _logged = new();
    /// <summary>
    /// Kept in a field because removing a listener needs the same delegate that was added.
    /// </summary>
    private readonly Action<LogLevel, string> _listener;

    public UIManagerTests()
    {
        RecordingPanel.Heard.Clear();
        _listener = (_, message) =>
        {
            // The lock lets messages arrive from more than one thread without damaging the list.
            lock (_logged)
                _logged.Add(message);
        };
        Log.AddListener(_listener);

        ResourceCatalog resources = Host.Engine.Resources;
        resources.Register("UI/UIRoot", Template.Build("UIRoot", root =>
        {
            root.AddComponent<Canvas>();
            root.AddComponent<UIRect>().Stretch();
        }));
        foreach (string name in new[] { Menu, Hud, Pause, Over })
            resources.Register("UI/" + name, PanelTemplate(name, withGroup: true));
        // The one panel without a PanelGroup, for the test that entering and leaving must cope
        // with its absence.
        resources.Register("UI/Bare", PanelTemplate("Bare", withGroup: false));
    }

    /// <summary>
    /// Hides the base method, and because the class lists IDisposable again, a call through the
    /// interface lands here. The base clean-up therefore has to be called by hand, and it comes
    /// last, after the listener is gone.
    /// </summary>
    public new void Dispose()
    {
        Log.RemoveListener(_listener);
        RecordingPanel.Heard.Clear();
        base.Dispose();
    }

    /// <summary>A full-screen panel that starts hidden, as a layout would store it, with a full-screen background that takes the pointer.</summary>
    private static Template PanelTemplate(string name, bool withGroup) => Template.Build(name, root =>
    {
        root.AddComponent<UIRect>().Stretch();
        if (withGroup)
        {
            // Starting transparent and open to the pointer means that an alpha of 1 and a blocking
            // group can only come from OnEnter.
            PanelGroup group = root.AddComponent<PanelGroup>();
            group.Alpha = 0f;
            group.BlocksRaycasts = false;
        }
        var bg = new GameObject("BG");
        bg.AddComponent<UIRect>().Stretch();
        // The image is what a pointer test hits, and stretched over the screen it makes any point
        // serve as a probe.
        bg.AddComponent<UIImage>();
        bg.Transform.SetParent(root.Transform, false);
        // An unusual offset, so that a test can see whether the local placement survives the move
        // under the root.
        root.Transform.LocalPosition = new Vector3(0, 0, 5);
    });

    /// <summary>
    /// Returns the hooks heard since the last call and empties the list, so each check covers one
    /// action only.
    /// </summary>
    private static string[] Take()
    {
        string[] all = RecordingPanel.Heard.ToArray();
        RecordingPanel.Heard.Clear();
        return all;
    }

    /// <summary>
    /// Not for "Bare", which has no group and would give null here.
    /// </summary>
    private static PanelGroup Group(APanelViewBase panel) => panel.GetComponent<PanelGroup>()!;

    [Fact]
    public void The_root_is_made_from_its_template_once_and_an_existing_root_is_found()
    {
        var first = new UIManager();
        // The second manager finds the root made by the first; a second root would split the
        // panels between two canvases.
        var second = new UIManager();

        Assert.NotNull(first.uiRootView);
        Assert.NotNull(first.uiRootView!.GameObject.GetComponent<Canvas>());
        Assert.Same(first.uiRootView, second.uiRootView);
        Assert.Empty(first.panelDict);
        Assert.Empty(first.panelStack);
    }

    [Fact]
    public void The_first_push_loads_the_panel_under_the_root_draws_it_last_and_shows_it()
    {
        var ui = new UIManager();
        // Puts another child under the root first, so that standing last among the siblings is a
        // real result and not the only possible place.
        ui.uiRootView!.GameObject.Scene!.CreateObject("Earlier", ui.uiRootView);

        ui.PushPanel<RecordingPanel>(Menu);

        APanelViewBase menu = Assert.Single(ui.panelStack);
        Assert.Same(menu, ui.panelDict[Menu]);
        Assert.Equal(new[] { $"{Menu}:Awake under nothing", $"{Menu}:OnEnter" }, Take()); // no pause on an empty stack
        Assert.Same(ui.uiRootView, menu.Transform.Parent);
        Assert.Equal(ui.uiRootView.ChildCount - 1, menu.Transform.GetSiblingIndex());
        Assert.Equal(new Vector3(0, 0, 5), menu.Transform.LocalPosition); // the template's local placement
        Assert.Equal((1f, true), (Group(menu).Alpha, Group(menu).BlocksRaycasts));
        Assert.True(ui.IsPanelShow(Menu));
    }

    [Fact]
    public void A_panel_pushed_over_another_pauses_it_and_popping_resumes_it_and_hides_the_top()
    {
        var ui = new UIManager();
        ui.PushPanel<RecordingPanel>(Hud);
        Take();

        ui.PushPanel<RecordingPanel>(Pause);
        // The panel below is paused before the new one is created, and the new one is entered only
        // once it has been created.
        Assert.Equal(new[] { $"{Hud}:OnPause", $"{Pause}:Awake under nothing", $"{Pause}:OnEnter" }, Take());
        Assert.True(ui.IsPanelShow(Pause));
        Assert.False(ui.IsPanelShow(Hud));
        APanelViewBase hud = ui.panelDict[Hud], pause = ui.panelDict[Pause];
        Assert.True(pause.Transform.GetSiblingIndex() > hud.Transform.GetSiblingIndex());
        Assert.Equal(1f, Group(hud).Alpha); // pausing leaves the panel below as it was

        ui.PopPanel();
        Assert.Equal(new[] { $"{Pause}:OnExit", $"{Hud}:OnResume" }, Take());
        // Leaving undoes what entering did: the panel turns transparent and stops taking the
        // pointer, but its object stays loaded.
        Assert.Equal((0f, false), (Group(pause).Alpha, Group(pause).BlocksRaycasts));
        Assert.True(ui.IsPanelShow(Hud));
        Assert.False(ui.IsPanelShow(Pause));
        Assert.Same(pause, ui.panelDict[Pause]); // still loaded

        ui.PushPanel<RecordingPanel>(Pause);
        Assert.Equal(new[] { $"{Hud}:OnPause", $"{Pause}:OnEnter" }, Take()); // reused, no new creation
        Assert.Same(pause, ui.panelStack.Peek());
    }

    [Fact]
    public void Pushing_the_panel_on_top_again_changes_nothing_but_one_lower_down_stands_twice()
    {
        var ui = new UIManager();
        ui.PushPanel<RecordingPanel>(Hud);
        ui.PushPanel<RecordingPanel>(Pause);
        Take();

        ui.PushPanel<RecordingPanel>(Pause);
        Assert.Empty(Take());
        Assert.Equal(2, ui.panelStack.Count);

        // HUD is already at the bottom of the stack. Pushing it again adds a second entry for the
        // same object, so the stack holds three entries and panelDict still two.
        ui.PushPanel<RecordingPanel>(Hud);
        Assert.Equal(new[] { $"{Pause}:OnPause", $"{Hud}:OnEnter" }, Take());
        Assert.Equal(new[] { Hud, Pause, Hud }, ui.panelStack.Select(p => p.GameObject.Name));
        Assert.Equal(2, ui.panelDict.Count);
        // The reused panel is moved to the end of the siblings, otherwise it would be drawn behind
        // the pause panel it now covers.
        Assert.Equal(ui.uiRootView!.ChildCount - 1, ui.panelDict[Hud].Transform.GetSiblingIndex());
    }

    [Fact]
    public void Popping_an_empty_stack_does_nothing()
    {
        var ui = new UIManager();
        // Popping must be harmless both before anything was pushed and after the last panel has
        // gone; the single OnExit below shows that the extra pops reach no panel.
        ui.PopPanel();
        ui.PushPanel<RecordingPanel>(Menu);
        ui.PopPanel();
        ui.PopPanel();

        Assert.Empty(ui.panelStack);
        Assert.Equal(new[] { $"{Menu}:Awake under nothing", $"{Menu}:OnEnter", $"{Menu}:OnExit" }, Take());
        Assert.False(ui.IsPanelShow(Menu));
    }

    [Fact]
    public void Release_destroys_a_cached_panel_but_leaves_one_on_the_stack_in_place()
    {
        var ui = new UIManager();
        ui.PushPanel<RecordingPanel>(Hud);
        ui.PushPanel<RecordingPanel>(Pause);
        // Leaves the HUD on the stack and the pause panel only cached, the two cases that
        // ReleasePanel treats differently.
        ui.PopPanel();
        APanelViewBase hud = ui.panelDict[Hud], pause = ui.panelDict[Pause];
        Take();

        // Three outcomes in a row: a panel on the stack is kept, an unknown name is ignored, and a
        // cached panel is destroyed and leaves panelDict.
        ui.ReleasePanel(Hud);
        ui.ReleasePanel("NeverLoaded");
        ui.ReleasePanel(Pause);

        Assert.True(hud.GameObject.IsAlive());
        Assert.Same(hud, Assert.Single(ui.panelStack));
        Assert.False(pause.GameObject.IsAlive());
        Assert.Equal(new[] { Hud }, ui.panelDict.Keys);
        Assert.Empty(Take()); // releasing runs no panel hook
    }

    [Fact]
    public void Release_all_destroys_every_panel_without_exiting_them_and_the_next_push_loads_a_fresh_one()
    {
        var ui = new UIManager();
        ui.PushPanel<RecordingPanel>(Hud);
        ui.PushPanel<RecordingPanel>(Pause);
        // After this pop and the next push, the HUD and the game-over panel are on the stack and
        // the pause panel is only cached, so releasing has to cover both kinds.
        ui.PopPanel();
        ui.PushPanel<RecordingPanel>(Over);
        // Copied now because panelDict is empty after the release, and the old panels are still
        // needed for the checks.
        APanelViewBase[] old = ui.panelDict.Values.ToArray();
        Take();

        ui.ReleaseAllPanel();

        Assert.Empty(Take());
        Assert.Empty(ui.panelStack);
        Assert.Empty(ui.panelDict);
        // Guards the next check, which would pass on an empty array without testing anything.
        Assert.Equal(3, old.Length);
        Assert.All(old, p => Assert.False(p.GameObject.IsAlive()));

        ui.PushPanel<RecordingPanel>(Hud);
        Assert.Equal(new[] { $"{Hud}:Awake under nothing", $"{Hud}:OnEnter" }, Take());
        Assert.DoesNotContain(ui.panelDict[Hud], old);
        Host.Step(); // the released objects leave the hierarchy at the end of the frame
        Assert.Equal(1, ui.uiRootView!.ChildCount);
    }

    [Fact]
    public void A_panel_without_a_group_is_entered_and_left_without_any_change()
    {
        var ui = new UIManager();
        ui.PushPanel<RecordingPanel>("Bare");
        ui.PopPanel();

        Assert.Equal(new[] { "Bare:Awake under nothing", "Bare:OnEnter", "Bare:OnExit" }, Take());
        // A missing group is an accepted layout, so it must not be reported either.
        Assert.DoesNotContain(_logged, line => line.Contains("Bare", StringComparison.Ordinal));
    }

    [Fact]
    public void A_missing_template_is_logged_once_and_nothing_is_pushed_or_paused()
    {
        var ui = new UIManager();
        ui.PushPanel<RecordingPanel>(Hud);
        Take();

        // The template is looked up before the panel on top is paused, so a failed push leaves the
        // HUD active. The second try shows that the same missing name is not logged again.
        ui.PushPanel<RecordingPanel>("NoSuchPanel");
        ui.PushPanel<RecordingPanel>("NoSuchPanel");

        Assert.Empty(Take());
        Assert.True(ui.IsPanelShow(Hud));
        Assert.Single(ui.panelDict);
        Assert.Single(_logged, w => w.Contains("UI/NoSuchPanel", StringComparison.Ordinal));
    }

    [Fact]
    public void Without_a_usable_root_template_panels_go_under_a_bare_canvas_named_UIRoot()
    {
        // Replaces the usable root template from the constructor with a value of the wrong type,
        // which must be registered before the manager is made because the manager sets up its root
        // on construction.
        Host.Engine.Resources.Register("UI/UIRoot", "not a template");

        var ui = new UIManager();
        ui.PushPanel<RecordingPanel>(Menu);

        Assert.Equal("UIRoot", ui.uiRootView!.GameObject.Name);
        Assert.NotNull(ui.uiRootView.GameObject.GetComponent<Canvas>());
        Assert.Same(ui.uiRootView, ui.panelDict[Menu].Transform.Parent);
        Assert.Single(_logged, w => w.Contains("UI/UIRoot", StringComparison.Ordinal));
    }

    [Fact]
    public void An_entered_panel_takes_the_pointer_and_an_exited_one_lets_it_through_to_the_panel_below()
    {
        // Fixes the screen at 1920 by 1080, which puts the probe point (960, 540) at its centre.
        Host.Engine.ScreenWidth = 1920;
        Host.Engine.ScreenHeight = 1080;
        var ui = new UIManager();
        ui.PushPanel<RecordingPanel>(Hud);
        ui.PushPanel<RecordingPanel>(Pause);
        Host.Step();
        UIInput input = Host.Engine.UI;
        var centre = new Vector2(960, 540);

        // Both backgrounds cover the centre. The pause panel is drawn last and takes the hit; once
        // popped, its group no longer blocks and the same point reaches the HUD.
        Assert.Same(ui.panelDict[Pause].Transform.Find("BG")!.GameObject, input.HitTest(centre));
        ui.PopPanel();
        Assert.Same(ui.panelDict[Hud].Transform.Find("BG")!.GameObject, input.HitTest(centre));
        ui.PopPanel();
        Assert.Null(input.HitTest(centre)); // the world's again
    }

    [Fact]
    public void The_click_sound_is_played_through_the_audio_manager()
    {
        // The clip holds a quarter of the mixer's samples per second, and no step runs between the
        // click and the check, so it is still playing when it is looked for.
        Host.Engine.Resources.Register("AudioClip/Button-Sound",
            new AudioClip("Button-Sound", new float[AudioMixer.OutputSampleRate / 4], AudioMixer.OutputSampleRate));
        Scene.CreateObject("GameManager");
        AudioManager audio = Facade.AddManager<AudioManager>(ManagerName.AudioManager);
        var ui = new UIManager();
        ui.PushPanel<RecordingPanel>(Menu);

        ui.panelDict[Menu].PlayerOnClickAudio();

        // Searches every source on the manager's object, so the test does not depend on which of
        // them plays the effects.
        Assert.Contains(audio.GameObject.GetComponents<AudioSource>(), s => s.isPlaying && s.Clip?.Name == "Button-Sound");
    }
}
