using System.Numerics;
using System.Text;
using System.Text.RegularExpressions;
using Wildborn.Engine;
using static Wildborn.Desktop.Tests.InterfacePictures;

namespace Wildborn.Desktop.Tests;

/// <summary>The interface's window tests run on their own, after the others: on a shared display their windows would cover the other tests' windows.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class InterfaceWindows
{
    public const string Name = "Interface windows";
}

/// <summary>The interface pass in a real window: the ui test scene, photographed, looked at where known elements are.</summary>
[Collection(InterfaceWindows.Name)]
public sealed class InterfaceWindowTests : IClassFixture<XDisplay>, IDisposable
{
    private static readonly TimeSpan RunTimeout = TimeSpan.FromSeconds(90);

    private readonly XDisplay _display;
    private readonly string _folder;

    public InterfaceWindowTests(XDisplay display)
    {
        _display = display;
        _folder = Scratch.Folder("wildborn-ui-test-");
        Directory.CreateDirectory(_folder);
    }

    public void Dispose()
    {
        Scratch.Delete(_folder);
    }

    /// <summary>The world and the interface follow a window made smaller while the game runs (rlgl's own framebuffer size stays at the first one).</summary>
    [SkippableFact]
    public void AResizedWindowIsDrawnWhole()
    {
        Tools.RequireOrSkip(_display.Name != null, _display.Problem ?? "no X display");
        Tools.RequireOrSkip(Tools.Find("convert") != null, "ImageMagick (convert) is not installed, so the screenshot cannot be read");
        const int width = 960, height = 540;
        string png = Path.Combine(AppContext.BaseDirectory, "ui-resized.png");
        File.Delete(png);
        using GameProcess game = GameProcess.StartDevRunner(_display.Name!, Path.Combine(_folder, "data"),
            "--test-scene", TestScenes.Ui, "--frames", "400", "--screenshot", png);
        Assert.True(game.WaitFor("First frame drawn", TimeSpan.FromSeconds(60)), "the game drew no frame" + game.Describe());
        Assert.True(X11Desktop.Resize(_display.Name!, "Wildborn", width, height), "no window titled Wildborn" + game.Describe());
        Assert.True(game.WaitForExit(RunTimeout), "the game did not stop after 400 frames" + game.Describe());
        string where = $" (picture kept at {png})" + game.Describe();
        Tools.RequireOrSkip(File.Exists(png), "the game ended before the window was resized");

        Screenshot shot = Screenshot.FromPpm(Tools.Run("convert", new[] { png, "-depth", "8", "ppm:-" }, TimeSpan.FromSeconds(30)));
        Assert.Equal((width, height), (shot.Width, shot.Height));
        float scale = Canvas.ScaleFor(width, height);
        ScreenRect bar = UiTestScene.BarRect;
        float barY = (bar.Y + bar.Height / 2) * scale;
        AssertColour(UiTestScene.BarFillColor, shot.MeanAround(new Vector2((bar.X + bar.Width * 0.05f) * scale, barY), 1), "the bar's filled end", where);
        AssertColour(UiTestScene.BarBackColor, shot.MeanAround(new Vector2((bar.X + bar.Width * 0.95f) * scale, barY), 1), "the bar's empty end", where);
        // The world fills the window too: sky at the top right, the box's bar where the camera puts it.
        AssertColour(UiTestScene.BarFillColor, shot.MeanAround(UiTestScene.WorldBarPoint(-0.3f, width, height), 1), "the world bar's filled end", where, tolerance: 40);
        var sky = shot.MeanAround(new Vector2(width - 4, 4), 2);
        Assert.True(sky.B > sky.R + 40, $"the top right corner is {sky}, not sky" + where);
    }

