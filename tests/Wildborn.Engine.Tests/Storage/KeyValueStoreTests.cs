using System.Diagnostics;
using System.Text;

namespace Wildborn.Engine.Tests;

// The storage tests sit in one outer class so that the folder can be run by name (FullyQualifiedName~Storage)
// while every test shares the flat test namespace.
public static partial class StorageTests
{
    public sealed class KeyValueStoreTests : IDisposable
    {
        private static int _folderCount;
        private readonly string _folder;
        private readonly List<string> _warnings = new();
        private readonly Action<LogLevel, string> _listener;

        public KeyValueStoreTests()
        {
            // Unique without randomness: this process's id and a counter. A folder left by an earlier process with the
            // same id is stale.
            _folder = Path.Combine(Path.GetTempPath(), "wildborn-store-tests", $"{Environment.ProcessId}-{Interlocked.Increment(ref _folderCount)}");
            if (Directory.Exists(_folder))
                Directory.Delete(_folder, recursive: true);
            Directory.CreateDirectory(_folder);
            // The log is process-wide and tests run in parallel: only lines about this test's folder count.
            _listener = (level, message) =>
            {
                if (level == LogLevel.Warning && message.Contains(_folder, StringComparison.Ordinal))
                {
                    lock (_warnings)
                        _warnings.Add(message);
                }
            };
            Log.AddListener(_listener);
        }

        public void Dispose()
        {
            Log.RemoveListener(_listener);
            // A test may have left the folder read-only.
            if (Directory.Exists(_folder))
                SetFolderMode(_folder, writable: true);
            TryDeleteFolder();
        }

        private string MainPath => Path.Combine(_folder, "store.json");
        private string BackupPath => MainPath + ".bak";

        private KeyValueStore Open() => new(_folder);

        private string[] TemporaryFiles() => Directory.GetFiles(_folder, "*.tmp");

        [Fact]
        public void SetValues_NewInstance_ReadsEveryValueBack()
        {
            // Guards against values that do not survive the text format (escaping, non-ASCII, int extremes) or keys folded by case.
            var strings = new Dictionary<string, string>
            {
                ["empty"] = "",
                ["name"] = "Fjällräven 狐 🦊",
                ["tricky"] = "quote \" backslash \\ newline \n tab \t <b>&amp;</b>",
                ["Key"] = "upper",
                ["key"] = "lower",
                [""] = "empty key",
            };
            var ints = new Dictionary<string, int>
            {
                ["min"] = int.MinValue,
                ["max"] = int.MaxValue,
                ["zero"] = 0,
                ["minus"] = -1,
            };
            var store = Open();
            foreach (var pair in strings)
                store.SetString(pair.Key, pair.Value);
            foreach (var pair in ints)
                store.SetInt(pair.Key, pair.Value);

            var reopened = Open();

            foreach (var pair in strings)
                Assert.Equal(pair.Value, reopened.GetString(pair.Key, "missing"));
            foreach (var pair in ints)
                Assert.Equal(pair.Value, reopened.GetInt(pair.Key, 12345));
            Assert.False(reopened.HasKey("KEY"));
            Assert.Empty(_warnings);
        }

        [Theory]
        [InlineData(true)]
        [InlineData(false)]
        public void SetOtherKind_ExistingKey_ReplacesTheOldKindAcrossRestart(bool intOverString)
        {
            // Guards against a key left holding both kinds, so the stale one still answers after a restart.
            var store = Open();
            if (intOverString)
            {
                store.SetString("volume", "loud");
                store.SetInt("volume", 7);
            }
            else
            {
                store.SetInt("volume", 7);
                store.SetString("volume", "loud");
            }

            var reopened = Open();

            Assert.True(reopened.HasKey("volume"));
            Assert.Equal(intOverString ? 7 : -1, reopened.GetInt("volume", -1));
            Assert.Equal(intOverString ? "default" : "loud", reopened.GetString("volume", "default"));
        }

