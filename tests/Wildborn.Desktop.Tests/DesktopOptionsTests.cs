/*
 * Checks how command lines become DesktopOptions, and how a CameraPlacement turns a camera,
 * without opening a window. Each table row pairs a command line with the values and the number of
 * problems expected, and a theory parses it once and compares field by field. Two lists are kept
 * apart: Problems counts whatever was ignored or adjusted, while Errors holds only bad values of
 * known options. A rejected value leaves its field as if the option had not been given, and
 * parsing goes on with the next argument.
 */
using Wildborn.Desktop;

namespace Wildborn.Desktop.Tests;

public class DesktopOptionsTests
{
    /// <summary>
    /// Null means that no value was kept, so a refused value shows as null plus one problem. The
    /// largest seed is 2^64 - 1, which only an unsigned 64-bit read accepts, and "12abc" is refused
    /// whole rather than read as 12. In the last row the unknown "--bogus" costs one problem and
    /// "--frames 7" after it is still read.
    /// </summary>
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
        // Only the count is compared: rewording a message passes, but reporting one mistake twice
        // fails.
        Assert.Equal(problems, o.Problems.Count);
    }

    /// <summary>
    /// The second row has two bad values and expects two errors, so parsing must not stop at the
    /// first. The screenshot row counts as a problem in LookingOptionsTests, yet is no error here,
    /// since a frame count is filled in for it.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--frames", "0" }, 1)]
    [InlineData(new[] { "--seed", "12abc", "--size", "1x1" }, 2)]
    [InlineData(new[] { "--data-dir", "--fullscreen" }, 1)]
    // Launchers add arguments of their own: an unknown one is reported, but the game starts.
    [InlineData(new[] { "--bogus", "-psn_0_1234" }, 0)]
    [InlineData(new[] { "--screenshot", "a.png" }, 0)]
    // The test scenes and the scripted players are the developer's runner's, not the game's.
    [InlineData(new[] { "--scenario", "full-run", "--test-scene", "catalog" }, 0)]
    public void BadValuesOfKnownOptions_AreErrors_UnknownArgumentsAreNot(string[] args, int errors)
    {
        Assert.Equal(errors, DesktopOptions.Parse(args).Errors.Count);
    }

    [Fact]
    public void HelpAndVersion_AreAskedFor()
    {
        // Help is asked for after another option and its value, so it has to be recognised in any
        // position.
        Assert.True(DesktopOptions.Parse(["--frames", "3", "--help"]).ShowHelp);
        Assert.True(DesktopOptions.Parse(["--version"]).ShowVersion);
        Assert.False(DesktopOptions.Parse(["--fullscreen"]).ShowHelp);
    }
}

