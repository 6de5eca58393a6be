using Wildborn.Engine;

namespace Wildborn.Engine.Tests;

/// <summary>Collects the log lines that mention <c>Tag</c> (or, from <see cref="Warnings"/>, every warning) while it lives.</summary>
/// <remarks>The log is process-wide and test classes run in parallel, so a test only counts lines about its own objects.</remarks>
internal sealed class LogCapture : IDisposable
{
    private readonly List<string> _lines = new();
    private readonly Action<LogLevel, string> _listener;

    public LogCapture(string tag)
        : this(tag, (_, message) => message.Contains(tag, StringComparison.Ordinal))
    {
    }

    private LogCapture(string tag, Func<LogLevel, string, bool> keep)
    {
        Tag = tag;
        _listener = (level, message) =>
        {
            if (keep(level, message))
            {
                lock (_lines)
                    _lines.Add(message);
            }
        };
        Log.AddListener(_listener);
    }

    /// <summary>Every warning and error while it lives, from whichever test: the test picks out its own lines.</summary>
    public static LogCapture Warnings() => new("", (level, _) => level >= LogLevel.Warning);

    public string Tag { get; }

    public string[] Lines
    {
        get
        {
            lock (_lines)
                return _lines.ToArray();
        }
    }

    public void Dispose() => Log.RemoveListener(_listener);
}