        [Fact]
        public void SetAll_SeveralKeys_IsOneWriteThatReplacesKindsAndLeavesOtherKeys()
        {
            // Guards against a batch saved key by key: a crash between two would leave half of it, and the backup
            // would then hold the half-changed record rather than the one before the batch.
            var store = Open();
            store.SetString("kept", "as it was");
            store.SetInt("kind", 3);
            store.SetString("value", "old");

            store.SetAll(new Dictionary<string, string> { ["kind"] = "now a string", ["value"] = "new", ["both"] = "loses" },
                new Dictionary<string, int> { ["added"] = 5, ["both"] = 9 });

            var reopened = Open();
            Assert.Equal("as it was", reopened.GetString("kept"));
            Assert.Equal("now a string", reopened.GetString("kind"));
            Assert.Equal(-1, reopened.GetInt("kind", -1));
            Assert.Equal("new", reopened.GetString("value"));
            Assert.Equal(5, reopened.GetInt("added"));
            Assert.Equal(9, reopened.GetInt("both"));
            var backup = new KeyValueStore(_folder, "store.json.bak");
            Assert.Equal("old", backup.GetString("value"));
            Assert.Equal(3, backup.GetInt("kind"));
            Assert.False(backup.HasKey("added"));

            byte[] before = File.ReadAllBytes(MainPath);
            reopened.SetAll(new Dictionary<string, string> { ["value"] = "new" }, new Dictionary<string, int> { ["added"] = 5 });
            Assert.Equal(before, File.ReadAllBytes(MainPath));
            Assert.Equal("old", new KeyValueStore(_folder, "store.json.bak").GetString("value"));
        }

        [Fact]
        public void DeleteKey_EitherKind_IsGoneAfterRestart()
        {
            // Guards against a delete that only changes memory, so the key comes back at the next start.
            var store = Open();
            store.SetString("name", "Fox");
            store.SetInt("lives", 3);
            store.SetInt("kept", 1);

            store.DeleteKey("name");
            store.DeleteKey("lives");
            store.DeleteKey("never-set");

            var reopened = Open();
            Assert.False(reopened.HasKey("name"));
            Assert.False(reopened.HasKey("lives"));
            Assert.Equal(1, reopened.GetInt("kept"));
        }

        [Theory]
        [InlineData(KeyValueStore.StageAfterTempWritten, true)]
        [InlineData(KeyValueStore.StageAfterBackup, true)]
        [InlineData(KeyValueStore.StageAfterTempWritten, false)]
        public void Write_CutByCrash_NewInstanceReadsThePreviousRecord(string stage, bool hadPreviousSave)
        {
            // Guards against a crash mid-write leaving a half-new store, or an uncommitted temporary file taken as the truth.
            var store = Open();
            if (hadPreviousSave)
                store.SetInt("level", 1);
            store.FaultInjection = reached =>
            {
                if (reached == stage)
                    throw new SimulatedCrash();
            };

            Assert.Throws<SimulatedCrash>(() => store.SetInt("level", 2));
            Assert.NotEmpty(TemporaryFiles()); // the crash left its temporary file, as a real one would

            var reopened = Open();
            Assert.Equal(hadPreviousSave ? 1 : -1, reopened.GetInt("level", -1));
            Assert.Empty(TemporaryFiles());
            Assert.Empty(_warnings);
        }

        [Theory]
        [InlineData("store.json.tmp")]
        // A process id above any system's limit: a leftover of a live process is rightly kept.
        [InlineData("store.json.99999999-7.tmp")]
        [InlineData("store.json.bak.99999999-7.tmp")]
        public void Load_StaleTemporaryFileWithNewerRecord_IsIgnored(string tempName)
        {
            // Guards against a leftover temporary file, complete but never committed, shadowing the real record.
            Open().SetInt("level", 1);
            File.WriteAllText(Path.Combine(_folder, tempName), """{"strings":{},"ints":{"level":99}}""");

            var reopened = Open();

            Assert.Equal(1, reopened.GetInt("level"));
            Assert.False(File.Exists(Path.Combine(_folder, tempName)));
        }

        public static TheoryData<string, byte[]> DamagedFiles => new()
        {
            { "garbage bytes", new byte[] { 0xFF, 0x00, 0x13, 0x37, 0xC3, 0x28, 0x7B } },
            { "truncated JSON", Encoding.UTF8.GetBytes("{\"strings\":{\"name\":\"Fo") },
            { "empty file", Array.Empty<byte>() },
            { "invalid UTF-8 inside a string", [.. "{\"strings\":{\"name\":\""u8, 0xC3, 0x28, .. "\"}}"u8] },
            { "array at the top", Encoding.UTF8.GetBytes("[1,2,3]") },
            { "quoted int", Encoding.UTF8.GetBytes("{\"ints\":{\"level\":\"3\"}}") },
            { "fractional int", Encoding.UTF8.GetBytes("{\"ints\":{\"level\":1.5}}") },
            { "int beyond 32 bits", Encoding.UTF8.GetBytes("{\"ints\":{\"level\":4294967296}}") },
            { "number as a string value", Encoding.UTF8.GetBytes("{\"strings\":{\"name\":5}}") },
            { "strings not an object", Encoding.UTF8.GetBytes("{\"strings\":[\"name\"]}") },
            { "key of both kinds", Encoding.UTF8.GetBytes("{\"strings\":{\"level\":\"a\"},\"ints\":{\"level\":1}}") },
            // Valid JSON whose text cannot become a .NET string: the reader throws something other than JsonException.
            { "escaped lone high surrogate in a value", Encoding.UTF8.GetBytes("{\"strings\":{\"k\":\"\\ud800\"},\"ints\":{}}") },
            { "escaped lone low surrogate in a key", Encoding.UTF8.GetBytes("{\"strings\":{\"\\udc00k\":\"v\"}}") },
            { "escaped lone surrogate in an int's key", Encoding.UTF8.GetBytes("{\"ints\":{\"\\ud83d\":1}}") },
            { "larger than any real store", Encoding.UTF8.GetBytes("{\"ints\":{\"level\":1}}" + new string(' ', KeyValueStore.MaxFileBytes)) },
        };

