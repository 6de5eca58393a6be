/*
 * Lays out the UI at four window sizes and checks the screen rectangles that result. Theory rows
 * carry only a shape name, which the tests turn back into a width and height through Screens.
 * UiFixture builds the objects at that size, Reachable picks the rectangles that matter and
 * Overlap compares them. Misplaced rectangles are gathered in a list before the assertion, so one
 * run names them all by Path. The minimap is not built here; HudOn works out its rectangle from
 * the canvas scale.
 */
using Wildborn.Engine;

namespace Wildborn.Content.Tests;

/// <summary>The layouts on the four screen shapes players have: everything reachable stays in the window, nothing is too small to read.</summary>
public class LayoutFitTests
{
    /// <summary>
    /// Shape is the key given to Single, which throws if a name occurs twice, so a new entry needs
    /// a name of its own.
    /// </summary>
    public static readonly (string Shape, int Width, int Height)[] Screens =
    {
        ("16:9", 1920, 1080), ("16:10", 1680, 1050), ("4:3", 1024, 768), ("21:9", 2560, 1080),
    };

    /// <summary>
    /// Crosses the panels, plus UIRoot, with the entries of Screens, which gives four rows a panel.
    /// </summary>
    public static TheoryData<string, string> PanelsOnScreens()
    {
        var data = new TheoryData<string, string>();
        foreach (string panel in UiContent.PanelNames.Append("UIRoot"))
            foreach (var screen in Screens)
                data.Add(panel, screen.Shape);
        return data;
    }

    public static TheoryData<string> ScreenShapes => new(Screens.Select(s => s.Shape));

    [Theory]
    [MemberData(nameof(PanelsOnScreens))]
    public void Every_control_and_bar_lies_inside_the_window_and_every_text_is_readable(string panel, string shape)
    {
        var (_, width, height) = Screens.Single(s => s.Shape == shape);
        using var ui = new UiFixture(width, height);
        GameObject obj = panel == "UIRoot" ? ui.Root() : ui.Panel(panel);

        var outside = new List<string>();
        foreach (UIRect rect in Reachable(obj))
        {
            ScreenRect r = rect.ScreenRect;
            // Half a pixel of slack leaves room for rounding: at 1920 wide a right edge of 1920.4
            // passes and 1920.6 fails.
            if (r.X < -0.5f || r.Y < -0.5f || r.Right > width + 0.5f || r.Bottom > height + 0.5f)
                outside.Add($"{Path(rect.Transform)} at {r}");
        }
        Assert.True(outside.Count == 0, $"Outside the {width}x{height} window:\n" + string.Join("\n", outside));
        // Hidden texts count too, so a page that starts inactive cannot hold small print
        // unnoticed.
        Assert.All(obj.GetComponentsInChildren<Text>(includeInactive: true), t => Assert.True(t.FontSize >= 32f, $"{Path(t.Transform)}: {t.FontSize}"));
    }

    [Theory]
    [MemberData(nameof(ScreenShapes))]
    public void The_huds_controls_do_not_cover_one_another_or_the_minimap(string shape)
    {
        using var ui = HudOn(shape, out GameObject hud, out ScreenRect miniMap);

        // Image holds the head icon and is added by name, because Reachable selects by component
        // type.
        var controls = Reachable(hud).Concat(new[] { RectAt(hud, "Image") }).ToList();
        var clashes = new List<string>();
        for (int i = 0; i < controls.Count; i++)
        {
            ScreenRect a = controls[i].ScreenRect;
            if (Overlap(a, miniMap))
                clashes.Add($"{Path(controls[i].Transform)} and the minimap");
            // Starting at i + 1 compares each pair once and no control with itself.
            for (int j = i + 1; j < controls.Count; j++)
            {
                // A control inside another (the eat button on its progress bar) is one control.
                if (controls[i].Transform.IsChildOf(controls[j].Transform) || controls[j].Transform.IsChildOf(controls[i].Transform))
                    continue;
                if (Overlap(a, controls[j].ScreenRect))
                    clashes.Add($"{Path(controls[i].Transform)} and {Path(controls[j].Transform)}");
            }
        }
        Assert.True(clashes.Count == 0, string.Join("\n", clashes));
    }

    [Theory]
    [MemberData(nameof(ScreenShapes))]
    public void Key_badges_cover_no_other_control_and_keep_a_fingers_width_from_the_minimap(string shape)
    {
        using var ui = HudOn(shape, out GameObject hud, out ScreenRect miniMap);
        // The disc is 280 * scale wide, so this comes to 24 * scale pixels: 12 at a scale of 0.5.
        float finger = 24f * miniMap.Width / 280f;
        // The zone reaches from the window's top edge to a finger below the disc, and from a
        // finger left of it to its right edge. At scale 1 in a window 1920 wide the disc spans
        // 1616 to 1896, and the zone 1592 to 1896 and down to 328.
        var nearMiniMap = new ScreenRect(miniMap.X - finger, 0, miniMap.Width + finger, miniMap.Bottom + finger);
        List<UIRect> controls = Reachable(hud).ToList();

        var clashes = new List<string>();
        foreach (Transform badge in hud.GetComponentsInChildren<UIRect>(includeInactive: true).Select(r => r.Transform).Where(t => t.GameObject.Name == "Key"))
        {
            ScreenRect b = badge.GameObject.GetComponent<UIRect>()!.ScreenRect;
            if (Overlap(b, nearMiniMap))
                clashes.Add($"{Path(badge)} and the minimap");
            // A badge sits on the control it belongs to, so controls above it in the hierarchy are
            // left out.
            foreach (UIRect c in controls.Where(c => !badge.IsChildOf(c.Transform) && Overlap(b, c.ScreenRect)))
                clashes.Add($"{Path(badge)} and {Path(c.Transform)}");
        }
        Assert.True(clashes.Count == 0, string.Join("\n", clashes));
    }

    /// <summary>The HUD on a screen of <paramref name="shape"/>, and the minimap's disc at the top right corner as the scene lays it out.</summary>
    private static UiFixture HudOn(string shape, out GameObject hud, out ScreenRect miniMap)
    {
        var (_, width, height) = Screens.Single(s => s.Shape == shape);
        // The caller owns the fixture and has to dispose it.
        var ui = new UiFixture(width, height);
        hud = ui.Panel("GamePanelView");
        float scale = Canvas.ScaleFor(width, height);
        miniMap = new ScreenRect(width - (24 + 280) * scale, 24 * scale, 280 * scale, 280 * scale);
        return ui;
    }

    /// <summary>The rectangles a player presses or reads a value off: buttons, hold controls, sliders, the stick.</summary>
    private static IEnumerable<UIRect> Reachable(GameObject root)
        => root.GetComponentsInChildren<Component>(includeInactive: true)
            .Where(c => c is Button or Slider or PointerEventTrigger or VirtualJoystick)
            .Select(c => c.GetComponent<UIRect>()!)
            .Distinct()
            // The input blocker covers the whole screen on purpose.
            .Where(r => r.GameObject.Name != "RayCastBg");

    private static UIRect RectAt(GameObject root, string path) => root.Transform.Find(path)!.GameObject.GetComponent<UIRect>()!;

    /// <summary>
    /// Strict comparisons let rectangles share an edge: spans 0 to 10 and 10 to 20 do not overlap.
    /// </summary>
    private static bool Overlap(ScreenRect a, ScreenRect b)
        => a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;

    private static string Path(Transform t) => t.Parent == null ? t.GameObject.Name : Path(t.Parent) + "/" + t.GameObject.Name;
}
