using System.Diagnostics;
using Wildborn.Engine;
using Wildborn.Game;
using Wildborn.StoreWorker;
using Xunit.Abstractions;

namespace Wildborn.Reliability.Tests;

/// <summary>A worker saving in a loop is killed at random moments; what it leaves must load as the last save or the next one, whole.</summary>
/// <remarks>
/// SIGKILL stops the process between any two instructions, so over many kills every step of a write (the temporary
/// file half-written, the backup half-copied, the rename done but the folder not synced) is cut somewhere. What it does
/// not show is a power cut: the kernel still writes out what the process handed it. Each lane works in a folder of its
/// own and keeps it from kill to kill, so leftovers of one kill meet the load of the next.
/// </remarks>
public sealed class KillDuringSaveTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    private readonly ITestOutputHelper _output;

    public KillDuringSaveTests(ITestOutputHelper output)
    {
        _output = output;
    }

    [Theory]
    [InlineData("store", 640)]
    [InlineData("player", 400)]
    public void KillAtRandomMoments_StoreLoadsTheLastReturnedSaveOrTheOneInProgress(string kind, int kills)
    {
        int lanes = Math.Clamp(Environment.ProcessorCount / 2, 2, 8);
        var clock = Stopwatch.StartNew();
        LaneResult[] results = Enumerable.Range(0, lanes)
            .AsParallel().WithDegreeOfParallelism(lanes)
            .Select(lane => RunLane(kind, lane, kills / lanes + (lane < kills % lanes ? 1 : 0), seed: 1000 * lane + kind.Length))
            .ToArray();
        clock.Stop();

        int total = results.Sum(r => r.Kills);
        _output.WriteLine($"{kind}: {total} kills in {clock.Elapsed.TotalSeconds:F1} s on {lanes} lanes " +
            $"(start to ready {results.Average(r => r.MeanReadyMs):F0} ms on average); " +
            $"{results.Sum(r => r.BeforeReady)} before the worker was ready, " +
            $"{results.Sum(r => r.NewerThanReported)} left the save in progress on disk, " +
            $"{results.Sum(r => r.LeftTemporaryFile)} left a temporary file, {results.Sum(r => r.MidWrite)} cut a write in progress, " +
            $"{results.Sum(r => r.Saves)} saves reported in all");
        string[] faults = results.SelectMany(r => r.Faults).ToArray();
        Assert.True(faults.Length == 0, $"{faults.Length} faults, the first ones:\n" + string.Join("\n", faults.Take(10)));
        Assert.Equal(kills, total);
        // The test proves something only if the kills really cut writes: a drift in timing (a slower start, a faster
        // save loop) could otherwise make every kill land between writes and the test pass on nothing.
        int midWrite = results.Sum(r => r.MidWrite);
        Assert.True(midWrite >= kills / 4, $"only {midWrite} of {kills} kills cut a write in progress");
    }

    private static LaneResult RunLane(string kind, int lane, int kills, int seed)
    {
        var random = new Random(seed);
        var result = new LaneResult();
        string tag = $"lane{lane}";
        using var folder = new StoreFolder();
        int onDisk = 0;
        double readyMs = 0;
        int readyCount = 0;

        for (int kill = 0; kill < kills && result.Faults.Count < 10; kill++)
        {
            string where = $"{kind} lane {lane} (seed {seed}) kill {kill}";
            // Most kills land in the save loop; some during start-up, where the load tidies what the last kill left.
            bool early = random.Next(8) == 0;
            var started = Stopwatch.StartNew();
            using (WorkerProcess worker = WorkerProcess.Start(folder.Path, kind, tag))
            {
                if (early)
                {
                    Thread.Sleep(random.Next(0, 150));
                }
                else
                {
                    if (!worker.WaitReady(Patience))
                    {
                        result.Faults.Add($"{where}: the worker never got ready: {worker.Describe()}");
                        break;
                    }
                    readyMs += started.Elapsed.TotalMilliseconds;
                    readyCount++;
                    Thread.Sleep(random.Next(0, 40));
                }
                if (worker.WaitForExit(TimeSpan.Zero))
                {
                    result.Faults.Add($"{where}: the worker ended by itself (exit {worker.ExitCode}): {worker.Describe()}");
                    break;
                }
                worker.Kill();
                result.Kills++;

                if (worker.ReadySequence == null)
                    result.BeforeReady++;
                else if (worker.ReadySequence != onDisk)
                    result.Faults.Add($"{where}: the worker loaded save {worker.ReadySequence}, but save {onDisk} was on disk");
                if (worker.Failures.Length > 0)
                    result.Faults.Add($"{where}: a save failed: {worker.Failures[0]}");

                int reported = worker.LastSaved ?? onDisk;
                result.Saves += reported - onDisk;
                bool leftTemporary = folder.Files("*.tmp").Length > 0;
                if (leftTemporary)
                    result.LeftTemporaryFile++;

                folder.ClearLines();
                if (!TryLoad(folder, kind, tag, folder.MainPath, out int loaded, out string problem))
                {
                    result.Faults.Add($"{where}: after save {reported} was reported, the store {problem}");
                    break;
                }
                if (loaded != reported && loaded != reported + 1)
                    result.Faults.Add($"{where}: after save {reported} was reported, the store loaded save {loaded}");
                if (loaded == reported + 1)
                    result.NewerThanReported++;
                // Cut mid-write: the write in progress either left its temporary file or had got as far as the rename.
                if (worker.ReadySequence != null && (loaded == reported + 1 || leftTemporary))
                    result.MidWrite++;
                if (folder.Warnings.Length > 0)
                    result.Faults.Add($"{where}: the load warned: {folder.Warnings[0]}");
                if (folder.Files("*corrupt*").Length > 0)
                    result.Faults.Add($"{where}: a file was set aside as damaged: {string.Join(", ", folder.Files("*corrupt*"))}");

                // The backup is what a later damaged file falls back on: it must be whole and at most one save behind.
                if (File.Exists(folder.BackupPath))
                {
                    if (!TryLoad(folder, kind, tag, folder.BackupPath, out int backup, out problem))
                        result.Faults.Add($"{where}: the backup {problem}");
                    else if (backup < reported - 1 || backup > loaded)
                        result.Faults.Add($"{where}: the backup holds save {backup} beside save {loaded} (save {reported} reported)");
                }
                else if (loaded > 1)
                {
                    result.Faults.Add($"{where}: save {loaded} is on disk without a backup");
                }
                onDisk = loaded;
            }
        }
        result.MeanReadyMs = readyCount == 0 ? 0 : readyMs / readyCount;
        return result;
    }

    /// <summary>Loads <paramref name="path"/> the way the game would and reads the worker's record from it.</summary>
    private static bool TryLoad(StoreFolder folder, string kind, string tag, string path, out int sequence, out string problem)
    {
        sequence = 0;
        var store = new KeyValueStore(folder.Path, Path.GetFileName(path));
        string key = kind == "player" ? PlayerDataManager.svarPrefsName : SavedRecord.StoreKey;
        if (!store.HasKey(key))
        {
            problem = "holds no record";
            // Nothing saved yet is a valid state only before the first save.
            return true;
        }
        bool whole = kind == "player"
            ? SavedRecord.TryRead(PlayerDataStore.Load(store), out string found, out sequence, out problem)
            : SavedRecord.TryRead(store.GetString(key), out found, out sequence, out problem);
        if (!whole)
        {
            problem = "holds a broken record: " + problem;
            return false;
        }
        if (found != tag)
        {
            problem = $"holds a record by '{found}'";
            return false;
        }
        return true;
    }

    private sealed class LaneResult
    {
        public int Kills;
        public int BeforeReady;
        public int NewerThanReported;
        public int LeftTemporaryFile;
        public int MidWrite;
        public int Saves;
        public double MeanReadyMs;
        public readonly List<string> Faults = new();
    }
}
