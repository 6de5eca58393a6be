namespace Wildborn.Engine;

/// <summary>An image: RGBA pixels, row by row from the top.</summary>
public sealed class Sprite
{
    public Sprite(string name, int width, int height, Color[] pixels)
    {
        if (width <= 0 || height <= 0 || pixels.Length != width * height)
            throw new ArgumentException($"Sprite '{name}': {pixels.Length} pixels do not make {width}x{height}.");
        Name = name;
        Width = width;
        Height = height;
        Pixels = pixels;
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    public Color[] Pixels { get; }

    /// <summary>For a panel that stretches (9-slice): pixels at each edge that keep their size, one pixel a canvas unit, while the middle stretches; none by default, the sprite stretched whole.</summary>
    public SpriteBorder Border { get; set; }
}

/// <summary>The edges of a sliced sprite, in its pixels.</summary>
public readonly record struct SpriteBorder(float Left, float Top, float Right, float Bottom)
{
    public bool IsEmpty => Left <= 0f && Top <= 0f && Right <= 0f && Bottom <= 0f;
}
