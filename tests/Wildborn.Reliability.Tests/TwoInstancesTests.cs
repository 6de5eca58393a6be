using System.Diagnostics;
using Wildborn.Engine;
using Wildborn.Game;
using Wildborn.StoreWorker;
using Xunit.Abstractions;

namespace Wildborn.Reliability.Tests;

/// <summary>Two processes save their own records into one store at once: the file is never damaged and always holds one whole record.</summary>
/// <remarks>
/// Both write the same key, so every write replaces the other's record: the harshest case for "last writer wins". The
/// second one starts while the first is saving, so one's start-up (which tidies leftover temporary files) meets the
/// other's writes. The file is copied and read while they run, as often as the test can.
/// </remarks>
public sealed class TwoInstancesTests
{
    private const int Rounds = 6;
    private const int SavesEach = 300;

    private readonly ITestOutputHelper _output;

    public TwoInstancesTests(ITestOutputHelper output)
    {
        _output = output;
    }

    [Theory]
    [InlineData("store")]
    [InlineData("player")]
    public void TwoProcessesSavingAtOnce_FileAlwaysHoldsOneWholeRecordOfOneOfThem(string kind)
    {
        var random = new Random(kind.Length);
        var faults = new List<string>();
        int snapshots = 0;
        int failedSaves = 0;
        var seen = new Dictionary<string, int> { ["A"] = 0, ["B"] = 0 };
        var clock = Stopwatch.StartNew();
        using var folder = new StoreFolder();
        using var scratch = new StoreFolder(StoreFolder.InMemoryParent);

        for (int round = 0; round < Rounds && faults.Count == 0; round++)
        {
            using WorkerProcess first = WorkerProcess.Start(folder.Path, kind, "A", SavesEach);
            Assert.True(first.WaitReady(TimeSpan.FromSeconds(60)), first.Describe());
            // From its first save on, the file must always hold a whole record.
            Assert.True(SpinWait.SpinUntil(() => first.LastSaved != null, TimeSpan.FromSeconds(60)), first.Describe());
            Thread.Sleep(random.Next(0, 30));
            using WorkerProcess second = WorkerProcess.Start(folder.Path, kind, "B", SavesEach);

            while (!first.WaitForExit(TimeSpan.Zero) || !second.WaitForExit(TimeSpan.Zero))
            {
                if (Snapshot(folder, scratch, kind, out string why) is { } tag)
                {
                    seen[tag] = seen.GetValueOrDefault(tag) + 1;
                    snapshots++;
                }
                else
                {
                    faults.Add($"round {round}: while both ran, the file held no whole record: {why}");
                    break;
                }
            }
            first.Kill();
            second.Kill();
            foreach (WorkerProcess worker in new[] { first, second })
            {
                if (worker.ExitCode != 0 || worker.Lines.LastOrDefault() != "done")
                    faults.Add($"round {round}: a worker did not finish: {worker.Describe()}");
                // The one starting up tidies leftover temporary files; the other's live ones are not leftovers.
                failedSaves += worker.Failures.Length;
                if (worker.Failures.Length > 0)
                    faults.Add($"round {round}: a save failed: {worker.Failures[0]}");
            }

            // The file ends with the last save of whichever finished writing last.
            folder.ClearLines();
            string? last = ReadRecord(new KeyValueStore(folder.Path), kind, out int sequence, out string problem);
            if (last == null)
                faults.Add($"round {round}: at the end the store {problem}");
            else if (sequence != (last == "A" ? first : second).LastSaved)
                faults.Add($"round {round}: at the end the store holds save {sequence} by {last}, not its last one");
            if (folder.Warnings.Length > 0)
                faults.Add($"round {round}: the load warned: {folder.Warnings[0]}");
            if (folder.Files("*corrupt*").Length > 0)
                faults.Add($"round {round}: a file was set aside as damaged");
        }

        _output.WriteLine($"{kind}: {Rounds} rounds of two workers x {SavesEach} saves in {clock.Elapsed.TotalSeconds:F1} s; " +
            $"{snapshots} reads while both ran ({seen["A"]} found A's record, {seen["B"]} B's); {failedSaves} saves failed");
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>Copies the shared file elsewhere and loads the copy; the writer whose whole record it holds, or null and why not.</summary>
    private static string? Snapshot(StoreFolder folder, StoreFolder scratch, string kind, out string problem)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(folder.MainPath);
        }
        catch (FileNotFoundException)
        {
            problem = "the file is missing";
            return null;
        }
        foreach (string old in Directory.GetFiles(scratch.Path))
            File.Delete(old);
        File.WriteAllBytes(scratch.MainPath, bytes);
        scratch.ClearLines();
        string? tag = ReadRecord(new KeyValueStore(scratch.Path), kind, out _, out problem);
        if (scratch.Warnings.Length > 0)
        {
            problem = scratch.Warnings[0];
            return null;
        }
        return tag;
    }

    private static string? ReadRecord(KeyValueStore store, string kind, out int sequence, out string problem)
    {
        bool whole = kind == "player"
            ? SavedRecord.TryRead(store.HasKey(PlayerDataManager.svarPrefsName) ? PlayerDataStore.Load(store) : null, out string tag, out sequence, out problem)
            : SavedRecord.TryRead(store.GetString(SavedRecord.StoreKey, defaultValue: null!), out tag, out sequence, out problem);
        return whole ? tag : null;
    }
}
