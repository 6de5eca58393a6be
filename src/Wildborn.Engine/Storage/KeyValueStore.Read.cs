/*
 * Fills the store's two dictionaries when the constructor runs, turning to the backup if the main
 * file yields no record. Load checks the folder, clears leftovers and sends each path through
 * TryRead, which chains TryReadBytes (kind, size, access) and TryParse (encoding, JSON shape,
 * checksum). Nothing reaches _strings or _ints until a whole file has passed and Apply copies it
 * in. The Outcome decides the file's fate: a damaged one is moved aside, an unreadable one stays.
 * RefreshBackup uses the same two checks before each save, so a rule changed here also changes
 * what may become a backup.
 */
using System.Diagnostics.CodeAnalysis;
using System.Text;
using System.Text.Json;

namespace Wildborn.Engine;

public sealed partial class KeyValueStore
{
    private void Load()
    {
        if (!FolderReadable())
            return;
        RemoveStaleTemporaryFiles();

        Outcome main = TryRead(FilePath, out Record? record, out string? mainProblem);
        if (main == Outcome.Loaded)
        {
            Apply(record!, FilePath);
            return;
        }
        // Once the damaged file is gone, the next save finds no current file and leaves the backup
        // alone. A failed move can be ignored here, because RefreshBackup meets the file again and
        // stops the save if it still cannot be moved.
        if (main == Outcome.Damaged)
            MoveAside(FilePath, mainProblem!);
        else if (main == Outcome.Unreadable)
            Log.Warning($"KeyValueStore: '{FilePath}' {mainProblem}; it is left as it is and no save will replace it while it stays unreadable.");

        // A missing main file gets here too, so a surviving backup is still used. Loading it does
        // not set _unsaved: the main file comes back only with the first save that follows.
        Outcome backup = TryRead(BackupPath, out record, out string? backupProblem);
        switch (backup)
        {
            case Outcome.Loaded:
                Apply(record!, BackupPath);
                Log.Info($"KeyValueStore: loaded the backup '{BackupPath}' in place of the {(main == Outcome.Missing ? "missing" : main == Outcome.Unreadable ? "unreadable" : "damaged")} store file.");
                break;
            case Outcome.Damaged:
                MoveAside(BackupPath, backupProblem!);
                Log.Info($"KeyValueStore: '{FilePath}' starts empty: no usable file or backup.");
                break;
            case Outcome.Unreadable:
                Log.Warning($"KeyValueStore: the backup '{BackupPath}' {backupProblem}; '{FilePath}' starts empty.");
                break;
            // When both files are missing, as on a first run, no case matches and nothing is
            // logged.
            case Outcome.Missing when main != Outcome.Missing:
                Log.Info($"KeyValueStore: '{FilePath}' starts empty: there is no backup to fall back on.");
                break;
        }
    }

    // A folder that cannot be listed may hold a record we cannot see: the store starts empty and never writes there
    // this run, so a later change of permissions cannot let an empty record replace the player's.
    private bool FolderReadable()
    {
        try
        {
            // A folder that does not exist passes, since the first write creates it. Opening the
            // listing is enough to bring out an access error, so no entry is stepped through.
            if (Directory.Exists(_folder))
                using (Directory.EnumerateFileSystemEntries(_folder).GetEnumerator()) { }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _readBlocked = true;
            Log.Warning($"KeyValueStore: the folder '{_folder}' cannot be read ({e.Message}); the store starts empty, keeps changes in memory only and writes nothing there this run.");
            return false;
        }
    }

