using System.Numerics;

namespace Wildborn.Engine;

/// <summary>
/// The on-screen stick that steering listens to: a pointer pressed on its area drags the knob, and keys or a gamepad
/// stick can drive the same control through <see cref="SetExternalAxis"/>, so the knob moves on screen either way.
/// </summary>
/// <remarks>
/// <para><see cref="onMove"/> fires with the axis (+X right, +Y up, length at most 1) on every frame the axis is off centre;
/// <see cref="onMoveEnd"/> fires once when it returns to the centre, and when the stick is hidden off centre.</para>
/// <para>The axis is worked out once a frame in <see cref="UIInput.Process"/>, after the pointers are routed. A pointer
/// pressed on the stick's element wins while it is held: the axis is its offset from the element's centre over
/// <see cref="Radius"/> (canvas units), clamped to length 1. Otherwise an axis given through <see cref="SetExternalAxis"/>,
/// otherwise (with <see cref="ReadsKeyboardAndGamepad"/>) the movement keys (WASD unless changed), the arrow keys and the gamepad's left stick, while the
/// stick's panel takes input (opacity above 0, blocking, interactable). The knob is anchored at the stick's centre; its
/// anchored position is set to the axis times <see cref="Radius"/>, screen-down for +Y down.</para>
/// </remarks>
public sealed class VirtualJoystick : Component, IPointerHandler
{
    /// <summary>Stick readings shorter than this count as centred; beyond it the reading is rescaled to start at 0.</summary>
    public const float GamepadDeadZone = 0.2f;

    private const int NoPointer = int.MinValue;

    private float _radius = 100f;
    private int _pointerId = NoPointer;
    private Vector2 _pointerAxis;
    private Vector2 _externalAxis;
    private bool _moving;
    private bool _reportedBadValue;

    /// <summary>Fires with the axis while the stick is off centre.</summary>
    public event Action<Vector2>? onMove;

    /// <summary>Fires once when the stick comes back to the centre.</summary>
    public event Action? onMoveEnd;

    /// <summary>The knob's element; it is placed at the axis times <see cref="Radius"/> from the stick's centre.</summary>
    public UIRect? Knob { get; set; }

    /// <summary>How far the knob travels from the centre, in canvas units; a value that is not positive and finite is ignored.</summary>
    public float Radius
    {
        get => _radius;
        set
        {
            if (float.IsFinite(value) && value > 0f)
                _radius = value;
            else
                Report($"radius {value}");
        }
    }

    /// <summary>Whether the stick reads the movement keys, the arrow keys and the gamepad's left stick itself; on by default.</summary>
    public bool ReadsKeyboardAndGamepad { get; set; } = true;

    /// <summary>The keys that push the stick up, down, left and right (W, S, A, D unless changed); the arrows always do too.</summary>
    public Key UpKey { get; set; } = Key.W;
    public Key DownKey { get; set; } = Key.S;
    public Key LeftKey { get; set; } = Key.A;
    public Key RightKey { get; set; } = Key.D;

    /// <summary>The current axis, length at most 1.</summary>
    public Vector2 Axis { get; private set; }

    /// <summary>Whether a pointer holds the knob now.</summary>
    public bool IsPointerHeld => _pointerId != NoPointer;

    /// <summary>Steers the stick from something other than a pointer (keys, a gamepad stick); zero lets go.</summary>
    /// <remarks>Kept until changed; longer than 1 is shortened to 1; not finite reads as zero (one log line). A held pointer wins.</remarks>
    public void SetExternalAxis(Vector2 axis)
    {
        if (!float.IsFinite(axis.X) || !float.IsFinite(axis.Y))
        {
            Report($"axis {axis}");
            axis = Vector2.Zero;
        }
        _externalAxis = ClampLength(axis);
    }

