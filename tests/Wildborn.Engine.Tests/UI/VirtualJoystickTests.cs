/*
 * Checks a stick that turns a pointer drag, keys, a gamepad stick or an axis set from code into
 * one axis with y up and a length of at most 1. The constructor builds the stick in a panel and
 * logs its moves and ends as text in _events; tests feed input, step the host, and compare the
 * axis, the knob's place or that log. A pushed stick reports one move per frame, so the number of
 * steps in a test fixes the number of entries it expects.
 */
using System.Numerics;
using Wildborn.Engine;

namespace Wildborn.Engine.Tests;

public class VirtualJoystickTests : UIFixture
{
    /// <summary>
    /// In canvas units, which equal window pixels at the fixture's 1920x1080; a test with a smaller
    /// window has to scale it before pointing there.
    /// </summary>
    private static readonly Vector2 StickCentre = new(300, 800);

    private readonly List<string> _events = new();
    private readonly VirtualJoystick _stick;
    private readonly UIRect _knob;
    /// <summary>
    /// Kept so that a test can fade the whole panel the stick sits in.
    /// </summary>
    private readonly PanelGroup _hud;

    public VirtualJoystickTests()
    {
        (GameObject hud, _hud) = Panel("HUD");
        GameObject pad = Element("PadJoystick", StickCentre, new(300, 300), hud.Transform);
        _stick = pad.AddComponent<VirtualJoystick>();
        // Full deflection is 100 units from the centre, while the pad reaches 150 to each side, so
        // a press can land on the pad beyond the rim.
        _stick.Radius = 100;
        GameObject knob = Host.Scene.CreateObject("Knob", pad.Transform);
        _knob = knob.AddComponent<UIRect>();
        _knob.Size = new(80, 80);
        knob.AddComponent<UIImage>();
        _stick.Knob = _knob;
        _stick.onMove += axis => _events.Add($"move {Round(axis)}");
        _stick.onMoveEnd += () => _events.Add("end");
        Host.Step();
    }

    /// <summary>
    /// Rounding to three places keeps float noise out of the exact text comparisons.
    /// </summary>
    private static string Round(Vector2 v) => $"{MathF.Round(v.X, 3) + 0f},{MathF.Round(v.Y, 3) + 0f}"; // + 0 turns -0 into 0

    /// <summary>
    /// Worked rows: (300, -400) has length 500, so it clamps to (0.6, 0.8) once y is flipped; at
    /// 1280x720 the scale is 2/3, so 50 pixels are 75 units and give 0.75.
    /// </summary>
    public static TheoryData<string, int, int, Vector2, Vector2> PointerOffsets => new()
    {
        // what, window size, offset from the centre in window pixels -> axis
        { "right, inside", 1920, 1080, new(50, 0), new(0.5f, 0) },
        { "screen up is +Y", 1920, 1080, new(0, -50), new(0, 0.5f) },
        { "screen down is -Y", 1920, 1080, new(0, 30), new(0, -0.3f) },
        { "beyond the rim clamps to length 1", 1920, 1080, new(300, -400), new(0.6f, 0.8f) },
        { "exactly at the rim", 1920, 1080, new(-100, 0), new(-1, 0) },
        { "canvas units, not pixels, at a smaller window", 1280, 720, new(50, 0), new(0.75f, 0) },
    };

    [Theory]
    [MemberData(nameof(PointerOffsets))]
    public void A_drag_gives_the_offset_over_the_radius_clamped_with_y_up_and_the_knob_shows_it(string _, int width, int height, Vector2 offset, Vector2 expected)
    {
        Host.Engine.ScreenWidth = width;
        Host.Engine.ScreenHeight = height;
        float scale = Canvas.ScaleFor(width, height);
        Vector2 centre = StickCentre * scale;

        // The press is deliberately off centre. The axis is measured from the stick's centre and
        // not from the press point, or each result would be off by 0.05.
        Press(centre + new Vector2(5, 5) * scale);
        // The offset is in window pixels and stays unscaled, unlike the press; that is what the
        // smaller window row relies on.
        MoveTo(centre + offset);

        Assert.Equal(expected.X, _stick.Axis.X, 3);
        Assert.Equal(expected.Y, _stick.Axis.Y, 3);
        Assert.True(_stick.Axis.Length() <= 1.0001f);
        // The knob moves by axis times radius, so it stops at the rim with the clamped axis: (0.6,
        // 0.8) puts it at (60, -80).
        Assert.Equal(expected.X * 100, _knob.AnchoredPosition.X, 2);
        Assert.Equal(-expected.Y * 100, _knob.AnchoredPosition.Y, 2); // canvas y runs down
    }

