using System.Runtime.InteropServices;

namespace Wildborn.Desktop;

/// <summary>Whether raylib's window layer can reach a display, asked before raylib is: it ends the process on a bad one.</summary>
/// <remarks>
/// The bundled raylib talks X11 only. A DISPLAY that names no server (":55", garbage) or a Wayland session without
/// Xwayland would make its window set-up crash the process with no word; opening the display ourselves first costs
/// a millisecond and turns that into one line and a clean exit.
/// </remarks>
internal static partial class DisplayProbe
{
    /// <summary>Null when a window can be opened here, else why not.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
            return null;
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            return string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
                ? "no display (neither DISPLAY nor WAYLAND_DISPLAY is set). Run under a desktop session or a virtual X server, e.g. xvfb-run"
                : "a Wayland session without X11 (WAYLAND_DISPLAY is set, DISPLAY is not): the game needs X11 or Xwayland";
        }
        try
        {
            IntPtr handle = XOpenDisplay(null);
            if (handle == IntPtr.Zero)
                return $"the display '{display}' cannot be opened (no X server there, or no permission to use it)";
            _ = XCloseDisplay(handle);
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return $"the X11 library (libX11.so.6) is missing ({e.Message}); install it, e.g. the package libx11-6";
        }
    }

    [LibraryImport("libX11.so.6", EntryPoint = "XOpenDisplay", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6", EntryPoint = "XCloseDisplay")]
    private static partial int XCloseDisplay(IntPtr display);
}
