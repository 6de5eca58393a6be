using System.Globalization;
using System.Text;

namespace Wildborn.Engine;

/// <summary>Keeps a second copy of the game off a data folder that a running one owns.</summary>
/// <remarks>
/// Two instances on one folder each keep their own record in memory and rewrite the whole store at every save, so
/// the one that started later and knows nothing of the other's run overwrites it. The lock is a file the host names,
/// held open exclusively for the life of the process: the system releases it when the process
/// ends however it ends (a crash, kill -9, a power cut), so a lock is never stale. The file holds the owner's process id
/// for people to read; it is not what decides.
/// </remarks>
public sealed class DataFolderLock : IDisposable
{
    private readonly FileStream _stream;

    private DataFolderLock(FileStream stream, string path)
    {
        _stream = stream;
        Path = path;
    }

    public string Path { get; }

    /// <summary>Takes the folder's lock; false with a reason when another live process holds it.</summary>
    /// <remarks>
    /// A folder that cannot be created or written gives a lock anyway (<paramref name="owned"/> null, true returned):
    /// such a folder cannot be saved into by anyone, and the store already says so.
    /// </remarks>
    public static bool TryAcquire(string folder, string fileName, out DataFolderLock? owned, out string? heldBy)
    {
        owned = null;
        heldBy = null;
        string path = System.IO.Path.Combine(folder, fileName);
        try
        {
            Directory.CreateDirectory(folder);
            // FileShare.None is an exclusive flock on Unix and a share-mode lock on Windows: both die with the process.
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            stream.SetLength(0);
            stream.Write(Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n"));
            stream.Flush();
            owned = new DataFolderLock(stream, path);
            return true;
        }
        catch (IOException e) when (File.Exists(path) && IsSharingViolation(e))
        {
            // The holder's lock keeps even a shared read out, so its process id (in the file, for people) is not read here.
            heldBy = $"another running copy of the game holds '{path}'";
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"DataFolderLock: could not take '{path}' ({e.Message}); going on without it.");
            return true;
        }
    }

    public void Dispose() => _stream.Dispose();

    private static bool IsSharingViolation(IOException e)
        // ERROR_SHARING_VIOLATION / ERROR_LOCK_VIOLATION on Windows; on Unix .NET reports EWOULDBLOCK from flock as an IOException with no HResult of its own.
        => OperatingSystem.IsWindows() ? (e.HResult & 0xFFFF) is 32 or 33 : e is not (FileNotFoundException or DirectoryNotFoundException or PathTooLongException);
}
