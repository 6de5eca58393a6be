/*
 * Turns an icon's name into a picture, built on each call from circles, polygons, strokes and
 * other shapes at fixed coordinates. Paint picks the recipe by name and draws straight into the
 * caller's Painter; Has answers from a separate set of names without painting. One-colour icons go
 * through Draw, while those with shading or several parts lay down a grown ink silhouette first
 * and then their fills over it. Nothing is cached or changed here between calls.
 */
using System.Numerics;
using Wildborn.Engine;

namespace Wildborn.Content;

/// <summary>
/// The interface's icons, 128 pixels square, each a filled shape with a dark outline. The four needs are told apart by
/// shape first (heart, lightning, drop, meat) and colour second.
/// </summary>
internal static class Icons
{
    /// <summary>
    /// The recipes use literal coordinates on a 128-pixel grid with y running downwards, so a new
    /// value here would not rescale them.
    /// </summary>
    public const int Size = 128;
    /// <summary>
    /// Ink thickness in the same pixels, shared by Draw and the hand-layered icons so that both
    /// kinds get an equal rim.
    /// </summary>
    private const float Outline = 6f;

    /// <summary>
    /// Must match the cases in Paint exactly, capitals and spaces included ("Drop Down"). A name
    /// only in this set passes Has and then throws in Paint; one only in Paint can be drawn though
    /// Has denies it.
    /// </summary>
    private static readonly HashSet<string> Names = new()
    {
        "Claws", "Jump", "Portal", "Skill", "Meat", "Drop", "Pause", "Gear", "Close", "Heart", "Bolt", "Star", "PickUp", "Drop Down", "Info",
    };

    /// <summary>Whether there is an icon called <paramref name="name"/>.</summary>
    public static bool Has(string name) => Names.Contains(name);