public class LookingOptionsTests
{
    /// <summary>
    /// A camera is exactly five numbers: x, y, z, yaw and pitch in degrees. "1.5,-2,3e2,-90,12.5"
    /// shows that fractions, signs and exponents are read, 3e2 being 300. NaN is refused although a
    /// float can hold it. One bad part drops the whole placement and counts as one problem, not one
    /// per part.
    /// </summary>
    public static TheoryData<string[], string?, int?, CameraPlacement?, bool, int> Cases => new()
    {
        // args, screenshot, frames, camera, shadows, problems
        { new[] { "--screenshot", "/tmp/shots/map.png", "--frames", "90" }, "/tmp/shots/map.png", 90, null, true, 0 },
        // A screenshot needs a frame to be taken after; it gets one, with a word about it.
        { new[] { "--screenshot", "a.png" }, "a.png", DesktopOptions.DefaultScreenshotFrames, null, true, 1 },
        { new[] { "--screenshot", "--frames", "5" }, null, 5, null, true, 1 },
        { new[] { "--camera", "500,100,-100,0,0" }, null, null, new CameraPlacement(new(500, 100, -100), 0, 0), true, 0 },
        { new[] { "--camera", "1.5,-2,3e2,-90,12.5" }, null, null, new CameraPlacement(new(1.5f, -2, 300), -90, 12.5f), true, 0 },
        { new[] { "--camera", "1,2,3,4" }, null, null, null, true, 1 },
        { new[] { "--camera", "1,2,3,4,5,6" }, null, null, null, true, 1 },
        { new[] { "--camera", "1,2,x,4,5" }, null, null, null, true, 1 },
        { new[] { "--camera", "1,2,NaN,4,5" }, null, null, null, true, 1 },
        { new[] { "--no-shadows" }, null, null, null, false, 0 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void ParsesTheSwitchesForLookingAtTheGame(string[] args, string? screenshot, int? frames, CameraPlacement? camera, bool shadows, int problems)
    {
        DesktopOptions o = DesktopOptions.Parse(args);

        Assert.Equal(screenshot, o.ScreenshotPath);
        Assert.Equal(frames, o.MaxFrames);
        // The expected placement is a separate instance built in the table, so this relies on
        // CameraPlacement comparing by value.
        Assert.Equal(camera, o.Camera);
        Assert.Equal(shadows, o.Shadows);
        Assert.True(problems == o.Problems.Count, string.Join("; ", o.Problems));
    }

    /// <summary>
    /// Width and height stand or fall together. "100x100" is well formed but refused for its size,
    /// while 1024x768 passes. The font list stays one string, comma included; the parser does not
    /// split it.
    /// </summary>
    public static TheoryData<string[], int?, int?, string?, int> WindowCases => new()
    {
        // args, window width and height, interface font, problems
        { new[] { "--size", "1920x1080" }, 1920, 1080, null, 0 },
        { new[] { "--size", "1024x768", "--ui-font", "/tmp/f/a.ttf,/tmp/f/b.ttf" }, 1024, 768, "/tmp/f/a.ttf,/tmp/f/b.ttf", 0 },
        { new[] { "--size", "100x100" }, null, null, null, 1 },
        { new[] { "--size", "1920*1080" }, null, null, null, 1 },
        { new[] { "--size", "-1280x720" }, null, null, null, 1 },
        { new[] { "--size", "--no-shadows" }, null, null, null, 1 },
        { new[] { "--ui-font" }, null, null, null, 1 },
    };

    [Theory]
    [MemberData(nameof(WindowCases))]
    public void ParsesTheWindowSizeAndTheInterfaceFont(string[] args, int? width, int? height, string? font, int problems)
    {
        DesktopOptions o = DesktopOptions.Parse(args);

        // With a refused size WindowSize is null, and the conditional access turns that into the
        // null both columns expect.
        Assert.Equal(width, o.WindowSize?.Width);
        Assert.Equal(height, o.WindowSize?.Height);
        Assert.Equal(font, o.UiFont);
        Assert.True(problems == o.Problems.Count, string.Join("; ", o.Problems));
    }

    [Fact]
    public void ACameraPlacementFacesWhereItsYawAndPitchSay()
    {
        var camera = new Wildborn.Engine.GameObject("Camera");

        new CameraPlacement(new(500, 100, -100), 0, 0).ApplyTo(camera.Transform);
        Assert.Equal(new System.Numerics.Vector3(500, 100, -100), camera.Transform.Position);
        AssertDirection(new(0, 0, 1), camera.Transform.Forward);

        // Yaw 90 swings the view from +Z to +X. The same transform is used throughout, so ApplyTo
        // must replace the rotation, not add to it: a leftover yaw would spoil the next check,
        // which expects x = 0.
        new CameraPlacement(default, 90, 0).ApplyTo(camera.Transform);
        AssertDirection(new(1, 0, 0), camera.Transform.Forward);

        // A positive pitch looks down: for 30 degrees y is -sin 30 = -0.5 and z is cos 30, about
        // 0.866.
        new CameraPlacement(default, 0, 30).ApplyTo(camera.Transform);
        AssertDirection(new(0, -0.5f, MathF.Sqrt(3f) / 2f), camera.Transform.Forward);
    }

    /// <summary>
    /// Directions come out of rotation arithmetic in floats, so they are compared by distance; the
    /// position above is expected exactly.
    /// </summary>
    private static void AssertDirection(System.Numerics.Vector3 expected, System.Numerics.Vector3 actual) =>
        Assert.True(System.Numerics.Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
