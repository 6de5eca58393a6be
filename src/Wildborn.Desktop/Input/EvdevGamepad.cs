using System.Globalization;
using System.Runtime.InteropServices;
using Wildborn.Engine;

namespace Wildborn.Desktop;

/// <summary>
/// Counts the gamepad's button presses between two frames from the pad's own Linux event node: raylib's window layer
/// reads a pad's state only once a frame, so a button tapped between its reads is not seen.
/// </summary>
/// <remarks>
/// <para>The node is opened read-only and non-blocking beside raylib's own reader (the kernel gives each reader every
/// event) and drained at each poll. The first device that has the gamepad's south button and a joystick handler is the
/// pad, as for raylib with one pad plugged in.</para>
/// <para>Drivers disagree on the codes of the two upper face buttons (an Xbox pad's X reports the code the kernel names
/// north), so a code's button is learned whenever a press shows in raylib's state in the same poll, with the common
/// layout until then.</para>
/// <para>Other systems, no pad or no right to read its node: nothing is read, and a tap counts when it lasts until a
/// frame. Main thread only.</para>
/// </remarks>
internal sealed class EvdevGamepad : IDisposable
{
    internal const int EventSize = 24; // struct input_event on 64-bit Linux: timeval, type, code, value
    private const ushort EvKey = 1;
    private const ushort EvAbs = 3;
    private const int AbsHat0X = 0x10;
    private const int AbsHat0Y = 0x11;
    private const int BtnSouth = 0x130;
    private const long RescanMilliseconds = 2000;

    /// <summary>The engine's button for each key code from BTN_SOUTH on (0x130 to 0x13f), -1 where none.</summary>
    private readonly int[] _buttonOfCode =
    {
        (int)GamepadButton.South, (int)GamepadButton.East, -1, (int)GamepadButton.West, (int)GamepadButton.North, -1,
        (int)GamepadButton.LeftShoulder, (int)GamepadButton.RightShoulder, -1, -1,
        (int)GamepadButton.Back, (int)GamepadButton.Start, -1, -1, -1, -1,
    };

    private readonly byte[] _buffer = new byte[EventSize * 64];
    private readonly bool[] _wasDown = new bool[InputFrame.GamepadButtonCount];
    private int _fd = -1;
    private long _nextScan;
    private int _lastCode = -1;
    private int _codesPressed;
    private int _hatX, _hatY;

    /// <summary>Presses since the last <see cref="Drain"/>, by engine gamepad button.</summary>
    public readonly int[] Presses = new int[InputFrame.GamepadButtonCount];

    private EvdevGamepad()
    {
    }

    /// <summary>A reader on Linux (the pad may come later), null elsewhere.</summary>
    public static EvdevGamepad? TryOpen() => OperatingSystem.IsLinux() ? new EvdevGamepad() : null;

    /// <summary>A reader that never looks for a node, fed by hand.</summary>
    internal static EvdevGamepad Unopened() => new() { _nextScan = long.MaxValue };

    /// <summary>Reads what came in since the last call; <paramref name="down"/> is raylib's state now, used to learn codes.</summary>
    public void Drain(bool[] down)
    {
        Array.Clear(Presses);
        _codesPressed = 0;
        if (_fd < 0 && !Open())
            return;
        while (true)
        {
            int n = Read(_fd, _buffer, _buffer.Length);
            if (n <= 0)
            {
                int errno = Marshal.GetLastPInvokeError();
                if (n < 0 && errno != EAgain)
                {
                    // ENODEV: unplugged. Look for a pad again later.
                    Close(_fd);
                    _fd = -1;
                }
                break;
            }
            Feed(_buffer.AsSpan(0, n - n % EventSize));
        }
        Learn(down);
    }

    /// <summary>Counts the presses in a run of events.</summary>
    internal void Feed(ReadOnlySpan<byte> events)
    {
        for (int at = 0; at + EventSize <= events.Length; at += EventSize)
        {
            ushort type = BitConverter.ToUInt16(events.Slice(at + 16, 2));
            int code = BitConverter.ToUInt16(events.Slice(at + 18, 2));
            int value = BitConverter.ToInt32(events.Slice(at + 20, 4));
            if (type == EvKey && value == 1)
            {
                int button = ButtonOfCode(code);
                if (button >= 0)
                {
                    Presses[button]++;
                    _lastCode = code;
                    _codesPressed++;
                }
            }
            else if (type == EvAbs && code == AbsHat0X)
            {
                if (value != 0 && value != _hatX)
                    Presses[value < 0 ? (int)GamepadButton.DPadLeft : (int)GamepadButton.DPadRight]++;
                _hatX = value;
            }
            else if (type == EvAbs && code == AbsHat0Y)
            {
                if (value != 0 && value != _hatY)
                    Presses[value < 0 ? (int)GamepadButton.DPadUp : (int)GamepadButton.DPadDown]++;
                _hatY = value;
            }
        }
    }

