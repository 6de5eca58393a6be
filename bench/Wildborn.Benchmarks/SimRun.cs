/*
 * Compares the cost of a battle frame with that of the physics inside it. Run reads the arguments
 * and calls RunOne for each animal count, holding the returned table rows until the end. RunOne
 * keeps one rig alive through its rounds, so the battle carries on from round to round while the
 * bare copy is made anew. Wall-clock times give the medians and ratios, and the solver's own phase
 * timings split the frame into physics and the rest.
 */
using System.Diagnostics;
using System.Globalization;
using Jitter2;

namespace Wildborn.Benchmarks;

/// <summary>
/// <c>sim [animals,...] [rounds] [frames]</c>: the battle frame beside a bare Jitter2 world that steps the same bodies
/// along the same paths, interleaved round by round in one process, so that both sides see the same machine.
/// </summary>
/// <remarks>
/// Each round copies the battle's solver as it stands into a fresh <see cref="BareWorld"/>, times <c>frames</c> battle
/// frames while their steps are written down, then times the bare world replaying exactly those steps. A round in
/// which the battle's world changed (a body destroyed or turned static: a kill) is reported and left out of the
/// medians, since the two sides no longer did the same work. Figures are per frame: each round's mean, then the
/// median over rounds; the ratio is taken per round.
/// </remarks>
internal static class SimRun
{
    /// <summary>
    /// Groups the solver's timing slots for printing only. The solver totals in RunOne add up the
    /// whole array, so a slot missing here would still count there.
    /// </summary>
    private static readonly (string Name, World.Timings[] Parts)[] Phases =
    [
        ("broad phase", [World.Timings.BroadPhase]),
        ("narrow phase", [World.Timings.NarrowPhase]),
        ("contacts kept up", [World.Timings.AddArbiter, World.Timings.RemoveArbiter, World.Timings.UpdateContacts, World.Timings.ReorderContacts]),
        ("solve", [World.Timings.Solve]),
        ("bodies integrated", [World.Timings.UpdateBodies]),
        ("sleep checks, pre/post", [World.Timings.CheckDeactivation, World.Timings.PreStep, World.Timings.PostStep]),
    ];

    /// <summary>
    /// Missing arguments fall back to 30, 100 and 300 animals, 15 rounds and 200 frames; a
    /// malformed number throws. Frames must be at least 1, since the round's average throws on an
    /// empty array.
    /// </summary>
    public static int Run(string[] args)
    {
        int[] counts = (args.Length > 0 ? args[0] : "30,100,300").Split(',').Select(s => int.Parse(s, CultureInfo.InvariantCulture)).ToArray();
        int rounds = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 15;
        int frames = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 200;
        Console.WriteLine($"sim: {rounds} rounds of {frames} battle frames, then the bare replay of the same frames; load average at the start {LoadAverage()}");

        var rows = new List<string>();
        foreach (int animals in counts)
            rows.Add(RunOne(animals, rounds, frames));

        Console.WriteLine();
        Console.WriteLine("| animals | battle frame | bare step | battle / bare (median, range) | battle frame per animal | rounds kept |");
        Console.WriteLine("|---:|---:|---:|---:|---:|---:|");
        foreach (string row in rows)
            Console.WriteLine(row);
        Console.WriteLine($"load average at the end {LoadAverage()}");
        return 0;
    }

