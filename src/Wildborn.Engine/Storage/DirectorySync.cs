using System.Runtime.InteropServices;

namespace Wildborn.Engine;

/// <summary>Flushes a folder's entries (renames, new files) to disk on Linux and macOS.</summary>
/// <remarks>
/// A rename is atomic but not durable until the folder itself is synced: after a power cut the folder may still
/// point at the old file. Windows has no equivalent call for a folder, so this does nothing there.
/// </remarks>
internal static partial class DirectorySync
{
    private const int ReadOnly = 0; // O_RDONLY is 0 on both Linux and macOS.

    /// <summary>Best effort: returns false when the folder could not be synced, and never throws.</summary>
    public static bool TryFlush(string folder)
    {
        if (OperatingSystem.IsWindows())
            return false;
        try
        {
            int fd = Open(folder, ReadOnly);
            if (fd < 0)
                return false;
            bool synced = Fsync(fd) == 0;
            _ = Close(fd);
            return synced;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    // NOTE: open is variadic in C. Calling it with only the two fixed arguments is safe on every ABI (the mode
    // argument is only read with O_CREAT); passing a third argument would not be on Apple arm64.
    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static partial int Fsync(int fd);

    [LibraryImport("libc", EntryPoint = "close", SetLastError = true)]
    private static partial int Close(int fd);
}
