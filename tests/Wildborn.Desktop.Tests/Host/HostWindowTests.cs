/*
 * Starts the real game as a child process on the fixture's X display, lets the host-screens
 * scenario play itself, and judges the run from outside by its exit code, log and picture names.
 * Game data and pictures go under one uniquely named work folder, removed after the test.
 */
namespace Wildborn.Desktop.Tests.Host;

/// <summary>The host's screens in the real window, worked from the game's own menu buttons and reward prompt.</summary>
/// <remarks>In the collection that runs alone, so its window never lies over another test's window being photographed.</remarks>
[Collection("Host bridge")]
public sealed class HostWindowTests : IClassFixture<XDisplay>, IDisposable
{
    private readonly XDisplay _display;
    private readonly string _work = Path.Combine(Path.GetTempPath(), "wildborn-host-window-" + Guid.NewGuid().ToString("N"));

    public HostWindowTests(XDisplay display)
    {
        _display = display;
    }

    public void Dispose()
    {
        try
        {
            // A test skipped for want of a display may never have created this folder, so only its
            // absence is swallowed; other delete errors still surface.
            Directory.Delete(_work, recursive: true);
        }
        catch (DirectoryNotFoundException)
        {
        }
    }

    [SkippableFact]
    public void The_host_screens_scenario_passes_in_the_window_and_keeps_a_picture_of_each_step()
    {
        Tools.RequireOrSkip(_display.Name != null, _display.Problem ?? "no X display");
        string shots = Path.Combine(_work, "shots");

        using GameProcess game = GameProcess.Start(_display.Name!, Path.Combine(_work, "data"),
            "--scenario", "host-screens", "--scenario-out", shots, "--no-shadows");

        // Must come before the exit code is read, since Process.ExitCode throws while the process
        // runs.
        Assert.True(game.WaitForExit(TimeSpan.FromMinutes(3)), "the scenario did not finish" + game.Describe());
        Assert.True(game.Process.ExitCode == 0, $"exit code {game.Process.ExitCode}" + game.Describe());
        string log = game.LogText();
        Assert.Contains("Scenario 'host-screens': passed", log);
        Assert.Contains("Host: reward granted.", log);
        // GetFiles promises no order, hence the ordinal sort; exact equality fails on an extra
        // picture as well as a missing one.
        Assert.Equal(
            new[] { "01-privacy-page.png", "02-about-page.png", "03-low-health-prompt.png", "04-reward-wait.png", "05-after-the-reward.png" },
            Directory.GetFiles(shots).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray());
    }
}