    [SkippableTheory]
    [InlineData(1280, 720)]
    [InlineData(960, 720)]
    public void DrawsEveryKindOfElementWhereItsLayoutPutsIt(int width, int height)
    {
        Tools.RequireOrSkip(_display.Name != null, _display.Problem ?? "no X display");
        Tools.RequireOrSkip(Tools.Find("convert") != null, "ImageMagick (convert) is not installed, so the screenshot cannot be read");
        string png = Path.Combine(AppContext.BaseDirectory, $"ui-{width}x{height}.png");
        File.Delete(png);
        var args = new List<string> { "--test-scene", TestScenes.Ui, "--size", $"{width}x{height}", "--frames", "40", "--screenshot", png };
        string? font = FontForTheTest(_folder);
        if (font != null)
            args.AddRange(new[] { "--ui-font", font });

        using GameProcess game = GameProcess.StartDevRunner(_display.Name!, Path.Combine(_folder, "data"), args.ToArray());
        Assert.True(game.WaitForExit(RunTimeout), "the game did not stop after 40 frames" + game.Describe());
        Assert.True(game.Process.ExitCode == 0, $"exit code {game.Process.ExitCode}" + game.Describe());
        Assert.True(File.Exists(png), "no screenshot was saved" + game.Describe());
        string log = game.LogText();
        string where = $" (picture kept at {png})" + game.Describe();

        Match m = Regex.Match(log, @"interface (\d+) screen \+ (\d+) world draw calls \((\d+) glyphs, (\d+) world canvases");
        Assert.True(m.Success, "the renderer did not report the interface" + where);
        // Glyphs, sprites, plain rectangles and the focus ring share the interface's atlas: the screen is one draw call.
        // raylib's small fallback font has a texture of its own, so text then splits the batch.
        if (font != null || File.Exists(ShippedFont))
            Assert.Equal(1, int.Parse(m.Groups[1].Value));
        else
            Assert.InRange(int.Parse(m.Groups[1].Value), 1, 12);
        Assert.Equal(1, int.Parse(m.Groups[4].Value));
        Assert.True(int.Parse(m.Groups[3].Value) > 150, $"only {m.Groups[3].Value} glyphs drawn" + where);
        // Nothing new shows after the first frames, so every later frame is a steady one, and none allocates.
        Match alloc = Regex.Match(log, @"(\d+) bytes allocated while drawing over (\d+) steady frames \((\d+) frames of first interface");
        Assert.True(alloc.Success, "the renderer did not report its allocations" + where);
        // The runtime's own type-cast cache may grow once when a type pair is first checked (about 12 KB, seen at a random
        // early frame); what the pass itself would leak comes back every frame and passes that bound within a few.
        Assert.Equal("0", alloc.Groups[3].Value);
        Assert.True(long.Parse(alloc.Groups[1].Value) <= 16_384, $"{alloc.Groups[1].Value} bytes allocated over {alloc.Groups[2].Value} steady frames" + where);
        if (font != null || File.Exists(ShippedFont))
            Assert.False(log.Contains("has no glyph", StringComparison.Ordinal), "characters were drawn as '?'" + where);

        Screenshot shot = Screenshot.FromPpm(Tools.Run("convert", new[] { png, "-depth", "8", "ppm:-" }, TimeSpan.FromSeconds(30)));
        Assert.Equal((width, height), (shot.Width, shot.Height));
        float scale = Canvas.ScaleFor(width, height);
        (double R, double G, double B) At(float x, float y, int radius = 1) => shot.MeanAround(new Vector2(x * scale, y * scale), radius);

        // The bar is red to 60 % of its width and dark beyond.
        ScreenRect bar = UiTestScene.BarRect;
        float barY = bar.Y + bar.Height / 2;
        AssertColour(UiTestScene.BarFillColor, At(bar.X + bar.Width * 0.05f, barY), "the bar's filled end", where);
        AssertColour(UiTestScene.BarFillColor, At(bar.X + bar.Width * (UiTestScene.BarFill - 0.05f), barY), "the bar just short of its fill", where);
        AssertColour(UiTestScene.BarBackColor, At(bar.X + bar.Width * (UiTestScene.BarFill + 0.05f), barY), "the bar just past its fill", where);
        AssertColour(UiTestScene.BarBackColor, At(bar.X + bar.Width * 0.95f, barY), "the bar's empty end", where);

        // 0.7 of the turn clockwise from the top: the upper right quarter is filled, the upper left (past 0.875) is not.
        ScreenRect radial = UiTestScene.RadialRect;
        float cx = radial.X + radial.Width / 2, cy = radial.Y + radial.Height / 2;
        AssertColour(UiTestScene.RadialColor, At(cx + radial.Width * 0.25f, cy - radial.Height * 0.25f), "the radial fill's upper right", where);
        AssertColour(UiTestScene.RadialColor, At(cx - radial.Width * 0.25f, cy + radial.Height * 0.2f), "the radial fill's lower left", where);
        Assert.False(Near(UiTestScene.RadialColor, At(cx - radial.Width * 0.2f, cy - radial.Height * 0.3f)),
            $"the radial fill covers its upper left: {At(cx - radial.Width * 0.2f, cy - radial.Height * 0.3f)}" + where);

        // The label has bright glyph pixels on the dark panel, and the Chinese part of it is not blank.
        ScreenRect score = UiTestScene.ScoreRect;
        int lit = BrightPixels(shot, score, scale, 0f, 1f);
        int chinese = BrightPixels(shot, score, scale, 0f, 0.35f);
        Assert.True(lit > 200 * scale * scale, $"only {lit} bright pixels in the score label" + where);
        Assert.True(chinese > 120 * scale * scale, $"only {chinese} bright pixels in the Chinese part of the score label" + where);

        // Buttons by state: the hovered one brighter, the pressed one darker, the disabled one grey.
        ScreenRect row = UiTestScene.ButtonsRow;
        (double R, double G, double B) Button(int i) => At(row.X + i * UiTestScene.ButtonSpacing + 16, row.Y + row.Height / 2);
        var normal = Button(0);
        var hover = Button(1);
        var pressed = Button(2);
        var disabled = Button(3);
        Assert.True(Sum(hover) > Sum(normal) + 30 && Sum(pressed) < Sum(normal) - 30,
            $"button looks: normal {normal}, hover {hover}, pressed {pressed}" + where);
        Assert.True(Math.Abs(disabled.B - disabled.R) < 25, $"the disabled button is not grey: {disabled}" + where);
        // The pressed one is drawn smaller: just inside its rectangle's corner the panel shows.
        AssertColour(UiTestScene.PanelColor, At(row.X + 2 * UiTestScene.ButtonSpacing + 2, row.Y + 2), "the pressed button's shrunk corner", where, tolerance: 40);

        // The focus ring sits round the first button, outside it.
        AssertColour(UiRenderer.FocusColor, At(row.X - UiRenderer.FocusGap - UiRenderer.FocusThickness / 2, row.Y + row.Height / 2, radius: 0), "the focus ring", where, tolerance: 50);

        // The square under two panel groups is white at 0.3 over what lies below.
        ScreenRect faded = UiTestScene.FadedRect;
        var square = At(faded.X + faded.Width / 2, faded.Y + faded.Height / 2);
        var below = At(faded.X + faded.Width / 2, faded.Y + faded.Height + 20);
        double expected = UiTestScene.FadedAlpha * 255 + (1 - UiTestScene.FadedAlpha) * below.G;
        Assert.True(Math.Abs(square.G - expected) < 14, $"the faded square is {square}, {expected:F0} expected over {below}" + where);

        // The sliced panel keeps its round corners at their own size: the corner shows the world, the top edge
        // just beside it is solid (a sprite stretched whole would have a corner ten times as wide there).
        ScreenRect group = UiTestScene.GroupPanelRect;
        var outside = At(group.X - 8, group.Y + 6);
        var corner = At(group.X + 1.5f, group.Y + 1.5f, radius: 0);
        var edge = At(group.X + 30, group.Y + 6);
        AssertColour(new Color((float)outside.R / 255, (float)outside.G / 255, (float)outside.B / 255), corner, "the sliced panel's round corner", where, tolerance: 20);
        Assert.True(Sum(edge) < Sum(outside) - 150, $"the sliced panel's edge beside its corner is {edge}, the world beside it {outside}" + where);

        // The world canvas over the box: red on its left, dark on its right.
        var left = shot.MeanAround(UiTestScene.WorldBarPoint(-0.3f, width, height), 1);
        var right = shot.MeanAround(UiTestScene.WorldBarPoint(0.3f, width, height), 1);
        AssertColour(UiTestScene.BarFillColor, left, "the world bar's filled end", where, tolerance: 40);
        AssertColour(UiTestScene.BarBackColor, right, "the world bar's empty end", where, tolerance: 40);
    }
}

