using System.Diagnostics;
using System.Globalization;

namespace Wildborn.Benchmarks;

/// <summary>Wall time of whole displayed frames (from one buffer swap to the next), summed up after a warm-up.</summary>
internal sealed class FrameReport
{
    private readonly List<double> _ms = new();
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private double _last;

    /// <summary>Marks the end of a frame; frames before <paramref name="warmUp"/> are left out.</summary>
    public void FrameEnded(int frame, int warmUp)
    {
        double now = _clock.Elapsed.TotalMilliseconds;
        if (frame >= warmUp)
            _ms.Add(now - _last);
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
            $"{what}: {sorted.Length} frames, median {median:F2} ms, mean {_ms.Average():F2} ms, p95 {p95:F2} ms, worst {sorted[^1]:F2} ms");
    }

    /// <summary>Peak resident memory of this process so far, in megabytes.</summary>
    public static double PeakResidentMegabytes()
    {
        using Process self = Process.GetCurrentProcess();
        self.Refresh();
        return self.PeakWorkingSet64 / 1048576.0;
    }
}
