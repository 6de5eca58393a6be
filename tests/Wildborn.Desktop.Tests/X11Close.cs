/*
 * Opens its own connection to the X server, walks the window tree down from the root, and sends
 * each window with the wanted title a WM_PROTOCOLS client message that carries WM_DELETE_WINDOW.
 * The program owning the window decides what to do with it; nothing here waits for the window to
 * go away. The tree search is also used by X11Desktop, so it works on a connection the caller has
 * opened and must close.
 */
using System.Runtime.InteropServices;

namespace Wildborn.Desktop.Tests;

/// <summary>Asks a window to close the way a window manager's close button does (WM_DELETE_WINDOW), without one running.</summary>
internal static class X11Close
{
    private const string LibX11 = "libX11.so.6";
    private const int ClientMessage = 33;

    /// <summary>Sends the close request to every top-level window titled <paramref name="title"/>; returns how many got it.</summary>
    public static int Request(string display, string title)
    {
        IntPtr d = XOpenDisplay(display);
        Assert.True(d != IntPtr.Zero, $"cannot open X display {display}");
        try
        {
            nuint protocols = XInternAtom(d, "WM_PROTOCOLS", false);
            nuint delete = XInternAtom(d, "WM_DELETE_WINDOW", false);
            var found = new List<nuint>();
            FindByName(d, XDefaultRootWindow(d), title, found);
            foreach (nuint window in found)
            {
                var e = new XClientMessageEvent
                {
                    Type = ClientMessage,
                    Window = window,
                    MessageType = protocols,
                    Format = 32,
                    Data0 = (nint)delete,
                    Data1 = 0, // CurrentTime
                };
                // With an empty event mask and no propagation, the server delivers the event to
                // the client that created the window, whatever events that client selected.
                XSendEvent(d, window, false, 0, ref e);
            }
            // XSendEvent only queues in Xlib's buffer. The flush pushes the requests out without
            // waiting for a reply, so the count tells windows asked, not windows closed.
            XFlush(d);
            return found.Count;
        }
        finally
        {
            XCloseDisplay(d);
        }
    }

    /// <summary>
    /// Depth-first search that appends to the caller's list. A match ends the descent into that
    /// window, so a child with the same title is not added too, but its siblings are still
    /// searched.
    /// </summary>
    internal static void FindByName(IntPtr d, nuint window, string title, List<nuint> found)
    {
        if (XFetchName(d, window, out IntPtr name) != 0 && name != IntPtr.Zero)
        {
            bool match = Marshal.PtrToStringUTF8(name) == title;
            // Xlib allocated the name, so it is freed here, after the comparison has read it and
            // before either way out.
            XFree(name);
            if (match)
            {
                found.Add(window);
                return;
            }
        }
        if (XQueryTree(d, window, out _, out _, out IntPtr children, out uint count) == 0)
            return;
        try
        {
            // The array holds window ids as C longs, so on 64-bit the third child is read at byte
            // 16.
            for (int i = 0; i < count; i++)
                FindByName(d, (nuint)Marshal.ReadIntPtr(children, i * IntPtr.Size), title, found);
        }
        finally
        {
            if (children != IntPtr.Zero)
                XFree(children);
        }
    }

    // XEvent is a 192-byte union on 64-bit; this is its client-message member.
    [StructLayout(LayoutKind.Explicit, Size = 192)]
    private struct XClientMessageEvent
    {
        [FieldOffset(0)] public int Type;
        [FieldOffset(8)] public nuint Serial;
        [FieldOffset(16)] public int SendEvent;
        [FieldOffset(24)] public IntPtr Display;
        [FieldOffset(32)] public nuint Window;
        [FieldOffset(40)] public nuint MessageType;
        [FieldOffset(48)] public int Format;
        /// <summary>
        /// Format 32 data is still passed as C longs, hence steps of 8 bytes here.
        /// </summary>
        [FieldOffset(56)] public nint Data0;
        [FieldOffset(64)] public nint Data1;
    }

    [DllImport(LibX11)] private static extern IntPtr XOpenDisplay(string name);
    [DllImport(LibX11)] private static extern int XCloseDisplay(IntPtr display);
    [DllImport(LibX11)] private static extern nuint XDefaultRootWindow(IntPtr display);
    [DllImport(LibX11)] private static extern nuint XInternAtom(IntPtr display, string name, bool onlyIfExists);
    [DllImport(LibX11)] private static extern int XFetchName(IntPtr display, nuint window, out IntPtr name);
    [DllImport(LibX11)] private static extern int XQueryTree(IntPtr display, nuint window, out nuint root, out nuint parent, out IntPtr children, out uint count);
    [DllImport(LibX11)] private static extern int XSendEvent(IntPtr display, nuint window, bool propagate, nint eventMask, ref XClientMessageEvent e);
    [DllImport(LibX11)] private static extern int XFlush(IntPtr display);
    [DllImport(LibX11)] private static extern int XFree(IntPtr data);
}
