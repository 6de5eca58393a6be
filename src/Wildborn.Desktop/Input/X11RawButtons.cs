using System.Runtime.InteropServices;
using Wildborn.Engine;

namespace Wildborn.Desktop;

/// <summary>
/// Counts the mouse-button presses the X server delivers between two frames, which raylib's own state (read once per
/// frame) loses when a button goes down and up between its polls.
/// </summary>
/// <remarks>
/// <para>A connection of our own to the display, listening for XInput 2 raw button events on the root window: unlike
/// core button events, which only one client may take from a window (raylib's window layer has them), raw events go to
/// every client that asks, grab or no grab. They carry no window, so a press counts only while the pointer is over the
/// game's window.</para>
/// <para>No X display (Wayland alone, Windows, macOS), no libXi or a server without XInput 2.2: one log line and
/// <see cref="TryOpen"/> gives null; the game then hears a click only when it lasts until a frame.</para>
/// <para>Main thread only: read in the input poll, non-blocking.</para>
/// </remarks>
internal sealed class X11RawButtons : IDisposable
{
    private const string LibX11 = "libX11.so.6";
    private const string LibXi = "libXi.so.6";
    private const int GenericEvent = 35;
    private const int XIAllMasterDevices = 1;
    private const int XIRawButtonPress = 15;
    private const int XIRawButtonRelease = 16;
    // XIRawEvent: the button number after the generic header, time and the two device ids.
    private const int RawDetailOffset = 56;
    private const int XEventSize = 192;

    private IntPtr _display;
    private readonly int _opcode;
    private readonly IntPtr _event = Marshal.AllocHGlobal(XEventSize);

    /// <summary>Presses since the last <see cref="Drain"/>, by engine mouse button.</summary>
    public readonly int[] Presses = new int[3];

    private X11RawButtons(IntPtr display, int opcode)
    {
        _display = display;
        _opcode = opcode;
    }

    /// <summary>A reader on the display in DISPLAY, or null (with one log line) where raw events cannot be had.</summary>
    public static X11RawButtons? TryOpen()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Log.Info("Input: no X display to read raw mouse buttons from; a click is heard when it lasts until a frame.");
            return null;
        }
        IntPtr display = IntPtr.Zero;
        try
        {
            display = XOpenDisplay(null);
            if (display == IntPtr.Zero)
            {
                Log.Warning("Input: cannot open the X display for raw mouse buttons; a click is heard when it lasts until a frame.");
                return null;
            }
            if (!XQueryExtension(display, "XInputExtension", out int opcode, out _, out _))
                return Refuse(display, "the X server has no XInput extension");
            int major = 2, minor = 2;
            if (XIQueryVersion(display, ref major, ref minor) != 0 || major < 2 || (major == 2 && minor < 1))
                return Refuse(display, $"the X server's XInput is {major}.{minor}, raw events for every client need 2.1");

            byte[] bits = new byte[3];
            bits[XIRawButtonPress >> 3] |= 1 << (XIRawButtonPress & 7);
            bits[XIRawButtonRelease >> 3] |= 1 << (XIRawButtonRelease & 7);
            GCHandle pin = GCHandle.Alloc(bits, GCHandleType.Pinned);
            try
            {
                var mask = new XIEventMask { DeviceId = XIAllMasterDevices, MaskLength = bits.Length, Mask = pin.AddrOfPinnedObject() };
                XISelectEvents(display, XDefaultRootWindow(display), ref mask, 1);
            }
            finally
            {
                pin.Free();
            }
            XFlush(display);
            return new X11RawButtons(display, opcode);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            if (display != IntPtr.Zero)
                XCloseDisplay(display);
            Log.Warning($"Input: {e.Message.Split('\n')[0]}; a click is heard when it lasts until a frame.");
            return null;
        }
    }

    private static X11RawButtons? Refuse(IntPtr display, string why)
    {
        XCloseDisplay(display);
        Log.Warning($"Input: {why}; a click is heard when it lasts until a frame.");
        return null;
    }

    /// <summary>Reads every event that has come in; presses count only when <paramref name="overWindow"/>.</summary>
    public void Drain(bool overWindow)
    {
        Array.Clear(Presses);
        if (_display == IntPtr.Zero)
            return;
        while (XPending(_display) > 0)
        {
            XNextEvent(_display, _event);
            if (Marshal.ReadInt32(_event) != GenericEvent || !XGetEventData(_display, _event))
                continue;
            // XGenericEventCookie: extension at 32, evtype at 36, data at 48.
            int extension = Marshal.ReadInt32(_event, 32);
            int kind = Marshal.ReadInt32(_event, 36);
            IntPtr data = Marshal.ReadIntPtr(_event, 48);
            if (extension == _opcode && kind == XIRawButtonPress && overWindow && data != IntPtr.Zero)
            {
                int button = ButtonOf(Marshal.ReadInt32(data, RawDetailOffset));
                if (button >= 0)
                    Presses[button]++;
            }
            XFreeEventData(_display, _event);
        }
    }

    /// <summary>X's button 1, 2, 3 (left, middle, right) as the engine's; the wheel's 4 to 7 are no presses.</summary>
    internal static int ButtonOf(int xButton) => xButton switch
    {
        1 => (int)MouseButton.Left,
        2 => (int)MouseButton.Middle,
        3 => (int)MouseButton.Right,
        _ => -1,
    };

    public void Dispose()
    {
        if (_display != IntPtr.Zero)
        {
            XCloseDisplay(_display);
            _display = IntPtr.Zero;
        }
        Marshal.FreeHGlobal(_event);
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int DeviceId;
        public int MaskLength;
        public IntPtr Mask;
    }

    [DllImport(LibX11)] private static extern IntPtr XOpenDisplay(string? name);
    [DllImport(LibX11)] private static extern int XCloseDisplay(IntPtr display);
    [DllImport(LibX11)] private static extern nuint XDefaultRootWindow(IntPtr display);
    [DllImport(LibX11)] private static extern bool XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);
    [DllImport(LibX11)] private static extern int XPending(IntPtr display);
    [DllImport(LibX11)] private static extern int XNextEvent(IntPtr display, IntPtr ev);
    [DllImport(LibX11)] private static extern bool XGetEventData(IntPtr display, IntPtr cookie);
    [DllImport(LibX11)] private static extern void XFreeEventData(IntPtr display, IntPtr cookie);
    [DllImport(LibX11)] private static extern int XFlush(IntPtr display);
    [DllImport(LibXi)] private static extern int XIQueryVersion(IntPtr display, ref int major, ref int minor);
    [DllImport(LibXi)] private static extern int XISelectEvents(IntPtr display, nuint window, ref XIEventMask masks, int count);
}
