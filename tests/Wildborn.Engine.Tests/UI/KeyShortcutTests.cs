/*
 * Checks how KeyShortcut turns keys and gamepad buttons into presses of a Button or into the down
 * and up events of a PointerEventTrigger. The constructor makes one HUD panel, two helpers put
 * controls on it, and both kinds of control write to a shared log whose order the tests compare. A
 * test first steps a frame with the keys up, so that the control is already there when its key
 * goes down. Presses made straight on Host.Input gather until the next Host.Step and so count as
 * one frame, while the results of KeyDown, KeyUp and Tap are read with no further step.
 */
using System.Numerics;
using Wildborn.Engine;

namespace Wildborn.Engine.Tests;

public class KeyShortcutTests : UIFixture
{
    /// <summary>
    /// Shared by all controls of a test: a button adds its name, a hold control adds down or up
    /// with the pointer id.
    /// </summary>
    private readonly List<string> _log = new();
    private readonly GameObject _hud;
    private readonly PanelGroup _hudGroup;

    public KeyShortcutTests()
    {
        (_hud, _hudGroup) = Panel("HUD");
    }

    /// <summary>
    /// Each button made here gets the same position, so tests with several of them tell them apart
    /// by name and panel, not by place.
    /// </summary>
    private Button ShortcutButton(string name, Key key, GamepadButton? pad = null, Key alternate = Key.None, Transform? parent = null)
    {
        Button button = LoggingButton(name, new(1700, 900), _log, parent ?? _hud.Transform);
        KeyShortcut shortcut = button.GameObject.AddComponent<KeyShortcut>();
        shortcut.Key = key;
        shortcut.AlternateKey = alternate;
        shortcut.Gamepad = pad;
        return button;
    }

    /// <summary>The hold-to-eat control: a pointer trigger that logs its downs and ups.</summary>
    private GameObject HoldControl(string name, Key key)
    {
        GameObject obj = Element(name, new(1500, 700), new(160, 160), _hud.Transform);
        PointerEventTrigger trigger = obj.AddComponent<PointerEventTrigger>();
        trigger.AddEntry(PointerEventKind.PointerDown, e => _log.Add($"down {e.PointerId}"));
        trigger.AddEntry(PointerEventKind.PointerUp, e => _log.Add($"up {e.PointerId}"));
        obj.AddComponent<KeyShortcut>().Key = key;
        return obj;
    }

    [Fact]
    public void A_key_presses_its_button_once_and_the_button_looks_pressed_while_the_key_is_held()
    {
        Button jump = ShortcutButton("Jump_BTN", Key.Space, GamepadButton.South);
        Host.Step();

        // The pressed look is read while the key is down and again after it is up; the click
        // itself is logged on the way down.
        KeyDown(Key.Space);
        Assert.Equal(ButtonState.Pressed, jump.State);
        Host.StepFrames(5);                     // held: no repeat
        Assert.Equal(new[] { "Jump_BTN" }, _log);
        KeyUp(Key.Space);
        Assert.Equal(ButtonState.Normal, jump.State);

        Tap(GamepadButton.South);
        Assert.Equal(new[] { "Jump_BTN", "Jump_BTN" }, _log);
    }

    [Fact]
    public void The_key_and_the_pad_button_pressed_in_one_frame_press_once_and_the_second_key_works_too()
    {
        ShortcutButton("Attack_BTN", Key.J, GamepadButton.West, alternate: Key.K);
        Host.Step();

        // Three sources go down before one step, and the log must gain a single entry for them.
        Host.Input.Press(Key.J);
        Host.Input.Press(GamepadButton.West);
        Host.Input.Press(Key.K);
        Host.Step();
        Host.Input.Release(Key.J);             // the pad still holds it: no second press when J comes back
        Host.Step();
        Host.Input.Press(Key.J);
        Host.Step();
        // All three must be up before the button can be pressed again; the Tap of K that follows
        // then gives the second entry.
        Host.Input.Release(Key.J);
        Host.Input.Release(Key.K);
        Host.Input.Release(GamepadButton.West);
        Host.Step();
        Tap(Key.K);

        Assert.Equal(new[] { "Attack_BTN", "Attack_BTN" }, _log);
    }

    public static TheoryData<string> Unreachable => new()
    {
        "hidden", "panel faded out", "panel lets the pointer through", "panel not interactable", "button not interactable", "world canvas",
    };

