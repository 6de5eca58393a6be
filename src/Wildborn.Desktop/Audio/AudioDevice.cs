using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Wildborn.Engine;

namespace Wildborn.Desktop;

/// <summary>Opens raylib's audio output, or reports in one log line that there is none.</summary>
internal static unsafe class AudioDevice
{
    /// <summary>Opens the default playback device; false (after one log line) when the machine has none.</summary>
    public static bool Open()
    {
        // Probing for a device that is not there makes ALSA and raylib print a few dozen lines; the one line below
        // says all of it.
        delegate* unmanaged[Cdecl]<void*, int> setAlsaHandler = FindAlsaErrorHandlerSetter();
        if (setAlsaHandler != null)
            setAlsaHandler((delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void>)&IgnoreAlsaError);
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        try
        {
            Raylib.InitAudioDevice();
        }
        finally
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            if (setAlsaHandler != null)
                setAlsaHandler(null); // back to ALSA's own handler, for problems while playing
        }

        if (Raylib.IsAudioDeviceReady())
            return true;
        Log.Warning("No audio device: running without sound.");
        return false;
    }

    private static delegate* unmanaged[Cdecl]<void*, int> FindAlsaErrorHandlerSetter()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libasound.so.2", out IntPtr alsa))
            return null;
        return NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out IntPtr fn)
            ? (delegate* unmanaged[Cdecl]<void*, int>)fn
            : null;
    }

    // ALSA declares the handler variadic; the fixed arguments arrive the same way either way, the rest is ignored.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void IgnoreAlsaError(sbyte* file, int line, sbyte* function, int error, sbyte* format)
    {
    }
}
