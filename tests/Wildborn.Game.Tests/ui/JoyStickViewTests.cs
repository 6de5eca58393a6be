using System.Numerics;
using Wildborn.Engine;

namespace Wildborn.Game.Tests;

/// <summary>The joystick widget on a canvas of its own, worked by a finger through the engine's pointer routing.</summary>
public sealed class JoyStickViewTests : IDisposable
{
    private const float Frame = 0.02f;
    private const int Finger = 1;

    private readonly HeadlessHost _host = new();
    private readonly List<string> _events = new();
    private JoyStickView _stick = null!;
    private UIRect _knob = null!;
    private Vector2 _origin;

    public void Dispose() => _host.Dispose();

    /// <summary>A knob at <paramref name="origin"/> from the centre of a stick base in the middle of the screen.</summary>
    private void Build(Vector2 origin)
    {
        _origin = origin;
        Scene scene = _host.Scene;
        GameObject canvas = scene.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<UIRect>().Stretch();
        GameObject stickBase = scene.CreateObject("Base", canvas.Transform);
        stickBase.AddComponent<UIRect>().Size = new Vector2(300, 300);
        GameObject knob = scene.CreateObject("Knob", stickBase.Transform);
        _knob = knob.AddComponent<UIRect>();
        _knob.Size = new Vector2(80, 80);
        _knob.AnchoredPosition = origin;
        knob.AddComponent<UIImage>();
        _stick = knob.AddComponent<JoyStickView>();
        _stick.OnJoyStickTouchBegin += v => _events.Add("begin " + V(v));
        _stick.OnJoyStickTouchMove += v => _events.Add("move " + V(v));
        _stick.OnJoyStickTouchEnd += () => _events.Add("end");
        _host.Step(Frame);
    }

    /// <summary>Where a point at <paramref name="layout"/> from the middle of the screen, in layout units, is in window pixels.</summary>
    private Vector2 Screen(Vector2 layout)
    {
        float scale = Canvas.ScaleFor(_host.Engine.ScreenWidth, _host.Engine.ScreenHeight);
        return (new Vector2(Canvas.ReferenceWidth, Canvas.ReferenceHeight) / 2f + layout) * scale;
    }

    private void Touch(Vector2 layout, bool down) => _host.Engine.UI.UpdatePointer(Finger, Screen(layout), down);

    /// <summary>Presses on the knob's centre and drags by <paramref name="offset"/> from the origin.</summary>
    private void PressAndDrag(Vector2 offset)
    {
        Touch(_origin, down: true);
        Touch(_origin + offset, down: true);
    }

    private static string V(Vector2 v) => $"({v.X:0.####}, {v.Y:0.####})";

    private static void Near(Vector2 expected, Vector2 actual)
    {
        Assert.True(Vector2.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
    }

    public static TheoryData<Vector2, Vector2, Vector2, string> Drags => new()
    {
        // knob origin, drag from the origin, then: the knob's place, the axis reported
        { Vector2.Zero, new Vector2(30, 40), new Vector2(30, 40), "(0.01, 0.0133)" }, // inside: the direction over the radius
        { Vector2.Zero, new Vector2(60, 80), new Vector2(36, 48), "(0.6, 0.8)" },
        { Vector2.Zero, new Vector2(36, 48), new Vector2(36, 48), "(0.6, 0.8)" }, // exactly at the rim counts as the rim
        { Vector2.Zero, new Vector2(0, -59), new Vector2(0, -59), "(0, -0.0167)" },
        { Vector2.Zero, new Vector2(-300, 0), new Vector2(-60, 0), "(-1, 0)" },
        // a knob whose origin is off the centre is clamped round its origin
        { new Vector2(10, 0), new Vector2(60, 80), new Vector2(46, 48), "(0.6, 0.8)" },
        { new Vector2(10, 0), new Vector2(30, 0), new Vector2(40, 0), "(0.0167, 0)" },
    };

    [Theory]
    [MemberData(nameof(Drags))]
    public void A_drag_moves_the_knob_under_the_finger_within_the_radius_and_reports_its_axis(Vector2 origin, Vector2 drag, Vector2 knob, string axis)
    {
        Build(origin);

        PressAndDrag(drag);

        Near(knob, _knob.AnchoredPosition);
        Assert.Equal(new[] { "begin (0, 0)", "move " + axis }, _events);
    }

    [Fact]
    public void A_knob_held_at_the_rim_reports_every_frame_and_is_pulled_back_by_the_axis()
    {
        Build(Vector2.Zero);
        PressAndDrag(new Vector2(60, 80));
        _events.Clear();

        _host.Step(Frame);
        _host.Step(Frame);

        Assert.Equal(new[] { "move (0.6, 0.8)", "move (0.6, 0.8)" }, _events);
        Near(new Vector2(36, 48) - 2 * new Vector2(0.6f, 0.8f) * Frame * 5f, _knob.AnchoredPosition);
    }

    /// <summary>The knob was clamped to the offset alone and pulled back while longer than its origin, so one placed off the centre jumped and drifted.</summary>
    [Fact]
    public void A_knob_off_the_centre_creeps_back_to_its_origin_and_stops_there()
    {
        Build(new Vector2(-20, 10));
        PressAndDrag(new Vector2(0, 60));
        Near(new Vector2(-20, 70), _knob.AnchoredPosition);

        _host.Step(Frame);
        Near(new Vector2(-20, 70 - Frame * 5f), _knob.AnchoredPosition);

        // 60 units at 5 a second: after twelve seconds it is home, and it stays there.
        for (int i = 0; i < 700; i++)
            _host.Step(Frame);
        Assert.Equal(new Vector2(-20, 10), _knob.AnchoredPosition);
        Assert.Equal("move (0, 1)", _events[^1]); // still held at the rim as far as the axis goes
    }

    [Fact]
    public void A_knob_held_inside_the_rim_reports_nothing_more_without_a_drag()
    {
        Build(Vector2.Zero);
        PressAndDrag(new Vector2(30, 40));
        _events.Clear();

        _host.Step(Frame);

        Assert.Empty(_events);
        Near(new Vector2(30, 40) - new Vector2(0.6f, 0.8f) / 60f * Frame * 5f, _knob.AnchoredPosition);
    }

    [Fact]
    public void Letting_go_puts_the_knob_back_at_once_ends_once_and_stops_everything()
    {
        Build(new Vector2(10, 0));
        PressAndDrag(new Vector2(60, 80));
        _events.Clear();

        Touch(new Vector2(60, 80), down: false);
        _host.Step(Frame);
        _host.Step(Frame);

        Assert.Equal(new[] { "end" }, _events);
        Assert.Equal(new Vector2(10, 0), _knob.AnchoredPosition);
        Assert.Equal(Vector2.Zero, _stick.TouchedAxis);
    }

    [Fact]
    public void A_knob_under_no_canvas_stays_where_it_is()
    {
        GameObject knob = _host.Scene.CreateObject("Loose knob");
        UIRect rect = knob.AddComponent<UIRect>();
        rect.AnchoredPosition = new Vector2(5, 5);
        JoyStickView stick = knob.AddComponent<JoyStickView>();
        _host.Step(Frame);

        Vector2 offset = stick.GetJoyStickAxis(new PointerEvent(Finger, new Vector2(900, 100), Vector2.Zero, Vector2.Zero));

        Assert.Equal(Vector2.Zero, offset);
        Assert.Equal(new Vector2(5, 5), rect.AnchoredPosition);
    }
}
