/*
 * Plays a whole run by script and then checks the save on disk. Headless, the game lives in the
 * test's own process: a ScenarioRunner supplies the input and drives the host frame by frame. In
 * the window, the game is a separate process judged by its exit code, log and screenshots. Both
 * ways end in AssertSaved, which must come after the game has quit. A further window test changes
 * the window's shape and reads the pictures' corners.
 */
using System.Text.Json;
using Wildborn.Content;
using Wildborn.Engine;
using Wildborn.Game;

namespace Wildborn.Desktop.Tests;

/// <summary>
/// A whole run as a scripted player: headless with each set of devices (seconds each), and once in the real window
/// with a screenshot at every step. After the quit the save on disk holds what the run earned.
/// </summary>
[Collection("Framework statics")]
public sealed class FullRunTests : IClassFixture<XDisplay>, IDisposable
{
    private readonly XDisplay _display;
    private readonly string _dataFolder = Scratch.Folder("wildborn-run-");

    public FullRunTests(XDisplay display)
    {
        _display = display;
        // The headless game shares static state with the test process, so it is reset before each
        // case here and again in Dispose, which leaves nothing for the next class.
        GameStatics.Reset();
    }

    public void Dispose()
    {
        GameStatics.Reset();
        Scratch.Delete(_dataFolder);
    }

    [Theory]
    [InlineData(ScenarioDevices.MouseAndKeyboard)]
    [InlineData(ScenarioDevices.KeyboardOnly)]
    [InlineData(ScenarioDevices.MouseOnly)]
    [InlineData(ScenarioDevices.GamepadOnly)]
    public void Headless_AWholeRunCompletes_AndTheSaveHoldsIt(ScenarioDevices devices)
    {
        // The block ends the host before the save is read. The fixed seed gives each set of
        // devices the same random start.
        using (var host = new HeadlessHost(new EngineOptions { DataFolder = _dataFolder, Seed = 7 }))
        {
            GameContent.Install(host.Engine);
            var runner = new ScenarioRunner(new FullRunScenario(devices), host.Engine);
            // The runner must be the input source before the first step, since the scenario plays
            // through the same input as a player would.
            host.Engine.InputSource = runner;
            // At 30 steps a game second the limit of 200,000 frames is about 6,667 seconds of game
            // time; it stops a stuck scenario from running on for ever.
            runner.Drive(() => host.Step(1f / 30f), maxFrames: 200_000);
            Assert.True(runner.Finished, "the scenario did not finish");
            Assert.Null(runner.Failure);
            // The run has to end with the game's own quit, because the save checked below is the
            // one left after it.
            Assert.True(host.Engine.QuitRequested);
        }
        AssertSaved(_dataFolder);
    }

    [SkippableTheory]
    [InlineData("full-run", 15)]
    [InlineData("full-run-keyboard", 15)]
    [InlineData("full-run-mouse", 15)]
    [InlineData("full-run-gamepad", 15)]
    public void Window_AWholeRunCompletes_WithAScreenshotAtEveryStep(string scenario, int pictures)
    {
        Skip.If(_display.Problem != null, _display.Problem);
        string shots = Path.Combine(_dataFolder, "shots");
        using GameProcess game = GameProcess.StartDevRunner(_display.Name!, _dataFolder, "--scenario", scenario, "--scenario-out", shots, "--seed", "7");
        Assert.True(game.WaitForExit(TimeSpan.FromMinutes(10)), "the run did not end in time" + game.Describe());
        Assert.True(game.Process.ExitCode == 0, $"exit code {game.Process.ExitCode}" + game.Describe());
        Assert.Contains($"Scenario '{scenario}': passed", game.LogText());
        string[] taken = Directory.GetFiles(shots, "*.png");
        // The number is a lower bound, so a scenario may gain steps without a change here.
        Assert.True(taken.Length >= pictures, $"{taken.Length} screenshots");
        // A blank picture compresses to very little, so the size floor catches frames where
        // nothing was drawn.
        Assert.All(taken, p => Assert.True(new FileInfo(p).Length > 10_000, $"{p} is nearly empty"));
        AssertSaved(_dataFolder);
        // Comes last, so pictures are kept only from a run that passed, and before Dispose deletes
        // the folder they lie in.
        Scratch.KeepShots(scenario, taken);
    }

    [SkippableFact]
    public void Window_FullscreenResizeAndMinimise_KeepTheMenuDrawnAndClickable()
    {
        Skip.If(_display.Problem != null, _display.Problem);
        string shots = Path.Combine(_dataFolder, "shots");
        using GameProcess game = GameProcess.StartDevRunner(_display.Name!, _dataFolder, "--scenario", "window", "--scenario-out", shots);
        Assert.True(game.WaitForExit(TimeSpan.FromMinutes(5)), "the window scenario did not end in time" + game.Describe());
        Assert.True(game.Process.ExitCode == 0, $"exit code {game.Process.ExitCode}" + game.Describe());
        string log = game.LogText();
        Assert.Contains("Scenario 'window': passed", log);
        // The scenario's pass is not enough here: the log must also show that the window really
        // went to fullscreen and back.
        Assert.Contains("Window: fullscreen.", log);
        Assert.Contains("Window: windowed.", log);

        // Every shape is drawn over the whole window: the menu's dark side shade reaches the top left corner. A frame
        // drawn into the old size leaves the corner the plain clear colour.
        Tools.RequireOrSkip(Tools.Find("convert") != null, "ImageMagick (convert) is not installed, so the screenshots cannot be read");
        // Pictures with "exit" in their path are left out of the corner check.
        foreach (string png in Directory.GetFiles(shots, "*.png").Where(p => !p.Contains("exit", StringComparison.Ordinal)))
        {
            // Converts the picture to 8-bit PPM on standard output, the form that Screenshot
            // reads.
            Screenshot shot = Screenshot.FromPpm(Tools.Run("convert", new[] { png, "-depth", "8", "ppm:-" }, TimeSpan.FromSeconds(30)));
            (double r, double g, double b) = shot.MeanAround(new System.Numerics.Vector2(12, 12), 8);
            // A sum of 360 is a mean of 120 a channel: a corner of (40, 50, 60) adds up to 150 and
            // passes, while (150, 150, 150) makes 450 and fails.
            Assert.True(r + g + b < 360, $"{Path.GetFileName(png)} ({shot.Width}x{shot.Height}): the top left corner is ({r:F0}, {g:F0}, {b:F0}), not the menu's shade");
        }
    }

    /// <summary>The store on disk after the quit: the first-launch flag, and a record with the run's level, points and upgrade.</summary>
    private static void AssertSaved(string folder)
    {
        // Opens the folder anew and spells the keys out as text, so renaming a stored key or
        // field, which would lose players' saves, fails here.
        var store = new KeyValueStore(folder);
        Assert.Equal(1, store.GetInt("firstLogin"));
        using JsonDocument record = JsonDocument.Parse(store.GetString("DEVICESTORE_PLAYERDATA"));
        JsonElement r = record.RootElement;
        // Level and points depend on how the run went and get only a lower bound; the one upgrade
        // bought must be exactly 1.
        Assert.True(r.GetProperty("leve").GetInt32() >= 2, "the level-up is saved");
        Assert.Equal(1f, r.GetProperty("strengthUI").GetSingle());
        Assert.True(r.GetProperty("adventurePoints").GetSingle() > 0f, "the kills' points are saved");
    }
}