    private static string RunOne(int animals, int rounds, int frames)
    {
        using var rig = new BattleRig(animals);
        // Last serves as the number of timing slots, so the phase arrays can be indexed by the
        // enum's value.
        int phaseCount = (int)World.Timings.Last;
        var battleRounds = new List<double>();
        var bareRounds = new List<double>();
        var ratios = new List<double>();
        var battlePhases = new double[phaseCount];
        var barePhases = new double[phaseCount];
        var battleFrames = new double[frames];
        var bareSteps = new double[frames];
        int kept = 0;
        double drift = 0, recording = 0;
        long enters = 0;
        string census = "";

        // Round 0 warms both sides up (the copy's first steps, the replay's code) and is not counted.
        for (int round = 0; round <= rounds; round++)
        {
            // Clears the previous round's garbage before timing starts, so that its collection is
            // less likely to land in a measured frame. The second collection frees objects whose
            // finalizers have just run.
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
            using BareWorld bare = BareWorld.CopyOf(rig.Solver);
            if (round == 0)
            {
                var c = bare.Census;
                census = $"{c.Dynamic} dynamic, {c.Kinematic} kinematic and {c.Static} static bodies, {c.Shapes} shapes ({c.TriggerShapes} of them triggers)";
            }
            var roundBattlePhases = new double[phaseCount];
            var roundBarePhases = new double[phaseCount];

            // Recording must begin before the first battle frame and stop before the replay, which
            // takes one recorded step for each battle frame.
            bare.Record(frames);
            for (int f = 0; f < frames; f++)
            {
                long t0 = Stopwatch.GetTimestamp();
                rig.PlayOneFrame();
                battleFrames[f] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                // Added after the stopwatch has been read, so the summing is not part of the
                // frame's time.
                Add(roundBattlePhases, rig.Solver.DebugTimings);
            }
            bare.StopRecording();
            for (int f = 0; f < frames; f++)
            {
                long t0 = Stopwatch.GetTimestamp();
                bare.ReplayStep();
                bareSteps[f] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                Add(roundBarePhases, bare.World.DebugTimings);
            }

            double battle = battleFrames.Average(), bareMean = bareSteps.Average();
            int battleContacts = rig.Solver.RawData.ActiveContacts.Length, bareContacts = bare.World.RawData.ActiveContacts.Length;
            if (round == 0)
                continue;
            string note = "";
            // A negative value means the world stayed the same. A round left out still prints its
            // line below, but adds nothing to the sums or medians.
            if (bare.ChangedAtStep >= 0)
                note = $"  left out: the battle's world changed at its frame {bare.ChangedAtStep} (a body destroyed or made static)";
            else
            {
                kept++;
                battleRounds.Add(battle);
                bareRounds.Add(bareMean);
                // Taken within the round, so a slowdown that hits both sides alike cancels out: 3
                // ms over 1.5 ms and 6 ms over 3 ms both give 2.
                ratios.Add(battle / bareMean);
                for (int i = 0; i < phaseCount; i++)
                {
                    // Dividing by frames here and by kept later yields milliseconds per frame,
                    // averaged over the kept rounds.
                    battlePhases[i] += roundBattlePhases[i] / frames;
                    barePhases[i] += roundBarePhases[i] / frames;
                }
                drift += bare.Drift();
                recording += bare.RecordingMilliseconds / frames;
                enters += bare.TriggerEnters;
            }
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{animals,4} animals, round {round,2}: battle {battle:F3} ms a frame (median frame {Median(battleFrames):F3}), bare {bareMean:F3} ms a step (median {Median(bareSteps):F3}), ratio {battle / bareMean:F2}; at the end {battleContacts} and {bareContacts} contacts, paths {bare.Drift():F3} m apart{note}"));
        }

        Console.WriteLine($"{animals} animals: {census}; load average {LoadAverage()}");
        // Returns before the divisions by kept and before Median, which would index outside an
        // empty array.
        if (kept == 0)
            return $"| {animals} | — | — | no round without a change in the world | — | 0 of {rounds} |";
        double battleMedian = Median(battleRounds), bareMedian = Median(bareRounds);
        double battleSolver = 0, bareSolver = 0;
        for (int i = 0; i < phaseCount; i++)
        {
            battleSolver += battlePhases[i] / kept;
            bareSolver += barePhases[i] / kept;
        }
        // Subtracts a mean from a mean: the solver's share is an average over kept rounds, so the
        // frame time is averaged here too instead of using the median. The remainder also contains
        // the time spent recording.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  mean split of a frame over the kept rounds (ms): the solver's step {battleSolver:F3} in the battle, {bareSolver:F3} bare; outside the solver (engine and game) {battleRounds.Average() - battleSolver:F3}"));
        foreach ((string name, World.Timings[] parts) in Phases)
        {
            double a = parts.Sum(p => battlePhases[(int)p]) / kept, b = parts.Sum(p => barePhases[(int)p]) / kept;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"    {name,-24} battle {a:F3}  bare {b:F3}"));
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  bare paths {drift / kept:F3} m from the battle's after {frames} frames (mean over bodies and kept rounds); {enters / (double)kept:F0} trigger contacts begun a round; the recording took {recording * 1000 / kept:F1} µs of each battle frame"));
        // The cost per animal is the whole frame divided by the count, fixed costs included: 3 ms
        // with 100 animals reads 30.0 µs.
        return string.Create(CultureInfo.InvariantCulture,
            $"| {animals} | {battleMedian:F3} ms | {bareMedian:F3} ms | {Median(ratios):F2} ({ratios.Min():F2} to {ratios.Max():F2}) | {battleMedian * 1000 / animals:F1} µs | {kept} of {rounds} |");
    }

    private static void Add(double[] into, ReadOnlySpan<double> timings)
    {
        // Stops at the shorter of the two, so a differing number of timings cannot run past either
        // end.
        for (int i = 0; i < into.Length && i < timings.Length; i++)
            into[i] += timings[i];
    }

    /// <summary>
    /// Sorts a copy and leaves the input in order. An even count averages the middle two, so 1, 2,
    /// 4, 9 gives 3; an empty input throws.
    /// </summary>
    private static double Median(IEnumerable<double> values)
    {
        double[] sorted = values.Order().ToArray();
        return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
    }

    /// <summary>
    /// Keeps the first three fields, the load averages over 1, 5 and 15 minutes. Where the file
    /// does not exist the read throws an IOException, and the run goes on with "unknown".
    /// </summary>
    internal static string LoadAverage()
    {
        try
        {
            return string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3));
        }
        catch (IOException)
        {
            return "unknown";
        }
    }
}
