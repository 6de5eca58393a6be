using Wildborn.Engine;
using Wildborn.Game;

namespace Wildborn.Reliability.Tests;

/// <summary>A data folder of its own for one test, and the store's log lines about it.</summary>
/// <remarks>The log is process-wide and test classes run in parallel: only lines that name a file in this folder are kept.</remarks>
internal sealed class StoreFolder : IDisposable
{
    private static int _count;
    private readonly Action<LogLevel, string> _listener;
    private readonly List<(LogLevel Level, string Text)> _lines = new();

    public StoreFolder(string? parent = null)
    {
        // Thousands of loads and saves: their lines are checked here, not read on the console.
        Log.ToStandardError = false;
        // Unique without randomness: this process's id and a counter. A folder left by an earlier process with the
        // same id is stale.
        // Per user, since a shared parent made by one user would refuse the others' folders.
        Path = System.IO.Path.Combine(parent ?? System.IO.Path.GetTempPath(), "wildborn-reliability-" + Environment.UserName,
            $"{Environment.ProcessId}-{Interlocked.Increment(ref _count)}");
        if (Directory.Exists(Path))
            Directory.Delete(Path, recursive: true);
        Directory.CreateDirectory(Path);
        // With the separator, so that folder "-2" does not pick up the lines of folder "-20".
        string inside = Path + System.IO.Path.DirectorySeparatorChar;
        _listener = (level, text) =>
        {
            if (text.Contains(inside, StringComparison.Ordinal))
            {
                lock (_lines)
                    _lines.Add((level, text));
            }
        };
        Log.AddListener(_listener);
    }

    public string Path { get; }

    /// <summary>A parent folder in memory (no disk flush to wait for) when the machine has one, else the temporary folder.</summary>
    /// <remarks>For tests of what the store reads, not of what survives a crash.</remarks>
    public static string? InMemoryParent => Directory.Exists("/dev/shm") ? "/dev/shm" : null;

    public string MainPath => System.IO.Path.Combine(Path, "store.json");

    public string BackupPath => MainPath + ".bak";

    public (LogLevel Level, string Text)[] Lines
    {
        get
        {
            lock (_lines)
                return _lines.ToArray();
        }
    }

    public string[] Warnings => Lines.Where(l => l.Level >= LogLevel.Warning).Select(l => l.Text).ToArray();

    public void ClearLines()
    {
        lock (_lines)
            _lines.Clear();
    }

    /// <summary>Names of the files in the folder that match <paramref name="pattern"/> (a search pattern such as "*.tmp").</summary>
    public string[] Files(string pattern) => Directory.GetFiles(Path, pattern).Select(System.IO.Path.GetFileName).ToArray()!;

    /// <summary>Opens the store and reads the player's record the way the player data manager does at creation.</summary>
    public (KeyValueStore Store, PlayerData Record) LoadGame()
    {
        var store = new KeyValueStore(Path);
        return (store, PlayerDataStore.Load(store));
    }

    /// <summary>The player's record in the store file <paramref name="fileName"/> of this folder, or null when it holds none.</summary>
    public PlayerData? RecordIn(string fileName = "store.json")
    {
        var store = new KeyValueStore(Path, fileName);
        return store.HasKey(PlayerDataManager.svarPrefsName) ? PlayerDataStore.Load(store) : null;
    }

    public void Dispose()
    {
        Log.RemoveListener(_listener);
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A leftover folder in the temporary area is harmless.
        }
    }
}
