using System.Numerics;

namespace Wildborn.Engine;

/// <summary>
/// Touch gestures on the world, one per frame: a finger that goes down, is held and lifts. On the desktop the finger
/// is the left mouse button (a touch screen's first touch arrives as that button too).
/// </summary>
/// <remarks>
/// <para>A press that starts on interface that blocks input is not a gesture, not even once the pointer has moved off
/// it: a tap on a button or on a full-screen blocker never turns the camera. The interface says where it blocks
/// through <see cref="PointerOverBlockingUI"/>; while nothing is set, nothing blocks. A press that starts on the world
/// stays a gesture until it lifts, wherever the pointer goes.</para>
/// <para>The gesture of a frame is worked out in the engine's interface phase, after the interface has routed the
/// pointer, from the input the engine polled for it, so every reader of the frame sees the same answer. A reader that
/// skips frames still sees a press end: a lift nobody has asked about stays the gesture until someone does, or until
/// the next press.</para>
/// </remarks>
public sealed class TouchGestures
{
    private readonly GameEngine _engine;
    private bool _tracking;
    private bool _has;
    private bool _read;
    private TouchGesture _current;

    internal TouchGestures(GameEngine engine)
    {
        _engine = engine;
    }

    /// <summary>Whether the interface takes a press at this window position (in pixels), so that it is no gesture.</summary>
    /// <remarks>Set by the interface; asked once per press, in the frame the button goes down.</remarks>
    public Func<Vector2, bool>? PointerOverBlockingUI { get; set; }

    /// <summary>This frame's gesture; false when no finger is on the world and none lifted from it this frame.</summary>
    public bool TryGetCurrent(out TouchGesture gesture)
    {
        gesture = _current;
        _read |= _has;
        return _has;
    }

    /// <summary>Works out this frame's gesture; the engine calls it once a frame.</summary>
    internal void Update()
    {
        bool unreadLift = _has && !_read && _current.Kind == GestureKind.TouchUp;
        _has = false;
        _read = false;

        InputState input = _engine.Input;
        bool down = input.IsDown(MouseButton.Left);
        Vector2 position = input.MousePosition;
        if (_tracking)
        {
            _current = new TouchGesture(down ? GestureKind.TouchDown : GestureKind.TouchUp, position, input.MouseDelta);
            _has = true;
            _tracking = down;
            return;
        }
        if (!input.WasPressed(MouseButton.Left) || Blocked(position))
        {
            _has = unreadLift;
            return;
        }
        _tracking = true;
        _current = new TouchGesture(GestureKind.TouchStart, position, Vector2.Zero);
        _has = true;
    }

    private bool Blocked(Vector2 position)
    {
        Func<Vector2, bool>? blocking = PointerOverBlockingUI;
        if (blocking == null)
            return false;
        try
        {
            return blocking(position);
        }
        catch (Exception e)
        {
            // Broken interface code must not swallow the world's input for good: the press counts as on the world.
            Log.Error($"TouchGestures: the blocking-interface test failed ({e.GetType().Name}: {e.Message}); the press goes to the world.");
            return false;
        }
    }
}
