using System.Numerics;

namespace Wildborn.Engine;

/// <summary>
/// The on-screen stick that steering listens to: a pointer pressed on its area drags the knob, and keys or a gamepad
/// stick can drive the same control through <see cref="SetExternalAxis"/>, so the knob moves on screen either way.
/// </summary>
/// <remarks>
/// <see cref="onMove"/> fires with the axis (+X right, +Y up, length at most 1) on every frame the axis is off centre;
/// <see cref="onMoveEnd"/> fires once when it returns to the centre.
/// </remarks>
public sealed class VirtualJoystick : Component
{
    /// <summary>Fires with the axis while the stick is off centre.</summary>
    public event Action<Vector2>? onMove;

    /// <summary>Fires once when the stick comes back to the centre.</summary>
    public event Action? onMoveEnd;

    /// <summary>The knob's element; it is placed at the axis times <see cref="Radius"/> from the stick's centre.</summary>
    public UIRect? Knob { get; set; }

    /// <summary>How far the knob travels from the centre, in canvas units.</summary>
    public float Radius { get; set; } = 100f;

    /// <summary>The current axis, length at most 1.</summary>
    public Vector2 Axis { get; private set; }

    /// <summary>Steers the stick from something other than a pointer (keys, a gamepad stick); zero lets go.</summary>
    public void SetExternalAxis(Vector2 axis)
    {
        _ = axis;
        throw new NotImplementedException();
    }

    internal void RaiseMove(Vector2 axis)
    {
        Axis = axis;
        onMove?.Invoke(axis);
    }

    internal void RaiseMoveEnd()
    {
        Axis = Vector2.Zero;
        onMoveEnd?.Invoke();
    }
}
