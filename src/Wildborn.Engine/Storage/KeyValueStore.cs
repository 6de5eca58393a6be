using System.Diagnostics;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Wildborn.Engine;

/// <summary>
/// A small persistent store of strings and 32-bit integers by key, for player preferences and other settings.
/// Every write is on disk when the call returns; a failed write is logged and kept in memory, never thrown.
/// </summary>
/// <remarks>
/// <para>
/// File format: one UTF-8 JSON object, <c>{"strings":{"key":"value",...},"ints":{"key":3,...},"sha256":"..."}</c>. All
/// three members are optional; other top-level members are ignored so a later version may add some. A key is in at most
/// one of the two objects, int values are integral JSON numbers in the 32-bit range, and keys are case-sensitive. A file
/// that breaks any of this is treated as damaged, and so is anything that is not a regular file of at most
/// <see cref="MaxFileBytes"/> (a folder, a FIFO, a device behind a link) and text that does not decode (an escaped lone
/// surrogate). A repeated key takes its last value; the file is copied aside first so the other is not lost. The store writes keys sorted and indented, so the file diffs and
/// hand-edits well.
/// </para>
/// <para>
/// <c>sha256</c> is the SHA-256 (lower-case hex) of the content written compactly with keys in ordinal order, so it
/// does not depend on layout, comments or member order. Damage that leaves valid JSON (a flipped bit in a digit, a
/// member's name or a key) would otherwise load a different record without a word, and the next write would copy it
/// over the good backup; a file whose content does not match it is treated as damaged. A file without it (written by
/// hand, or by an earlier version) is read as it stands: to edit the file by hand, delete the member too.
/// </para>
/// <para>
/// Files beside <see cref="FilePath"/> (for the default name <c>store.json</c>): <c>store.json.bak</c>, the previous good
/// record; <c>store.json.*.tmp</c>, a write in progress (or left by a crash: never read, removed at the next load once
/// the process that wrote it is gone);
/// <c>store.json.corrupt-N</c> and <c>store.json.bak.corrupt-N</c>, damaged files moved aside at load, kept for the
/// player or a developer to look at. Nothing the store finds on disk is ever deleted except its own temporary files.
/// </para>
/// <para>
/// A write serialises the whole store to a temporary file and flushes it to disk, copies the current file to the backup
/// (through its own temporary file, so the backup is never half-written either), renames the temporary file over the
/// main file and then syncs the folder. At every instant the main file holds either the whole old record or the whole
/// new one.
/// </para>
/// <para>
/// Two running instances of the game (or two stores on one file) each keep their own copy in memory and rewrite the
/// whole file on every write: the last writer wins, and keys set only by the other instance are lost from the file.
/// The file itself is never torn, since each instance writes through its own temporary file and only renames are shared.
/// A store that opens while another instance is writing leaves that instance's temporary files alone.
/// </para>
/// <para>All members are safe to call from any thread; a write holds the store's lock while it touches the disk.</para>
/// </remarks>
public sealed class KeyValueStore
{
    internal const string StageAfterTempWritten = "after-temp-written";
    internal const string StageAfterBackup = "after-backup";

    private const string StringsMember = "strings";
    private const string IntsMember = "ints";
    private const string ChecksumMember = "sha256";
    private const int MaxAsideNumber = 10_000;