    /// <summary>The reading of the movement keys and the arrows (diagonals of length 1) or, if that is centred, of the left stick past its dead zone.</summary>
    public Vector2 ReadDevices(InputState input)
    {
        float x = (Down(input, RightKey) || input.IsDown(Key.Right) ? 1f : 0f) - (Down(input, LeftKey) || input.IsDown(Key.Left) ? 1f : 0f);
        float y = (Down(input, UpKey) || input.IsDown(Key.Up) ? 1f : 0f) - (Down(input, DownKey) || input.IsDown(Key.Down) ? 1f : 0f);
        var keys = new Vector2(x, y);
        if (keys != Vector2.Zero)
            return Vector2.Normalize(keys);
        Vector2 stick = input.GamepadLeftStick;
        float length = stick.Length();
        if (!(length > GamepadDeadZone))
            return Vector2.Zero; // also a reading that is not a number
        float scaled = Math.Min(1f, (length - GamepadDeadZone) / (1f - GamepadDeadZone));
        return stick / length * scaled;
    }

    private static bool Down(InputState input, Key key) => key != Key.None && input.IsDown(key);

    protected override void OnEnable() => Engine.UI.AddJoystick(this);

    protected override void OnDisable()
    {
        GameObject?.Scene?.Engine.UI.RemoveJoystick(this);
        _pointerId = NoPointer;
        _pointerAxis = Vector2.Zero;
        // A stick that goes away while pushed must not leave the animal running.
        Apply(Vector2.Zero);
    }

    void IPointerHandler.OnPointerDown(PointerEvent e)
    {
        if (_pointerId != NoPointer || !UIInput.IsReachable(GameObject))
            return;
        _pointerId = e.PointerId;
        _pointerAxis = AxisAt(e.Position);
    }

    void IPointerHandler.OnPointerDrag(PointerEvent e)
    {
        if (e.PointerId == _pointerId)
            _pointerAxis = AxisAt(e.Position);
    }

    void IPointerHandler.OnPointerUp(PointerEvent e)
    {
        if (e.PointerId != _pointerId)
            return;
        _pointerId = NoPointer;
        _pointerAxis = Vector2.Zero;
    }

    /// <summary>Works out this frame's axis and reports it.</summary>
    internal void Tick(InputState input, bool keysReach)
    {
        if (!IsActiveAndEnabled)
            return;
        bool takesInput = UIInput.IsReachable(GameObject);
        if (!takesInput)
        {
            _pointerId = NoPointer;
            _pointerAxis = Vector2.Zero;
        }
        Vector2 axis;
        if (_pointerId != NoPointer)
            axis = _pointerAxis;
        else if (_externalAxis != Vector2.Zero)
            axis = _externalAxis;
        else if (ReadsKeyboardAndGamepad && takesInput && keysReach)
            axis = ReadDevices(input);
        else
            axis = Vector2.Zero;
        Apply(axis);
    }

    private void Apply(Vector2 axis)
    {
        if (axis != Vector2.Zero)
        {
            _moving = true;
            Show(axis);
            onMove?.Invoke(axis);
        }
        else if (_moving)
        {
            _moving = false;
            Show(Vector2.Zero);
            onMoveEnd?.Invoke();
        }
    }

    private void Show(Vector2 axis)
    {
        Axis = axis;
        if (Knob != null)
            Knob.AnchoredPosition = new Vector2(axis.X * _radius, -axis.Y * _radius); // canvas +Y is down
    }

    private Vector2 AxisAt(Vector2 position)
    {
        if (GetComponent<UIRect>() is not { } rect)
            return Vector2.Zero;
        ScreenRect r = rect.ScreenRect;
        float scale = GameObject.GetComponentInParent<Canvas>()?.Scale ?? 1f;
        Vector2 offset = (position - new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f)) / scale;
        return ClampLength(new Vector2(offset.X, -offset.Y) / _radius);
    }

    private static Vector2 ClampLength(Vector2 v)
    {
        float lengthSquared = v.LengthSquared();
        return lengthSquared > 1f ? v / MathF.Sqrt(lengthSquared) : v;
    }

    private void Report(string what)
    {
        if (_reportedBadValue)
            return;
        _reportedBadValue = true;
        Log.Warning($"VirtualJoystick on '{GameObject?.Name}': {what} is not usable; ignored.");
    }
}
