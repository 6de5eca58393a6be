using System.Diagnostics;
using System.Text.RegularExpressions;
using Wildborn.Engine;
using static Wildborn.Desktop.Tests.InterfacePictures;

namespace Wildborn.Desktop.Tests;

/// <summary>A private X server that says its screen has 192 dots an inch, so a window gets twice as many framebuffer pixels as points.</summary>
public sealed class HighDensityDisplay : IDisposable
{
    // Without -noreset the server drops its resources when the last client leaves, before the game connects.
    private readonly XDisplay _server = new("1920x1080x24", "-noreset");

    public HighDensityDisplay()
    {
        if (_server.Name != null)
            X11Desktop.SetResources(_server.Name, "Xft.dpi:\t192\n");
    }

    public string? Name => _server.Name;

    public string? Problem => _server.Problem;

    public void Dispose() => _server.Dispose();
}

/// <summary>The interface on a high-density screen: laid out in points, drawn over the whole framebuffer, and met by the pointer where it is drawn.</summary>
[Collection(InterfaceWindows.Name)]
public sealed class InterfaceHighDpiTests : IClassFixture<HighDensityDisplay>, IDisposable
{
    private const int Width = 800, Height = 450;

    private readonly HighDensityDisplay _display;
    private readonly string _folder;

    public InterfaceHighDpiTests(HighDensityDisplay display)
    {
        _display = display;
        _folder = Scratch.Folder("wildborn-hidpi-test-");
        Directory.CreateDirectory(_folder);
    }

    public void Dispose()
    {
        Scratch.Delete(_folder);
    }

    [SkippableFact]
    public void TheInterfaceFillsTheFramebufferAndThePointerLightsTheButtonItIsOver()
    {
        Tools.RequireOrSkip(_display.Name != null, _display.Problem ?? "no X display");
        Tools.RequireOrSkip(Tools.Find("convert") != null, "ImageMagick (convert) is not installed, so the screenshot cannot be read");
        string png = Path.Combine(AppContext.BaseDirectory, "ui-high-density.png");
        File.Delete(png);
        var args = new List<string> { "--test-scene", TestScenes.Ui, "--size", $"{Width}x{Height}", "--frames", "400", "--screenshot", png };
        if (FontForTheTest(_folder) is { } font)
            args.AddRange(new[] { "--ui-font", font });

        using GameProcess game = GameProcess.StartDevRunner(_display.Name!, Path.Combine(_folder, "data"), args.ToArray());
        Assert.True(game.WaitFor("First frame drawn", TimeSpan.FromSeconds(60)), "the game drew no frame" + game.Describe());
        Match opened = Regex.Match(game.LogText(), @"Window opened (\d+)x(\d+) \(framebuffer (\d+)x(\d+)\)");
        Assert.True(opened.Success, "the window's sizes are not in the log" + game.Describe());
        Assert.Equal($"{Width}x{Height}", $"{opened.Groups[1].Value}x{opened.Groups[2].Value}");
        int framebufferWidth = int.Parse(opened.Groups[3].Value), framebufferHeight = int.Parse(opened.Groups[4].Value);
        Tools.RequireOrSkip(framebufferWidth > Width, "this windowing library ignores the screen's density (the framebuffer is as big as the window)");
        float density = framebufferWidth / (float)Width;

        // The pointer over the first button, in the window's own pixels (the framebuffer's on this screen).
        float pixelsPerUnit = Canvas.ScaleFor(Width, Height) * density;
        ScreenRect row = UiTestScene.ButtonsRow;
        int px = (int)((row.X + row.Width / 2) * pixelsPerUnit), py = (int)((row.Y + row.Height * 0.2f) * pixelsPerUnit);
        var moving = Stopwatch.StartNew();
        for (int i = 0; !game.Process.HasExited && moving.Elapsed < TimeSpan.FromSeconds(2); i++)
        {
            X11Desktop.MovePointer(_display.Name!, "Wildborn", px + i % 2, py);
            Thread.Sleep(100);
        }

        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(90)), "the game did not stop after 400 frames" + game.Describe());
        Assert.True(game.Process.ExitCode == 0, $"exit code {game.Process.ExitCode}" + game.Describe());
        string where = $" (picture kept at {png})" + game.Describe();
        Screenshot shot = Screenshot.FromPpm(Tools.Run("convert", new[] { png, "-depth", "8", "ppm:-" }, TimeSpan.FromSeconds(30)));
        Assert.Equal((framebufferWidth, framebufferHeight), (shot.Width, shot.Height));
        (double R, double G, double B) At(float x, float y) => shot.MeanAround(new System.Numerics.Vector2(x * pixelsPerUnit, y * pixelsPerUnit), 2);

        // Laid out in points, drawn in pixels: the bar is where the points put it, scaled by the density.
        ScreenRect bar = UiTestScene.BarRect;
        float barY = bar.Y + bar.Height / 2;
        AssertColour(UiTestScene.BarFillColor, At(bar.X + bar.Width * 0.05f, barY), "the bar's filled end", where);
        AssertColour(UiTestScene.BarBackColor, At(bar.X + bar.Width * 0.95f, barY), "the bar's empty end", where);
        int lit = BrightPixels(shot, UiTestScene.ScoreRect, pixelsPerUnit, 0f, 1f);
        Assert.True(lit > 200 * pixelsPerUnit * pixelsPerUnit, $"only {lit} bright pixels in the score label" + where);

        // The pointer, reported in points, found the button it is drawn over: it looks like the hovered one beside it.
        var first = At(row.X + 16, row.Y + row.Height / 2);
        var hovered = At(row.X + UiTestScene.ButtonSpacing + 16, row.Y + row.Height / 2);
        Assert.True(Math.Abs(first.R - hovered.R) < 10 && Math.Abs(first.G - hovered.G) < 10 && Math.Abs(first.B - hovered.B) < 10,
            $"the button under the pointer is {first}, a hovered one {hovered}" + where);
    }
}
