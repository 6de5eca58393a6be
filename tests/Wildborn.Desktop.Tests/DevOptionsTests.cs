namespace Wildborn.Desktop.Tests;

/// <summary>The developer's runner takes its own options out of the command line and leaves the rest to the game's parser.</summary>
public class DevOptionsTests
{
    public static TheoryData<string[], string?, string?, string?, bool, int?, int> Cases => new()
    {
        // args, test scene, scenario, scenario output, shadows, window width, errors
        { new[] { "--test-scene", "skinning", "--no-shadows" }, "skinning", null, null, false, null, 0 },
        { new[] { "--test-scene", "castle" }, null, null, null, true, null, 1 },
        // A forgotten value must not swallow the next option, the runner's or the game's.
        { new[] { "--size", "--test-scene", "ui" }, "ui", null, null, true, null, 1 },
        { new[] { "--scenario", "--size", "800x600" }, null, null, null, true, 800, 1 },
        { new[] { "--scenario", "full-run", "--scenario-out", "/tmp/s", "--size", "800x600" }, null, "full-run", "/tmp/s", true, 800, 0 },
        { new[] { "--scenario", "castle-run" }, null, null, null, true, null, 1 },
        { new[] { "--scenario-out" }, null, null, null, true, null, 1 },
        { new[] { "--frames", "0", "--scenario", "smoke" }, null, "smoke", null, true, null, 1 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void TakesItsOwnOptions_AndLeavesTheRestToTheGame(string[] args, string? testScene, string? scenario, string? output, bool shadows, int? width, int errors)
    {
        DevOptions o = DevOptions.Parse(args);

        Assert.Equal(testScene, o.TestScene);
        Assert.Equal(scenario, o.Scenario);
        Assert.Equal(output, o.ScenarioOutput);
        Assert.Equal(shadows, o.Game.Shadows);
        Assert.Equal(width, o.Game.WindowSize?.Width);
        Assert.True(errors == o.Errors.Count, string.Join("; ", o.Errors));
        Assert.Equal(o.Errors.Count, o.Problems.Count);
    }
}
