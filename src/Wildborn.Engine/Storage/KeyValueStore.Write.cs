using System.Diagnostics;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Wildborn.Engine;

public sealed partial class KeyValueStore
{
    private void Save()
    {
        _unsaved = true;
        string nonce = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(8));
        _tempPath = $"{FilePath}.{_instance}-{nonce}.tmp";
        _backupTempPath = $"{BackupPath}.{_instance}-{nonce}.tmp";
        lock (WritesInProgress)
        {
            WritesInProgress.Add(_tempPath);
            WritesInProgress.Add(_backupTempPath);
        }
        try
        {
            Write();
        }
        finally
        {
            lock (WritesInProgress)
            {
                WritesInProgress.Remove(_tempPath);
                WritesInProgress.Remove(_backupTempPath);
            }
        }
    }

    private void Write()
    {
        byte[] content;
        try
        {
            content = Serialize();
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            // Text the writer cannot encode must not end the game: memory keeps the change, as for a full disk.
            ReportFailure("encoding the record", e);
            return;
        }

        string step = "creating its folder";
        try
        {
            if (_readBlocked)
                throw new IOException("the folder could not be read when the store was opened, so what it holds is unknown");
            if (Directory.Exists(FilePath))
                throw new IOException($"'{FilePath}' is a folder, not a file");
            Directory.CreateDirectory(_folder);
            step = "writing the temporary file";
            Disk.WriteNew(_tempPath, content);
            FaultInjection?.Invoke(StageAfterTempWritten);

            step = "refreshing the backup";
            RefreshBackup();
            FaultInjection?.Invoke(StageAfterBackup);

            step = "replacing the file";
            Disk.Replace(_tempPath, FilePath);
            _unsaved = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            ReportFailure(step, e);
            TryDelete(_tempPath);
            TryDelete(_backupTempPath);
            return;
        }

        if (_failing)
        {
            _failing = false;
            Log.Info($"KeyValueStore: saved '{FilePath}' again; the changes kept in memory are on disk.");
        }
        // After the rename, so that only durability (not correctness) depends on it.
        Disk.SyncFolder(_folder);
    }

    // A full or read-only disk fails every write the same way: one line says so, not one per save point.
    private void ReportFailure(string step, Exception e)
    {
        if (_failing)
            return;
        _failing = true;
        Log.Warning($"KeyValueStore: could not save '{FilePath}' ({step}: {e.Message}); changes are kept in memory and every later write tries again (not logged again until one succeeds).");
    }

    private void RefreshBackup()
    {
        Outcome outcome = TryReadBytes(FilePath, out byte[]? current, out string? problem);
        if (outcome == Outcome.Missing)
            return; // the first save, or the file was damaged and moved aside at load: the backup stays as it is
        if (outcome == Outcome.Unreadable)
            throw new IOException($"the current file {problem}, and replacing it could lose it");

        // A file damaged since load must not overwrite a good backup, and it is about to be replaced, so it goes aside.
        if (outcome == Outcome.Damaged || !TryParse(current!, out _, out problem))
        {
            if (MoveAside(FilePath, problem!) == null)
                throw new IOException($"the damaged '{FilePath}' could not be moved aside, and replacing it would lose it");
            return;
        }

        Disk.WriteNew(_backupTempPath, current!);
        Disk.Replace(_backupTempPath, BackupPath);
    }

    private byte[] Serialize()
    {
        (Dictionary<string, string> strings, Dictionary<string, int> ints) = Encodable();
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            WriteContent(writer, strings, ints);
            writer.WriteString(ChecksumMember, Checksum(strings, ints));
            writer.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    // JSON text is UTF-8, which has no lone surrogates: they are written as U+FFFD. The checksum is taken over exactly
    // what is written, so a key that meets another once replaced still gives a file that loads.
    private (Dictionary<string, string>, Dictionary<string, int>) Encodable()
    {
        if (!_strings.Any(p => HasLoneSurrogate(p.Key) || HasLoneSurrogate(p.Value)) && !_ints.Keys.Any(HasLoneSurrogate))
            return (_strings, _ints);
        var strings = new Dictionary<string, string>(StringComparer.Ordinal);
        var ints = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (KeyValuePair<string, string> pair in _strings.OrderBy(p => p.Key, StringComparer.Ordinal))
            strings[Scrub(pair.Key)] = Scrub(pair.Value);
        foreach (KeyValuePair<string, int> pair in _ints.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            string key = Scrub(pair.Key);
            if (!strings.ContainsKey(key))
                ints[key] = pair.Value;
        }
        return (strings, ints);
    }

    private static bool HasLoneSurrogate(string text)
    {
        for (int i = 0; i < text.Length; i++)
        {
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
                i++;
            else if (char.IsSurrogate(text[i]))
                return true;
        }
        return false;
    }

    private static string Scrub(string text)
    {
        if (!HasLoneSurrogate(text))
            return text;
        var builder = new StringBuilder(text.Length);
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                builder.Append(c).Append(text[++i]);
            }
            else
                builder.Append(char.IsSurrogate(c) ? '\uFFFD' : c);
        }
        return builder.ToString();
    }

    private static void WriteContent(Utf8JsonWriter writer, Dictionary<string, string> strings, Dictionary<string, int> ints)
    {
        writer.WriteStartObject(StringsMember);
        foreach (KeyValuePair<string, string> pair in strings.OrderBy(p => p.Key, StringComparer.Ordinal))
            writer.WriteString(pair.Key, pair.Value);
        writer.WriteEndObject();
        writer.WriteStartObject(IntsMember);
        foreach (KeyValuePair<string, int> pair in ints.OrderBy(p => p.Key, StringComparer.Ordinal))
            writer.WriteNumber(pair.Key, pair.Value);
        writer.WriteEndObject();
    }

    /// <summary>SHA-256 of the content written compactly in key order: the same for the same keys and values, however the file is laid out.</summary>
    private static string Checksum(Dictionary<string, string> strings, Dictionary<string, int> ints)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            WriteContent(writer, strings, ints);
            writer.WriteEndObject();
        }
        return Convert.ToHexStringLower(SHA256.HashData(buffer.GetBuffer().AsSpan(0, (int)buffer.Length)));
    }

    private void RemoveStaleTemporaryFiles()
    {
        IEnumerable<string> candidates;
        try
        {
            if (!Directory.Exists(_folder))
                return;
            candidates = Directory.EnumerateFiles(_folder, _fileName + "*.tmp").ToList();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return; // leftovers are never read, so failing to tidy them is harmless
        }

        foreach (string path in candidates)
        {
            // The search pattern is loose on some platforms; only this store's own leftovers are touched.
            string name = Path.GetFileName(path);
            if (!name.StartsWith(_fileName + ".", StringComparison.Ordinal) || !name.EndsWith(".tmp", StringComparison.Ordinal))
                continue;
            // Another running instance may be writing this very file: deleting it would fail that write, and the
            // save point it stood for would live only in that instance's memory.
            if (IsWriteInProgress(path))
                continue;
            if (TryDelete(path))
                Log.Info($"KeyValueStore: removed '{path}', an unfinished write left by an earlier run.");
        }
    }

    /// <summary>Whether a temporary file belongs to a write that may still be going on: in this process, or in another one still running.</summary>
    /// <remarks>
    /// A process id reused by a program started after the file was last written is not its writer. Doubt counts as
    /// "in progress": leftovers are never read, so keeping one until a later load is harmless; deleting a live one is not.
    /// </remarks>
    private static bool IsWriteInProgress(string path)
    {
        lock (WritesInProgress)
        {
            if (WritesInProgress.Contains(path))
                return true;
        }
        // "<name>.<pid>-<instance>.tmp", the names Save gives; any other name is a leftover of an older version.
        string stem = Path.GetFileNameWithoutExtension(path);
        string owner = stem[(stem.LastIndexOf('.') + 1)..];
        int dash = owner.IndexOf('-');
        if (dash <= 0 || !int.TryParse(owner.AsSpan(0, dash), NumberStyles.None, CultureInfo.InvariantCulture, out int processId))
            return false;
        if (processId == Environment.ProcessId)
            return false; // this process's writes in progress are all in WritesInProgress
        Process process;
        try
        {
            process = Process.GetProcessById(processId);
        }
        catch (ArgumentException)
        {
            return false; // no such process any more
        }
        using (process)
        {
            try
            {
                if (process.HasExited)
                    return false;
                // NOTE: the writer renames its file away and creates it again at every write, so the file may be gone
                // right now and back in a moment; gone reads as 1601, older than any process, so it must count as live.
                var file = new FileInfo(path);
                if (!file.Exists)
                    return true;
                // Start times are read to the second on some systems; the margin keeps a writer that started and wrote
                // within one second from looking newer than its own file.
                return process.StartTime.ToUniversalTime() - TimeSpan.FromSeconds(2) <= file.LastWriteTimeUtc;
            }
            catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception)
            {
                return true;
            }
        }
    }
}
