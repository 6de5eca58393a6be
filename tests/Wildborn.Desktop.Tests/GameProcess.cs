using System.Diagnostics;
using System.Text;

namespace Wildborn.Desktop.Tests;

/// <summary>The real game build, started from this test's output folder on a given display, with its output captured.</summary>
internal sealed class GameProcess : IDisposable
{
    private readonly Process _process;
    private readonly StringBuilder _stderr = new();
    private readonly StringBuilder _stdout = new();

    private GameProcess(Process process)
    {
        _process = process;
    }

    public string DataFolder { get; private init; } = "";

    public string LogPath => Path.Combine(DataFolder, "wildborn.log");

    public Process Process => _process;

    public static GameProcess Start(string display, string dataFolder, params string[] extraArgs)
        => Launch("Wildborn.dll", display, dataFolder, extraArgs);

    /// <summary>The developer's runner: the same game in the same host, with the test scenes and the scripted players.</summary>
    public static GameProcess StartDevRunner(string display, string dataFolder, params string[] extraArgs)
        => Launch("Wildborn.DevRunner.dll", display, dataFolder, extraArgs);

    private static GameProcess Launch(string program, string display, string dataFolder, string[] extraArgs)
    {
        string dll = Path.Combine(AppContext.BaseDirectory, program);
        Assert.True(File.Exists(dll), $"the build is missing from the test output: {dll}");
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        start.ArgumentList.Add(dll);
        start.ArgumentList.Add("--data-dir");
        start.ArgumentList.Add(dataFolder);
        foreach (string a in extraArgs)
            start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = display;

        var game = new GameProcess(Process.Start(start)!) { DataFolder = dataFolder };
        game._process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (game._stderr) game._stderr.AppendLine(e.Data); };
        game._process.OutputDataReceived += (_, e) => { if (e.Data != null) lock (game._stdout) game._stdout.AppendLine(e.Data); };
        game._process.BeginErrorReadLine();
        game._process.BeginOutputReadLine();
        return game;
    }

    /// <summary>The dotnet host running this test, so the game runs on the same runtime.</summary>
    private static string DotnetHost()
    {
        string? self = Environment.ProcessPath;
        if (self != null && Path.GetFileNameWithoutExtension(self) == "dotnet")
            return self;
        return Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
    }

    public string Stderr
    {
        get { lock (_stderr) return _stderr.ToString(); }
    }

    public string Stdout
    {
        get { lock (_stdout) return _stdout.ToString(); }
    }

    /// <summary>The log file as written so far ("" before it exists).</summary>
    public string LogText()
    {
        try
        {
            using var stream = new FileStream(LogPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            using var reader = new StreamReader(stream);
            return reader.ReadToEnd();
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return "";
        }
    }

    /// <summary>Waits until <paramref name="text"/> shows in stderr or the log; false when the game exits or time runs out first.</summary>
    public bool WaitFor(string text, TimeSpan timeout)
    {
        var wait = Stopwatch.StartNew();
        while (wait.Elapsed < timeout)
        {
            if (Stderr.Contains(text, StringComparison.Ordinal) || LogText().Contains(text, StringComparison.Ordinal))
                return true;
            if (_process.HasExited)
                return false;
            Thread.Sleep(100);
        }
        return false;
    }

    public bool WaitForExit(TimeSpan timeout)
    {
        if (!_process.WaitForExit(timeout))
            return false;
        _process.WaitForExit(); // drains the redirected output
        return true;
    }

    /// <summary>What a failure message needs to be understood without rerunning.</summary>
    public string Describe() => $"\n--- stderr ---\n{Stderr}\n--- log ---\n{LogText()}";

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);
            _process.WaitForExit(5000);
        }
        _process.Dispose();
    }
}
