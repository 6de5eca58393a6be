using Wildborn.Engine;

namespace Wildborn.Engine.Tests;

/// <summary>Collects the log lines that mention <c>Tag</c> while it lives.</summary>
/// <remarks>The log is process-wide and test classes run in parallel, so a test only counts lines about its own objects.</remarks>
internal sealed class LogCapture : IDisposable
{
    private readonly List<string> _lines = new();
    private readonly Action<LogLevel, string> _listener;

    public LogCapture(string tag)
    {
        Tag = tag;
        _listener = (_, message) =>
        {
            if (message.Contains(tag, StringComparison.Ordinal))
            {
                lock (_lines)
                    _lines.Add(message);
            }
        };
        Log.AddListener(_listener);
    }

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
