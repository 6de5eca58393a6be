using Wildborn.Desktop;

namespace Wildborn.Desktop.Tests;

public class DesktopOptionsTests
{
    public static TheoryData<string[], string?, ulong?, int?, bool, int> Cases => new()
    {
        // args, data folder, seed, frames, fullscreen, problems
        { new string[0], null, null, null, false, 0 },
        { new[] { "--data-dir", "/tmp/w b", "--seed", "42", "--frames", "5", "--fullscreen" }, "/tmp/w b", 42UL, 5, true, 0 },
        { new[] { "--fullscreen", "--windowed" }, null, null, null, false, 0 },
        { new[] { "--seed", "18446744073709551615" }, null, ulong.MaxValue, null, false, 0 },
        // A forgotten value must not swallow the next option.
        { new[] { "--data-dir", "--fullscreen" }, null, null, null, true, 1 },
        { new[] { "--frames" }, null, null, null, false, 1 },
        { new[] { "--frames", "0" }, null, null, null, false, 1 },
        { new[] { "--frames", "-3" }, null, null, null, false, 1 },
        { new[] { "--seed", "-1" }, null, null, null, false, 1 },
        { new[] { "--seed", "12abc" }, null, null, null, false, 1 },
        { new[] { "--data-dir", " " }, null, null, null, false, 1 },
        { new[] { "--bogus", "--frames", "7" }, null, null, 7, false, 1 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void ParsesTheCommandLineAndReportsWhatItIgnores(string[] args, string? dataFolder, ulong? seed, int? frames, bool fullscreen, int problems)
    {
        DesktopOptions o = DesktopOptions.Parse(args);

        Assert.Equal(dataFolder, o.DataFolder);
        Assert.Equal(seed, o.Seed);
        Assert.Equal(frames, o.MaxFrames);
        Assert.Equal(fullscreen, o.Fullscreen);
        Assert.Equal(problems, o.Problems.Count);
    }
}
