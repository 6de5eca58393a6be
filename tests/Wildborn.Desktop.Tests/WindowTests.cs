using System.Text.RegularExpressions;

namespace Wildborn.Desktop.Tests;

/// <summary>The real game in a real window: it starts, draws a world, and quits cleanly however it is asked to.</summary>
public sealed class WindowTests : IClassFixture<XDisplay>, IDisposable
{
    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(60);
    private static readonly TimeSpan QuitTimeout = TimeSpan.FromSeconds(20);

    private readonly XDisplay _display;
    private readonly string _dataFolder;

    public WindowTests(XDisplay display)
    {
        _display = display;
        _dataFolder = Path.Combine(Path.GetTempPath(), "wildborn-window-test-" + Guid.NewGuid().ToString("N"));
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(_dataFolder, recursive: true);
        }
        catch (DirectoryNotFoundException)
        {
        }
    }

    public enum Ending
    {
        Sigterm,
        Sigint,
        CloseButton,
    }

    [SkippableTheory]
    [InlineData(Ending.Sigterm, "asked to stop (SIGTERM)")]
    [InlineData(Ending.Sigint, "interrupted (SIGINT)")]
    [InlineData(Ending.CloseButton, "window closed; quitting")]
    public void DrawsTheWorldAndQuitsCleanly(Ending ending, string reasonInLog)
    {
        RequireDisplay();
        Tools.RequireOrSkip(Tools.Find("import") != null && Tools.Find("convert") != null,
            "ImageMagick (import, convert) is not installed, so the window cannot be photographed");

        using GameProcess game = GameProcess.Start(_display.Name!, _dataFolder);
        Assert.True(game.WaitFor("First frame drawn", StartTimeout), "the game drew no frame" + game.Describe());
        Thread.Sleep(1000);

        Screenshot shot = Photograph(ending);
        AssertLooksLikeAWorld(shot, game);

        switch (ending)
        {
            case Ending.Sigterm:
                Tools.Signal(game.Process, "TERM");
                break;
            case Ending.Sigint:
                Tools.Signal(game.Process, "INT");
                break;
            case Ending.CloseButton:
                Assert.True(X11Close.Request(_display.Name!, "Wildborn") > 0, "no window titled Wildborn" + game.Describe());
                break;
        }

        Assert.True(game.WaitForExit(QuitTimeout), $"the game did not quit within {QuitTimeout.TotalSeconds} s" + game.Describe());
        AssertCleanExit(game, reasonInLog);
    }

    [SkippableFact]
    public void QuitsByItselfAfterTheGivenNumberOfFrames()
    {
        RequireDisplay();

        using GameProcess game = GameProcess.Start(_display.Name!, _dataFolder, "--frames", "30");

        Assert.True(game.WaitForExit(StartTimeout), "the game did not stop after 30 frames" + game.Describe());
        AssertCleanExit(game, "frame limit reached");
        Assert.Contains("First frame drawn", game.LogText());
    }

    private void RequireDisplay() =>
        Tools.RequireOrSkip(_display.Name != null, _display.Problem ?? "no X display");

    private static void AssertCleanExit(GameProcess game, string reasonInLog)
    {
        Assert.True(game.Process.ExitCode == 0, $"exit code {game.Process.ExitCode}" + game.Describe());
        Assert.True(File.Exists(game.LogPath), "no log in the data folder" + game.Describe());
        string log = game.LogText();
        Assert.Contains(reasonInLog, log);
        Assert.Contains("Application: quit hooks done.", log);
        Assert.Contains("Window opened 1280x720", log);
        // raylib's chatter goes to the log; stdout stays free for whatever may want it later.
        Assert.True(game.Stdout.Length == 0, "the game wrote to stdout:\n" + game.Stdout);

        Match m = Regex.Match(log, @"(\d+) bytes allocated while drawing over (\d+) steady frames");
        Assert.True(m.Success, "the renderer did not report its allocations" + game.Describe());
        if (long.Parse(m.Groups[2].Value) > 0)
            Assert.True(m.Groups[1].Value == "0", $"drawing allocated {m.Groups[1].Value} bytes in steady state");
    }

    private Screenshot Photograph(Ending ending)
    {
        string png = Path.Combine(AppContext.BaseDirectory, $"window-{ending}.png");
        // By title, so a person's own desktop around the window stays out of the picture; a private server's root
        // window holds only the game.
        string window = _display.IsPrivate ? "root" : "Wildborn";
        Tools.Run("import", new[] { "-display", _display.Name!, "-window", window, png }, TimeSpan.FromSeconds(30));
        if (ending == Ending.Sigterm)
            File.Copy(png, "/tmp/wildborn-window.png", overwrite: true);
        byte[] ppm = Tools.Run("convert", new[] { png, "-depth", "8", "ppm:-" }, TimeSpan.FromSeconds(30));
        return Screenshot.FromPpm(ppm);
    }

    private static void AssertLooksLikeAWorld(Screenshot shot, GameProcess game)
    {
        string where = $" (picture {shot.Width}x{shot.Height} kept in {AppContext.BaseDirectory})" + game.Describe();
        Assert.True(shot.Width >= 640 && shot.Height >= 360, "the picture is too small" + where);

        int colours = shot.DistinctColours();
        Assert.True(colours >= 300, $"only {colours} distinct colours: a flat or empty picture" + where);

        int band = shot.Height / 20;
        var top = shot.MeanOfRows(0, band);
        var bottom = shot.MeanOfRows(shot.Height - band, shot.Height);
        double difference = Math.Abs(top.R - bottom.R) + Math.Abs(top.G - bottom.G) + Math.Abs(top.B - bottom.B);
        Assert.True(difference > 60, $"sky {top} and ground {bottom} look alike" + where);
    }
}
