/*
 * Checks how the engine routes pointers to interface elements: which element is hit, when a click
 * fires, and which presses are left to the world as gestures. Tests build elements on a canvas,
 * work the mouse through the headless host, and compare the lists that the handlers fill. Press
 * and Release step the host one frame, so the engine has handled the input before an assertion
 * reads the result. Later siblings lie on top, which makes the order in which a test creates its
 * elements part of its set-up.
 */
using System.Numerics;
using Wildborn.Engine;

namespace Wildborn.Engine.Tests;

public class UIInputTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly GameObject _canvas;

    /// <summary>
    /// xUnit makes a new instance for each test, so hosts, canvases and click lists are not shared.
    /// At 1920x1080 one canvas unit is one window pixel, which lets tests use the same numbers for
    /// placing elements and for pointing at them.
    /// </summary>
    public UIInputTests()
    {
        _host.Engine.ScreenWidth = 1920;
        _host.Engine.ScreenHeight = 1080;
        _canvas = _host.Scene.CreateObject("Canvas");
        _canvas.AddComponent<Canvas>();
        _canvas.AddComponent<UIRect>();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>An element of <paramref name="size"/> centred at <paramref name="centre"/> (canvas units from the top left).</summary>
    private GameObject Element(string name, Vector2 centre, Vector2 size, Transform? parent = null)
    {
        GameObject obj = _host.Scene.CreateObject(name, parent ?? _canvas.Transform);
        UIRect rect = obj.AddComponent<UIRect>();
        // With both anchors on the parent's top left corner, the position is measured from there
        // and Size is the whole size: centre (500, 500) and size 400 cover 300 to 700 on both
        // axes.
        rect.AnchorMin = rect.AnchorMax = Vector2.Zero;
        rect.AnchoredPosition = centre;
        rect.Size = size;
        // The image is what the pointer hits; turning off its RaycastTarget or the image itself
        // makes the element transparent to clicks.
        obj.AddComponent<UIImage>();
        return obj;
    }

    /// <summary>
    /// Adds a button whose clicks append its name to a list of its own, so the list's length is the
    /// click count and an empty list means the button was never clicked.
    /// </summary>
    private (GameObject obj, List<string> clicks) ClickCounting(string name, Vector2 centre, Vector2 size, Transform? parent = null)
    {
        GameObject obj = Element(name, centre, size, parent);
        var clicks = new List<string>();
        obj.AddComponent<Button>().onClick += () => clicks.Add(name);
        return (obj, clicks);
    }

    /// <summary>
    /// Leaves the button held after one frame, so a test can move or check state before it calls
    /// Release.
    /// </summary>
    private void Press(Vector2 at)
    {
        _host.Input.MoveMouse(at);
        _host.Input.Press(MouseButton.Left);
        _host.Step();
    }

    /// <summary>
    /// Moves before letting go, in the same frame, so the release happens at the new place even
    /// when the pointer was elsewhere during the press.
    /// </summary>
    private void Release(Vector2 at)
    {
        _host.Input.MoveMouse(at);
        _host.Input.Release(MouseButton.Left);
        _host.Step();
    }

    private void Click(Vector2 at)
    {
        Press(at);
        Release(at);
    }

    [Fact]
    public void Overlapping_elements_give_the_pointer_to_the_later_sibling_and_its_children_over_it()
    {
        var (_, below) = ClickCounting("below", new(500, 500), new(400, 400));
        var (top, above) = ClickCounting("above", new(600, 500), new(400, 400));
        // The child's centre is relative to its parent, whose corner is at (400, 300), so it
        // covers 430 to 470 by 330 to 370. That spot lies within all three elements, and only the
        // child may get the click.
        var (_, child) = ClickCounting("child", new(50, 50), new(40, 40), top.Transform);

        Click(new(550, 500)); // under both
        Click(new(350, 500)); // under the lower only
        Click(new(450, 350)); // on the child, centred 50 units in from the top left of "above" (400, 300)

        Assert.Equal(new[] { "above" }, above);
        Assert.Equal(new[] { "below" }, below);
        Assert.Equal(new[] { "child" }, child);
    }

    [Fact]
    public void A_group_that_does_not_block_lets_the_pointer_through_to_what_lies_below()
    {
        var (_, below) = ClickCounting("below", new(500, 500), new(400, 400));
        GameObject panel = _host.Scene.CreateObject("panel", _canvas.Transform);
        panel.AddComponent<UIRect>().Stretch();
        PanelGroup group = panel.AddComponent<PanelGroup>();
        // The panel was created after "below", so its button covers that one exactly and wins
        // while the group blocks.
        var (_, over) = ClickCounting("over", new(500, 500), new(400, 400), panel.Transform);

        Click(new(500, 500));
        group.BlocksRaycasts = false;
        // Alpha drops along with blocking and is not restored, so the third click shows that
        // BlocksRaycasts alone decides who gets the pointer.
        group.Alpha = 0f;
        Click(new(500, 500));
        group.BlocksRaycasts = true; // an invisible panel that blocks still takes the pointer
        Click(new(500, 500));

        Assert.Equal(new[] { "over", "over" }, over);
        Assert.Equal(new[] { "below" }, below);
    }

    [Fact]
    public void Hidden_disabled_and_non_target_elements_take_nothing()
    {
        var (_, below) = ClickCounting("below", new(500, 500), new(400, 400));
        var (hidden, hiddenClicks) = ClickCounting("hidden", new(500, 500), new(400, 400));
        // Each of the three ways to drop out is applied to a button lying over "below", so any one
        // that still took the pointer would rob "below" of its click.
        hidden.SetActive(false);
        var (noTarget, noTargetClicks) = ClickCounting("label", new(500, 500), new(400, 400));
        noTarget.GetComponent<UIImage>()!.RaycastTarget = false;
        var (disabled, disabledClicks) = ClickCounting("disabled", new(500, 500), new(400, 400));
        disabled.GetComponent<UIImage>()!.Enabled = false;

        Click(new(500, 500));

        Assert.Equal(new[] { "below" }, below);
        Assert.Empty(hiddenClicks);
        Assert.Empty(noTargetClicks);
        Assert.Empty(disabledClicks);
        // The point is outside the 300 to 700 square, where only the canvas itself lies, and a
        // bare canvas does not block.
        Assert.False(_host.Engine.UI.IsOverBlockingUI(new(100, 100)));
    }

    [Fact]
    public void A_click_fires_only_on_release_over_the_element_the_press_began_on()
    {
        var (_, clicks) = ClickCounting("button", new(500, 500), new(200, 200));
        var (_, otherClicks) = ClickCounting("other", new(900, 500), new(200, 200));

        Press(new(500, 500));
        Assert.Empty(clicks); // not on the press
        Release(new(500, 500));
        Assert.Single(clicks);

        Press(new(500, 500));
        Release(new(900, 500)); // dragged off onto another button
        // The reverse case: the press belongs to "other", so a release over "button" clicks
        // neither of them. The single entry asserted below is still the one from the first full
        // click.
        Press(new(900, 500));
        _host.Input.MoveMouse(new(500, 500));
        _host.Step();
        Release(new(500, 500)); // pressed elsewhere, released on it

        Assert.Single(clicks);
        Assert.Empty(otherClicks);
    }

    [Fact]
    public void A_button_shows_hover_pressed_and_disabled_and_a_disabled_one_still_blocks()
    {
        var (obj, clicks) = ClickCounting("button", new(500, 500), new(200, 200));
        Button button = obj.GetComponent<Button>()!;
        var (_, below) = ClickCounting("below", new(500, 500), new(600, 600));
        // "below" was created later and would cover the button, so the button is raised before the
        // pointer arrives.
        obj.Transform.SetAsLastSibling();

        _host.Input.MoveMouse(new(500, 500));
        _host.Step();
        Assert.Equal(ButtonState.Hover, button.State);
        Press(new(500, 500));
        Assert.Equal(ButtonState.Pressed, button.State);
        _host.Input.MoveMouse(new(1500, 500));
        _host.Step();
        // Sliding off while still held drops the pressed look; the state is not kept until the
        // release.
        Assert.Equal(ButtonState.Normal, button.State);
        Release(new(1500, 500));

        button.Interactable = false;
        Assert.Equal(ButtonState.Disabled, button.State);
        Click(new(500, 500));
        Assert.Empty(clicks);
        // An empty list here proves that the disabled button swallowed the click instead of
        // passing it down to the larger one beneath it.
        Assert.Empty(below);

        button.Interactable = true;
        // The button's own flag is on again, so the disabled state can only come from the group on
        // its ancestor. It is read without a step in between.
        _canvas.AddComponent<PanelGroup>().Interactable = false;
        Assert.Equal(ButtonState.Disabled, button.State);
    }

    [Fact]
    public void A_pointer_trigger_hears_the_press_and_the_release_even_off_the_element()
    {
        GameObject obj = Element("stick", new(300, 800), new(300, 300));
        var heard = new List<string>();
        PointerEventTrigger trigger = obj.AddComponent<PointerEventTrigger>();
        trigger.AddEntry(PointerEventKind.PointerDown, e => heard.Add($"down {e.Position}"));
        trigger.AddEntry(PointerEventKind.PointerUp, e => heard.Add($"up {e.Position} from {e.PressPosition}"));

        Press(new(300, 800));
        // The element covers x 150 to 450, so this release is far outside it, yet the trigger
        // hears it with both the current and the press position.
        Release(new(1000, 200));

        Assert.Equal(new[] { "down <300, 800>", "up <1000, 200> from <300, 800>" }, heard);
    }

    [Fact]
    public void A_press_that_starts_on_blocking_interface_is_no_world_gesture_and_one_on_the_world_is()
    {
        Element("blocker", new(500, 500), new(200, 200));
        GameObject ghost = Element("ghost", new(1500, 500), new(200, 200));
        // The group sits on the element itself and makes it let the pointer through, so a press on
        // the ghost counts as one on the world.
        ghost.AddComponent<PanelGroup>().BlocksRaycasts = false;

        Press(new(500, 500));
        Assert.False(_host.Engine.Gestures.TryGetCurrent(out _));
        _host.Input.MoveMouse(new(1000, 900)); // off the blocker, still held
        _host.Step();
        // Whether a press is a gesture is settled where it begins; leaving the blocker while held
        // does not turn it into one.
        Assert.False(_host.Engine.Gestures.TryGetCurrent(out _));
        Release(new(1000, 900));

        // The first point is bare canvas, the second lies on the ghost. Both must give a
        // TouchStart in the press frame and a TouchUp in the release frame.
        foreach (Vector2 world in new Vector2[] { new(1000, 900), new(1500, 500) })
        {
            Press(world);
            Assert.True(_host.Engine.Gestures.TryGetCurrent(out TouchGesture g));
            Assert.Equal(GestureKind.TouchStart, g.Kind);
            Release(world);
            Assert.True(_host.Engine.Gestures.TryGetCurrent(out g));
            Assert.Equal(GestureKind.TouchUp, g.Kind);
        }
    }

    [Fact]
    public void Several_pointers_are_routed_each_on_its_own()
    {
        var (_, left) = ClickCounting("left", new(300, 500), new(200, 200));
        var (_, right) = ClickCounting("right", new(1500, 500), new(200, 200));
        UIInput ui = _host.Engine.UI;

        // Feeds the pointers by id straight to the UI, without a host step; the clicks have
        // already fired when the calls return.
        ui.UpdatePointer(1, new(300, 500), down: true);
        ui.UpdatePointer(2, new(1500, 500), down: true);
        ui.UpdatePointer(2, new(1500, 500), down: false);
        // Finger 1 ends on "right" but began on "left", so it clicks neither; the one click on
        // "right" is finger 2's.
        ui.UpdatePointer(1, new(1500, 500), down: false); // finger 1 slid off its button

        Assert.Empty(left);
        Assert.Equal(new[] { "right" }, right);
    }

    [Fact]
    public void Hit_testing_follows_the_canvas_scale_at_a_smaller_window()
    {
        _host.Engine.ScreenWidth = 1280;
        _host.Engine.ScreenHeight = 720;
        var (_, clicks) = ClickCounting("button", new(1800, 1000), new(100, 100)); // bottom right, in canvas units

        Click(new(1800, 1000)); // off the window's button, which sits at 2/3 scale
        // At scale 2/3 the centre (1800, 1000) lands at about (1200, 666.7) and the 100 unit side
        // shrinks to about 67 pixels, so this point is inside.
        Click(new(1200, 666));

        Assert.Single(clicks);
    }

    [Fact]
    public void A_canvas_of_higher_order_lies_on_top_whatever_its_scene_place_and_a_world_canvas_takes_no_pointer()
    {
        var (_, below) = ClickCounting("below", new(500, 500), new(200, 200));
        GameObject overlay = _host.Scene.CreateObject("Overlay");
        // Puts the overlay before the main canvas in the scene, so only its SortOrder can bring it
        // to the top.
        overlay.Transform.SetAsFirstSibling();
        Canvas overlayCanvas = overlay.AddComponent<Canvas>();
        overlay.AddComponent<UIRect>();
        var (_, over) = ClickCounting("over", new(500, 500), new(200, 200), overlay.Transform);
        GameObject bar = _host.Scene.CreateObject("HPCanvas");
        Canvas world = bar.AddComponent<Canvas>();
        world.RenderMode = CanvasRenderMode.World;
        bar.AddComponent<UIRect>();
        // As a screen canvas this would cover 0 to 100 by 0 to 20, which is why the last click and
        // the blocking check aim at (50, 10).
        var (_, healthBar) = ClickCounting("healthBar", new(50, 10), new(100, 20), bar.Transform);

        Click(new(500, 500));         // same order: the later in the scene, the main canvas, is on top
        overlayCanvas.SortOrder = 1;
        Click(new(500, 500));
        Click(new(50, 10));           // where the world canvas's rectangle would be on screen

        Assert.Equal(new[] { "below" }, below);
        Assert.Equal(new[] { "over" }, over);
        Assert.Empty(healthBar);
        Assert.False(_host.Engine.UI.IsOverBlockingUI(new(50, 10)));
    }
}
