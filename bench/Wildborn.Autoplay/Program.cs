/*
 * Plays the game with an automatic player over a range of seeds and prints a Markdown table of how
 * each went. Without --one-seed the process is the parent: it starts itself again once per seed,
 * at most four children at a time, and collects their output. A child gets --one-seed, plays that
 * seed in PlayOne and writes its SeedResult as JSON on a line starting with RESULT. The parent
 * finds that line, stores the result under the seed's index, and hands the rows to Table.Render
 * when the last child is done.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Wildborn.Autoplay;
using Wildborn.Content;
using Wildborn.Engine;
using Wildborn.Scenarios;

// The fair-play autoplayer: each seed is a fresh process (the framework's state lives for the process), a few at a time.
CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
// With the culture fixed, decimals are written with a point whatever the machine's locale, and the
// table relies on that because its format strings name no culture.
CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;

Device device = Device.Keyboard;
int seeds = 20, jobs = 4, firstSeed = 1;
double minutes = 10;
int fps = 60;
// Null means this process is the parent; a value makes it a child that plays just that seed.
int? oneSeed = null;
bool trace = false;
for (int i = 0; i < args.Length; i++)
{
    // Reading a value moves i onto it, and the loop's own i++ then steps past it. For "--seeds 5"
    // at i = 0, Next sets i to 1 and returns "5", and the loop goes on at 2.
    string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
    switch (args[i])
    {
        case "--device":
            device = Next() switch
            {
                "keyboard" => Device.Keyboard,
                "mouse" => Device.Mouse,
                "gamepad" => Device.Gamepad,
                string other => throw new ArgumentException($"unknown device '{other}' (keyboard, mouse or gamepad)"),
            };
            break;
        case "--seeds": seeds = int.Parse(Next(), CultureInfo.InvariantCulture); break;
        case "--first-seed": firstSeed = int.Parse(Next(), CultureInfo.InvariantCulture); break;
        case "--minutes": minutes = double.Parse(Next(), CultureInfo.InvariantCulture); break;
        // At least one job is needed, since with 0 the loop below would never start a child nor
        // empty its queue. A request for 9 becomes 4.
        case "--jobs": jobs = Math.Clamp(int.Parse(Next(), CultureInfo.InvariantCulture), 1, 4); break;
        case "--one-seed": oneSeed = int.Parse(Next(), CultureInfo.InvariantCulture); break;
        case "--trace": trace = true; break;
        case "--fps": fps = Math.Clamp(int.Parse(Next(), CultureInfo.InvariantCulture), 5, 240); break;
        case "--help":
            Console.WriteLine("Wildborn.Autoplay --device keyboard|mouse|gamepad [--seeds 20] [--first-seed 1] [--minutes 10] [--fps 60] [--jobs 4]\n  --one-seed N [--trace]  play one seed in this process (--trace: what it does, once a second, on stderr)");
            return 0;
        default:
            Console.Error.WriteLine($"unknown option '{args[i]}' (see --help)");
            return 2;
    }
}

if (oneSeed is { } only)
{
    SeedResult r = PlayOne(device, only, minutes, trace, fps);
    Console.WriteLine("RESULT " + JsonSerializer.Serialize(r));
    // The parent reads failures from the JSON; this code serves someone who runs a single seed by
    // hand.
    return r.Failure == null ? 0 : 1;
}

var clock = Stopwatch.StartNew();
var results = new SeedResult?[seeds];
// The queue holds indexes from 0, not seeds: index 3 with --first-seed 10 is seed 13, and its
// result goes into slot 3, so rows stay in seed order however the children finish.
var queue = new Queue<int>(Enumerable.Range(0, seeds));
var running = new List<(int Index, Process Child, Task<string> Out)>();
string self = Environment.ProcessPath!;
// Run through the dotnet host, the process path is dotnet itself, which needs the assembly as its
// first argument; a native executable needs nothing more.
string? entry = Path.GetFileNameWithoutExtension(self) == "dotnet" ? typeof(SeedResult).Assembly.Location : null;
while (queue.Count > 0 || running.Count > 0)
{
    while (running.Count < jobs && queue.Count > 0)
    {
        int index = queue.Dequeue();
        var start = new ProcessStartInfo(self) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (entry != null)
            start.ArgumentList.Add(entry);
        foreach (string a in new[] { "--one-seed", (firstSeed + index).ToString(CultureInfo.InvariantCulture), "--device", device.ToString().ToLowerInvariant(), "--minutes", minutes.ToString(CultureInfo.InvariantCulture), "--fps", fps.ToString(CultureInfo.InvariantCulture) })
            start.ArgumentList.Add(a);
        Process child = Process.Start(start)!;
        // Both pipes are read from the start: a child that filled an unread pipe would block on
        // its next write and never finish.
        _ = child.StandardError.ReadToEndAsync();
        running.Add((index, child, child.StandardOutput.ReadToEndAsync()));
    }
    // A read to the end completes when the child closes its output, so that serves as the signal
    // that the seed is done. At least one child is running here.
    Task.WaitAny(running.Select(r => r.Out).ToArray<Task>());
    // The copy made by ToList lets the body remove entries from the running list.
    foreach ((int index, Process child, Task<string> output) in running.Where(r => r.Out.IsCompleted).ToList())
    {
        // Output can end a moment before the process does, and ExitCode may be read only after the
        // exit.
        child.WaitForExit();
        string? line = output.Result.Split('\n').FirstOrDefault(l => l.StartsWith("RESULT ", StringComparison.Ordinal));
        // A child that died before its RESULT line still gets a row, with the exit code as its
        // failure.
        results[index] = line != null
            ? JsonSerializer.Deserialize<SeedResult>(line["RESULT ".Length..])
            : new SeedResult { Seed = firstSeed + index, Failure = $"exit {child.ExitCode}, no result" };
        Console.Error.WriteLine($"seed {firstSeed + index} done ({clock.Elapsed.TotalSeconds:F0} s)");
        running.RemoveAll(r => r.Index == index);
    }
}

Console.WriteLine(Table.Render(device, minutes, fps, results.Select(r => r!).ToList(), clock.Elapsed));
return 0;

static SeedResult PlayOne(Device device, int seed, double minutes, bool trace, int fps)
{
    // Process id and seed together keep children that run side by side out of each other's data.
    string folder = Path.Combine(Path.GetTempPath(), $"wildborn-autoplay-{Environment.ProcessId}-{seed}");
    Directory.CreateDirectory(folder);
    Log.MinimumLevel = LogLevel.Warning;
    // Created outside the try, so that the catch and the return can still reach its referee and a
    // crashed run keeps the figures gathered so far.
    var player = new Autoplayer(device, seed, minutes * 60) { Trace = trace };
    try
    {
        using var host = new HeadlessHost(new EngineOptions { DataFolder = folder, Seed = (ulong)seed, });
        GameContent.Install(host.Engine);
        var runner = new ScenarioRunner(player, host.Engine);
        host.Engine.InputSource = runner;
        // The player's screen: 60 frames a second unless asked otherwise.
        float frame = 1f / fps;
        runner.Drive(() => host.Step(frame));
        if (runner.Failure != null)
            player.Referee.Result.Failure = runner.Failure;
        // A failure the runner has already given is kept; quitting is named only when there is
        // none.
        if (host.Engine.QuitRequested)
            player.Referee.Result.Failure ??= "the game quit";
    }
    catch (Exception e)
    {
        player.Referee.Result.Failure = e.GetType().Name + ": " + e.Message;
    }
    finally
    {
        // The host is disposed on leaving the try, before this runs. An IOException here just
        // leaves the folder behind.
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }
    player.Referee.Result.Seed = seed;
    return player.Referee.Result;
}

internal static class Table
{
    public static string Render(Device device, double minutes, int fps, List<SeedResult> rows, TimeSpan took)
    {
        var b = new StringBuilder();
        b.AppendLine($"device {device.ToString().ToLowerInvariant()}, {rows.Count} seeds, {minutes:0.#} min of game time each at {fps} frames a second, reaction {Autoplayer.ReactionSeconds * 1000:0} ms, {took.TotalMinutes:F1} min wall");
        b.AppendLine("| seed | first kill | level 2 | longest life | mean life | lives | deaths (cause) | in intro | kills | meals | drinks | top level | played |");
        b.AppendLine("|---:|---:|---:|---:|---:|---:|---|---:|---:|---:|---:|---:|---:|");
        foreach (SeedResult r in rows)
        {
            // Most frequent cause first: two bites and one thirst give "3 (bitten 2, thirst 1)".
            string deaths = r.DeathCount == 0 ? "0" : $"{r.DeathCount} ({string.Join(", ", r.Deaths.OrderByDescending(d => d.Value).Select(d => $"{d.Key} {d.Value}"))})";
            if (r.Failure != null)
                deaths += $" [stopped: {r.Failure}]";
            b.AppendLine($"| {r.Seed} | {Time(r.FirstKill)} | {Time(r.Level2)} | {r.LongestLife:F0} s | {r.MeanLife:F0} s | {r.Lives} | {deaths} | {r.IntroDeaths} | {r.Kills} | {r.Meals} | {r.Drinks} | {r.TopLevel} | {r.GameTime:F0} s |");
        }
        int n = rows.Count;
        int killed = rows.Count(r => r.FirstKill != null), levelled = rows.Count(r => r.Level2 != null);
        int deathsAll = rows.Sum(r => r.DeathCount), intro = rows.Sum(r => r.IntroDeaths);
        var causes = rows.SelectMany(r => r.Deaths).GroupBy(d => d.Key).Select(g => $"{g.Key} {g.Sum(d => d.Value)}");
        // Seeds that never got there are left out, so the median is over those that did. An even
        // count takes the upper of the middle two: 10, 20, 30, 40 gives index 2, which is 30.
        string median(IEnumerable<double?> v)
        {
            double[] xs = v.Where(x => x != null).Select(x => x!.Value).Order().ToArray();
            return xs.Length == 0 ? "-" : $"{xs[xs.Length / 2]:F0} s";
        }
        b.AppendLine($"summary: first kill in {killed}/{n} (median {median(rows.Select(r => r.FirstKill))}), level 2 in {levelled}/{n} (median {median(rows.Select(r => r.Level2))}), " +
                     $"deaths {deathsAll}{(deathsAll > 0 ? $" ({string.Join(", ", causes)})" : "")}, {intro} inside a restart's intro, kills {rows.Sum(r => r.Kills)}, meals {rows.Sum(r => r.Meals)}, drinks {rows.Sum(r => r.Drinks)}" +
                     $"; low-need prompts closed {rows.Sum(r => r.Prompts)}, carcass re-approaches {rows.Sum(r => r.CarcassRetries)} (given up {rows.Sum(r => r.CarcassesGivenUp)}), water spots given up {rows.Sum(r => r.WaterGivenUp)}" +
                     (rows.Any(r => r.Failure != null) ? $", {rows.Count(r => r.Failure != null)} stopped early" : ""));
        foreach (SeedResult r in rows)
        {
            foreach (string p in r.Problems)
                b.AppendLine($"  seed {r.Seed}, {p}");
        }
        return b.ToString();
    }

    private static string Time(double? t) => t is { } v ? $"{v:F0} s" : "-";
}
