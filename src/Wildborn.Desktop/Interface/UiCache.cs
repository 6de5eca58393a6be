using System.Buffers.Binary;
using System.Reflection;
using System.Security.Cryptography;
using System.Text;
using Wildborn.Engine;

namespace Wildborn.Desktop;

/// <summary>
/// The interface's disk cache: painted sprites and the rasterised font, so a second start reads them instead of
/// making them again.
/// </summary>
/// <remarks>
/// <para>It lives in the user's cache folder (<see cref="DefaultFolder"/>), not the data folder: it holds nothing of
/// the player's, and any run may delete it. Each entry is one file named by a hash of the build (the game's own
/// assemblies) and of what made it (its kind and key), so another build or other inputs never find it. A file carries
/// its key's hash and a SHA-256 of its payload; one that does not match (damaged, cut short, another build's) is
/// deleted with one log line and made again, never trusted.</para>
/// <para>Writes go to a temporary file of this process and are renamed into place, so two running games never read a
/// half-written entry. A folder that cannot be made or written is one log line, and the cache is off for the run.
/// The first write of a run (a new build, or new inputs) also clears out entries not written for
/// <see cref="KeepDays"/> days and temporary files a stopped process left, so old builds' entries do not pile up.
/// Safe to use from several threads.</para>
/// </remarks>
internal sealed class UiCache
{
    private static readonly byte[] Magic = "WBUC"u8.ToArray();

    /// <summary>Bumped when the file layout changes.</summary>
    private const int FormatVersion = 1;

    private const int HeaderSize = 4 + 4 + 32 + 4 + 32;

    /// <summary>An entry not written for this long is cleared out (one still in use is simply made again).</summary>
    public const int KeepDays = 30;

    private readonly string _build;
    private readonly string _what;
    private volatile bool _writable = true;
    private int _folderMade;

    /// <param name="folder">Where the entries go; null for no cache.</param>
    /// <param name="build">Names the build; by default the game's assemblies (<see cref="BuildId"/>).</param>
    /// <param name="what">What its log lines call it.</param>
    public UiCache(string? folder, string? build = null, string what = "Interface cache")
    {
        Folder = folder;
        _build = build ?? BuildId;
        _what = what;
        if (folder == null)
            _writable = false;
    }

    /// <summary>The folder of the entries, or null when there is no cache.</summary>
    public string? Folder { get; }

    /// <summary>Whether entries are still written (false after a write failed, or with no folder).</summary>
    public bool Writable => _writable;

    /// <summary>Entries read whole and sound, this run.</summary>
    public int Hits => _hits;

    /// <summary>Entries rejected (damaged or stale) and deleted, this run.</summary>
    public int Rejected => _rejected;

    private int _hits, _rejected;

    /// <summary>The folder <paramref name="part"/> in the user's cache folder for the game: $XDG_CACHE_HOME/wildborn (default ~/.cache/wildborn), %LOCALAPPDATA%\Wildborn\Cache on Windows, ~/Library/Caches/Wildborn on macOS; null when there is no home to put it in.</summary>
    public static string? DefaultFolder(string part = "interface")
    {
        try
        {
            string? root;
            if (OperatingSystem.IsWindows())
            {
                root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
                return string.IsNullOrEmpty(root) ? null : Path.Combine(root, "Wildborn", "Cache", part);
            }
            string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            if (OperatingSystem.IsMacOS())
                return string.IsNullOrEmpty(home) ? null : Path.Combine(home, "Library", "Caches", "Wildborn", part);
            root = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
            // The XDG rules say a relative path is to be ignored.
            if (string.IsNullOrEmpty(root) || !Path.IsPathRooted(root))
                root = string.IsNullOrEmpty(home) ? null : Path.Combine(home, ".cache");
            return root == null ? null : Path.Combine(root, "wildborn", part);
        }
        catch (Exception e) when (e is ArgumentException or PlatformNotSupportedException or System.Security.SecurityException)
        {
            return null;
        }
    }

    /// <summary>The game's build: the module version ids of its own assemblies, which change with any change to their code.</summary>
    public static string BuildId { get; } = ComputeBuildId();

    private static string ComputeBuildId()
    {
        var text = new StringBuilder();
        foreach (Assembly a in new[] { typeof(GameEngine).Assembly, typeof(Wildborn.Game.GameMain).Assembly, typeof(Wildborn.Content.GameContent).Assembly, typeof(UiCache).Assembly })
            text.Append(a.GetName().Name).Append(':').Append(a.ManifestModule.ModuleVersionId).Append(';');
        text.Append("raylib:").Append(typeof(Raylib_cs.Raylib).Assembly.GetName().Version);
        return text.ToString();
    }

