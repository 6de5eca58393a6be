/*
 * Checks how keyboard, gamepad and mouse move, use and clear UI.Focused. The constructor lays out
 * a menu of six buttons at known places, and a test sets the focus by code or lets a key set it,
 * sends input, and compares the focused name or the shared click log. Focus belongs to the topmost
 * panel that can be used, so several tests add, hide or reorder panels and then check where the
 * next key lands. With nothing focused, a direction key only picks the first control; later ones
 * move from there.
 */
using System.Numerics;
using Wildborn.Engine;

namespace Wildborn.Engine.Tests;

public class NavigationTests : UIFixture
{
    private readonly List<string> _clicks = new();
    private readonly GameObject _menu;
    private readonly PanelGroup _menuGroup;

    /// <summary>
    /// The main menu:        Start (wide, top centre)
    ///               Upgrade           Audio
    ///               Exit    (disabled) Help
    /// </summary>
    public NavigationTests()
    {
        (_menu, _menuGroup) = Panel("MainMenu");
        LoggingButton("Start_BTN", new(960, 300), _clicks, _menu.Transform, new Vector2(600, 100));
        LoggingButton("Upgrade_BTN", new(760, 500), _clicks, _menu.Transform);
        LoggingButton("Audio_BTN", new(1160, 500), _clicks, _menu.Transform);
        LoggingButton("Exit_BTN", new(760, 700), _clicks, _menu.Transform);
        // Lies in the straight line between Exit and Help, so that moving from one to the other
        // has to pass over it.
        LoggingButton("Locked_BTN", new(960, 700), _clicks, _menu.Transform).Interactable = false;
        LoggingButton("Help_BTN", new(1160, 700), _clicks, _menu.Transform);
        Host.Step();
    }

    private GameObject Named(string name) => Host.Scene.Find(name)!;

    private string? FocusedName => UI.Focused?.Name;

    [Fact]
    public void The_first_step_focuses_the_first_control_and_nothing_is_focused_before()
    {
        // Frames alone must not give focus; it takes a key.
        Host.StepFrames(3);
        Assert.Null(UI.Focused);

        Tap(Key.Down);

        Assert.Equal("Start_BTN", FocusedName);
    }

