using System.Numerics;
using Wildborn.Engine;

namespace Wildborn.Content;

/// <summary>Coat patterns painted per triangle: what tells a tiger from a lion-coloured cat at a glance.</summary>
internal static class Coats
{
    public static Color Rgb(byte r, byte g, byte b) => Color.FromBytes(r, g, b);

    /// <summary>Paler below <paramref name="height"/>: belly and chest.</summary>
    public static Paint Belly(float height, Color belly) => (c, n, color) => c.Y < height && n.Y < 0.3f ? belly : color;

    /// <summary>Dark bands across the body, wavering a little with height, where the coat is not the belly.</summary>
    public static Paint Stripes(float perMetre, float width, Color dark, float above) => (c, n, color) =>
    {
        if (c.Y < above)
            return color;
        float f = c.Z * perMetre + 0.35f * MathF.Sin(c.Y * 9f + c.X * 4f);
        return f - MathF.Floor(f) < width ? dark : color;
    };

    /// <summary>Scattered spots (a fixed pattern from the position, no random numbers).</summary>
    public static Paint Spots(float scale, float share, Color spot, float above) => (c, n, color) =>
    {
        if (c.Y < above)
            return color;
        float v = MathF.Sin(c.X * 23f * scale + 1.3f) * MathF.Sin(c.Y * 19f * scale + 0.7f) * MathF.Sin(c.Z * 17f * scale + 2.1f);
        return v > 1f - 2f * share ? spot : color;
    };

    /// <summary>Darker along the top of the back (a wolf's saddle, a goat's dorsal stripe).</summary>
    public static Paint Saddle(float above, float halfWidth, Color dark) => (c, n, color)
        => c.Y > above && MathF.Abs(c.X) < halfWidth && n.Y > 0.2f ? dark : color;

    /// <summary>Dark rings along a tail, by distance from the rump.</summary>
    public static Paint Rings(float perMetre, float width, Color dark) => (c, n, color) =>
    {
        float f = -c.Z * perMetre;
        return f - MathF.Floor(f) < width ? dark : color;
    };

    /// <summary>Applies <paramref name="first"/>, then <paramref name="then"/> on its result.</summary>
    public static Paint Then(this Paint first, Paint then) => (c, n, color) => then(c, n, first(c, n, color));
}