        [Theory]
        [MemberData(nameof(DamagedFiles))]
        public void Load_DamagedMainFile_LoadsBackupAndKeepsTheFileAside(string damage, byte[] bytes)
        {
            // Guards against a damaged store crashing the game, being deleted, or silently replacing the player's backup.
            _ = damage;
            var store = Open();
            store.SetInt("level", 1);
            store.SetInt("level", 2); // the backup now holds level 1
            File.WriteAllBytes(MainPath, bytes);

            var reopened = Open();

            Assert.Equal(1, reopened.GetInt("level"));
            Assert.Equal(bytes, File.ReadAllBytes(MainPath + ".corrupt-1"));
            Assert.Contains("\"level\": 1", File.ReadAllText(BackupPath));
            string warning = Assert.Single(_warnings);
            Assert.Contains(MainPath + ".corrupt-1", warning);
        }

        public static TheoryData<string> OddObjectsAtTheStorePath => OperatingSystem.IsLinux()
            ? new() { "folder", "fifo", "link to /dev/zero", "lone surrogate in the backup too" }
            : new() { "folder", "lone surrogate in the backup too" };

        [Theory]
        [MemberData(nameof(OddObjectsAtTheStorePath))]
        public void Load_SomethingOtherThanAStoreAtThePath_IsSetAsideAndSavingWorks(string what)
        {
            // Guards against a start that hangs on a FIFO, reads /dev/zero until memory runs out, or can never save
            // again because a folder sits at the store's name.
            var store = Open();
            store.SetInt("level", 1);
            store.SetInt("level", 2); // the backup now holds level 1
            File.Delete(MainPath);
            switch (what)
            {
                case "folder":
                    Directory.CreateDirectory(MainPath);
                    break;
                case "fifo":
                    Assert.Equal(0, Process.Start("mkfifo", MainPath)!.WaitForExitAndCode());
                    break;
                case "link to /dev/zero":
                    File.CreateSymbolicLink(MainPath, "/dev/zero");
                    break;
                case "lone surrogate in the backup too":
                    File.WriteAllText(MainPath, "{\"strings\":{\"k\":\"\\ud800\"}}");
                    File.WriteAllText(BackupPath, "{\"ints\":{\"level\":\"\\udfff\"}}");
                    break;
            }

            var reopened = Open();

            Assert.Equal(what == "lone surrogate in the backup too" ? -1 : 1, reopened.GetInt("level", -1));
            Assert.True(File.Exists(MainPath + ".corrupt-1") || Directory.Exists(MainPath + ".corrupt-1") || new FileInfo(MainPath + ".corrupt-1").LinkTarget != null);
            Assert.Contains(_warnings, w => w.Contains(MainPath + ".corrupt-1", StringComparison.Ordinal));
            reopened.SetInt("level", 3);
            Assert.Equal(3, Open().GetInt("level"));
            Assert.Empty(TemporaryFiles());
        }

        [Fact]
        public void SetString_LoneSurrogates_SavedAsReplacementCharactersAndTheFileLoads()
        {
            // Guards against text the JSON writer refuses throwing out of a save, leaving its temporary file, and
            // against two keys that meet once replaced giving a file whose checksum does not match.
            var store = Open();
            store.SetInt("level", 4);
            store.SetString("name\ud800", "fox \udc00 tail \ud83e\udd8a");
            store.SetString("name\udbff", "second");

            Assert.Empty(TemporaryFiles());
            Assert.Empty(_warnings);
            var reopened = Open();
            Assert.Equal(4, reopened.GetInt("level"));
            Assert.Equal("second", reopened.GetString("name\uFFFD"));
            Assert.Empty(_warnings);
            Assert.False(File.Exists(MainPath + ".corrupt-1"));
        }