    /// <summary>
    /// Distances come from the positions in the constructor. Start at x 960 lies 200 from both
    /// Upgrade at 760 and Audio at 1160. From Upgrade, Audio is 400 away in the same row while
    /// Start is only about 283 away at a slant, and the row still wins.
    /// </summary>
    public static TheoryData<string, Key, string> Moves => new()
    {
        // from, key -> focused after
        { "Start_BTN", Key.Down, "Upgrade_BTN" },      // both below overlap its width and lie as near: the first wins
        { "Upgrade_BTN", Key.Right, "Audio_BTN" },     // same row beats the nearer Start above-right
        { "Upgrade_BTN", Key.Up, "Start_BTN" },
        { "Audio_BTN", Key.Down, "Help_BTN" },
        { "Exit_BTN", Key.Right, "Help_BTN" },         // the disabled one between is skipped
        { "Help_BTN", Key.Up, "Audio_BTN" },
        { "Start_BTN", Key.Up, "Start_BTN" },          // nothing that way: focus stays
        { "Help_BTN", Key.Right, "Help_BTN" },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void An_arrow_moves_to_the_nearest_control_that_way_on_the_screen(string from, Key key, string expected)
    {
        // Sets the starting point by code, so that each case tests one move alone.
        UI.Focused = Named(from);
        Tap(key);

        Assert.Equal(expected, FocusedName);
    }

    [Fact]
    public void The_d_pad_and_the_left_stick_move_the_focus_too()
    {
        UI.Focused = Named("Upgrade_BTN");
        Tap(GamepadButton.DPadRight);
        Assert.Equal("Audio_BTN", FocusedName);

        // Slightly off the vertical, as a real stick would be; the larger part decides the
        // direction.
        Host.Input.Held.GamepadLeftStick = new(0.1f, -0.9f); // +Y is up: this is down
        Host.Step();
        // Back to the centre for a frame, so that the held stick can't go on to repeat.
        Host.Input.Held.GamepadLeftStick = Vector2.Zero;
        Host.Step();

        Assert.Equal("Help_BTN", FocusedName);
    }

    [Fact]
    public void A_held_direction_repeats_after_a_first_wait_then_faster()
    {
        // A column of eight, so the steps can be counted.
        (GameObject list, _) = Panel("List");
        // A straight column with 100 units between items: each step down moves exactly one, and
        // the item's number is the count of steps.
        for (int i = 0; i < 8; i++)
            LoggingButton($"Item{i}", new(300, 100 + i * 100), _clicks, list.Transform);
        UI.Focused = Named("Item0");
        Host.Step();

        Host.Input.Press(Key.Down);
        Host.Step(0.03f);                      // at once: Item1
        // With the next frame this brackets the first wait: it isn't over at 0.39 s and is over at
        // 0.42 s.
        Host.StepFrames(13, 0.03f);            // 0.39 s held: still Item1
        Assert.Equal("Item1", FocusedName);
        Host.Step(0.03f);                      // 0.42 s: Item2
        Assert.Equal("Item2", FocusedName);
        Host.StepFrames(8, 0.03f);             // 0.24 s more: two repeats of 0.12 s
        Assert.Equal("Item4", FocusedName);

        Host.Engine.Time.TimeScale = 0f;       // a paused game: menus keep working
        // 4 * 0.03 = 0.12 s, one more repeat, although game time stands still.
        Host.StepFrames(4, 0.03f);
        Assert.Equal("Item5", FocusedName);
    }

    [Fact]
    public void Enter_space_and_the_pad_press_the_focused_button()
    {
        // One focus serves all three presses, so pressing a button must leave it focused.
        UI.Focused = Named("Audio_BTN");
        Tap(Key.Enter);
        Tap(Key.Space);
        Tap(GamepadButton.South);
        UI.Focused = Named("Locked_BTN");      // set by code on a disabled one: it fires nothing
        Tap(Key.Enter);

        Assert.Equal(new[] { "Audio_BTN", "Audio_BTN", "Audio_BTN" }, _clicks);
    }

    [Fact]
    public void A_key_a_shortcut_took_does_not_also_press_the_focused_button()
    {
        (GameObject hud, _) = Panel("HUD");
        // A new panel would lie over the menu; moved below it, the HUD leaves the menu topmost and
        // the focus on Audio. The shortcut still works, since the menu doesn't block keys.
        hud.Transform.SetAsFirstSibling(); // under the menu
        LoggingButton("Jump_BTN", new(1700, 900), _clicks, hud.Transform).GameObject.AddComponent<KeyShortcut>().Key = Key.Space;
        UI.Focused = Named("Audio_BTN");
        Host.Step();

        // Space goes to the shortcut alone. Enter belongs to no shortcut and so presses the
        // focused button.
        Tap(Key.Space);
        Tap(Key.Enter);

        Assert.Equal(new[] { "Jump_BTN", "Audio_BTN" }, _clicks);
    }

    public static TheoryData<string> WaysToGo => new() { "hidden", "destroyed", "panel faded out", "covered by a new panel" };

    [Theory]
    [MemberData(nameof(WaysToGo))]
    public void When_the_focused_control_goes_the_focus_waits_for_the_next_key_and_lands_on_the_new_topmost_panel(string how)
    {
        (GameObject modal, PanelGroup modalGroup) = Panel("ExitPanel");
        LoggingButton("Yes_BTN", new(860, 540), _clicks, modal.Transform);
        LoggingButton("No_BTN", new(1060, 540), _clicks, modal.Transform);
        // The second panel exists from the start but is hidden, so the menu counts as topmost
        // while Audio gets the focus.
        modalGroup.Alpha = 0f;
        modalGroup.BlocksRaycasts = false;
        UI.Focused = Named("Audio_BTN");
        Host.Step();

        switch (how)
        {
            case "hidden": Named("Audio_BTN").SetActive(false); break;
            case "destroyed": Host.Scene.Destroy(Named("Audio_BTN")); break;
            case "panel faded out": _menuGroup.Alpha = 0f; break;
            case "covered by a new panel": break;
        }
        // In both cases the exit panel becomes the topmost one; in the other two it stays hidden
        // and the menu keeps that place.
        if (how is "panel faded out" or "covered by a new panel")
        {
            modalGroup.Alpha = 1f;
            modalGroup.BlocksRaycasts = true;
        }
        Host.StepFrames(3);
        Assert.Null(UI.Focused); // no ring on something gone, and no jump on its own

        Tap(Key.Right);
        // The first key lands on the first control of the topmost panel and doesn't move on from
        // it: Right gives Yes, not No beside it.
        string expected = how is "hidden" or "destroyed" ? "Start_BTN" : "Yes_BTN";
        Assert.Equal(expected, FocusedName);
    }

    [Fact]
    public void A_mouse_click_clears_the_focus()
    {
        UI.Focused = Named("Audio_BTN");
        Host.Step();

        // The point is far from the buttons, so it is the click itself that clears the focus, not
        // the pressing of another control.
        Press(new(100, 100));
        Release(new(100, 100));

        Assert.Null(UI.Focused);
    }

    [Fact]
    public void The_topmost_panel_is_found_by_canvas_order_before_scene_order()
    {
        GameObject overlay = Host.Scene.CreateObject("Overlay");
        // Puts the overlay lowest in scene order, so only its SortOrder of 10 can bring it to the
        // front.
        overlay.Transform.SetAsFirstSibling();
        Canvas canvas = overlay.AddComponent<Canvas>();
        canvas.SortOrder = 10;
        overlay.AddComponent<UIRect>();
        LoggingButton("Overlay_BTN", new(200, 200), _clicks, overlay.Transform);
        Host.Step();

        Tap(Key.Down);
        Assert.Equal("Overlay_BTN", FocusedName);

        // Now the overlay is behind the menu. The focus doesn't search on from Overlay_BTN; the
        // next key starts afresh at the menu's first control.
        canvas.SortOrder = -1;
        Tap(Key.Down);
        Assert.Equal("Start_BTN", FocusedName);
    }

    [Fact]
    public void The_arrows_and_the_stick_steer_a_stick_in_the_topmost_panel_instead_of_moving_the_focus()
    {
        (GameObject hud, _) = Panel("HUD");
        // With the menu out of use, the HUD and its stick are what the keys act on.
        _menuGroup.Alpha = 0f;
        _menuGroup.BlocksRaycasts = false;
        VirtualJoystick stick = Element("PadJoystick", new(300, 800), new(300, 300), hud.Transform).AddComponent<VirtualJoystick>();
        LoggingButton("Jump_BTN", new(1700, 900), _clicks, hud.Transform);
        LoggingButton("Attack_BTN", new(1500, 900), _clicks, hud.Transform);
        Host.Step();

        // An arrow pushes the stick all the way, the same as the gamepad stick at full tilt below.
        KeyDown(Key.Left);
        Assert.Equal(new Vector2(-1, 0), stick.Axis);
        KeyUp(Key.Left);
        Host.Input.Held.GamepadLeftStick = new(-1, 0);
        Host.Step();
        Assert.Equal(new Vector2(-1, 0), stick.Axis);
        Host.Input.Held.GamepadLeftStick = Vector2.Zero;
        Host.Step();
        // Neither the arrow nor the gamepad stick picked a button, though the HUD has two that
        // could have taken the focus.
        Assert.Null(UI.Focused);

        Tap(GamepadButton.DPadLeft); // the d-pad still picks the HUD's buttons
        // Only that something is focused matters here, not which of the two buttons.
        Assert.NotNull(UI.Focused);

        // A pause panel comes over the HUD: the arrows are the menu's again.
        (GameObject pause, _) = Panel("PausePanel");
        LoggingButton("Resume_BTN", new(960, 400), _clicks, pause.Transform);
        LoggingButton("Quit_BTN", new(960, 600), _clicks, pause.Transform);
        // The first Down leaves the HUD for Resume, the first control of the new panel; the second
        // moves from there to Quit, straight below it.
        Tap(Key.Down);
        Tap(Key.Down);
        Assert.Equal("Quit_BTN", FocusedName);
    }
}
