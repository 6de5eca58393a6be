using System.Diagnostics;
using Wildborn.Engine;
using Wildborn.Game;
using Xunit.Abstractions;

namespace Wildborn.Reliability.Tests;

/// <summary>The store file, its backup or both damaged at every byte: the game starts on the best record still on disk.</summary>
/// <remarks>
/// The files are the game's own: two save points of the player's record through the real save path, so the backup
/// holds the first and the file the second. Each damage is applied at every offset of the file it hits, and each case
/// starts the game's load path (the store, then the player's record) on a fresh copy.
/// </remarks>
public sealed class CorruptionSweepTests
{
    public enum Target
    {
        File,
        Backup,
        Both,
    }

    public enum Damage
    {
        Truncated,
        ByteZeroed,
        ZeroedToTheEnd,
        BitFlipped,
        // Written in place and cut off: this file's first bytes, then the rest of the other file's (an older writer's).
        Torn,
        // Several bytes at once: text that is valid JSON but does not decode, and a run of random bytes.
        LoneSurrogateInserted,
        RunScrambled,
    }

    private static readonly Lazy<(byte[] File, byte[] Backup, PlayerData Older, PlayerData Newer)> Saved = new(MakeSaves);

    private readonly ITestOutputHelper _output;

    public CorruptionSweepTests(ITestOutputHelper output)
    {
        _output = output;
    }

