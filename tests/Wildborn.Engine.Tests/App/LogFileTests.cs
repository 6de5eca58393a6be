/*
 * Writes two log sessions to the same path and checks where each ends up. Log is static, so the
 * class joins a collection that runs apart from other tests, and Dispose closes the file before
 * removing its folder.
 */
using System.Text.RegularExpressions;

namespace Wildborn.Engine.Tests;

/// <summary>The log file is read after something went wrong: it must survive the next launch and say when each line was written.</summary>
[Collection("Log file")]
public sealed class LogFileTests : IDisposable
{
    /// <summary>
    /// Unique per test instance, so leftovers of another run can't turn up as the previous session.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "wildborn-log-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // An open file can block the deletion on Windows.
        Log.CloseFile();
        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void Reopening_KeepsTheLastSessionAsPrevious_AndStampsEveryLine()
    {
        string path = Path.Combine(_folder, "wildborn.log");
        Log.OpenFile(path);
        Log.Warning("first session crashed here");
        // Opening the same path again ends the first session and moves its text to
        // wildborn.previous.log.
        Log.OpenFile(path);
        Log.Info("second session");
        Log.CloseFile();

        string previous = File.ReadAllText(Path.Combine(_folder, "wildborn.previous.log"));
        string current = File.ReadAllText(path);
        Assert.Contains("[WARN] first session crashed here", previous);
        Assert.DoesNotContain("first session", current);
        // Multiline lets ^ match at the start of any line, so the stamp need not open the file.
        Assert.Matches(new Regex(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} \[INFO\] second session", RegexOptions.Multiline), current);
    }
}

[CollectionDefinition("Log file", DisableParallelization = true)]
public sealed class LogFileCollection
{
}
