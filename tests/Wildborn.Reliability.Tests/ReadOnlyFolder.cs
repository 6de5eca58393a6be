namespace Wildborn.Reliability.Tests;

/// <summary>Makes a folder refuse writes and take them again: a tmpfs remounted read-only where mounting is allowed, else the folder's permissions.</summary>
/// <remarks>Permissions bind every user but root, so between the two this works as root and as anyone else on Unix.</remarks>
internal sealed class ReadOnlyFolder : IDisposable
{
    private const UnixFileMode Writable = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
    private const UnixFileMode NotWritable = UnixFileMode.UserRead | UnixFileMode.UserExecute;

    private readonly string _path;
    private readonly TmpfsMount? _mount;

    private ReadOnlyFolder(string path, TmpfsMount? mount)
    {
        _path = path;
        _mount = mount;
    }

    /// <summary>Takes over the empty folder <paramref name="path"/>, or says why neither way works here.</summary>
    public static ReadOnlyFolder? TryCreate(string path, out string reason)
    {
        TmpfsMount? mount = TmpfsMount.TryMount(path, "1m", out string mountReason);
        if (mount != null)
        {
            reason = "";
            return new ReadOnlyFolder(path, mount);
        }
        if (PermissionsBind(path))
        {
            reason = "";
            return new ReadOnlyFolder(path, null);
        }
        reason = $"{mountReason}; and folder permissions do not stop this user (root, or Windows)";
        return null;
    }

    public void SetReadOnly(bool readOnly)
    {
        if (_mount != null)
            _mount.SetReadOnly(readOnly);
        else
            SetMode(_path, readOnly);
    }

    private static void SetMode(string path, bool readOnly)
    {
        if (!OperatingSystem.IsWindows())
            File.SetUnixFileMode(path, readOnly ? NotWritable : Writable);
    }

    private static bool PermissionsBind(string path)
    {
        string probe = Path.Combine(path, "probe");
        Directory.CreateDirectory(probe);
        SetMode(probe, readOnly: true);
        try
        {
            File.WriteAllText(Path.Combine(probe, "file"), "x");
            return false;
        }
        catch (UnauthorizedAccessException)
        {
            return true;
        }
        finally
        {
            SetMode(probe, readOnly: false);
            Directory.Delete(probe, recursive: true);
        }
    }

    public void Dispose()
    {
        if (_mount != null)
            _mount.Dispose();
        else
            SetMode(_path, readOnly: false);
    }
}