    /// <summary>One code pressed and one button newly down in raylib's state in the same poll: that code is that button.</summary>
    internal void Learn(bool[] down)
    {
        int newlyDown = -1, count = 0;
        for (int i = 0; i < down.Length && i < _wasDown.Length; i++)
        {
            if (down[i] && !_wasDown[i])
            {
                newlyDown = i;
                count++;
            }
            _wasDown[i] = down[i];
        }
        if (count != 1 || _codesPressed != 1 || _lastCode - BtnSouth is not (>= 0 and < 16) || newlyDown >= (int)GamepadButton.DPadUp)
            return;
        int slot = _lastCode - BtnSouth;
        if (_buttonOfCode[slot] == newlyDown)
            return;
        // The press was counted under the old guess; it belongs to the button raylib saw.
        if (_buttonOfCode[slot] >= 0)
            Presses[_buttonOfCode[slot]] = Math.Max(0, Presses[_buttonOfCode[slot]] - 1);
        Presses[newlyDown]++;
        for (int s = 0; s < _buttonOfCode.Length; s++)
        {
            if (_buttonOfCode[s] == newlyDown)
                _buttonOfCode[s] = -1;
        }
        _buttonOfCode[slot] = newlyDown;
        Log.Info($"Input: the pad's key code 0x{_lastCode:x} is its {(GamepadButton)newlyDown} button.");
    }

    private int ButtonOfCode(int code) => code switch
    {
        >= BtnSouth and < BtnSouth + 16 => _buttonOfCode[code - BtnSouth],
        0x220 => (int)GamepadButton.DPadUp,
        0x221 => (int)GamepadButton.DPadDown,
        0x222 => (int)GamepadButton.DPadLeft,
        0x223 => (int)GamepadButton.DPadRight,
        _ => -1,
    };

    private bool Open()
    {
        long now = Environment.TickCount64;
        if (now < _nextScan)
            return false;
        _nextScan = now + RescanMilliseconds;
        string? node;
        try
        {
            node = FindPad(File.ReadAllText("/proc/bus/input/devices"));
        }
        catch (IOException)
        {
            return false;
        }
        catch (UnauthorizedAccessException)
        {
            return false;
        }
        if (node == null)
            return false;
        _fd = OpenNode("/dev/input/" + node, ORdOnly | ONonBlock);
        if (_fd < 0)
        {
            Log.Warning($"Input: cannot read the pad's /dev/input/{node} (errno {Marshal.GetLastPInvokeError()}); a tap of its buttons counts when it lasts until a frame.");
            _nextScan = long.MaxValue; // no right now means no right later in this run; said once
            return false;
        }
        Log.Info($"Input: reading the pad's presses between frames from /dev/input/{node}.");
        return true;
    }

    /// <summary>The event node ("event5") of the first device in <paramref name="devices"/> (/proc/bus/input/devices) that is a pad.</summary>
    internal static string? FindPad(string devices)
    {
        foreach (string block in devices.Split("\n\n"))
        {
            string? eventNode = null;
            bool joystick = false, south = false;
            foreach (string raw in block.Split('\n'))
            {
                string line = raw.Trim();
                if (line.StartsWith("H: Handlers=", StringComparison.Ordinal))
                {
                    foreach (string h in line["H: Handlers=".Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries))
                    {
                        if (h.StartsWith("event", StringComparison.Ordinal))
                            eventNode = h;
                        else if (h.StartsWith("js", StringComparison.Ordinal))
                            joystick = true;
                    }
                }
                else if (line.StartsWith("B: KEY=", StringComparison.Ordinal))
                {
                    south = HasBit(line["B: KEY=".Length..], BtnSouth);
                }
            }
            if (eventNode != null && joystick && south)
                return eventNode;
        }
        return null;
    }

    /// <summary>Whether bit <paramref name="bit"/> is set in a kernel bitmap printed as hex words, the highest first.</summary>
    private static bool HasBit(string words, int bit)
    {
        string[] parts = words.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        int index = parts.Length - 1 - bit / 64;
        return index >= 0 && ulong.TryParse(parts[index], NumberStyles.HexNumber, CultureInfo.InvariantCulture, out ulong w)
            && (w >> (bit % 64) & 1) != 0;
    }

    public void Dispose()
    {
        if (_fd >= 0)
            Close(_fd);
        _fd = -1;
    }

    private const int ORdOnly = 0;
    private const int ONonBlock = 0x800;
    private const int EAgain = 11;

    [DllImport("libc", EntryPoint = "open", SetLastError = true)] private static extern int OpenNode(string path, int flags);
    [DllImport("libc", EntryPoint = "read", SetLastError = true)] private static extern int Read(int fd, byte[] buffer, nint count);
    [DllImport("libc", EntryPoint = "close")] private static extern int Close(int fd);
}
