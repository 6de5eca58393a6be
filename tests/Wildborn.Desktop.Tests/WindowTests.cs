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
        _dataFolder = Scratch.Folder("wildborn-window-test-");
    }

    public void Dispose()
    {
        Scratch.Delete(_dataFolder);
    }

    public enum Ending
    {
        Sigterm,
        Sigint,
        Sighup,
        CloseButton,
    }

    [SkippableTheory]
    [InlineData(Ending.Sigterm, "asked to stop (SIGTERM)")]
    [InlineData(Ending.Sigint, "interrupted (SIGINT)")]
    [InlineData(Ending.Sighup, "ended (SIGHUP)")]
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
            case Ending.Sighup:
                Tools.Signal(game.Process, "HUP");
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

    [SkippableTheory]
    [InlineData(true, 3)]
    [InlineData(false, 0)]
    public void DrawsASkinnedModelInOneCallAndTheBoxsShadowOnTheGround(bool shadows, int shadowDraws)
    {
        RequireDisplay();
        Tools.RequireOrSkip(Tools.Find("convert") != null, "ImageMagick (convert) is not installed, so the screenshot cannot be read");
        string png = Path.Combine(AppContext.BaseDirectory, $"skinning-{(shadows ? "shadows" : "no-shadows")}.png");
        File.Delete(png);
        var args = new List<string> { "--test-scene", TestScenes.Skinning, "--frames", "30", "--screenshot", png };
        if (!shadows)
            args.Add("--no-shadows");

        using GameProcess game = GameProcess.Start(_display.Name!, _dataFolder, args.ToArray());
        Assert.True(game.WaitForExit(StartTimeout), "the game did not stop after 30 frames" + game.Describe());
        AssertCleanExit(game, "frame limit reached");
        Assert.True(File.Exists(png), "no screenshot was saved" + game.Describe());

        // Every mesh of the scene but the rock behind the camera is drawn once, the model with its two parts
        // included; the sun draws the three opaque ones again into its sharp map, the pane letting its light
        // through. The wide map, kept while nothing in it moves, was drawn once, in the first frame.
        Match calls = Regex.Match(game.LogText(), @"Renderer: (\d+) draw calls in the last frame \((\d+) sky, (\d+) world, (\d+) shadow; (\d+) culled");
        Assert.True(calls.Success, "the renderer did not report its draw calls" + game.Describe());
        int world = TestScenes.MeshCount - 1;
        if (shadows)
            Assert.Contains("(the wide map drawn 1 times)", game.LogText());
        Assert.Equal((1 + world + shadowDraws, 1, world, shadowDraws, 1),
            (int.Parse(calls.Groups[1].Value), int.Parse(calls.Groups[2].Value), int.Parse(calls.Groups[3].Value),
                int.Parse(calls.Groups[4].Value), int.Parse(calls.Groups[5].Value)));

        Screenshot shot = Screenshot.FromPpm(Tools.Run("convert", new[] { png, "-depth", "8", "ppm:-" }, TimeSpan.FromSeconds(30)));
        string where = $" (picture kept at {png})" + game.Describe();
        // Flat-shaded boxes on a plain ground: a handful of colours, but more than sky and ground.
        Assert.True(shot.DistinctColours() >= 10, $"only {shot.DistinctColours()} distinct colours: a flat or empty picture" + where);
        (double R, double G, double B) At(System.Numerics.Vector3 world3) =>
            shot.MeanAround(TestScenes.ScreenPoint(world3, shot.Width, shot.Height), 2);

        // The arm shows where its joint swung it, and not where the mesh has it in bind pose.
        var posed = At(TestScenes.ArmPosedMiddle);
        var bind = At(TestScenes.ArmBindMiddle);
        Assert.True(IsArmBlue(posed), $"the swung arm is not drawn where its joint put it: {posed}" + where);
        Assert.False(IsArmBlue(bind), $"the arm is drawn in its bind pose: {bind}" + where);

        // The ground the box hides from the sun is darker than the ground beside it, only with shadows on.
        double shaded = Brightness(At(TestScenes.ShadedGround)), sunlit = Brightness(At(TestScenes.SunlitGround));
        if (shadows)
            Assert.True(shaded < sunlit * 0.8, $"no shadow of the box: shaded ground {shaded:F0}, sunlit ground {sunlit:F0}" + where);
        else
            Assert.True(Math.Abs(shaded - sunlit) < sunlit * 0.05, $"a shadow without shadows: {shaded:F0} against {sunlit:F0}" + where);

        // The half-transparent pane is blended over the ground: its red is 0.4 of the ground's, so the blend's
        // is 0.7, where a missing pane would leave 1 and an opaque one 0.4; and it is bluer than the ground.
        var ground = At(TestScenes.SunlitGround);
        var pane = At(TestScenes.UnderPane);
        Assert.True(pane.R > 0.55 * ground.R && pane.R < 0.85 * ground.R && pane.B > ground.B + 15,
            $"the pane over the ground looks {pane}, the ground {ground}" + where);
    }

    [SkippableFact]
    public void FadesTheTreeBetweenTheCameraAndThePlayerAndNoOther()
    {
        RequireDisplay();
        Tools.RequireOrSkip(Tools.Find("convert") != null, "ImageMagick (convert) is not installed, so the screenshot cannot be read");
        string png = Path.Combine(AppContext.BaseDirectory, "sightline.png");
        File.Delete(png);

        // 30 frames at the window's 30 a second: the fade (a quarter of a second) is long over.
        using GameProcess game = GameProcess.Start(_display.Name!, _dataFolder, "--test-scene", TestScenes.SightLine, "--frames", "30", "--screenshot", png);
        Assert.True(game.WaitForExit(StartTimeout), "the game did not stop after 30 frames" + game.Describe());
        AssertCleanExit(game, "frame limit reached");
        Assert.True(File.Exists(png), "no screenshot was saved" + game.Describe());

        Screenshot shot = Screenshot.FromPpm(Tools.Run("convert", new[] { png, "-depth", "8", "ppm:-" }, TimeSpan.FromSeconds(30)));
        string where = $" (picture kept at {png})" + game.Describe();
        (double R, double G, double B) At(System.Numerics.Vector3 world3) =>
            shot.MeanAround(TestScenes.ScreenPoint(TestScenes.SightCamera, TestScenes.SightTarget, world3, shot.Width, shot.Height), 2);
        static double Apart((double R, double G, double B) a, (double R, double G, double B) b) =>
            Math.Max(Math.Abs(a.R - b.R), Math.Max(Math.Abs(a.G - b.G), Math.Abs(a.B - b.B)));

        // The red player shows through the tree in front of it, which stays a little green.
        var player = At(TestScenes.PlayerFace);
        Assert.True(player.R > player.G + 60, $"the player behind the tree looks {player}: hidden by the tree" + where);
        var plain = At(TestScenes.PlainTree);
        Assert.True(plain.G > plain.R + 40, $"the plain tree looks {plain}, not green" + where);
        // The tree on the line is see-through all over; the one beside it is as solid as the plain one.
        var onLine = At(TestScenes.TreeOnTheLine);
        Assert.True(Apart(onLine, plain) > 40, $"the tree on the line looks {onLine}, as solid as the plain tree {plain}" + where);
        var beside = At(TestScenes.TreeBeside);
        Assert.True(Apart(beside, plain) < 10, $"the tree beside the line looks {beside}, the plain tree {plain}: faded too" + where);
    }

    private static bool IsArmBlue((double R, double G, double B) c) => c.B > c.R + 60 && c.B > c.G + 60;

    private static double Brightness((double R, double G, double B) c) => c.R + c.G + c.B;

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
