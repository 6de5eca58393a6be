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
    /// <summary>
    /// Opens the display; <paramref name="problem"/> is null when a window can be opened here, else why not. The
    /// connection stays open until the hold is disposed, after the window is: an X server resets when its last client
    /// leaves, and a window opened during that reset fails (a fresh Xvfb has no other client).
    /// </summary>
    public static IDisposable Hold(out string? problem) => Hold(out problem, out _);

    /// <summary>
    /// As <see cref="Hold(out string?)"/>, and tells whether the GL behind this display can only be a software one,
    /// before a window asks for its surface.
    /// </summary>
    /// <remarks>
    /// A GL reaches a GPU through the X server's DRI3 or DRI2 extension, or NVIDIA's own (NV-GLX); a server with none
    /// of them (Xvfb, a remote display) gets Mesa's software rasteriser, and so does LIBGL_ALWAYS_SOFTWARE. A
    /// multisampled window there would cost its four samples of colour and depth a pixel in the process's own memory
    /// (26 MB at 1280 x 720) for a renderer that turns multisampling off anyway (<see cref="SoftwareGl"/>).
    /// </remarks>
    public static IDisposable Hold(out string? problem, out bool softwareGl)
    {
        problem = Open(out IntPtr handle);
        softwareGl = handle != IntPtr.Zero && (SoftwareForced() || !(HasExtension(handle, "DRI3") || HasExtension(handle, "DRI2") || HasExtension(handle, "NV-GLX")));
        return new Connection(handle);
    }

    /// <summary>Mesa's switch to its software rasteriser, read as Mesa reads a yes.</summary>
    private static bool SoftwareForced() =>
        Environment.GetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE")?.Trim().ToLowerInvariant() is "1" or "true" or "y" or "yes";

    private static bool HasExtension(IntPtr display, string name) => XQueryExtension(display, name, out _, out _, out _) != 0;

    private static string? Open(out IntPtr handle)
    {
        handle = IntPtr.Zero;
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
            handle = XOpenDisplay(null);
            return handle == IntPtr.Zero
                ? $"the display '{display}' cannot be opened (no X server there, or no permission to use it)"
                : null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return $"the X11 library (libX11.so.6) is missing ({e.Message}); install it, e.g. the package libx11-6";
        }
    }

    private static void Close(IntPtr handle)
    {
        if (handle != IntPtr.Zero)
            _ = XCloseDisplay(handle);
    }

    private sealed class Connection(IntPtr handle) : IDisposable
    {
        private IntPtr _handle = handle;

        public void Dispose()
        {
            Close(_handle);
            _handle = IntPtr.Zero;
        }
    }

    [LibraryImport("libX11.so.6", EntryPoint = "XOpenDisplay", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6", EntryPoint = "XQueryExtension", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(IntPtr display, string name, out int majorOpcode, out int firstEvent, out int firstError);

    [LibraryImport("libX11.so.6", EntryPoint = "XCloseDisplay")]
    private static partial int XCloseDisplay(IntPtr display);
}