        [Fact]
        public void Load_RepeatedKey_UsesTheLastValueAndKeepsTheTextAside()
        {
            // Guards against a hand edit that repeats a key losing the other value without a word.
            string text = "{\"ints\":{\"level\":2,\"gold\":7,\"level\":5}}";
            File.WriteAllText(MainPath, text);

            var store = Open();

            Assert.Equal(5, store.GetInt("level"));
            Assert.Equal(7, store.GetInt("gold"));
            Assert.Equal(text, File.ReadAllText(MainPath + ".corrupt-1"));
            Assert.Equal(text, File.ReadAllText(MainPath));
            Assert.Contains("\"level\"", Assert.Single(_warnings));
        }

        [Fact]
        public void Write_TemporaryNames_AreFreshForEveryWrite()
        {
            // Guards against a predictable temporary name at which a link could be planted and then followed.
            var seen = new HashSet<string>();
            var store = Open();
            store.FaultInjection = stage =>
            {
                if (stage == KeyValueStore.StageAfterTempWritten)
                    seen.UnionWith(TemporaryFiles());
            };
            for (int i = 0; i < 5; i++)
                store.SetInt("level", i);

            Assert.Equal(5, seen.Count);
        }

        [Fact]
        public void Load_MainAndBackupDamaged_StartsEmptyAndKeepsBothAsideUnderFreeNames()
        {
            // Guards against a second corruption overwriting the file kept aside by the first, or a bad backup being trusted.
            byte[] earlierAside = Encoding.UTF8.GetBytes("kept from last week");
            byte[] badMain = Encoding.UTF8.GetBytes("{\"ints\":");
            byte[] badBackup = [0x00, 0x01, 0x02];
            File.WriteAllBytes(MainPath + ".corrupt-1", earlierAside);
            File.WriteAllBytes(MainPath, badMain);
            File.WriteAllBytes(BackupPath, badBackup);

            var store = Open();

            Assert.False(store.HasKey("level"));
            Assert.Equal(earlierAside, File.ReadAllBytes(MainPath + ".corrupt-1"));
            Assert.Equal(badMain, File.ReadAllBytes(MainPath + ".corrupt-2"));
            Assert.Equal(badBackup, File.ReadAllBytes(BackupPath + ".corrupt-1"));
            Assert.Equal(2, _warnings.Count);

            // The store still works once both are out of the way.
            store.SetInt("level", 3);
            Assert.Equal(3, Open().GetInt("level"));
        }

        [Fact]
        public void Write_MainFileDamagedSinceLoad_KeepsTheGoodBackupAndSetsTheDamagedFileAside()
        {
            // Guards against a write copying a file damaged behind the store's back over the only good backup.
            var store = Open();
            store.SetInt("level", 1);
            store.SetInt("level", 2);
            byte[] damage = Encoding.UTF8.GetBytes("{\"ints\":{\"level\":");
            File.WriteAllBytes(MainPath, damage);

            store.SetInt("level", 3);

            Assert.Contains("\"level\": 1", File.ReadAllText(BackupPath));
            Assert.Equal(damage, File.ReadAllBytes(MainPath + ".corrupt-1"));
            Assert.Equal(3, Open().GetInt("level"));
            Assert.Single(_warnings);
        }

        [Fact]
        public void Load_MainFileMissing_LoadsBackup()
        {
            // Guards against a store whose main file vanished (deleted by hand, moved aside last run) losing the backup's values.
            var store = Open();
            store.SetInt("level", 1);
            store.SetInt("level", 2);
            File.Delete(MainPath);

            Assert.Equal(1, Open().GetInt("level"));
            Assert.Empty(_warnings);
        }

        [Theory]
        [InlineData("byte-order mark", "\uFEFF{\"ints\":{\"level\":4}}")]
        [InlineData("comments", "{ // edited by hand\n \"ints\": { /* was 1 */ \"level\": 4 } }")]
        [InlineData("trailing commas", "{\"ints\":{\"level\":4,},}")]
        [InlineData("unknown member and no strings", "{\"version\":2,\"ints\":{\"level\":4}}")]
        public void Load_HandEditedFile_IsAccepted(string edit, string text)
        {
            // Guards against throwing away a player's hand edit over harmless additions an editor or a person makes.
            _ = edit;
            File.WriteAllText(MainPath, text, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false));