/// <summary>What the interface window tests share: the font to draw with and ways of reading the picture.</summary>
internal static class InterfacePictures
{
    public static string ShippedFont => Path.Combine(AppContext.BaseDirectory, "Fonts", UiFont.FileName);

    /// <summary>The shipped font when it is there (null: the game finds it); else a system CJK font with a Latin one before it, with the scene's characters.</summary>
    public static string? FontForTheTest(string scratch)
    {
        if (File.Exists(ShippedFont))
            return null;
        string[] cjk = { "/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf", "/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc" };
        string? cjkFont = cjk.FirstOrDefault(File.Exists);
        if (cjkFont == null)
            return null;
        string folder = Path.Combine(scratch, "font");
        Directory.CreateDirectory(folder);
        var fonts = new List<string>();
        if (File.Exists("/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf"))
        {
            File.Copy("/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf", Path.Combine(folder, "latin.ttf"));
            fonts.Add(Path.Combine(folder, "latin.ttf"));
        }
        File.Copy(cjkFont, Path.Combine(folder, "cjk" + Path.GetExtension(cjkFont)));
        fonts.Add(Path.Combine(folder, "cjk" + Path.GetExtension(cjkFont)));

        // Every character the scene shows, read from the scene itself.
        using var host = new HeadlessHost();
        UiTestScene.Build(host.Engine);
        var text = new StringBuilder();
        foreach (Text t in host.Scene.FindAll<Text>())
            text.Append(t.Value);
        File.WriteAllText(Path.Combine(folder, UiFont.CharsetFileName), text.ToString(), Encoding.UTF8);
        return string.Join(',', fonts);
    }

    public static int BrightPixels(Screenshot shot, ScreenRect rect, float scale, float from, float to)
    {
        int count = 0;
        int x0 = (int)((rect.X + rect.Width * from) * scale), x1 = (int)((rect.X + rect.Width * to) * scale);
        int y0 = (int)(rect.Y * scale), y1 = (int)(rect.Bottom * scale);
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                var p = shot[x, y];
                if (p.R > 180 && p.G > 180 && p.B > 180)
                    count++;
            }
        }
        return count;
    }

    public static double Sum((double R, double G, double B) c) => c.R + c.G + c.B;

    public static bool Near(Color expected, (double R, double G, double B) c, double tolerance = 24) =>
        Math.Abs(c.R - expected.R * 255) < tolerance && Math.Abs(c.G - expected.G * 255) < tolerance && Math.Abs(c.B - expected.B * 255) < tolerance;

    public static void AssertColour(Color expected, (double R, double G, double B) actual, string what, string where, double tolerance = 24) =>
        Assert.True(Near(expected, actual, tolerance),
            $"{what} is ({actual.R:F0}, {actual.G:F0}, {actual.B:F0}), ({expected.R * 255:F0}, {expected.G * 255:F0}, {expected.B * 255:F0}) expected" + where);
}