    [Fact]
    public void A_held_stick_reports_every_frame_and_a_release_centres_it_with_one_end()
    {
        Press(StickCentre + new Vector2(0, -50));
        Host.StepFrames(3);                           // held still
        Release(StickCentre + new Vector2(0, -50));
        Host.StepFrames(3);

        // One move comes from the step in Press and three from the held frames. The release frame
        // gives the end, and the three idle frames after it add nothing.
        Assert.Equal(new[] { "move 0,0.5", "move 0,0.5", "move 0,0.5", "move 0,0.5", "end" }, _events);
        Assert.Equal(Vector2.Zero, _stick.Axis);
        Assert.Equal(Vector2.Zero, _knob.AnchoredPosition);
    }

    [Fact]
    public void A_press_beside_the_stick_does_nothing_and_a_second_finger_does_not_take_it_over()
    {
        Press(new(1000, 300));
        Release(new(1000, 300));
        Assert.Empty(_events);

        UI.UpdatePointer(1, StickCentre + new Vector2(50, 0), down: true);
        UI.UpdatePointer(2, StickCentre + new Vector2(-50, 0), down: true);
        // Finger 2 is on the pad too and even moves, but finger 1 came first and keeps the stick.
        UI.UpdatePointer(2, StickCentre + new Vector2(-60, 0), down: true);
        Host.Step();
        UI.UpdatePointer(2, StickCentre, down: false);
        Host.Step();

        // Two host steps give two moves, both from finger 1; the pointer updates report nothing
        // themselves, and lifting finger 2 does not end the move.
        Assert.Equal(new[] { "move 0.5,0", "move 0.5,0" }, _events);
    }

    /// <summary>
    /// Two keys for the same direction count once, opposite keys cancel out, and a diagonal is
    /// scaled to length 1, which makes each part 0.7071.
    /// </summary>
    public static TheoryData<Key[], Vector2> KeyCombinations => new()
    {
        { new[] { Key.W }, new(0, 1) },
        { new[] { Key.Down }, new(0, -1) },
        { new[] { Key.A }, new(-1, 0) },
        { new[] { Key.W, Key.D }, new(0.7071f, 0.7071f) },
        { new[] { Key.Left, Key.S }, new(-0.7071f, -0.7071f) },
        { new[] { Key.Up, Key.W }, new(0, 1) },
        { new[] { Key.A, Key.D }, new(0, 0) },
    };

    [Theory]
    [MemberData(nameof(KeyCombinations))]
    public void WASD_and_the_arrows_steer_the_stick_with_diagonals_of_length_one(Key[] keys, Vector2 expected)
    {
        foreach (Key key in keys)
            Host.Input.Press(key);
        // One step after all the keys are down, so the stick sees them together.
        Host.Step();

        Assert.Equal(expected.X, _stick.Axis.X, 3);
        Assert.Equal(expected.Y, _stick.Axis.Y, 3);
        Assert.Equal(expected.X * 100, _knob.AnchoredPosition.X, 2);
        Assert.Equal(-expected.Y * 100, _knob.AnchoredPosition.Y, 2);
    }

