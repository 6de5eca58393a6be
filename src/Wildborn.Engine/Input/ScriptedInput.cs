using System.Numerics;

namespace Wildborn.Engine;

/// <summary>Input from a script: per frame, a function sets what is held. Frames without a step hold nothing.</summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly InputFrame _held = new();

    /// <summary>Keys and buttons held from now until released.</summary>
    public InputFrame Held => _held;

    public void Press(Key key) => _held.Keys[(int)key] = true;
    public void Release(Key key) => _held.Keys[(int)key] = false;
    public void Press(MouseButton b) => _held.MouseButtons[(int)b] = true;
    public void Release(MouseButton b) => _held.MouseButtons[(int)b] = false;
    public void Press(GamepadButton b) => _held.GamepadButtons[(int)b] = true;
    public void Release(GamepadButton b) => _held.GamepadButtons[(int)b] = false;
    public void MoveMouse(Vector2 position) => _held.MousePosition = position;

    void IInputSource.Poll(InputFrame frame, long frameNumber) => _held.CopyTo(frame);
}
