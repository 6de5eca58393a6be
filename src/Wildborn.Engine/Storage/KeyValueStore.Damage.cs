/*
 * Keeps the bytes of a bad store file while dealing with its path. MoveAside and CopyAside try
 * .corrupt-1, .corrupt-2 and so on up to MaxAsideNumber and take the first free name; only the
 * move leaves the original path empty. TryDelete serves the store's temporary files. I/O and
 * access errors end in a log line, null or false, so a caller must check the result where losing
 * the file matters, as RefreshBackup does.
 */
namespace Wildborn.Engine;

public sealed partial class KeyValueStore
{
    /// <summary>Renames a damaged file to the first free <c>name.corrupt-N</c>; returns the new path, or null if it stayed put.</summary>
    private static string? MoveAside(string path, string problem)
    {
        for (int number = 1; number <= MaxAsideNumber; number++)
        {
            string target = $"{path}.corrupt-{number}";
            if (File.Exists(target) || Directory.Exists(target))
                continue;
            try
            {
                // The path can be a folder, since TryReadBytes reports one as Damaged. With
                // overwrite off, a name taken since the check raises an IOException instead of
                // replacing an earlier copy.
                if (Directory.Exists(path))
                    Directory.Move(path, target);
                else
                    File.Move(path, target, overwrite: false);
                Log.Warning($"KeyValueStore: '{path}' {problem}; moved it aside to '{target}'.");
                return target;
            }
            catch (IOException) when (File.Exists(target))
            {
                // Another instance took this name between the check and the move; try the next one.
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"KeyValueStore: '{path}' {problem}, and it could not be moved aside ({e.Message}).");
                return null;
            }
        }
        Log.Warning($"KeyValueStore: '{path}' {problem}, and every name up to '{path}.corrupt-{MaxAsideNumber}' is taken; it stays where it is.");
        return null;
    }

    private static void CopyAside(string path, string problem)
    {
        for (int number = 1; number <= MaxAsideNumber; number++)
        {
            string target = $"{path}.corrupt-{number}";
            if (File.Exists(target) || Directory.Exists(target))
                continue;
            try
            {
                File.Copy(path, target, overwrite: false);
                Log.Warning($"KeyValueStore: '{path}' {problem}; copied it as it was to '{target}'.");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"KeyValueStore: '{path}' {problem}; it could not be copied aside ({e.Message}).");
            }
            // One attempt is enough, whether it worked or not: Apply goes on with the values
            // already parsed.
            return;
        }
        Log.Warning($"KeyValueStore: '{path}' {problem}.");
    }

    /// <summary>
    /// True means a file was there and has been deleted; File.Delete is silent about a missing
    /// file, hence the Exists test.
    /// </summary>
    private static bool TryDelete(string path)
    {
        try
        {
            if (!File.Exists(path))
                return false;
            File.Delete(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
