using Wildborn.Content;
using Wildborn.Engine;
using Wildborn.Game;

namespace Wildborn.Desktop.Tests.Host;

/// <summary>The host's screens worked from the game's own menu buttons and reward prompt: headless, and in the real window.</summary>
/// <remarks>In a collection that runs alone, so its window never lies over another test's window being photographed.</remarks>
[Collection("Framework statics")]
public sealed class HostScreensScenarioTests : IClassFixture<XDisplay>, IDisposable
{
    private readonly XDisplay _display;
    private readonly string _work = Scratch.Folder("wildborn-host-window-");

    public HostScreensScenarioTests(XDisplay display)
    {
        _display = display;
    }

    public void Dispose()
    {
        Scratch.Delete(_work);
    }

    [Fact]
    public void Headless_the_host_screens_scenario_passes()
    {
        ScenarioRunner? runner = null;
        // As the window does it: the scenario feeds the input, and the host's gate stands between it and the game.
        using var world = new HostWorld(engine =>
        {
            GameContent.Install(engine);
            engine.InputSource = runner = new ScenarioRunner(new HostScreensScenario(), engine);
        });
        runner!.Drive(() => world.Step(), maxFrames: 20_000);

        Assert.True(runner!.Finished, "the scenario did not finish");
        Assert.Null(runner.Failure);
    }

    [SkippableFact]
    public void The_host_screens_scenario_passes_in_the_window_and_keeps_a_picture_of_each_step()
    {
        Tools.RequireOrSkip(_display.Name != null, _display.Problem ?? "no X display");
        string shots = Path.Combine(_work, "shots");

        using GameProcess game = GameProcess.StartDevRunner(_display.Name!, Path.Combine(_work, "data"),
            "--scenario", "host-screens", "--scenario-out", shots, "--no-shadows");

        Assert.True(game.WaitForExit(TimeSpan.FromMinutes(3)), "the scenario did not finish" + game.Describe());
        Assert.True(game.Process.ExitCode == 0, $"exit code {game.Process.ExitCode}" + game.Describe());
        string log = game.LogText();
        Assert.Contains("Scenario 'host-screens': passed", log);
        Assert.Contains("Host: reward granted.", log);
        Assert.Equal(
            new[] { "01-privacy-page.png", "02-about-page.png", "03-low-health-prompt.png", "04-reward-wait.png", "05-after-the-reward.png" },
            Directory.GetFiles(shots).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray());
    }
}