    // A real store is a few kilobytes; anything this big is damage (or /dev/zero behind a link) and must not be read whole.
    internal const int MaxFileBytes = 4 * 1024 * 1024;

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);
    private static int _instanceCount;

    // Temporary files of the writes going on in this process, which a store opening on the same file must leave alone.
    private static readonly HashSet<string> WritesInProgress = new(StringComparer.Ordinal);

    // Lenient about what people typing into the file tend to add; a rejected file costs the player their edit.
    private static readonly JsonDocumentOptions ParseOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    private readonly object _gate = new();
    private readonly Dictionary<string, string> _strings = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly string _folder;
    private readonly string _fileName;
    private readonly string _instance;
    private string _tempPath = "";
    private string _backupTempPath = "";

    // True while memory holds something the file does not (a write failed): the next write must go to disk even if
    // it changes nothing itself.
    private bool _unsaved;

    // True from a failed write, already logged, until a write succeeds.
    private bool _failing;

    // True when the load could not read the folder: writing would put an empty record over one we never saw.
    private bool _readBlocked;

    /// <summary>Opens the store <paramref name="fileName"/> in <paramref name="folder"/> and loads it.</summary>
    /// <param name="folder">The folder of the store; created at the first write if missing.</param>
    /// <param name="fileName">A plain file name, without any folder part.</param>
    /// <remarks>
    /// A missing file gives an empty store. A damaged file is moved aside (one warning line says where) and the backup
    /// is loaded instead; when the backup is damaged too it is moved aside as well and the store starts empty.
    /// </remarks>
    public KeyValueStore(string folder, string fileName = "store.json")
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(folder);
        ArgumentException.ThrowIfNullOrWhiteSpace(fileName);
        if (fileName != Path.GetFileName(fileName))
            throw new ArgumentException($"'{fileName}' must be a plain file name without a folder.", nameof(fileName));

        _folder = Path.GetFullPath(folder);
        _fileName = fileName;
        FilePath = Path.Combine(_folder, fileName);
        BackupPath = FilePath + ".bak";

        // Temporary names carry the process and store instance (so leftovers of a live writer are recognised) and a
        // fresh random part per write, so nobody can plant a link at the name before the write creates it.
        _instance = $"{Environment.ProcessId}-{Interlocked.Increment(ref _instanceCount)}";

        Load();
    }

    /// <summary>Full path of the store's file.</summary>
    public string FilePath { get; }

    /// <summary>Whether memory holds changes that the last write could not put on disk (they go with the next write that works).</summary>
    public bool HasUnsavedChanges
    {
        get
        {
            lock (_gate)
                return _unsaved;
        }
    }

    /// <summary>Full path of the backup: the record as it was before the last successful write.</summary>
    internal string BackupPath { get; }

    /// <summary>Test hook called during a write with a stage name (<c>after-temp-written</c>, <c>after-backup</c>).</summary>
    /// <remarks>
    /// NOTE: an exception thrown from the hook is not caught, so the write stops exactly as a crash would stop it,
    /// leaving its temporary file behind.
    /// </remarks>
    internal Action<string>? FaultInjection { get; set; }

    /// <summary>The three steps of a write whose durability matters; a test puts a recorder here to replay power cuts.</summary>
    internal IStoreDisk Disk { get; set; } = StoreDisk.Real;

    /// <summary>Whether <paramref name="key"/> holds a string or an int.</summary>
    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
            return _strings.ContainsKey(key) || _ints.ContainsKey(key);
    }

    /// <summary>The string at <paramref name="key"/>, or <paramref name="defaultValue"/> when the key is absent or holds an int.</summary>
    public string GetString(string key, string defaultValue = "")
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
            return _strings.TryGetValue(key, out string? value) ? value : defaultValue;
    }

    /// <summary>The int at <paramref name="key"/>, or <paramref name="defaultValue"/> when the key is absent or holds a string.</summary>
    public int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
            return _ints.TryGetValue(key, out int value) ? value : defaultValue;
    }

    /// <summary>Stores a string at <paramref name="key"/>, replacing whatever the key held, and saves.</summary>
    /// <remarks>
    /// NOTE: JSON text is UTF-8, so an unpaired UTF-16 surrogate in the key or value is saved as U+FFFD and reads
    /// back different after a restart.
    /// </remarks>
    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        lock (_gate)
        {
            bool changed = _ints.Remove(key);
            if (!_strings.TryGetValue(key, out string? old) || old != value)
            {
                _strings[key] = value;
                changed = true;
            }
            SaveIf(changed);
        }
    }

    /// <summary>Stores an int at <paramref name="key"/>, replacing whatever the key held, and saves.</summary>
    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            bool changed = _strings.Remove(key);
            if (!_ints.TryGetValue(key, out int old) || old != value)
            {
                _ints[key] = value;
                changed = true;
            }
            SaveIf(changed);
        }
    }

    /// <summary>Removes <paramref name="key"/> (of either kind) and saves; an absent key is not an error.</summary>
    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            bool changed = _strings.Remove(key);
            changed |= _ints.Remove(key);
            SaveIf(changed);
        }
    }

    // Writing an unchanged value again is skipped, so a setting written every frame costs no disk traffic, unless an
    // earlier write failed and the file is behind memory.
    private void SaveIf(bool changed)
    {
        if (changed || _unsaved)
            Save();
    }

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
        if (main == Outcome.Damaged)
            MoveAside(FilePath, mainProblem!);
        else if (main == Outcome.Unreadable)
            Log.Warning($"KeyValueStore: '{FilePath}' {mainProblem}; it is left as it is and no save will replace it while it stays unreadable.");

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

    private enum Outcome
    {
        Missing,
        Loaded,
        Damaged,
        Unreadable, // there, but the system will not let us read it: not moved aside, and never written over
    }

    private sealed record Record(Dictionary<string, string> Strings, Dictionary<string, int> Ints, IReadOnlyList<string> Duplicates);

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
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1);
            // Read to one past the limit whatever Length says: a device or a growing file reports no honest length.
            var buffer = new byte[stream.CanSeek ? (int)Math.Min(stream.Length + 1, MaxFileBytes + 1L) : 4096];
            int total = 0;
            while (true)
            {
                if (total == buffer.Length)
                {
                    if (buffer.Length > MaxFileBytes)
                        break;
                    Array.Resize(ref buffer, (int)Math.Min(buffer.Length * 2L, MaxFileBytes + 1L));
                }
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
            Array.Resize(ref buffer, total);
            bytes = buffer;
            return Outcome.Loaded;
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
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

    private static bool TryParse(byte[] bytes, [NotNullWhen(true)] out Record? record, [NotNullWhen(false)] out string? problem)
    {
        record = null;
        string text;
        try
        {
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

            var strings = new Dictionary<string, string>(StringComparer.Ordinal);
            var ints = new Dictionary<string, int>(StringComparer.Ordinal);
            var duplicates = new List<string>();
            string? checksum = null;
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
                            if (entry.Value.ValueKind != JsonValueKind.Number || !entry.Value.TryGetInt32(out int number))
                            {
                                problem = $"has int \"{entry.Name}\" that is not a 32-bit integer";
                                return false;
                            }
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
            return;
        }
        Log.Warning($"KeyValueStore: '{path}' {problem}.");
    }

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