    [Theory]
    [MemberData(nameof(Unreachable))]
    public void A_key_does_nothing_for_a_control_the_player_cannot_use(string how)
    {
        Button button = ShortcutButton("Portal_BTN", Key.Q);
        GameObject eat = HoldControl("Eat_BTN", Key.E);
        // The panel and canvas cases reach both controls at once, while the cases that act on a
        // single object have to deal with each control by itself.
        switch (how)
        {
            case "hidden": button.GameObject.SetActive(false); eat.SetActive(false); break;
            case "panel faded out": _hudGroup.Alpha = 0f; break;
            case "panel lets the pointer through": _hudGroup.BlocksRaycasts = false; break;
            case "panel not interactable": _hudGroup.Interactable = false; break;
            // The hold control is put away here because only the button is made not interactable;
            // E would otherwise log a down.
            case "button not interactable": button.Interactable = false; eat.SetActive(false); break;
            case "world canvas": CanvasObject.GetComponent<Canvas>()!.RenderMode = CanvasRenderMode.World; break;
        }
        Host.Step();

        Tap(Key.Q);
        Tap(Key.E);

        Assert.Empty(_log);
    }

    [Fact]
    public void A_key_held_from_before_the_control_appeared_does_not_press_it()
    {
        Button drink = ShortcutButton("Drinking_BTN", Key.F);
        drink.GameObject.SetActive(false);
        Host.Step();

        // The order matters: the key goes down while the button is hidden, and the button appears
        // with the key already held.
        KeyDown(Key.F);
        drink.GameObject.SetActive(true);
        Host.StepFrames(3);
        Assert.Empty(_log);

        // Only a fresh press counts, so the key has to come up and go down again.
        KeyUp(Key.F);
        KeyDown(Key.F);
        Assert.Equal(new[] { "Drinking_BTN" }, _log);
    }

    [Fact]
    public void Holding_the_key_holds_the_trigger_down_until_it_is_let_go()
    {
        HoldControl("Eat_BTN", Key.E);
        Host.Step();

        KeyDown(Key.E);
        Host.StepFrames(10);
        // One down after ten more held frames: holding doesn't repeat the event. The id tells a
        // key's press from a real pointer's.
        Assert.Equal(new[] { $"down {UIInput.KeyPointerId}" }, _log);
        KeyUp(Key.E);

        Assert.Equal(new[] { $"down {UIInput.KeyPointerId}", $"up {UIInput.KeyPointerId}" }, _log);
    }

    public static TheoryData<string> WaysToGo => new() { "hidden", "destroyed", "faded out" };

    [Theory]
    [MemberData(nameof(WaysToGo))]
    public void A_trigger_held_by_its_key_is_let_go_when_it_goes_away(string how)
    {
        GameObject eat = HoldControl("Eat_BTN", Key.E);
        Host.Step();
        KeyDown(Key.E);

        switch (how)
        {
            case "hidden": eat.SetActive(false); break;
            case "destroyed": Host.Scene.Destroy(eat); break;
            case "faded out": _hudGroup.Alpha = 0f; break;
        }
        // Lets the frames run with the key still down, so the control goes away in the middle of a
        // hold.
        Host.StepFrames(2);
        KeyUp(Key.E);

        // One up in all: the later release of the key must not add a second one. The key's pointer
        // id is -1.
        Assert.Equal(new[] { "down -1", "up -1" }, _log);
    }

    [Fact]
    public void A_key_and_the_pointer_holding_one_trigger_press_it_once_and_release_it_with_the_last_of_them()
    {
        GameObject eat = HoldControl("Eat_BTN", Key.E);
        Vector2 on = new(1500, 700);
        Host.Step();

        // The down carries the id of whichever came first and the up the id of whichever let go
        // last: pointer 0 down, key -1 up.
        Press(on);                 // pointer first
        KeyDown(Key.E);
        Release(on);               // the key still holds
        Assert.Equal(new[] { "down 0" }, _log);
        // Only now is nothing holding the trigger, so the up is logged with the key's id.
        KeyUp(Key.E);
        Assert.Equal(new[] { "down 0", "up -1" }, _log);

        // The same the other way round, starting from an empty log: key -1 down, pointer 0 up.
        _log.Clear();
        KeyDown(Key.E);            // key first
        Press(on);
        KeyUp(Key.E);              // the pointer still holds
        Release(on);
        Assert.Equal(new[] { "down -1", "up 0" }, _log);
        Assert.True(eat.IsAlive());
    }

    [Fact]
    public void Where_two_shown_controls_share_a_key_the_one_drawn_on_top_takes_it()
    {
        ShortcutButton("HUD_Pause_BTN", Key.Escape);
        (GameObject pause, _) = Panel("PausePanel");
        // This panel was made after the HUD and so lies over it; its button takes Escape although
        // the HUD's button is shown too.
        ShortcutButton("Resume_BTN", Key.Escape, parent: pause.Transform);
        Host.Step();

        Tap(Key.Escape);
        // With the pause panel hidden the same key falls to the HUD's button, which gives the
        // second entry.
        pause.SetActive(false);
        Tap(Key.Escape);

        Assert.Equal(new[] { "Resume_BTN", "HUD_Pause_BTN" }, _log);
    }
}
