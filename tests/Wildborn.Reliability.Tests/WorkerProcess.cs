using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Wildborn.Reliability.Tests;

/// <summary>One run of the store worker (tools/Wildborn.StoreWorker) as a child process, with its report lines collected.</summary>
internal sealed class WorkerProcess : IDisposable
{
    private readonly Process _process;
    private readonly List<string> _lines = new();
    private readonly StringBuilder _stderr = new();
    private readonly ManualResetEventSlim _ready = new();
    private readonly TaskCompletionSource _outputClosed = new(TaskCreationOptions.RunContinuationsAsynchronously);

    private WorkerProcess(Process process)
    {
        _process = process;
    }

    /// <summary>The worker build copied beside the tests by the project reference.</summary>
    public static string DllPath => Path.Combine(AppContext.BaseDirectory, "Wildborn.StoreWorker.dll");

    /// <summary>The sequence number the worker found at load, once it said "ready".</summary>
    public int? ReadySequence { get; private set; }

    public static WorkerProcess Start(string folder, string kind, string tag, int? saves = null)
    {
        Assert.True(File.Exists(DllPath), $"the store worker is missing from the test output: {DllPath}");
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        start.ArgumentList.Add(DllPath);
        start.ArgumentList.Add(folder);
        start.ArgumentList.Add(kind);
        start.ArgumentList.Add(tag);
        if (saves != null)
            start.ArgumentList.Add(saves.Value.ToString(CultureInfo.InvariantCulture));

        var worker = new WorkerProcess(new Process { StartInfo = start });
        worker._process.OutputDataReceived += (_, e) => worker.OnLine(e.Data);
        worker._process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data != null)
            {
                lock (worker._stderr)
                    worker._stderr.AppendLine(e.Data);
            }
        };
        worker._process.Start();
        worker._process.BeginOutputReadLine();
        worker._process.BeginErrorReadLine();
        return worker;
    }

    public bool WaitReady(TimeSpan timeout) => _ready.Wait(timeout);

    /// <summary>Kills the process at once (SIGKILL on Unix: no handler, no flush, no finally) and waits until it is gone.</summary>
    public void Kill()
    {
        try
        {
            _process.Kill();
        }
        catch (InvalidOperationException)
        {
            // Already gone; what it left is checked like any other kill.
        }
        WaitForExit(TimeSpan.FromSeconds(30));
    }

    /// <summary>Waits for the process to end and for every line it wrote to be read.</summary>
    public bool WaitForExit(TimeSpan timeout) =>
        _process.WaitForExit(timeout) && _outputClosed.Task.Wait(timeout);

    public int ExitCode => _process.ExitCode;

    public string[] Lines
    {
        get
        {
            lock (_lines)
                return _lines.ToArray();
        }
    }

    /// <summary>The highest sequence number the worker reported saved, or null when it reported none.</summary>
    public int? LastSaved
    {
        get
        {
            int? last = null;
            foreach (string line in Lines)
            {
                if (line.StartsWith("saved ", StringComparison.Ordinal))
                    last = int.Parse(line.AsSpan(6), CultureInfo.InvariantCulture);
            }
            return last;
        }
    }

    public string[] Failures => Lines.Where(l => l.StartsWith("failed ", StringComparison.Ordinal)).ToArray();

    public string Stderr
    {
        get
        {
            lock (_stderr)
                return _stderr.ToString();
        }
    }

    /// <summary>What the worker said, for a failure message.</summary>
    public string Describe()
    {
        string[] lines = Lines;
        string tail = string.Join(" / ", lines.Skip(Math.Max(0, lines.Length - 4)));
        return $"{lines.Length} lines, ending: {tail}; stderr: {Stderr.Trim()}";
    }

    private void OnLine(string? line)
    {
        if (line == null)
        {
            _outputClosed.TrySetResult();
            return;
        }
        lock (_lines)
            _lines.Add(line);
        if (line.StartsWith("ready ", StringComparison.Ordinal))
        {
            ReadySequence = int.Parse(line.AsSpan(6), CultureInfo.InvariantCulture);
            _ready.Set();
        }
    }

    /// <summary>The dotnet host running the tests, so the worker runs on the same runtime.</summary>
    internal static string DotnetHost()
    {
        string? self = Environment.ProcessPath;
        if (self != null && Path.GetFileNameWithoutExtension(self) == "dotnet")
            return self;
        return Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
    }

    public void Dispose()
    {
        if (!_process.HasExited)
            Kill();
        _process.Dispose();
        _ready.Dispose();
    }
}