    public static TheoryData<Target, Damage> Cases()
    {
        var cases = new TheoryData<Target, Damage>();
        foreach (Target target in Enum.GetValues<Target>())
        {
            foreach (Damage damage in Enum.GetValues<Damage>())
                cases.Add(target, damage);
        }
        return cases;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Damage_AtEveryOffset_GameStartsOnTheBestRecordLeftAndKeepsTheDamagedFile(Target target, Damage damage)
    {
        var (fileBytes, backupBytes, older, newer) = Saved.Value;
        int length = target == Target.Backup ? backupBytes.Length : fileBytes.Length;
        var faults = new List<string>();
        var outcomes = new Dictionary<string, int>();
        var clock = Stopwatch.StartNew();
        using var folder = new StoreFolder(StoreFolder.InMemoryParent);

        for (int offset = 0; offset < length && faults.Count < 10; offset++)
        {
            string where = $"{damage} at {offset} of {length}";
            byte[] file = target == Target.Backup ? fileBytes : Damaged(fileBytes, backupBytes, damage, offset);
            byte[] backup = target == Target.File ? backupBytes : Damaged(backupBytes, fileBytes, damage, offset);
            // A tear inside the part both files share leaves one of them whole: nothing to detect there.
            if (damage == Damage.Torn && ((target != Target.Backup && IsASave(file)) || (target != Target.File && IsASave(backup))))
            {
                outcomes["a whole save left"] = outcomes.GetValueOrDefault("a whole save left") + 1;
                continue;
            }
            foreach (string old in Directory.GetFiles(folder.Path))
                File.Delete(old);
            File.WriteAllBytes(folder.MainPath, file);
            File.WriteAllBytes(folder.BackupPath, backup);
            folder.ClearLines();

            var (store, record) = folder.LoadGame();

            // Which file the game should have started from: the first one that is not damaged, else none.
            bool fileRejected = !Same(file, fileBytes) && !ReadsAs(file, fileBytes);
            bool backupRejected = !Same(backup, backupBytes) && !ReadsAs(backup, backupBytes);
            PlayerData expected = !fileRejected ? newer : !backupRejected ? older : new PlayerData();
            string outcome = !fileRejected ? "file read as it was" : !backupRejected ? "backup loaded" : "started fresh";
            outcomes[outcome] = outcomes.GetValueOrDefault(outcome) + 1;

            if (Json.Serialize(record) != Json.Serialize(expected))
            {
                faults.Add($"{where}: expected '{outcome}', but the game started with {Json.Serialize(record)}; log: {string.Join(" / ", folder.Lines.Select(l => l.Text))}");
                continue;
            }

            // Every file that was not used is still on disk, byte for byte, beside a log line that says where.
            if (fileRejected)
                CheckSetAside(folder, folder.MainPath, file, where, faults);
            if (fileRejected && backupRejected)
                CheckSetAside(folder, folder.BackupPath, backup, where, faults);
            if (fileRejected && !backupRejected && !folder.Lines.Any(l => l.Text.Contains("loaded the backup", StringComparison.Ordinal)))
                faults.Add($"{where}: the backup was loaded without a log line saying so");
            if (!fileRejected && folder.Warnings.Length > 0)
                faults.Add($"{where}: a file read as it was still warned: {folder.Warnings[0]}");

            // The next save point must not lose what the backup held: after it the backup holds the record the game
            // started with (or the older one it fell back on), never the damaged text.
            record.adventurePoints += 1f;
            PlayerDataStore.Save(store, record);
            if (folder.RecordIn() is not { } reread || Json.Serialize(reread) != Json.Serialize(record))
                faults.Add($"{where}: the save after the start did not read back");
            PlayerData? kept = folder.RecordIn("store.json.bak");
            PlayerData? keptExpected = fileRejected ? (backupRejected ? null : older) : expected;
            if (keptExpected != null && (kept == null || Json.Serialize(kept) != Json.Serialize(keptExpected)))
                faults.Add($"{where}: after the next save the backup holds {(kept == null ? "nothing" : Json.Serialize(kept))}, not the record the game started from");
        }

        _output.WriteLine($"{target} {damage}: {length} offsets in {clock.ElapsedMilliseconds} ms: " +
            string.Join(", ", outcomes.Select(p => $"{p.Value} {p.Key}")));
        Assert.True(faults.Count == 0, $"{faults.Count} faults (stopped at 10):\n" + string.Join("\n", faults));
    }

    private static void CheckSetAside(StoreFolder folder, string path, byte[] bytes, string where, List<string> faults)
    {
        string aside = path + ".corrupt-1";
        if (!File.Exists(aside) || !Same(File.ReadAllBytes(aside), bytes))
            faults.Add($"{where}: '{Path.GetFileName(path)}' was not kept aside whole as '{Path.GetFileName(aside)}'");
        else if (!folder.Warnings.Any(w => w.Contains(aside, StringComparison.Ordinal)))
            faults.Add($"{where}: '{Path.GetFileName(path)}' was set aside without a warning naming '{aside}'");
    }

    private static bool IsASave(byte[] bytes) => Same(bytes, Saved.Value.File) || Same(bytes, Saved.Value.Backup);

    private static byte[] Damaged(byte[] bytes, byte[] other, Damage damage, int offset)
    {
        // Both files are damaged at the same offset; the shorter one at its last byte when the offset is past it.
        offset = Math.Min(offset, bytes.Length - 1);
        byte[] copy = damage == Damage.Truncated ? bytes[..offset] : (byte[])bytes.Clone();
        switch (damage)
        {
            case Damage.ByteZeroed:
                copy[offset] = 0;
                break;
            case Damage.ZeroedToTheEnd:
                Array.Clear(copy, offset, copy.Length - offset);
                break;
            case Damage.BitFlipped:
                // Across neighbouring offsets every bit position is flipped.
                copy[offset] ^= (byte)(1 << (offset % 8));
                break;
            case Damage.Torn:
                copy = [.. bytes.AsSpan(0, offset), .. other.AsSpan(Math.Min(offset, other.Length))];
                break;
            case Damage.LoneSurrogateInserted:
                copy = [.. bytes.AsSpan(0, offset), .. (offset % 2 == 0 ? @"\ud800"u8 : @"\\udfff"u8), .. bytes.AsSpan(offset)];
                break;
            case Damage.RunScrambled:
                // Seeded by the offset, so a failure names a case that can be run again.
                new Random(offset).NextBytes(copy.AsSpan(offset, Math.Min(2 + offset % 7, copy.Length - offset)));
                break;
        }
        return copy;
    }

    private static bool Same(byte[] a, byte[] b) => a.AsSpan().SequenceEqual(b);

    /// <summary>Whether the store accepts damaged bytes as meaning exactly what the original meant (a cut final newline, say).</summary>
    /// <remarks>The files hold the record key and nothing else, so its text is the whole content.</remarks>
    private static bool ReadsAs(byte[] damaged, byte[] original)
    {
        using var scratch = new StoreFolder(StoreFolder.InMemoryParent);
        File.WriteAllBytes(scratch.MainPath, damaged);
        var store = new KeyValueStore(scratch.Path);
        if (!File.Exists(scratch.MainPath))
            return false;
        File.WriteAllBytes(scratch.MainPath, original);
        var reference = new KeyValueStore(scratch.Path);
        return store.HasKey(PlayerDataManager.svarPrefsName) == reference.HasKey(PlayerDataManager.svarPrefsName)
            && store.GetString(PlayerDataManager.svarPrefsName) == reference.GetString(PlayerDataManager.svarPrefsName);
    }

    private static (byte[], byte[], PlayerData, PlayerData) MakeSaves()
    {
        using var folder = new StoreFolder(StoreFolder.InMemoryParent);
        var store = new KeyValueStore(folder.Path);
        var older = new PlayerData { leve = 2, empirical = 640f, adventurePoints = 300f, strengthUI = 1f, totalVictories = 4f };
        PlayerDataStore.Save(store, older);
        var newer = new PlayerData { leve = 3, empirical = 15f, adventurePoints = 1250.5f, strengthUI = 2f, attackUI = 1f, totalVictories = 9f, best = 37f };
        PlayerDataStore.Save(store, newer);
        return (File.ReadAllBytes(folder.MainPath), File.ReadAllBytes(folder.BackupPath), older, newer);
    }
}
