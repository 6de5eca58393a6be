using System.Diagnostics;

namespace Wildborn.Desktop.Tests;

internal static class Tools
{
    /// <summary>Whether the run is on the CI machine, where every tool a test needs was installed and a missing one is a fault.</summary>
    public static bool OnCi => string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);

    /// <summary>Full path of <paramref name="program"/> on PATH, or null.</summary>
    public static string? Find(string program)
    {
        foreach (string dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length == 0)
                continue;
            string candidate = Path.Combine(dir, program);
            if (File.Exists(candidate))
                return candidate;
        }
        return null;
    }

    /// <summary>Skips the test with <paramref name="reason"/>, or fails it on CI, where nothing may be missing.</summary>
    public static void RequireOrSkip(bool condition, string reason)
    {
        if (condition)
            return;
        if (OnCi)
            Assert.Fail("CI=true but " + reason);
        Skip.If(true, reason);
    }

    /// <summary>Runs a tool to completion and returns its stdout bytes; fails the test on a non-zero exit.</summary>
    public static byte[] Run(string program, IEnumerable<string> args, TimeSpan timeout)
    {
        var start = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string a in args)
            start.ArgumentList.Add(a);
        using Process p = Process.Start(start)!;
        using var stdout = new MemoryStream();
        Task copy = p.StandardOutput.BaseStream.CopyToAsync(stdout);
        Task<string> stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeout))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail($"{program} {string.Join(' ', start.ArgumentList)} did not finish within {timeout.TotalSeconds} s");
        }
        copy.Wait();
        Assert.True(p.ExitCode == 0, $"{program} {string.Join(' ', start.ArgumentList)} exited with {p.ExitCode}: {stderr.Result}");
        return stdout.ToArray();
    }

    /// <summary>Sends <paramref name="signal"/> ("TERM", "INT") to <paramref name="p"/>.</summary>
    /// <remarks>Through the shell's built-in kill: every Unix has a shell, not every slim image has a kill program.</remarks>
    public static void Signal(Process p, string signal) =>
        Run("/bin/sh", new[] { "-c", $"kill -s {signal} {p.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)}" }, TimeSpan.FromSeconds(10));
}

/// <summary>Folders a test makes for its game's data and pictures, and takes away after.</summary>
internal static class Scratch
{
    public static string Folder(string prefix) => Path.Combine(Path.GetTempPath(), prefix + Guid.NewGuid().ToString("N"));

    /// <summary>Copies <paramref name="pictures"/> into the folder WILDBORN_KEEP_SHOTS names, under <paramref name="name"/>, when it names one.</summary>
    public static void KeepShots(string name, IEnumerable<string> pictures)
    {
        string? keep = Environment.GetEnvironmentVariable("WILDBORN_KEEP_SHOTS");
        if (string.IsNullOrEmpty(keep))
            return;
        string folder = Path.Combine(keep, name);
        Directory.CreateDirectory(folder);
        foreach (string p in pictures)
            File.Copy(p, Path.Combine(folder, Path.GetFileName(p)), overwrite: true);
    }

    public static void Delete(string folder)
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (DirectoryNotFoundException)
        {
        }
    }
}
