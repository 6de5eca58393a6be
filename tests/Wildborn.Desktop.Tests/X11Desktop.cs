using System.Runtime.InteropServices;

namespace Wildborn.Desktop.Tests;

/// <summary>What a desktop session would do to an X server: announce a screen density, move the pointer.</summary>
internal static class X11Desktop
{
    private const string LibX11 = "libX11.so.6";
    private const nuint XaString = 31;

    /// <summary>Sets the server's resource database (what xrdb loads), e.g. "Xft.dpi: 192" for a 2x screen; it holds only while the server does not reset.</summary>
    public static void SetResources(string display, string resources)
    {
        IntPtr d = Open(display);
        try
        {
            byte[] data = System.Text.Encoding.UTF8.GetBytes(resources);
            XChangeProperty(d, XDefaultRootWindow(d), XInternAtom(d, "RESOURCE_MANAGER", false), XaString, 8, 0, data, data.Length);
            XSync(d, false);
        }
        finally
        {
            XCloseDisplay(d);
        }
    }

    /// <summary>Moves the pointer to (<paramref name="x"/>, <paramref name="y"/>) in pixels of the window titled <paramref name="title"/>; false when there is no such window.</summary>
    public static bool MovePointer(string display, string title, int x, int y)
    {
        IntPtr d = Open(display);
        try
        {
            var found = new List<nuint>();
            X11Close.FindByName(d, XDefaultRootWindow(d), title, found);
            if (found.Count == 0)
                return false;
            XWarpPointer(d, 0, found[0], 0, 0, 0, 0, x, y);
            XSync(d, false);
            return true;
        }
        finally
        {
            XCloseDisplay(d);
        }
    }

    /// <summary>Resizes the window titled <paramref name="title"/> as a window manager would when its edge is dragged; false when there is no such window.</summary>
    public static bool Resize(string display, string title, int width, int height)
    {
        IntPtr d = Open(display);
        try
        {
            var found = new List<nuint>();
            X11Close.FindByName(d, XDefaultRootWindow(d), title, found);
            foreach (nuint window in found)
                XMoveResizeWindow(d, window, 0, 0, (uint)width, (uint)height);
            XSync(d, false);
            return found.Count > 0;
        }
        finally
        {
            XCloseDisplay(d);
        }
    }

    private static IntPtr Open(string display)
    {
        IntPtr d = XOpenDisplay(display);
        Assert.True(d != IntPtr.Zero, $"cannot open X display {display}");
        return d;
    }

    [DllImport(LibX11)] private static extern IntPtr XOpenDisplay(string name);
    [DllImport(LibX11)] private static extern int XCloseDisplay(IntPtr display);
    [DllImport(LibX11)] private static extern nuint XDefaultRootWindow(IntPtr display);
    [DllImport(LibX11)] private static extern nuint XInternAtom(IntPtr display, string name, bool onlyIfExists);
    [DllImport(LibX11)] private static extern int XChangeProperty(IntPtr display, nuint window, nuint property, nuint type, int format, int mode, byte[] data, int count);
    [DllImport(LibX11)] private static extern int XWarpPointer(IntPtr display, nuint source, nuint destination, int sourceX, int sourceY, uint sourceWidth, uint sourceHeight, int x, int y);
    [DllImport(LibX11)] private static extern int XSync(IntPtr display, bool discard);
    [DllImport(LibX11)] private static extern int XMoveResizeWindow(IntPtr display, nuint window, int x, int y, uint width, uint height);
}
