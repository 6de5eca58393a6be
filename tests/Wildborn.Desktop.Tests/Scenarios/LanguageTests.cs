/*
 * Switches the game's language and back by script and checks that each expected place was visited
 * in the right language. The evidence is the log: the scenario writes a line for each place, and
 * the tests look for the entries of Checks in it. Headless, a listener gathers the lines inside
 * the test process; in the window they come from the game's log. The headless test shares static
 * state with the game, so it is reset around each case.
 */
using Wildborn.Content;
using Wildborn.Engine;
using Wildborn.Game;

namespace Wildborn.Desktop.Tests;

/// <summary>
/// English and back with the keys (or the pad) alone, through the options window from the menu and from the pause
/// panel, every shown text checked in each language: headless, and in the real window with a picture at every step.
/// </summary>
[Collection("Framework statics")]
public sealed class LanguageTests : IClassFixture<XDisplay>, IDisposable
{
    private readonly XDisplay _display;
    private readonly string _dataFolder = Scratch.Folder("wildborn-language-");

    /// <summary>The places the scenario checks, each with the language it expects there.</summary>
    private static readonly string[] Checks =
    {
        "main menu in 'zh'", "options in 'en'", "settings in 'en'", "main menu in 'en'", "HUD in 'en'", "pause in 'en'",
        "options over the pause panel in 'zh'", "pause in 'zh'",
    };

    public LanguageTests(XDisplay display)
    {
        _display = display;
        GameStatics.Reset();
    }

    public void Dispose()
    {
        GameStatics.Reset();
        Scratch.Delete(_dataFolder);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Headless_EnglishAndBackChangeEveryShownText(bool gamepad)
    {
        var lines = new List<string>();
        // The listener is called from wherever a line is logged, so the list is locked against
        // lines from another thread.
        Action<LogLevel, string> listener = (_, line) =>
        {
            lock (lines)
                lines.Add(line);
        };
        Log.AddListener(listener);
        try
        {
            using var host = new HeadlessHost(new EngineOptions { DataFolder = _dataFolder, Seed = 7 });
            GameContent.Install(host.Engine);
            var runner = new ScenarioRunner(new LanguageScenario(gamepad), host.Engine);
            host.Engine.InputSource = runner;
            runner.Drive(() => host.Step(1f / 30f), maxFrames: 50_000);
            // Looked at before Finished, so that a failed scenario reports its own reason and not
            // just that it did not finish.
            Assert.True(runner.Failure == null, runner.Failure);
            Assert.True(runner.Finished, "the scenario did not finish");
        }
        finally
        {
            // Log is static, so without this the listener would go on collecting lines from later
            // tests.
            Log.RemoveListener(listener);
        }
        // Each place must turn up in some line; the order in which they appear is not checked.
        Assert.All(Checks, check => Assert.Contains(lines, l => l.Contains(check, StringComparison.Ordinal)));
        // The run has to end where it began, in Chinese.
        Assert.Equal(Texts.Chinese, GameSettings.Current.Language);
    }

    [SkippableTheory]
    [InlineData("1280x720")]
    [InlineData("1920x1080")]
    public void Window_EnglishAndBackWithTheKeys_WithAPictureAtEveryStep(string size)
    {
        Skip.If(_display.Problem != null, _display.Problem);
        string shots = Path.Combine(_dataFolder, "shots");
        using GameProcess game = GameProcess.StartDevRunner(_display.Name!, _dataFolder, "--scenario", "language", "--scenario-out", shots,
            "--seed", "7", "--size", size, "--no-shadows");
        Assert.True(game.WaitForExit(TimeSpan.FromMinutes(6)), "the run did not end in time" + game.Describe());
        Assert.True(game.Process.ExitCode == 0, $"exit code {game.Process.ExitCode}" + game.Describe());
        string log = game.LogText();
        Assert.Contains("Scenario 'language': passed", log);
        Assert.All(Checks, check => Assert.Contains(check, log));
        // Passing the text checks does not show that the font can draw the text, so the log must
        // be free of missing glyphs as well.
        Assert.DoesNotContain("has no glyph", log);
        string[] taken = Directory.GetFiles(shots, "*.png");
        // At least one picture for each place checked, which is eight with the present list.
        Assert.True(taken.Length >= Checks.Length, $"{taken.Length} screenshots");
        Assert.All(taken, p => Assert.True(new FileInfo(p).Length > 10_000, $"{p} is nearly empty"));
        // The size is part of the name, so the pictures of the two sizes stay apart.
        Scratch.KeepShots("language-" + size, taken);
    }
}