            Assert.Equal(4, Open().GetInt("level"));
            Assert.Empty(_warnings);
            Assert.False(File.Exists(MainPath + ".corrupt-1"));
        }

        [Fact]
        public void Write_FolderPathBlockedByAFile_KeepsValueInMemoryAndRetriesOnNextWrite()
        {
            // Guards against a failed write throwing into the game, and against the retry being skipped because the value looks unchanged.
            string folder = Path.Combine(_folder, "blocked");
            File.WriteAllText(folder, "not a folder");
            var store = new KeyValueStore(folder);

            store.SetInt("level", 5);

            Assert.Equal(5, store.GetInt("level"));
            Assert.Single(_warnings);

            File.Delete(folder);
            store.SetInt("level", 5);
            Assert.Equal(5, new KeyValueStore(folder).GetInt("level"));
            Assert.Single(_warnings);
        }

        [UnixPermissionsFact]
        public void Write_ReadOnlyFolder_DoesNotThrowAndLeavesTheFileIntact()
        {
            // Guards against a read-only data folder crashing the game or damaging the record already on disk.
            var store = Open();
            store.SetInt("level", 1);
            SetFolderMode(_folder, writable: false);

            store.SetInt("level", 2);
            store.SetString("name", "Fox");

            Assert.Equal(2, store.GetInt("level"));
            Assert.Equal("Fox", store.GetString("name"));
            // One line for the run of failed writes, not one per write.
            Assert.Single(_warnings);
            Assert.Equal(1, Open().GetInt("level"));
        }

        [Fact]
        public void AStoreReadBesideTheEngine_IsTheEnginesFromItsFirstFrame_AndOnlyThen()
        {
            // A host reads the store on a thread of its own while the engine's content goes in; the first frame's hooks
            // must find it, and a store put in later would change under hooks that already ran without one.
            Open().SetInt("level", 7);
            var engine = new GameEngine();
            var store = Open();
            engine.AttachStore(store);
            int? seen = null;
            engine.Scene.CreateObject("reader").AddComponent<StoreReader>().Read = e => seen = e.Store?.GetInt("level");
            engine.RunFrame(0.016f);
            Assert.Equal(7, seen);
            Assert.Throws<InvalidOperationException>(() => engine.AttachStore(Open()));

            var started = new GameEngine();
            started.RunFrame(0.016f);
            Assert.Throws<InvalidOperationException>(() => started.AttachStore(Open()));
            Assert.Null(started.Store);
        }

        private sealed class StoreReader : Component
        {
            public Action<GameEngine>? Read;

            protected override void Start() => Read?.Invoke(Engine);
        }

        private static void SetFolderMode(string folder, bool writable)
        {
            if (OperatingSystem.IsWindows())
                return;
            UnixFileMode mode = UnixFileMode.UserRead | UnixFileMode.UserExecute;
            File.SetUnixFileMode(folder, writable ? mode | UnixFileMode.UserWrite : mode);
        }

        private void TryDeleteFolder()
        {
            try
            {
                Directory.Delete(_folder, recursive: true);
            }
            catch (IOException)
            {
            }
            catch (UnauthorizedAccessException)
            {
            }
        }

        private sealed class SimulatedCrash : Exception;

        /// <summary>A fact that runs only where a read-only folder really refuses writes (not on Windows, not as root).</summary>
        private sealed class UnixPermissionsFactAttribute : FactAttribute
        {
            public UnixPermissionsFactAttribute()
            {
                if (!PermissionsEnforced())
                    Skip = "folder permissions are not enforced here (Windows, or running as root)";
            }

            private static bool PermissionsEnforced()
            {
                if (OperatingSystem.IsWindows())
                    return false;
                string probe = Path.Combine(Path.GetTempPath(), "wildborn-store-tests", $"probe-{Environment.ProcessId}");
                if (Directory.Exists(probe))
                    Directory.Delete(probe, recursive: true);
                Directory.CreateDirectory(probe);
                try
                {
                    SetFolderMode(probe, writable: false);
                    try
                    {
                        File.WriteAllText(Path.Combine(probe, "probe"), "x");
                        return false;
                    }
                    catch (UnauthorizedAccessException)
                    {
                        return true;
                    }
                }
                finally
                {
                    SetFolderMode(probe, writable: true);
                    Directory.Delete(probe, recursive: true);
                }
            }
        }
    }
}

internal static class ProcessExtensions
{
    public static int WaitForExitAndCode(this Process process)
    {
        using (process)
        {
            process.WaitForExit();
            return process.ExitCode;
        }
    }
}
