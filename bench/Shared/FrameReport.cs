using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;

namespace Wildborn.Benchmarks;

/// <summary>Wall time of whole displayed frames (from one buffer swap to the next), summed up after a warm-up, and the CPU time they took.</summary>
/// <remarks>
/// On a shared machine wall time follows the load; CPU time much less so. The process's CPU time is all the work of
/// a frame, a software GPU's worker threads included; the calling thread's is the critical path of a software GPU,
/// which shades vertices and bins triangles on it.
/// </remarks>
internal sealed class FrameReport
{
    private readonly List<double> _ms = new();
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private double _last;
    private double _processCpuAtStart, _threadCpuAtStart, _processCpu, _threadCpu;

    /// <summary>Marks the end of a frame; frames before <paramref name="warmUp"/> are left out. Call from the drawing thread.</summary>
    public void FrameEnded(int frame, int warmUp)
    {
        double now = _clock.Elapsed.TotalMilliseconds;
        if (frame == warmUp - 1 || (warmUp == 0 && frame == 0))
        {
            _processCpuAtStart = CpuMilliseconds(ProcessCpuClock);
            _threadCpuAtStart = CpuMilliseconds(ThreadCpuClock);
        }
        if (frame >= warmUp)
        {
            _ms.Add(now - _last);
            _processCpu = CpuMilliseconds(ProcessCpuClock) - _processCpuAtStart;
            _threadCpu = CpuMilliseconds(ThreadCpuClock) - _threadCpuAtStart;
        }
        _last = now;
    }

    public string Summary(string what)
    {
        if (_ms.Count == 0)
            return what + ": no frames measured";
        double[] sorted = _ms.Order().ToArray();
        double median = sorted[sorted.Length / 2];
        double p95 = sorted[Math.Min(sorted.Length - 1, (int)(sorted.Length * 0.95))];
        return string.Create(CultureInfo.InvariantCulture,
            $"{what}: {sorted.Length} frames, median {median:F2} ms, mean {_ms.Average():F2} ms, p95 {p95:F2} ms, worst {sorted[^1]:F2} ms; " +
            $"CPU {_processCpu / _ms.Count:F1} ms a frame, of it the drawing thread {_threadCpu / _ms.Count:F1} ms");
    }

    /// <summary>Peak resident memory of this process so far, in megabytes.</summary>
    public static double PeakResidentMegabytes()
    {
        using Process self = Process.GetCurrentProcess();
        self.Refresh();
        return self.PeakWorkingSet64 / 1048576.0;
    }

    /// <summary>
    /// Where the process's memory is now: resident (and its peak), split into anonymous, file-backed and shared pages,
    /// beside the managed heap's live bytes and what the collector has committed for it.
    /// </summary>
    public static string MemoryLine()
    {
        long rss = 0, hwm = 0, anon = 0, file = 0, shmem = 0;
        try
        {
            foreach (string line in File.ReadLines("/proc/self/status"))
            {
                static long Kb(string l) => long.Parse(l.AsSpan(l.IndexOf(':') + 1).Trim().TrimEnd("kB").Trim(), CultureInfo.InvariantCulture);
                if (line.StartsWith("VmRSS:", StringComparison.Ordinal)) rss = Kb(line);
                else if (line.StartsWith("VmHWM:", StringComparison.Ordinal)) hwm = Kb(line);
                else if (line.StartsWith("RssAnon:", StringComparison.Ordinal)) anon = Kb(line);
                else if (line.StartsWith("RssFile:", StringComparison.Ordinal)) file = Kb(line);
                else if (line.StartsWith("RssShmem:", StringComparison.Ordinal)) shmem = Kb(line);
            }
        }
        catch (IOException)
        {
        }
        GCMemoryInfo gc = GC.GetGCMemoryInfo();
        return string.Create(CultureInfo.InvariantCulture,
            $"resident {rss / 1024.0:F0} MB (peak {hwm / 1024.0:F0}; anonymous {anon / 1024.0:F0}, files {file / 1024.0:F0}, shared {shmem / 1024.0:F0}); " +
            $"managed heap {GC.GetTotalMemory(false) / 1048576.0:F0} MB, committed {gc.TotalCommittedBytes / 1048576.0:F0} MB");
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out TimeSpec time);

    // Linux's CLOCK_PROCESS_CPUTIME_ID and CLOCK_THREAD_CPUTIME_ID. The process's clock is read here and not through
    // Process: a Process and its parsed status file a frame are garbage the game never makes, and the long runs'
    // memory lines would count it as the game's.
    private const int ProcessCpuClock = 2, ThreadCpuClock = 3;

    /// <summary>CPU time of the process or of the calling thread, in milliseconds; 0 where the C library's clocks are not to be had.</summary>
    private static double CpuMilliseconds(int clock)
    {
        try
        {
            return OperatingSystem.IsLinux() && ClockGetTime(clock, out TimeSpec t) == 0
                ? t.Seconds * 1000.0 + t.Nanoseconds / 1e6
                : 0;
        }
        catch (DllNotFoundException)
        {
            return 0;
        }
    }
}
