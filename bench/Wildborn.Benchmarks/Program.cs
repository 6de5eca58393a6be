using BenchmarkDotNet.Running;

namespace Wildborn.Benchmarks;

public static class Program
{
    /// <summary>BenchmarkDotNet by default; "sim" is the battle beside a bare Jitter2 world, interleaved; "alloc", "soak" and "startup" are the long battle runs that are figures, not timings; "selfcheck" shows the battle rig failing on a stopped battle.</summary>
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "alloc")
            return BattleRuns.Allocations(args[1..]);
        if (args.Length > 0 && args[0] == "startup")
            return BattleRuns.StartUp();
        if (args.Length > 0 && args[0] == "soak")
            return BattleRuns.Soak(args[1..]);
        if (args.Length > 0 && args[0] == "sim")
            return SimRun.Run(args[1..]);
        if (args.Length > 0 && args[0] == "selfcheck")
            return RigSelfCheck.Run();
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
