using Wildborn.Engine;

namespace Wildborn.Desktop.Host;

/// <summary>
/// Stands between the window's input and the game: while a host screen is in front, the keyboard and the gamepad are
/// the host's, and the game reads them as released.
/// </summary>
/// <remarks>
/// A phone's host activity in front of the game owns the Back key the same way. Only the pointer passes, because the
/// host screens are interface on the topmost canvas and take it themselves. A key held when the screen closes stays
/// hidden from the game until it is let go, so the Escape that closed a page never reaches the game as a press, not
/// in that frame and not in the next.
/// </remarks>
internal sealed class HostInputGate : IInputSource
{
    private readonly IInputSource? _inner;
    private InputFrame _raw = new();
    private InputFrame _previousRaw = new();
    private readonly bool[] _hiddenKeys = new bool[InputFrame.KeyCount];
    private readonly bool[] _hiddenButtons = new bool[InputFrame.GamepadButtonCount];

    public HostInputGate(IInputSource? inner)
    {
        _inner = inner;
    }

    /// <summary>Whether a host screen is in front and keeps the keys and the pad from the game.</summary>
    public bool Holding { get; set; }

    /// <summary>Whether <paramref name="key"/> went down this frame, as the window reported it.</summary>
    public bool WasPressed(Key key) => _raw.Keys[(int)key] && !_previousRaw.Keys[(int)key];

    /// <summary>Whether <paramref name="button"/> went down this frame, as the pad reported it.</summary>
    public bool WasPressed(GamepadButton button) =>
        _raw.GamepadButtons[(int)button] && !_previousRaw.GamepadButtons[(int)button];

    public void Poll(InputFrame frame, long frameNumber)
    {
        _inner?.Poll(frame, frameNumber);
        (_previousRaw, _raw) = (_raw, _previousRaw);
        frame.CopyTo(_raw);

        Hide(frame.Keys, _hiddenKeys);
        Hide(frame.GamepadButtons, _hiddenButtons);
        if (Holding)
        {
            frame.GamepadLeftStick = default;
            frame.GamepadRightStick = default;
            frame.MouseWheel = 0;
        }
    }

    private void Hide(bool[] held, bool[] hidden)
    {
        for (int i = 0; i < held.Length; i++)
        {
            if (!held[i])
                hidden[i] = false;
            else if (Holding)
                hidden[i] = true;
            if (hidden[i])
                held[i] = false;
        }
    }
}