    /// <summary>
    /// Runs before any save can rewrite the file, so the copy still holds the repeated keys.
    /// Distinct is needed because a key given three times is listed twice in Duplicates.
    /// </summary>
    private void Apply(Record record, string path)
    {
        // The last of a repeated key wins, as in any JSON reader; a copy keeps the text so the other value is not lost.
        if (record.Duplicates.Count > 0)
            CopyAside(path, $"repeats the key(s) {string.Join(", ", record.Duplicates.Distinct().Select(k => $"\"{k}\""))}; the last value of each is used");
        foreach (KeyValuePair<string, string> pair in record.Strings)
            _strings[pair.Key] = pair.Value;
        foreach (KeyValuePair<string, int> pair in record.Ints)
            _ints[pair.Key] = pair.Value;
    }

    /// <summary>
    /// From TryReadBytes, Loaded means only that the bytes were read; TryRead may still turn it
    /// into Damaged after parsing.
    /// </summary>
    private enum Outcome
    {
        Missing,
        Loaded,
        Damaged,
        Unreadable, // there, but the system will not let us read it: not moved aside, and never written over
    }

    private sealed record Record(Dictionary<string, string> Strings, Dictionary<string, int> Ints, IReadOnlyList<string> Duplicates);

    /// <summary>
    /// The record is non-null only for Loaded, and the problem is non-null only for Damaged and
    /// Unreadable. Load's null-forgiving operators rest on this.
    /// </summary>
    private static Outcome TryRead(string path, out Record? record, out string? problem)
    {
        record = null;
        Outcome outcome = TryReadBytes(path, out byte[]? bytes, out problem);
        if (outcome != Outcome.Loaded)
            return outcome;
        return TryParse(bytes!, out record, out problem) ? Outcome.Loaded : Outcome.Damaged;
    }

    /// <summary>The file's bytes, refusing anything but a regular file of at most <see cref="MaxFileBytes"/>.</summary>
    private static Outcome TryReadBytes(string path, out byte[]? bytes, out string? problem)
    {
        bytes = null;
        problem = null;
        // The kind is checked before opening because opening a pipe for reading can block until a
        // writer appears.
        switch (FileKind.Of(path))
        {
            case FileKind.Kind.Missing:
                return Outcome.Missing;
            case FileKind.Kind.Folder:
                problem = "is a folder, not a file";
                return Outcome.Damaged;
            case FileKind.Kind.Other:
                problem = "is not a regular file (a pipe, socket or device)";
                return Outcome.Damaged;
        }
        try
        {
            // A buffer size of 1 turns off the stream's own buffering, as the reads below go
            // straight into a large array.
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1);
            // Read to one past the limit whatever Length says: a device or a growing file reports no honest length.
            var buffer = new byte[stream.CanSeek ? (int)Math.Min(stream.Length + 1, MaxFileBytes + 1L) : 4096];
            // A 300-byte file gets a 301-byte buffer: the first read can fill 300, and the next
            // returns 0 without any resize.
            int total = 0;
            while (true)
            {
                // A full buffer does not prove the file too large. From 4096 the size doubles to
                // 4194304, then grows by one byte to 4194305; a file of exactly the limit leaves
                // that byte unused and is accepted.
                if (total == buffer.Length)
                {
                    if (buffer.Length > MaxFileBytes)
                        break;
                    Array.Resize(ref buffer, (int)Math.Min(buffer.Length * 2L, MaxFileBytes + 1L));
                }
                // A read may return fewer bytes than asked for; only 0 marks the end.
                int read = stream.Read(buffer, total, buffer.Length - total);
                if (read == 0)
                    break;
                total += read;
            }
            if (total > MaxFileBytes)
            {
                problem = $"is larger than {MaxFileBytes / (1024 * 1024)} MB, far beyond any real store";
                return Outcome.Damaged;
            }
            // The unused tail must go, or its zero bytes would reach the parser as text after the
            // JSON. An empty file passes here with no bytes and is rejected by TryParse.
            Array.Resize(ref buffer, total);
            bytes = buffer;
            return Outcome.Loaded;
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            // The file can vanish between the kind check and the open. Both exception types derive
            // from IOException, so this clause must stay ahead of the one that reports damage.
            return Outcome.Missing;
        }
        catch (UnauthorizedAccessException e)
        {
            problem = $"cannot be read ({e.Message})";
            return Outcome.Unreadable;
        }
        catch (IOException e)
        {
            problem = $"cannot be read ({e.Message})";
            return Outcome.Damaged;
        }
    }

    /// <summary>
    /// One failed check rejects the whole file: the record is assigned only after the last of them,
    /// so a caller cannot see a partial one.
    /// </summary>
    private static bool TryParse(byte[] bytes, [NotNullWhen(true)] out Record? record, [NotNullWhen(false)] out string? problem)
    {
        record = null;
        string text;
        try
        {
            // The strict decoder throws on invalid bytes; a lenient one would put U+FFFD in their
            // place and quietly change keys or values.
            text = StrictUtf8.GetString(bytes);
        }
        catch (DecoderFallbackException)
        {
            problem = "is not UTF-8 text";
            return false;
        }
        // A byte-order mark is not JSON, but editors on Windows like to add one to hand-edited files.
        if (text.StartsWith('\uFEFF'))
            text = text[1..];

        try
        {
            using JsonDocument document = JsonDocument.Parse(text, ParseOptions);
            JsonElement root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                problem = $"holds a JSON {root.ValueKind.ToString().ToLowerInvariant()}, not an object";
                return false;
            }

            // Ordinal comparison matches the store's own dictionaries: "Volume" and "volume" are
            // two keys, not a repeat.
            var strings = new Dictionary<string, string>(StringComparer.Ordinal);
            var ints = new Dictionary<string, int>(StringComparer.Ordinal);
            var duplicates = new List<string>();
            string? checksum = null;
            // The dictionaries outlive each pass, so a second "strings" object in the file merges
            // into the first, and keys they share count as repeats. A member with an unknown name
            // is passed over.
            foreach (JsonProperty member in root.EnumerateObject())
            {
                if (member.NameEquals(ChecksumMember))
                {
                    if (member.Value.ValueKind != JsonValueKind.String)
                    {
                        problem = $"has \"{ChecksumMember}\" that is not a string";
                        return false;
                    }
                    checksum = member.Value.GetString();
                }
                else if (member.NameEquals(StringsMember) || member.NameEquals(IntsMember))
                {
                    bool isInts = member.NameEquals(IntsMember);
                    if (member.Value.ValueKind != JsonValueKind.Object)
                    {
                        problem = $"has \"{member.Name}\" that is not an object";
                        return false;
                    }
                    foreach (JsonProperty entry in member.Value.EnumerateObject())
                    {
                        if (isInts)
                        {
                            // The kind is tested first because TryGetInt32 throws on anything but
                            // a number. 3 passes; 2147483648, 1.5 and "3" in quotes do not.
                            if (entry.Value.ValueKind != JsonValueKind.Number || !entry.Value.TryGetInt32(out int number))
                            {
                                problem = $"has int \"{entry.Name}\" that is not a 32-bit integer";
                                return false;
                            }
                            // For {"a":1,"a":2}, TryAdd keeps 1 and then refuses 2; the key is
                            // noted as a repeat and the indexer stores 2.
                            if (!ints.TryAdd(entry.Name, number))
                            {
                                duplicates.Add(entry.Name);
                                ints[entry.Name] = number;
                            }
                        }
                        else
                        {
                            if (entry.Value.ValueKind != JsonValueKind.String)
                            {
                                problem = $"has string \"{entry.Name}\" that is not a string";
                                return false;
                            }
                            string value = entry.Value.GetString()!;
                            if (!strings.TryAdd(entry.Name, value))
                            {
                                duplicates.Add(entry.Name);
                                strings[entry.Name] = value;
                            }
                        }
                    }
                }
            }

            // This waits until both objects are read, as they can come in either order. The
            // setters keep a key in one dictionary only, and a loaded record must hold to the same
            // rule.
            foreach (string key in strings.Keys)
            {
                if (ints.ContainsKey(key))
                {
                    problem = $"has key \"{key}\" as both a string and an int";
                    return false;
                }
            }

            // Damage that leaves valid JSON (a flipped bit in a digit or in a member's name) is caught here and only here.
            if (checksum != null && checksum != Checksum(strings, ints))
            {
                // The hash is taken over the collected values after repeats are settled, so layout
                // and comments do not affect it. The comparison is exact, so upper-case hex does
                // not match.
                problem = $"does not match its \"{ChecksumMember}\" (damaged, or edited by hand without removing that member)";
                return false;
            }

            record = new Record(strings, ints, duplicates);
            problem = null;
            return true;
        }
        catch (JsonException e)
        {
            problem = $"is not valid JSON ({e.Message})";
            return false;
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or FormatException)
        {
            // Valid JSON that does not decode, such as an escaped lone surrogate ("\ud800") in a key or value.
            problem = $"holds text that cannot be decoded ({e.Message})";
            return false;
        }
    }
}
