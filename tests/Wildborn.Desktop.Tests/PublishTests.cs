/*
 * Publishes the desktop project as a self-contained linux-x64 release and then plays the result
 * for ten frames. The test first builds into a scratch folder, then starts the produced executable
 * with an environment cut down to what a machine without the SDK would offer. It judges the game
 * by its exit code and by the log it leaves in its data folder. The X display comes from the
 * shared class fixture, while the scratch folder belongs to one test and goes away in Dispose.
 */
using System.Diagnostics;

namespace Wildborn.Desktop.Tests;

/// <summary>The release a player downloads: a self-contained build that starts from its own folder with no .NET installed.</summary>
public sealed class PublishTests : IClassFixture<XDisplay>, IDisposable
{
    private readonly XDisplay _display;
    /// <summary>
    /// Only a unique path is made here. The publish step creates the folder, so after a skipped
    /// test there is none, which Scratch.Delete tolerates.
    /// </summary>
    private readonly string _work = Scratch.Folder("wildborn-publish-");

    public PublishTests(XDisplay display)
    {
        _display = display;
    }

    public void Dispose()
    {
        Scratch.Delete(_work);
    }

    [SkippableFact]
    public void SelfContainedLinuxBuild_StartsFromItsFolder_AndDrawsAFrame()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the linux-x64 build is checked on Linux");
        Tools.RequireOrSkip(_display.Problem == null, _display.Problem ?? "");
        string root = RepositoryRoot();
        string output = Path.Combine(_work, "wildborn-linux-x64");
        Run("dotnet", new[] { "publish", Path.Combine(root, "src", "Wildborn.Desktop"), "-c", "Release", "-r", "linux-x64",
            "--self-contained", "true", "-p:DebugType=none", "-o", output }, root, TimeSpan.FromMinutes(8));

        string exe = Path.Combine(output, "Wildborn");
        Assert.True(File.Exists(exe), "no executable in the published folder");
        // The working directory is the parent of the published folder, so a file looked up
        // relative to the current directory would not be found.
        var start = new ProcessStartInfo(exe) { WorkingDirectory = _work, UseShellExecute = false, RedirectStandardError = true };
        start.ArgumentList.Add("--data-dir");
        start.ArgumentList.Add(Path.Combine(_work, "data"));
        start.ArgumentList.Add("--frames");
        start.ArgumentList.Add("10");
        start.Environment["DISPLAY"] = _display.Name;
        // No SDK on the path and no runtime root: the folder must carry everything.
        start.Environment.Remove("DOTNET_ROOT");
        start.Environment["PATH"] = "/usr/bin:/bin";
        using Process game = Process.Start(start)!;
        string stderr = game.StandardError.ReadToEnd();
        Assert.True(game.WaitForExit(120_000), "the published game did not quit");
        Assert.True(game.ExitCode == 0, $"exit code {game.ExitCode}\n{stderr}");
        Assert.Contains("First frame drawn.", File.ReadAllText(Path.Combine(_work, "data", "wildborn.log")));
    }

    private static string RepositoryRoot()
    {
        // Climbs from the test binaries' folder until a parent holds the solution file; above the
        // filesystem root Parent is null and the loop ends.
        for (DirectoryInfo? d = new(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            if (File.Exists(Path.Combine(d.FullName, "Wildborn.slnx")))
                return d.FullName;
        }
        throw new InvalidOperationException("the test does not run inside the repository");
    }

    private static void Run(string program, string[] args, string folder, TimeSpan timeout)
    {
        var start = new ProcessStartInfo(program) { WorkingDirectory = folder, UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string a in args)
            start.ArgumentList.Add(a);
        using Process p = Process.Start(start)!;
        // Both pipes are drained while the process runs, because a child that fills an unread pipe
        // blocks and would never exit.
        Task<string> stdout = p.StandardOutput.ReadToEndAsync();
        Task<string> stderr = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(timeout), $"{program} did not finish in {timeout}");
        Assert.True(p.ExitCode == 0, $"{program} {string.Join(' ', args)} failed ({p.ExitCode}):\n{stdout.Result}\n{stderr.Result}");
    }
}
