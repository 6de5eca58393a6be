using System.Diagnostics;

namespace Wildborn.Reliability.Tests;

/// <summary>A small tmpfs mounted over a folder, to give the store a disk that really fills up or really refuses writes.</summary>
/// <remarks>
/// Permissions cannot stand in for this: root writes through a read-only mode, and a folder can only be made full by
/// filling its whole file system. Mounting needs privileges (root, or CAP_SYS_ADMIN); where it fails the tests that need
/// it are skipped with the reason.
/// </remarks>
internal sealed class TmpfsMount : IDisposable
{
    private TmpfsMount(string path)
    {
        Path = path;
    }

    public string Path { get; }

    /// <summary>Mounts a tmpfs of <paramref name="size"/> (such as "64k") over <paramref name="path"/>, or says why it could not.</summary>
    public static TmpfsMount? TryMount(string path, string size, out string reason)
    {
        if (!OperatingSystem.IsLinux())
        {
            reason = "a tmpfs mount needs Linux";
            return null;
        }
        if (!Run(out reason, "mount", "-t", "tmpfs", "-o", $"size={size},mode=0755", "tmpfs", path))
        {
            reason = $"cannot mount a tmpfs here (needs root or CAP_SYS_ADMIN; uid {Uid()}): {reason}";
            return null;
        }
        return new TmpfsMount(path);
    }

    /// <summary>Switches the mount between read-only and read-write, under the feet of whoever has files open on it.</summary>
    public void SetReadOnly(bool readOnly)
    {
        if (!Run(out string error, "mount", "-o", readOnly ? "remount,ro" : "remount,rw", Path))
            throw new InvalidOperationException($"cannot remount '{Path}': {error}");
    }

    /// <summary>Fills the file system with one file until a write fails for lack of space, then gives back <paramref name="spareBytes"/>.</summary>
    /// <returns>The filler file; deleting it frees the space.</returns>
    public string Fill(int spareBytes = 0)
    {
        string filler = System.IO.Path.Combine(Path, "filler");
        // Unbuffered, so that nothing is left to flush (and fail) when the file is closed.
        using (var stream = new FileStream(filler, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0))
        {
            var block = new byte[1024];
            try
            {
                while (true)
                    stream.Write(block);
            }
            catch (IOException)
            {
                // No space left: the point of the exercise.
            }
        }
        if (spareBytes > 0)
        {
            using var stream = new FileStream(filler, FileMode.Open, FileAccess.Write);
            stream.SetLength(Math.Max(0, stream.Length - spareBytes));
        }
        return filler;
    }

    public void Dispose()
    {
        // Lazy, so that a file a failed test left open cannot keep the mount alive.
        Run(out _, "umount", "-l", Path);
    }

    private static string Uid() => Run(out string output, "id", "-u") ? output.Trim() : "unknown";

    private static bool Run(out string output, string program, params string[] arguments)
    {
        var start = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string argument in arguments)
            start.ArgumentList.Add(argument);
        try
        {
            using Process process = Process.Start(start)!;
            string stdout = process.StandardOutput.ReadToEnd();
            string stderr = process.StandardError.ReadToEnd();
            process.WaitForExit();
            output = process.ExitCode == 0 ? stdout : $"{program} exited with {process.ExitCode}: {stderr.Trim().Split('\n')[0]}";
            return process.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            output = $"cannot run {program}: {e.Message}";
            return false;
        }
    }
}
