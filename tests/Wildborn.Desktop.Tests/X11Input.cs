using System.Runtime.InteropServices;

namespace Wildborn.Desktop.Tests;

/// <summary>A player's hand on an X server, through its XTEST extension: presses and releases as fast as a hand can't.</summary>
/// <remarks>Each press and its release go out in one flush, so they reach the game between two of its frames.</remarks>
internal static class X11Input
{
    private const string LibX11 = "libX11.so.6";
    private const string LibXtst = "libXtst.so.6";

    public const uint Space = 0x20;
    public const uint Escape = 0xff1b;
    public const uint Return = 0xff0d;
    public const uint Left = 0xff51;
    public const uint Up = 0xff52;
    public const uint Right = 0xff53;
    public const uint Down = 0xff54;

    /// <summary>The keysym of a key the scenarios ask for by its engine name ("Space", "Enter", "Up", "G").</summary>
    public static uint KeysymOf(string key) => key switch
    {
        "Space" => Space,
        "Escape" => Escape,
        "Enter" => 0xff0d,
        "Left" => 0xff51,
        "Up" => 0xff52,
        "Right" => 0xff53,
        "Down" => 0xff54,
        // A letter's keysym is its lower-case character.
        [>= 'A' and <= 'Z'] => (uint)char.ToLowerInvariant(key[0]),
        _ => throw new ArgumentException($"no keysym for '{key}'", nameof(key)),
    };

    /// <summary>Whether the XTEST library can be loaded.</summary>
    public static bool Available => NativeLibrary.TryLoad(LibXtst, out _);

    /// <summary>Puts the pointer on (<paramref name="x"/>, <paramref name="y"/>) of the window titled <paramref name="title"/>, waits, then clicks the left button; false when there is no such window.</summary>
    public static bool Click(string display, string title, int x, int y, TimeSpan settle)
    {
        if (!X11Desktop.MovePointer(display, title, x, y))
            return false;
        // Long enough for the game to see the pointer arrive (the hover) before the click.
        Thread.Sleep(settle);
        With(display, d =>
        {
            XTestFakeButtonEvent(d, 1, true, 0);
            XTestFakeButtonEvent(d, 1, false, 0);
        });
        return true;
    }

    /// <summary>Presses and releases the key of <paramref name="keysym"/>.</summary>
    public static void Tap(string display, uint keysym) => With(display, d =>
    {
        byte code = XKeysymToKeycode(d, keysym);
        Assert.True(code != 0, $"the X server has no key for keysym 0x{keysym:x}");
        XTestFakeKeyEvent(d, code, true, 0);
        XTestFakeKeyEvent(d, code, false, 0);
    });

    private static void With(string display, Action<IntPtr> act)
    {
        IntPtr d = XOpenDisplay(display);
        Assert.True(d != IntPtr.Zero, $"cannot open X display {display}");
        try
        {
            act(d);
            XSync(d, false);
        }
        finally
        {
            XCloseDisplay(d);
        }
    }

    [DllImport(LibX11)] private static extern IntPtr XOpenDisplay(string name);
    [DllImport(LibX11)] private static extern int XCloseDisplay(IntPtr display);
    [DllImport(LibX11)] private static extern int XSync(IntPtr display, bool discard);
    [DllImport(LibX11)] private static extern byte XKeysymToKeycode(IntPtr display, nuint keysym);
    [DllImport(LibXtst)] private static extern int XTestFakeButtonEvent(IntPtr display, uint button, bool press, nuint delay);
    [DllImport(LibXtst)] private static extern int XTestFakeKeyEvent(IntPtr display, uint keycode, bool press, nuint delay);
}
