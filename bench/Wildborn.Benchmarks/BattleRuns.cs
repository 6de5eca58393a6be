using System.Diagnostics;
using System.Diagnostics.Tracing;
using System.Globalization;

namespace Wildborn.Benchmarks;

/// <summary>Long headless battles that report bytes per frame, the types that make them, collections and peak memory.</summary>
internal static class BattleRuns
{
    /// <summary><c>alloc [enemies] [frames]</c>: bytes allocated per steady battle frame, and the types sampled while they were.</summary>
    public static int Allocations(string[] args)
    {
        // A missing argument takes the default, but text that is not a number throws.
        int enemies = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 300;
        int frames = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 5000;
        using var rig = new BattleRig(enemies);
        using var sampler = new AllocationSampler();
        // Counts this thread alone, whereas the sampler hears of allocations on other threads too,
        // so its sums need not match this total.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
            rig.PlayOneFrame();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        // Switched off before the report, because an event arriving during the listing below would
        // change the dictionary while it is enumerated.
        sampler.Dispose();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{enemies} enemies, {frames} frames: {bytes} bytes, {(double)bytes / frames:F1} bytes a frame"));
        foreach ((string type, long sampled) in sampler.ByType.OrderByDescending(p => p.Value).Take(25))
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {sampled,10} B sampled  {type}"));
        return 0;
    }

    /// <summary>
    /// <c>soak [minutes] [enemies]</c>: that many minutes of game time in battle, with the game's own spawning on,
    /// counting collections of each generation and the peak working set.
    /// </summary>
    public static int Soak(string[] args)
    {
        double minutes = args.Length > 0 ? double.Parse(args[0], CultureInfo.InvariantCulture) : 10;
        int enemies = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 100;
        var clock = Stopwatch.StartNew();
        using var rig = new BattleRig(enemies, keepSpawning: true);
        // Game time, not wall time: 10 minutes are 600 s / 0.02 s = 30,000 frames, played as fast
        // as they compute.
        int frames = (int)(minutes * 60 / BattleRig.Frame);
        int gen0 = GC.CollectionCount(0), gen1 = GC.CollectionCount(1), gen2 = GC.CollectionCount(2);
        long before = GC.GetAllocatedBytesForCurrentThread();
        long peakManaged = 0;
        for (int i = 0; i < frames; i++)
        {
            rig.PlayOneFrame();
            // Looks once in 500 frames, which is 10 s of game time, and without forcing a
            // collection, so the figure includes garbage not yet collected and can miss a peak in
            // between.
            if (i % 500 == 0)
                peakManaged = Math.Max(peakManaged, GC.GetTotalMemory(false));
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        using Process self = Process.GetCurrentProcess();
        // The peak working set covers the process since its start, the building of the rig
        // included, unlike the counters above.
        self.Refresh();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{minutes} min of game time ({frames} frames of {BattleRig.Frame} s), {enemies} enemies placed + the game's spawning, {rig.Engine.Scene.FindAll<Wildborn.Game.EnemyManager>().Length} enemies at the end"));
        // The runtime counts a collection of an older generation in the younger ones as well, so
        // the gen0 figure contains those of gen1 and gen2.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  allocated {bytes} bytes, {(double)bytes / frames:F1} a frame; collections gen0 {GC.CollectionCount(0) - gen0}, gen1 {GC.CollectionCount(1) - gen1}, gen2 {GC.CollectionCount(2) - gen2}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  peak working set {self.PeakWorkingSet64 / 1048576.0:F0} MB, peak managed heap seen {peakManaged / 1048576.0:F0} MB, wall {clock.Elapsed.TotalSeconds:F0} s"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  effect pool {Wildborn.Game.AudioManager.audioSources.Length} sources at the end, {Wildborn.Game.AudioManager.audioSources.Count(s => s.isPlaying)} of them playing"));
        return 0;
    }

    /// <summary><c>startup</c>: the headless share of the start-up, phase by phase, in a fresh process (cold, as a player meets it).</summary>
    public static int StartUp()
    {
        var clock = Stopwatch.StartNew();
        var host = new Wildborn.Engine.HeadlessHost(new Wildborn.Engine.EngineOptions { Seed = 7 });
        double engine = clock.Elapsed.TotalMilliseconds;
        Wildborn.Content.GameContent.Install(host.Engine);
        double install = clock.Elapsed.TotalMilliseconds;
        // The sound catalogue, which the audio manager loads in the first frame, on its own.
        host.Engine.Resources.LoadAll<Wildborn.Engine.AudioClip>("AudioClip");
        host.Engine.Resources.LoadAll<Wildborn.Engine.AudioClip>("RandomAudioClip");
        double sounds = clock.Elapsed.TotalMilliseconds;
        host.Step(1f / 60f);
        double first = clock.Elapsed.TotalMilliseconds;
        host.Step(1f / 60f);
        double second = clock.Elapsed.TotalMilliseconds;
        // The ground went into the physics world beside the second frame; the world's next use waits for whatever is left.
        host.Engine.World.SyncTransforms();
        double ground = clock.Elapsed.TotalMilliseconds;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"engine {engine:F0} ms, content installed +{install - engine:F0} ms, sound catalogue +{sounds - install:F0} ms, first frame (start-up of the managers) +{first - sounds:F0} ms, second frame +{second - first:F0} ms, the ground's rest of its way into the physics world +{ground - second:F0} ms"));
        host.Dispose();
        return 0;
    }

    /// <summary>The runtime's allocation ticks (one every ~100 KB allocated), summed by type.</summary>
    private sealed class AllocationSampler : EventListener
    {
        /// <summary>
        /// Field initializers run before the base constructor, which already reports the existing
        /// event sources; both fields are therefore ready when the first callback comes.
        /// </summary>
        public readonly Dictionary<string, long> ByType = new();
        private bool _on = true;

        protected override void OnEventSourceCreated(EventSource source)
        {
            // Allocation ticks are raised at the verbose level only, so a lower level would leave
            // ByType empty.
            if (source.Name == "Microsoft-Windows-DotNETRuntime")
                EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1); // GC keyword: AllocationTick
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            // Matched by prefix because the runtime adds a version suffix to the event's name.
            if (!_on || e.EventName == null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload == null)
                return;
            // Fields are found by name, not by a fixed position. A missing type is booked under
            // "?", a missing amount as 0.
            int name = e.PayloadNames!.IndexOf("TypeName");
            int amount = e.PayloadNames.IndexOf("AllocationAmount64");
            string type = name >= 0 ? e.Payload[name] as string ?? "?" : "?";
            long size = amount >= 0 ? Convert.ToInt64(e.Payload[amount], CultureInfo.InvariantCulture) : 0;
            // Events can arrive on a thread other than the one playing the battle, so the read and
            // the write of a sum happen under one lock.
            lock (ByType)
                ByType[type] = ByType.GetValueOrDefault(type) + size;
        }

        public override void Dispose()
        {
            // Cleared first, so that events delivered while the base class detaches the listener
            // are ignored.
            _on = false;
            base.Dispose();
        }
    }
}