    /// <summary>
    /// Past the dead zone the length becomes (length - 0.2) / 0.8, so 0.6 gives 0.5 and 1 stays 1.
    /// The first row has length 0.18 and falls inside the zone; a reading that is not a number
    /// counts as centred.
    /// </summary>
    public static TheoryData<Vector2, Vector2> StickReadings => new()
    {
        // raw left stick -> axis: a radial dead zone of 0.2, rescaled to start at 0
        { new(0.15f, 0.1f), new(0, 0) },
        { new(0.6f, 0), new(0.5f, 0) },
        { new(0, -0.6f), new(0, -0.5f) },
        { new(1, 0), new(1, 0) },
        { new(0.6f, 0.8f), new(0.6f, 0.8f) },
        { new(float.NaN, 0), new(0, 0) },
    };

    [Theory]
    [MemberData(nameof(StickReadings))]
    public void The_gamepad_stick_steers_past_a_radial_dead_zone(Vector2 raw, Vector2 expected)
    {
        Host.Input.Held.GamepadConnected = true;
        Host.Input.Held.GamepadLeftStick = raw;
        Host.Step();

        Assert.Equal(expected.X, _stick.Axis.X, 3);
        Assert.Equal(expected.Y, _stick.Axis.Y, 3);
    }

    [Fact]
    public void A_held_pointer_wins_over_the_keys_and_letting_go_hands_back_to_them_without_an_end()
    {
        Host.Input.Press(Key.W);
        Host.Step();
        Press(StickCentre + new Vector2(50, 0));
        Release(StickCentre + new Vector2(50, 0));
        KeyUp(Key.W);

        // One entry per step: key, pointer, key again in the very frame of the release, then the
        // end once no source is left.
        Assert.Equal(new[] { "move 0,1", "move 0.5,0", "move 0,1", "end" }, _events);
    }

    [Fact]
    public void An_outside_axis_drives_the_stick_when_the_pointer_is_off_and_the_keys_can_be_switched_off()
    {
        // D stays held for the whole test, so any move to the right in the log would mean that the
        // keys are still read.
        _stick.ReadsKeyboardAndGamepad = false;
        Host.Input.Press(Key.D);
        Host.Step();
        Assert.Empty(_events);

        _stick.SetExternalAxis(new(0, 3)); // longer than 1
        Host.Step();
        Press(StickCentre + new Vector2(-50, 0));
        // The outside axis stays in force until it is replaced, so the stick returns to it here
        // without a new call.
        Release(StickCentre + new Vector2(-50, 0));
        _stick.SetExternalAxis(Vector2.Zero);
        // The second frame shows that a zero axis ends the move once and then stays silent.
        Host.StepFrames(2);

        Assert.Equal(new[] { "move 0,1", "move -0.5,0", "move 0,1", "end" }, _events);
        Assert.Equal(Vector2.Zero, _knob.AnchoredPosition);
    }

    [Fact]
    public void An_axis_that_is_not_a_number_lets_go_with_one_log_line()
    {
        // The capture below is made from this name, so it has to be set first; the test's own name
        // keeps its lines apart from those of other sticks.
        _stick.GameObject.Name = nameof(An_axis_that_is_not_a_number_lets_go_with_one_log_line);
        using var log = new LogCapture(_stick.GameObject.Name);
        _stick.SetExternalAxis(new(0.5f, 0));
        Host.Step();
        _stick.SetExternalAxis(new(float.NaN, 0));
        // A second bad value in a row adds neither another log line nor another end.
        _stick.SetExternalAxis(new(float.PositiveInfinity, 0));
        Host.Step();

        Assert.Equal(new[] { "move 0.5,0", "end" }, _events);
        Assert.Single(log.Lines);
    }

    [Fact]
    public void A_faded_panel_stick_ignores_the_keys_and_a_stick_hidden_while_pushed_ends_its_move()
    {
        _hud.Alpha = 0f;
        // The key stays down from here on, so making the panel visible again is enough to start
        // the move in the next step.
        KeyDown(Key.W);
        Assert.Empty(_events);

        _hud.Alpha = 1f;
        Host.Step();
        // Hidden while W is still held: the stick must end its move and centre the knob, or a
        // listener would go on acting on the last push.
        _stick.GameObject.SetActive(false);
        Host.Step();

        Assert.Equal(new[] { "move 0,1", "end" }, _events);
        Assert.Equal(Vector2.Zero, _knob.AnchoredPosition);
    }
}
