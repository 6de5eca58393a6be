/*
 * Runs the battle worker twice at the same time, each process with its own store folder, and
 * requires both reports to be equal line by line. Play starts a worker and returns its report; the
 * test looks for the first differing line, then uses ParseSeconds to check that the report
 * describes a real fight, since two idle runs would match as well.
 */
using System.Diagnostics;
using System.Globalization;

namespace Wildborn.Reliability.Tests;

/// <summary>One scripted battle (tools/Wildborn.BattleWorker) played in separate processes comes out the same, bit for bit.</summary>
public sealed class SameRunTests
{
    /// <summary>
    /// Passed to the worker as the battle's length and expected back as the number of "second"
    /// lines.
    /// </summary>
    private const int Seconds = 12;

    [Fact]
    public async Task OneBattle_InTwoProcesses_GivesTheSamePosesEverySecond()
    {
        using var first = new StoreFolder();
        using var second = new StoreFolder();
        // Side by side: a process's own hash seed, thread timing and memory are what must not show.
        string[][] runs = await Task.WhenAll(Play(first.Path), Play(second.Path));
        string[] one = runs[0], other = runs[1];

        // Only the common length is searched, and -1 means no difference there. If one report is
        // merely longer, this passes and the full comparison below fails.
        int parted = Enumerable.Range(0, Math.Min(one.Length, other.Length)).FirstOrDefault(i => one[i] != other[i], -1);
        // The message is built before Assert.True runs, so without the inner condition an index of
        // -1 would throw on a passing run.
        Assert.True(parted < 0, parted < 0 ? "" :
            $"the runs part at \"{one[parted]}\" against \"{other[parted]}\" (the worker's 'every-step' prints each body's pose after each frame, to find the first that differs)");
        Assert.Equal(one, other);

        Second[] seconds = ParseSeconds(one);
        Assert.Equal(Seconds, seconds.Length);
        // What was compared was a battle: the world moved every second, and the boar and the player hurt each other.
        for (int i = 1; i < Seconds; i++)
            Assert.NotEqual(seconds[i - 1].Hash, seconds[i].Hash);
        Assert.True(seconds[^1].PlayerHealth < seconds[0].PlayerHealth, "the player was never bitten");
        Assert.True(seconds[^1].AnimalsHealth < seconds[0].AnimalsHealth, "no animal was ever struck");
    }

    private readonly record struct Second(string Hash, float PlayerHealth, float AnimalsHealth);

    /// <summary>
    /// Splitting on spaces puts the hash in field 3, the player's health in 4 and the animals' in
    /// 5, so the worker's line format must keep that order.
    /// </summary>
    private static Second[] ParseSeconds(string[] lines) => lines
        .Where(l => l.StartsWith("second ", StringComparison.Ordinal))
        .Select(l => l.Split(' '))
        .Select(f => new Second(f[3], float.Parse(f[4], CultureInfo.InvariantCulture), float.Parse(f[5], CultureInfo.InvariantCulture)))
        .ToArray();

    /// <summary>The battle worker's report lines, from "battle" to "done".</summary>
    private static async Task<string[]> Play(string folder)
    {
        string dll = Path.Combine(AppContext.BaseDirectory, "Wildborn.BattleWorker.dll");
        Assert.True(File.Exists(dll), $"the battle worker is missing from the test output: {dll}");
        var start = new ProcessStartInfo(WorkerProcess.DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        foreach (string arg in new[] { dll, folder, Seconds.ToString(CultureInfo.InvariantCulture) })
            start.ArgumentList.Add(arg);
        using Process process = Process.Start(start)!;
        // Both streams are read from the start, because a worker blocked on a full pipe would
        // never exit.
        Task<string> stderr = process.StandardError.ReadToEndAsync();
        Task<string> stdout = process.StandardOutput.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromMinutes(2));
        try
        {
            await process.WaitForExitAsync(timeout.Token);
        }
        catch (OperationCanceledException)
        {
            // Disposing a Process does not stop it, so a hung worker has to be killed here.
            process.Kill();
            Assert.Fail("the battle worker did not finish in two minutes");
        }
        string[] lines = (await stdout).Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        // The closing "done" is required besides exit code 0, so a report cut short is not
        // compared.
        Assert.True(process.ExitCode == 0 && lines is [.., "done"], $"the battle worker failed (exit {process.ExitCode}): {(await stderr).Trim()}");
        // Output before the "battle" line is dropped and takes no part in the comparison.
        return lines.SkipWhile(l => !l.StartsWith("battle ", StringComparison.Ordinal)).ToArray();
    }
}
