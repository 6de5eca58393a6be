using System.Globalization;
using Wildborn.Engine;
using Wildborn.Game;
using Xunit.Abstractions;

namespace Wildborn.Reliability.Tests;

/// <summary>Power cut at every step of every save, with every choice of which unflushed steps the disk kept.</summary>
/// <remarks>
/// A kill leaves the kernel to write out what the process handed it; a power cut does not. The store's durable steps
/// (a file written and flushed, a rename, the folder flushed) are recorded for each save while it really runs; each
/// trial then builds the folder a disk could show after a cut: everything up to the last folder flush, any subset of
/// the renames and new entries after it (a disk that reorders metadata), and the write in progress missing, cut in
/// half or zero-filled. The game's load must find the record of the last save that returned or of the one in progress,
/// and never see damage.
/// </remarks>
public sealed class PowerLossTests
{
    private const int Saves = 30;

    private readonly ITestOutputHelper _output;

    public PowerLossTests(ITestOutputHelper output)
    {
        _output = output;
    }

    private abstract record Op;

    private sealed record Write(string Name, byte[] Bytes) : Op;

    private sealed record Rename(string From, string To) : Op;

    private sealed record Sync : Op;

    private sealed class Recorder : IStoreDisk
    {
        public readonly List<Op> Ops = new();

        public void WriteNew(string path, byte[] bytes)
        {
            Ops.Add(new Write(Path.GetFileName(path), bytes));
            StoreDisk.Real.WriteNew(path, bytes);
        }

        public void Replace(string from, string to)
        {
            Ops.Add(new Rename(Path.GetFileName(from), Path.GetFileName(to)));
            StoreDisk.Real.Replace(from, to);
        }

        public void SyncFolder(string folder)
        {
            Ops.Add(new Sync());
            StoreDisk.Real.SyncFolder(folder);
        }
    }

    [Fact]
    public void PowerCutAtEveryStep_TheGameLoadsTheLastReturnedSaveOrTheOneInProgress_AndNothingIsDamaged()
    {
        using var live = new StoreFolder(StoreFolder.InMemoryParent);
        using var scratch = new StoreFolder(StoreFolder.InMemoryParent);
        var store = new KeyValueStore(live.Path);
        var recorder = new Recorder();
        store.Disk = recorder;
        var faults = new List<string>();
        int trials = 0;
        float? returned = null;

        for (int save = 1; save <= Saves && faults.Count < 10; save++)
        {
            int first = recorder.Ops.Count;
            // Records of changing length, so a cut write and the file it replaces differ in size as well as content.
            var record = new PlayerData { adventurePoints = save * 10f, leve = 1 + save % 5, name = new string('x', save * 7 % 40) };
            PlayerDataStore.Save(store, record);
            Op[] ops = recorder.Ops.ToArray();

            foreach ((string what, Dictionary<string, byte[]> disk) in CrashStates(ops, first))
            {
                trials++;
                string where = $"save {save}, {what}";
                foreach (string old in Directory.GetFiles(scratch.Path))
                    File.Delete(old);
                foreach ((string name, byte[] bytes) in disk)
                    File.WriteAllBytes(Path.Combine(scratch.Path, name), bytes);
                scratch.ClearLines();

                (KeyValueStore _, PlayerData loaded) = scratch.LoadGame();
                float? found = File.Exists(scratch.MainPath) || File.Exists(scratch.BackupPath) ? loaded.adventurePoints : null;
                bool complete = what == "after every step";
                if (complete ? found != record.adventurePoints : found != record.adventurePoints && found != returned)
                    faults.Add($"{where}: loaded {found?.ToString(CultureInfo.InvariantCulture) ?? "nothing"}; the last returned save held {returned?.ToString(CultureInfo.InvariantCulture) ?? "nothing"}, the one in progress {record.adventurePoints}");
                if (scratch.Warnings.Length > 0)
                    faults.Add($"{where}: the load warned: {scratch.Warnings[0]}");
                if (scratch.Files("*corrupt*").Length > 0)
                    faults.Add($"{where}: a file was set aside as damaged");
            }
            returned = record.adventurePoints;
        }

        _output.WriteLine($"{Saves} saves, {trials} power-cut states loaded");
        Assert.True(faults.Count == 0, $"{faults.Count} faults (stopped at 10):\n" + string.Join("\n", faults));
        Assert.True(trials > Saves * 20, $"only {trials} states tried");
    }

    /// <summary>Every folder a disk could hold after a cut during the steps from <paramref name="first"/> on.</summary>
    /// <remarks>The whole journal from an empty folder is replayed, so a save that returned before its folder was flushed is still at risk.</remarks>
    private static IEnumerable<(string, Dictionary<string, byte[]>)> CrashStates(Op[] ops, int first)
    {
        for (int done = first; done <= ops.Length; done++)
        {
            int lastSync = -1;
            for (int i = 0; i < done; i++)
            {
                if (ops[i] is Sync)
                    lastSync = i;
            }
            int[] unsynced = Enumerable.Range(lastSync + 1, done - lastSync - 1).Where(i => ops[i] is not Sync).ToArray();
            if (unsynced.Length > 12)
                throw new InvalidOperationException($"{unsynced.Length} steps since the last folder flush: the saves no longer flush their folder");
            for (int mask = 0; mask < 1 << unsynced.Length; mask++)
            {
                var kept = new HashSet<int>(Enumerable.Range(0, lastSync + 1));
                for (int b = 0; b < unsynced.Length; b++)
                {
                    if ((mask & (1 << b)) != 0)
                        kept.Add(unsynced[b]);
                }
                Dictionary<string, byte[]> disk = Apply(ops, done, kept);
                string label = done == ops.Length && mask == (1 << unsynced.Length) - 1
                    ? "after every step"
                    : $"cut after step {done - first} of {ops.Length - first}, unflushed steps kept {Convert.ToString(mask, 2).PadLeft(unsynced.Length, '0')}";
                yield return (label, disk);

                // The write in progress: its entry made, its bytes not all there.
                if (done < ops.Length && ops[done] is Write w)
                {
                    yield return (label + ", the next write cut in half", With(disk, w.Name, w.Bytes[..(w.Bytes.Length / 2)]));
                    yield return (label + ", the next write zero-filled", With(disk, w.Name, new byte[w.Bytes.Length]));
                }
            }
        }
    }

    private static Dictionary<string, byte[]> Apply(Op[] ops, int done, HashSet<int> kept)
    {
        var disk = new Dictionary<string, byte[]>();
        // A flushed file's bytes are on disk even when its name is not: a kept rename finds them.
        var written = new Dictionary<string, byte[]>();
        for (int i = 0; i < done; i++)
        {
            switch (ops[i])
            {
                case Write w:
                    written[w.Name] = w.Bytes;
                    if (kept.Contains(i))
                        disk[w.Name] = w.Bytes;
                    break;
                case Rename r:
                    byte[]? bytes = disk.TryGetValue(r.From, out byte[]? named) ? named : written.GetValueOrDefault(r.From);
                    written.Remove(r.From);
                    if (kept.Contains(i) && bytes != null)
                    {
                        disk.Remove(r.From);
                        disk[r.To] = bytes;
                    }
                    break;
            }
        }
        return disk;
    }

    private static Dictionary<string, byte[]> With(Dictionary<string, byte[]> disk, string name, byte[] bytes)
        => new(disk) { [name] = bytes };
}