    /// <summary>The payload stored for <paramref name="kind"/> and <paramref name="key"/>, or null when there is none that is sound.</summary>
    public byte[]? Read(string kind, string key)
    {
        if (Folder == null)
            return null;
        byte[] keyHash = KeyHash(kind, key);
        string path = PathOf(keyHash);
        string? problem;
        byte[]? payload = null;
        try
        {
            if (!File.Exists(path))
                return null;
            // Straight into the payload's own array: a first start reads megabytes of these in its first frames.
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 0);
            Span<byte> header = stackalloc byte[HeaderSize];
            long length = stream.Length;
            problem = length < HeaderSize ? "is not a cache entry" : null;
            if (problem == null)
            {
                stream.ReadExactly(header);
                problem = CheckHeader(header, keyHash, length);
            }
            if (problem == null)
            {
                payload = new byte[length - HeaderSize];
                stream.ReadExactly(payload);
                problem = CheckSum(header, payload);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"{_what}: cannot read '{path}' ({e.Message}); making it again.");
            return null;
        }
        if (problem == null)
        {
            Interlocked.Increment(ref _hits);
            return payload;
        }
        Interlocked.Increment(ref _rejected);
        Log.Warning($"{_what}: '{path}' {problem}; making it again.");
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // It is rewritten over anyway when the new one is stored.
        }
        return null;
    }

    /// <summary>Whether there is an entry for <paramref name="kind"/> and <paramref name="key"/> (not whether it is sound: that is found when it is read).</summary>
    public bool Has(string kind, string key) => Folder != null && File.Exists(PathOf(KeyHash(kind, key)));

    /// <summary>Stores <paramref name="payload"/> for <paramref name="kind"/> and <paramref name="key"/>; a failure is logged once and turns the cache off for the run.</summary>
    public void Write(string kind, string key, ReadOnlySpan<byte> payload)
    {
        if (!_writable || Folder == null)
            return;
        byte[] keyHash = KeyHash(kind, key);
        string path = PathOf(keyHash);
        string temporary = $"{path}.{Environment.ProcessId}.{Environment.CurrentManagedThreadId}.tmp";
        try
        {
            // Every writer makes sure of the folder: one that only waited for the first to be told to make it would
            // write into a folder not there yet, and turn the cache off for the run.
            Directory.CreateDirectory(Folder);
            if (Interlocked.Exchange(ref _folderMade, 1) == 0)
            {
                string folder = Folder;
                ThreadPool.QueueUserWorkItem(_ => Prune(folder, DateTime.UtcNow));
            }
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                Span<byte> header = stackalloc byte[HeaderSize];
                Magic.CopyTo(header);
                BinaryPrimitives.WriteInt32LittleEndian(header[4..], FormatVersion);
                keyHash.CopyTo(header[8..]);
                BinaryPrimitives.WriteInt32LittleEndian(header[40..], payload.Length);
                SHA256.HashData(payload, header[44..]);
                stream.Write(header);
                stream.Write(payload);
            }
            File.Move(temporary, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            TryDelete(temporary);
            if (_writable)
            {
                _writable = false;
                Log.Warning($"{_what}: cannot write to '{Folder}' ({e.Message}); running without a cache.");
            }
        }
    }

    /// <summary>Deletes entries of <paramref name="folder"/> not written for <see cref="KeepDays"/> days before <paramref name="now"/>, and temporary files older than a day.</summary>
    internal static int Prune(string folder, DateTime now)
    {
        int deleted = 0;
        try
        {
            foreach (string path in Directory.EnumerateFiles(folder))
            {
                bool entry = path.EndsWith(".bin", StringComparison.Ordinal), temporary = path.EndsWith(".tmp", StringComparison.Ordinal);
                if (!entry && !temporary)
                    continue;
                TimeSpan age = now - File.GetLastWriteTimeUtc(path);
                if (age > TimeSpan.FromDays(entry ? KeepDays : 1))
                {
                    TryDelete(path);
                    deleted++;
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Clearing out is a courtesy; the entries themselves are checked when read.
        }
        return deleted;
    }

    /// <summary>Why a file of <paramref name="fileLength"/> bytes starting with <paramref name="header"/> is not an entry for <paramref name="keyHash"/>, or null.</summary>
    private static string? CheckHeader(ReadOnlySpan<byte> header, byte[] keyHash, long fileLength)
    {
        if (!header[..4].SequenceEqual(Magic))
            return "is not a cache entry";
        if (BinaryPrimitives.ReadInt32LittleEndian(header[4..]) != FormatVersion)
            return "is of another version";
        if (!header.Slice(8, 32).SequenceEqual(keyHash))
            return "belongs to another build or inputs";
        int length = BinaryPrimitives.ReadInt32LittleEndian(header[40..]);
        if (length < 0 || length != fileLength - HeaderSize)
            return "is cut short or too long";
        return null;
    }

    private static string? CheckSum(ReadOnlySpan<byte> header, ReadOnlySpan<byte> payload)
    {
        Span<byte> sum = stackalloc byte[32];
        SHA256.HashData(payload, sum);
        return sum.SequenceEqual(header.Slice(44, 32)) ? null : "is damaged (checksum)";
    }

    private byte[] KeyHash(string kind, string key) => SHA256.HashData(Encoding.UTF8.GetBytes($"{_build}\n{kind}\n{key}"));

    /// <summary>The entry's file: its key hash in hex, shortened (the full hash is checked inside).</summary>
    internal string PathOf(byte[] keyHash) => Path.Combine(Folder!, Convert.ToHexString(keyHash, 0, 16).ToLowerInvariant() + ".bin");

    /// <summary>The file an entry of <paramref name="kind"/> and <paramref name="key"/> is kept in (for tests that damage it).</summary>
    internal string PathOf(string kind, string key) => PathOf(KeyHash(kind, key));

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A leftover temporary file is harmless: its name is this process's, and it is never read.
        }
    }
}
