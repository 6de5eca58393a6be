using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Raylib_cs;
using Wildborn.Engine;

namespace Wildborn.Desktop;

/// <summary>Sends raylib's own warnings and errors into the game's log (stderr and the log file) instead of stdout.</summary>
/// <remarks>
/// Of raylib's information lines only the few that say which GPU, driver and audio device the game got are kept: they
/// are what a report of a problem needs first, and they come once at start-up.
/// </remarks>
internal static unsafe class RaylibLog
{
    private const int BufferSize = 1024;

    // raylib hands its callback a printf format and a va_list; only the C library can expand those.
    private static delegate* unmanaged[Cdecl]<byte*, nuint, sbyte*, sbyte*, int> _vsnprintf;

    /// <summary>Routes raylib's log lines of warning level and above into <see cref="Log"/>. Call before the window opens.</summary>
    public static void Install()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Info);
        _vsnprintf = FindFormatter();
        Raylib.SetTraceLogCallback(&OnTraceLog);
    }

    private static readonly string[] DeviceFacts =
    {
        "Initializing raylib", "    > Vendor:", "    > Renderer:", "    > Version:", "    > GLSL:", "    > Display size:",
        "AUDIO: Device initialized", "    > Backend:", "    > Format:", "    > Channels:", "    > Sample rate:",
    };

    private static bool IsDeviceFact(string message)
    {
        foreach (string fact in DeviceFacts)
        {
            if (message.StartsWith(fact, StringComparison.Ordinal))
                return true;
        }
        return false;
    }

    private static delegate* unmanaged[Cdecl]<byte*, nuint, sbyte*, sbyte*, int> FindFormatter()
    {
        (string library, string symbol) = OperatingSystem.IsWindows() ? ("msvcrt.dll", "_vsnprintf")
            : OperatingSystem.IsMacOS() ? ("libSystem.dylib", "vsnprintf")
            : ("libc.so.6", "vsnprintf");
        if (NativeLibrary.TryLoad(library, out IntPtr handle) && NativeLibrary.TryGetExport(handle, symbol, out IntPtr fn))
            return (delegate* unmanaged[Cdecl]<byte*, nuint, sbyte*, sbyte*, int>)fn;
        // Without a formatter raylib's lines still arrive, only with their placeholders unfilled.
        return null;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnTraceLog(int level, sbyte* text, sbyte* args)
    {
        // An exception must not unwind into raylib's C frames: that would take the process down.
        try
        {
            if (level < (int)TraceLogLevel.Info || text == null)
                return;
            string message;
            if (_vsnprintf != null)
            {
                byte* buffer = stackalloc byte[BufferSize];
                int n = _vsnprintf(buffer, BufferSize, text, args);
                buffer[BufferSize - 1] = 0;
                int length = n < 0 ? 0 : Math.Min(n, BufferSize - 1);
                message = Encoding.UTF8.GetString(buffer, length);
            }
            else
            {
                message = new string(text);
            }
            if (level >= (int)TraceLogLevel.Error)
                Log.Error("raylib: " + message);
            else if (level >= (int)TraceLogLevel.Warning)
                Log.Warning("raylib: " + message);
            else if (IsDeviceFact(message))
                Log.Info("raylib: " + message.Trim());
        }
        catch (Exception)
        {
            // Nowhere safe to report it; dropping one diagnostic line is the lesser harm.
        }
    }
}
