using System.Numerics;
using Wildborn.Engine;

namespace Wildborn.Content;

/// <summary>A signed distance in pixels from a point to a shape's edge: negative inside, positive outside.</summary>
internal delegate float Shape(Vector2 p);

/// <summary>
/// Paints interface sprites in software: shapes given as signed distances are filled with one pixel of soft edge, so
/// every icon and panel comes out smooth at the size it is drawn.
/// </summary>
/// <remarks>Colours are straight (not premultiplied) RGBA; each fill is laid over what is there. It paints into the
/// caller's pixels, so a sprite's painting can go into scratch that is given back at once.</remarks>
internal readonly ref struct Painter
{
    private readonly Span<Color> _pixels;

    /// <param name="pixels"><paramref name="width"/> x <paramref name="height"/>, row by row, as they are to be painted over.</param>
    public Painter(Span<Color> pixels, int width, int height)
    {
        if (pixels.Length != width * height)
            throw new ArgumentException($"{pixels.Length} pixels do not make {width}x{height}.", nameof(pixels));
        Width = width;
        Height = height;
        _pixels = pixels;
    }

    public int Width { get; }
    public int Height { get; }

    public Vector2 Center => new(Width / 2f, Height / 2f);

    /// <summary>Fills <paramref name="shape"/> with one colour.</summary>
    public void Fill(Shape shape, Color color) => Fill(shape, (_, _) => color);

    /// <summary>Fills <paramref name="shape"/> with a vertical gradient from <paramref name="top"/> at row 0 to <paramref name="bottom"/> at the last row.</summary>
    public void FillVertical(Shape shape, Color top, Color bottom)
    {
        int height = Height;
        Fill(shape, (_, y) => Color.Lerp(top, bottom, height <= 1 ? 0f : y / (height - 1f)));
    }

    /// <summary>Fills <paramref name="shape"/> with a colour chosen per pixel.</summary>
    public void Fill(Shape shape, Func<float, float, Color> color)
    {
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                float coverage = Math.Clamp(0.5f - shape(p), 0f, 1f);
                if (coverage <= 0f)
                    continue;
                Color c = color(p.X, p.Y);
                Blend(x, y, c.WithAlpha(c.A * coverage));
            }
        }
    }

    /// <summary>Fills the shape with <paramref name="fill"/> over a rim of <paramref name="outline"/> <paramref name="width"/> pixels wide outside it.</summary>
    public void Outlined(Shape shape, Color fill, Color outline, float width)
    {
        Fill(Grow(shape, width), outline);
        Fill(shape, fill);
    }

    /// <summary>Lays a soft shadow of the shape, moved by <paramref name="offset"/> and blurred over <paramref name="blur"/> pixels.</summary>
    public void Shadow(Shape shape, Vector2 offset, float blur, Color color)
    {
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                float d = shape(new Vector2(x + 0.5f, y + 0.5f) - offset);
                float k = Math.Clamp(1f - (d + blur * 0.5f) / blur, 0f, 1f);
                if (k > 0f)
                    Blend(x, y, color.WithAlpha(color.A * k * k));
            }
        }
    }

    private void Blend(int x, int y, Color src)
    {
        ref Color dst = ref _pixels[y * Width + x];
        float a = src.A + dst.A * (1f - src.A);
        if (a <= 0f)
        {
            dst = Color.Clear;
            return;
        }
        float k = dst.A * (1f - src.A);
        dst = new Color((src.R * src.A + dst.R * k) / a, (src.G * src.A + dst.G * k) / a, (src.B * src.A + dst.B * k) / a, a);
    }

    // ---- Shapes ----

    public static Shape Circle(Vector2 center, float radius) => p => Vector2.Distance(p, center) - radius;

    public static Shape Ellipse(Vector2 center, Vector2 radii) => p =>
    {
        // Scaled to a unit circle, then back to pixels along the smaller radius: close enough for a soft edge.
        Vector2 q = (p - center) / radii;
        return (q.Length() - 1f) * MathF.Min(radii.X, radii.Y);
    };

    public static Shape RoundRect(float x, float y, float width, float height, float radius) => p =>
    {
        Vector2 half = new(width / 2f, height / 2f);
        Vector2 q = Vector2.Abs(p - new Vector2(x, y) - half) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    };

    /// <summary>A stroke of <paramref name="thickness"/> from <paramref name="a"/> to <paramref name="b"/> with round ends.</summary>
    public static Shape Segment(Vector2 a, Vector2 b, float thickness) => p =>
    {
        Vector2 ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / MathF.Max(ab.LengthSquared(), 1e-6f), 0f, 1f);
        return Vector2.Distance(p, a + ab * t) - thickness / 2f;
    };

    /// <summary>A stroke through <paramref name="points"/>, thinning from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public static Shape Stroke(Vector2[] points, float from, float to)
    {
        var parts = new Shape[points.Length - 1];
        for (int i = 0; i < parts.Length; i++)
        {
            float t0 = (float)i / parts.Length, t1 = (float)(i + 1) / parts.Length;
            Vector2 a = points[i], b = points[i + 1];
            float ra = from + (to - from) * t0, rb = from + (to - from) * t1;
            parts[i] = p =>
            {
                Vector2 ab = b - a;
                float t = Math.Clamp(Vector2.Dot(p - a, ab) / MathF.Max(ab.LengthSquared(), 1e-6f), 0f, 1f);
                return Vector2.Distance(p, a + ab * t) - (ra + (rb - ra) * t) / 2f;
            };
        }
        return Union(parts);
    }

    public static Shape Ring(Vector2 center, float radius, float thickness)
        => p => MathF.Abs(Vector2.Distance(p, center) - radius) - thickness / 2f;

    /// <summary>A closed polygon (either winding).</summary>
    public static Shape Polygon(params Vector2[] points) => p =>
    {
        float d = float.MaxValue;
        bool inside = false;
        for (int i = 0, j = points.Length - 1; i < points.Length; j = i++)
        {
            Vector2 a = points[j], b = points[i];
            Vector2 ab = b - a;
            float t = Math.Clamp(Vector2.Dot(p - a, ab) / MathF.Max(ab.LengthSquared(), 1e-6f), 0f, 1f);
            d = MathF.Min(d, Vector2.Distance(p, a + ab * t));
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < a.X + (p.Y - a.Y) / (b.Y - a.Y) * ab.X)
                inside = !inside;
        }
        return inside ? -d : d;
    };

    /// <summary>A star of <paramref name="points"/> tips between two radii, the first tip straight up.</summary>
    public static Shape Star(Vector2 center, float outer, float inner, int points)
    {
        var corners = new Vector2[points * 2];
        for (int i = 0; i < corners.Length; i++)
        {
            float angle = MathF.PI * i / points - MathF.PI / 2f;
            float r = i % 2 == 0 ? outer : inner;
            corners[i] = center + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * r;
        }
        return Polygon(corners);
    }

    public static Shape Union(params Shape[] shapes) => p =>
    {
        float d = float.MaxValue;
        foreach (Shape s in shapes)
            d = MathF.Min(d, s(p));
        return d;
    };

    public static Shape Subtract(Shape shape, Shape cut) => p => MathF.Max(shape(p), -cut(p));

    public static Shape Intersect(Shape a, Shape b) => p => MathF.Max(a(p), b(p));

    public static Shape Grow(Shape shape, float by) => p => shape(p) - by;

    /// <summary>The shape turned by <paramref name="degrees"/> clockwise (screen +Y down) about <paramref name="pivot"/>.</summary>
    public static Shape Turn(Shape shape, Vector2 pivot, float degrees)
    {
        float r = -degrees * MathF.PI / 180f;
        float c = MathF.Cos(r), s = MathF.Sin(r);
        return p =>
        {
            Vector2 q = p - pivot;
            return shape(pivot + new Vector2(q.X * c - q.Y * s, q.X * s + q.Y * c));
        };
    }
}