    /// <summary>Paints the icon <paramref name="name"/> into <paramref name="p"/>, <see cref="Size"/> pixels square.</summary>
    public static void Paint(Painter p, string name)
    {
        Color cream = UiLook.Cream;
        switch (name)
        {
            case "Claws":
                // Three raking strokes, thick where they bite in, sharp where they leave.
                for (int i = -1; i <= 1; i++)
                {
                    // The direction is nearly of unit length and runs across the stroke, so the
                    // copies lie about 26 pixels apart: i = 1 shifts by (22.1, 13.8), i = -1 by
                    // the opposite.
                    Vector2 o = new Vector2(0.85f, 0.53f) * (i * 26f);
                    Vector2[] line = { new(98, 12), new(88, 46), new(70, 80), new(42, 112) };
                    Draw(p, Painter.Stroke(line.Select(v => v + o).ToArray(), 18f, 3f), cream);
                }
                break;
            case "Jump":
                Draw(p, Painter.Union(
                    Painter.Polygon(new(64, 8), new(108, 56), new(80, 56), new(80, 88), new(48, 88), new(48, 56), new(20, 56)),
                    Painter.RoundRect(20, 100, 88, 14, 7)), cream);
                break;
            case "Portal":
            {
                // A swirl turning in to its middle.
                var spiral = new List<Vector2>();
                for (int i = 0; i <= 40; i++)
                {
                    // From t = 0 to 1 the angle covers 1.6 turns while the radius shrinks from 56
                    // to 6. Halfway, at i = 20, the radius is 31.
                    float t = i / 40f, angle = t * 3.2f * MathF.PI, r = 50f * (1f - t) + 6f;
                    spiral.Add(new Vector2(64, 64) + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * r);
                }
                Draw(p, Painter.Stroke(spiral.ToArray(), 18f, 8f), Color.FromBytes(170, 130, 250));
                break;
            }
            case "Skill":
                Draw(p, Painter.Union(Painter.Star(new Vector2(58, 66), 54, 15, 4), Painter.Star(new Vector2(100, 26), 20, 6, 4)), cream);
                break;
            case "Meat":
            {
                Shape bone = Painter.Union(
                    Painter.Segment(new(70, 74), new(100, 104), 16),
                    Painter.Circle(new(110, 98), 10), Painter.Circle(new(96, 114), 10));
                Shape meat = Painter.Turn(Painter.Ellipse(new(52, 54), new(42, 32)), new(52, 54), 40f);
                // Bone and meat are grown as one union, so the ink surrounds the pair with no line
                // between them. It has to come before the fills, which would otherwise be covered;
                // the meat then overlaps the bone's end.
                p.Fill(Painter.Grow(Painter.Union(bone, meat), Outline), UiLook.Ink);
                p.Fill(bone, cream);
                p.FillVertical(meat, Color.FromBytes(226, 128, 70), Color.FromBytes(150, 64, 36));
                p.Fill(Painter.Turn(Painter.Ellipse(new(40, 42), new(16, 8)), new(40, 42), 40f), new Color(1, 1, 1, 0.35f));
                break;
            }
            case "Drop":
            {
                // The triangle's lower corners lie about 34 pixels from the circle's centre, that
                // is on its rim, so the straight sides run into the curve without a step.
                Shape drop = Painter.Union(Painter.Circle(new(64, 80), 34), Painter.Polygon(new(64, 8), new(34.5f, 63), new(93.5f, 63)));
                p.Fill(Painter.Grow(drop, Outline), UiLook.Ink);
                p.FillVertical(drop, Color.FromBytes(140, 206, 255), Color.FromBytes(36, 110, 210));
                p.Fill(Painter.Turn(Painter.Ellipse(new(50, 82), new(8, 16)), new(50, 82), 20f), new Color(1, 1, 1, 0.5f));
                break;
            }
            case "Pause":
                Draw(p, Painter.Union(Painter.RoundRect(32, 24, 24, 80, 6), Painter.RoundRect(72, 24, 24, 80, 6)), cream);
                break;
            case "Gear":
            {
                var teeth = new Shape[8];
                for (int i = 0; i < 8; i++)
                    teeth[i] = Painter.Turn(Painter.RoundRect(54, 10, 20, 30, 4), new(64, 64), 45f * i);
                // Teeth reach in to 24 pixels from the centre, well inside the disc of 40, and out
                // to 54. The hole of 16 is cut last, from the finished union, or the disc would
                // fill it again.
                Draw(p, Painter.Subtract(Painter.Union(Painter.Circle(new(64, 64), 40), Painter.Union(teeth)), Painter.Circle(new(64, 64), 16)), cream);
                break;
            }
            case "Close":
                Draw(p, Painter.Union(Painter.Segment(new(32, 32), new(96, 96), 20), Painter.Segment(new(96, 32), new(32, 96), 20)), cream);
                break;
            case "Heart":
            {
                // The polygon's upper corners sit just inside the circles' rims (27.7 of 28
                // pixels), which joins lobes and point smoothly.
                Shape heart = Painter.Union(Painter.Circle(new(42, 48), 28), Painter.Circle(new(86, 48), 28),
                    Painter.Polygon(new(17, 60), new(111, 60), new(64, 114)));
                p.Fill(Painter.Grow(heart, Outline), UiLook.Ink);
                p.FillVertical(heart, Color.FromBytes(255, 120, 110), Color.FromBytes(190, 30, 40));
                // Translucent white goes on last, so the gradient beneath still shows through the
                // highlight.
                p.Fill(Painter.Ellipse(new(38, 42), new(10, 7)), new Color(1, 1, 1, 0.45f));
                break;
            }
            case "Bolt":
            {
                Shape bolt = Painter.Polygon(new(80, 6), new(26, 72), new(58, 72), new(44, 122), new(102, 50), new(70, 50), new(90, 6));
                p.Fill(Painter.Grow(bolt, Outline), UiLook.Ink);
                p.FillVertical(bolt, Color.FromBytes(255, 236, 120), Color.FromBytes(236, 160, 20));
                break;
            }
            case "Star":
            {
                Shape star = Painter.Star(new(64, 68), 58, 26, 5);
                p.Fill(Painter.Grow(star, Outline), UiLook.Ink);
                p.FillVertical(star, Color.FromBytes(200, 250, 160), Color.FromBytes(70, 170, 70));
                break;
            }
            case "PickUp":
                // The tray is a box with a smaller one cut out. The cut starts at y = 60, above
                // the box's top at 72, so it opens the top and leaves walls and floor 14 pixels
                // thick.
                Draw(p, Painter.Union(
                    Painter.Polygon(new(64, 10), new(102, 50), new(78, 50), new(78, 80), new(50, 80), new(50, 50), new(26, 50)),
                    Painter.Subtract(Painter.RoundRect(18, 72, 92, 46, 10), Painter.RoundRect(32, 60, 64, 44, 6))), cream);
                break;
            case "Drop Down":
                Draw(p, Painter.Union(
                    Painter.Polygon(new(64, 86), new(102, 46), new(78, 46), new(78, 12), new(50, 12), new(50, 46), new(26, 46)),
                    Painter.RoundRect(22, 100, 84, 14, 7)), cream);
                break;
            case "Info":
                Draw(p, Painter.Subtract(Painter.Circle(new(64, 64), 54),
                    Painter.Union(Painter.Circle(new(64, 36), 10), Painter.RoundRect(55, 54, 18, 46, 6))), cream);
                break;
            default:
                throw new ArgumentException($"No icon '{name}'.", nameof(name));
        }
    }

    private static void Draw(Painter p, Shape shape, Color fill) => p.Outlined(shape, fill, UiLook.Ink, Outline);
}
