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
public sealed partial class KeyValueStore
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

    /// <summary>Stores every string and int given, replacing whatever their keys held, with one write; other keys stay as they are.</summary>
    /// <remarks>A key in both maps keeps the int.</remarks>
    public void SetAll(IReadOnlyDictionary<string, string> strings, IReadOnlyDictionary<string, int> ints)
    {
        ArgumentNullException.ThrowIfNull(strings);
        ArgumentNullException.ThrowIfNull(ints);
        lock (_gate)
        {
            bool changed = false;
            foreach (KeyValuePair<string, string> pair in strings)
            {
                if (ints.ContainsKey(pair.Key))
                    continue;
                changed |= _ints.Remove(pair.Key);
                if (!_strings.TryGetValue(pair.Key, out string? old) || old != pair.Value)
                {
                    _strings[pair.Key] = pair.Value;
                    changed = true;
                }
            }
            foreach (KeyValuePair<string, int> pair in ints)
            {
                changed |= _strings.Remove(pair.Key);
                if (!_ints.TryGetValue(pair.Key, out int old) || old != pair.Value)
                {
                    _ints[pair.Key] = pair.Value;
                    changed = true;
                }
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
}
