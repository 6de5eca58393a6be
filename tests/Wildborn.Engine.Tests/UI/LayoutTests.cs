/*
 * Checks how Canvas turns the window size and interface scale into a scale and an area in units,
 * and how UIRect turns anchors, pivot, position and size into rectangles in units and in window
 * pixels. A test sets the window on a headless engine, builds a small object tree and reads the
 * computed properties at once, with no frame stepped in between. xUnit makes a new instance of the
 * class for each case, so each has its own host, which Dispose shuts down. The template test
 * differs in that it builds its tree outside the host's scene.
 */
using System.Numerics;
using Wildborn.Engine;

namespace Wildborn.Engine.Tests;

public class LayoutTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The expected scale is the smaller of width / 1920 and height / 1080, times the interface
    /// scale, and the units are the window divided by that scale. For 1280x720 at 0.9 that is 2/3 *
    /// 0.9 = 0.6, so 1280 / 0.6 = 2133.33 by 1200 units. An interface scale of 10 is held at 2, and
    /// NaN counts as 1.
    /// </summary>
    public static TheoryData<int, int, float, float, float, float> WindowSizes => new()
    {
        // width, height, the player's interface scale, scale, canvas width and height in units
        { 1920, 1080, 1f, 1f, 1920, 1080 },
        { 1280, 720, 1f, 2f / 3f, 1920, 1080 },
        { 3840, 2160, 1f, 2f, 1920, 1080 },
        { 1024, 768, 1f, 1024f / 1920f, 1920, 1440 },      // 4:3: taller than the reference
        { 1680, 1050, 1f, 0.875f, 1920, 1200 },            // 16:10
        { 2560, 1080, 1f, 1f, 2560, 1080 },                // 21:9: wider
        { 0, 0, 1f, 1f, 0, 0 },                            // a window of no size yet
        { 1920, 1080, 0.8f, 0.8f, 2400, 1350 },            // a smaller interface: more units on the same window
        { 1280, 720, 0.9f, 0.6f, 2133.33f, 1200 },
        { 1920, 1080, float.NaN, 1f, 1920, 1080 },         // odd values are kept in range
        { 1920, 1080, 10f, 2f, 960, 540 },
    };

    [Theory]
    [MemberData(nameof(WindowSizes))]
    public void The_canvas_keeps_the_whole_reference_area_on_screen_at_every_window_size(int width, int height, float interfaceScale, float scale,
        float unitsWide, float unitsHigh)
    {
        _host.Engine.ScreenWidth = width;
        _host.Engine.ScreenHeight = height;
        _host.Engine.InterfaceScale = interfaceScale;
        Canvas canvas = _host.Scene.CreateObject("Canvas").AddComponent<Canvas>();

        // Compared to a few decimals, because values such as 2/3 and 2133.33 are rounded.
        Assert.Equal(scale, canvas.Scale, 4);
        Assert.Equal(unitsWide, canvas.UnitsRect.Width, 2);
        Assert.Equal(unitsHigh, canvas.UnitsRect.Height, 2);
    }

    /// <summary>
    /// The size is added to the span between the anchors, and the pivot says which point of the
    /// element lands on the same point of that span, moved by the position. With the margin the
    /// width is 1920 - 40 = 1880 and the left edge 960 - 0.5 * 1880 = 20. At the bottom right the
    /// left edge is 1920 - 20 - 200 = 1700.
    /// </summary>
    public static TheoryData<string, Vector2, Vector2, Vector2, Vector2, Vector2, ScreenRect> Placements => new()
    {
        // anchors min and max, pivot, anchored position, size -> canvas rectangle, in a 1920x1080 canvas
        { "centred", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(200, 100), new(860, 490, 200, 100) },
        { "top-left corner, pivot top left", Vector2.Zero, Vector2.Zero, Vector2.Zero, new(20, 30), new(200, 100), new(20, 30, 200, 100) },
        { "bottom-right corner, pivot bottom right", Vector2.One, Vector2.One, Vector2.One, new(-20, -30), new(200, 100), new(1700, 950, 200, 100) },
        { "stretched with a margin", Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, new(-40, -40), new(20, 20, 1880, 1040) },
        { "stretched across the top", new(0, 0), new(1, 0), new(0.5f, 0), Vector2.Zero, new(0, 120), new(0, 0, 1920, 120) },
    };

    /// <summary>
    /// The unused string only labels the case in the test report.
    /// </summary>
    [Theory]
    [MemberData(nameof(Placements))]
    public void An_element_is_placed_from_its_anchors_pivot_position_and_size(string _, Vector2 min, Vector2 max, Vector2 pivot, Vector2 position, Vector2 size, ScreenRect expected)
    {
        _host.Engine.ScreenWidth = 1920;
        _host.Engine.ScreenHeight = 1080;
        GameObject canvas = _host.Scene.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        UIRect rect = _host.Scene.CreateObject("e", canvas.Transform).AddComponent<UIRect>();
        rect.AnchorMin = min;
        rect.AnchorMax = max;
        rect.Pivot = pivot;
        rect.AnchoredPosition = position;
        rect.Size = size;

        Assert.Equal(expected, rect.CanvasRect);
    }

    [Fact]
    public void A_world_canvas_lays_its_elements_out_in_its_own_size_whatever_the_window_and_takes_no_pointer()
    {
        _host.Engine.ScreenWidth = 1280;
        _host.Engine.ScreenHeight = 720;
        GameObject canvasObject = _host.Scene.CreateObject("HPCanvas");
        Canvas canvas = canvasObject.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.World;
        canvas.WorldSize = new Vector2(120, 14);
        GameObject fill = _host.Scene.CreateObject("Fill", canvasObject.Transform);
        UIRect rect = fill.AddComponent<UIRect>();
        rect.Stretch();
        // Set after Stretch, which spreads the anchors over the whole parent; half of the 120
        // units gives the expected width of 60.
        rect.AnchorMax = new Vector2(0.5f, 1f);
        // Gives the canvas an image that covers (10, 5), so the hit test below does not come back
        // empty merely for want of an element there.
        fill.AddComponent<UIImage>();

        // A screen canvas in this window would have a scale of 2/3.
        Assert.Equal(1f, canvas.Scale);
        Assert.Equal(new ScreenRect(0, 0, 60, 14), rect.CanvasRect);
        // Its rectangles are not on the screen: a press there belongs to the world.
        Assert.Null(_host.Engine.UI.HitTest(new Vector2(10, 5)));
    }

    [Fact]
    public void A_child_is_placed_in_its_parent_and_scaled_to_window_pixels()
    {
        _host.Engine.ScreenWidth = 960;
        _host.Engine.ScreenHeight = 540;
        GameObject canvas = _host.Scene.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        UIRect panel = _host.Scene.CreateObject("panel", canvas.Transform).AddComponent<UIRect>();
        panel.AnchorMin = panel.AnchorMax = panel.Pivot = Vector2.Zero;
        panel.AnchoredPosition = new(100, 200);
        panel.Size = new(400, 400);
        UIRect child = _host.Scene.CreateObject("child", panel.Transform).AddComponent<UIRect>();
        child.AnchorMin = child.AnchorMax = child.Pivot = Vector2.One;
        child.Size = new(50, 50);

        // The panel ends at (100 + 400, 200 + 400) = (500, 600), and the child's bottom right
        // corner sits there, so it starts 50 units before it on both axes. The window is half the
        // reference size, which halves all four numbers in pixels.
        Assert.Equal(new ScreenRect(450, 550, 50, 50), child.CanvasRect);
        Assert.Equal(new ScreenRect(225, 275, 25, 25), child.ScreenRect);
    }

    [Fact]
    public void A_layout_in_a_template_is_placed_in_the_reference_area_without_a_window()
    {
        // Made with new and not through a scene, so the canvas falls back to 1920x1080 at scale 1
        // and units equal pixels.
        var root = new GameObject("UIRoot");
        Canvas canvas = root.AddComponent<Canvas>();
        var child = new GameObject("bar");
        UIRect rect = child.AddComponent<UIRect>();
        rect.Stretch();
        child.Transform.SetParent(root.Transform, false);

        Assert.Equal(1f, canvas.Scale);
        Assert.Equal(new ScreenRect(0, 0, 1920, 1080), rect.ScreenRect);
    }

    [Fact]
    public void Odd_values_are_clamped_or_ignored_with_no_crash()
    {
        GameObject obj = _host.Scene.CreateObject("e");
        UIImage image = obj.AddComponent<UIImage>();
        PanelGroup group = obj.AddComponent<PanelGroup>();
        Text text = obj.AddComponent<Text>();

        image.FillAmount = 1.5f;
        Assert.Equal(1f, image.FillAmount);
        // The value is already 1 from the clamp above, so this shows that NaN is not stored, not
        // whether it is ignored or replaced by 1.
        image.FillAmount = float.NaN;
        Assert.Equal(1f, image.FillAmount);
        group.Alpha = -2f;
        Assert.Equal(0f, group.Alpha);
        text.FontSize = 0f;
        Assert.Equal(32f, text.FontSize);
        text.Value = null!;
        Assert.Equal("", text.Value);
    }
}
