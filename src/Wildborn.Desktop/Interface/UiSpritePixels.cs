using Wildborn.Engine;
using EngineColor = Wildborn.Engine.Color;

namespace Wildborn.Desktop;

/// <summary>A sprite's pixels as the interface uploads them: RGBA bytes, transparent pixels coloured from their neighbours, kept in the disk cache when the sprite has a key.</summary>
internal static class UiSpritePixels
{
    /// <summary>The upload pixels of <paramref name="sprite"/>: from the cache if there, else painted (and stored); null, with a log line, when its painter fails. Safe off the main thread.</summary>
    public static byte[]? Of(Sprite sprite, UiCache? cache)
    {
        string? key = sprite.Key == null ? null : KeyOf(sprite);
        if (key != null && cache?.Read("sprite", key) is { } payload)
        {
            // The key names the size; a payload of another is not this painting.
            if (payload.Length == sprite.Width * sprite.Height * 4)
                return payload;
            Log.Warning($"Interface cache: the entry of '{sprite.Name}' is not of its size; painting it again.");
        }
        bool unkept = key != null && cache is { Writable: true };
        var rgba = new byte[sprite.Width * sprite.Height * 4];
        if (!TryPaint(sprite, unkept, rgba))
            return null;
        if (key != null && cache != null)
            cache.Write("sprite", key, rgba);
        return rgba;
    }

    /// <summary>Makes sure a keyed sprite's pixels are in the cache, painting them if they are not (for painting ahead); whether it painted.</summary>
    public static bool Keep(Sprite sprite, UiCache cache)
    {
        string? key = sprite.Key == null ? null : KeyOf(sprite);
        if (key == null || !cache.Writable || cache.Has("sprite", key))
            return false;
        // Only the file is wanted here: its bytes go through scratch too, and the heap is left nothing to collect.
        using var rgba = new NativeScratch<byte>(sprite.Width * sprite.Height * 4);
        if (TryPaint(sprite, unkept: true, rgba.Span))
            cache.Write("sprite", key, rgba.Span);
        return true;
    }

    /// <summary>Paints the sprite's upload pixels into <paramref name="rgba"/>; false, with a log line, when its painter fails.</summary>
    /// <param name="unkept">Whether the painting is made in scratch that goes back at once rather than kept with the sprite (when a cache can give it back).</param>
    private static bool TryPaint(Sprite sprite, bool unkept, Span<byte> rgba)
    {
        try
        {
            if (unkept)
            {
                using var scratch = new NativeScratch<EngineColor>(sprite.Width * sprite.Height);
                sprite.PaintUnkept(scratch.Span);
                Bleed(scratch.Span, sprite.Width, sprite.Height, rgba);
            }
            else
            {
                Bleed(sprite.Pixels, sprite.Width, sprite.Height, rgba);
            }
            return true;
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or IndexOutOfRangeException)
        {
            Log.Error($"Interface: the sprite '{sprite.Name}' could not be painted ({e.Message}); drawing it as a plain rectangle.");
            return false;
        }
    }

    private static string KeyOf(Sprite sprite) => $"{sprite.Key}:{sprite.Width}x{sprite.Height}";

    /// <summary>The sprite's pixels as bytes, with the colour of fully transparent pixels taken from their neighbours.</summary>
    /// <remarks>Filtering blends a pixel's colour with its transparent neighbours'; black there would draw a dark fringe round every shape.</remarks>
    internal static byte[] Bleed(Sprite sprite)
    {
        var rgba = new byte[sprite.Width * sprite.Height * 4];
        Bleed(sprite.Pixels, sprite.Width, sprite.Height, rgba);
        return rgba;
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    private static void Bleed(ReadOnlySpan<EngineColor> src, int w, int h, Span<byte> rgba)
    {
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                int i = y * w + x;
                EngineColor p = src[i];
                if (p.A <= 0f)
                {
                    float r = 0, g = 0, b = 0;
                    int n = 0;
                    for (int k = 0; k < 4; k++)
                    {
                        int nx = x + (k == 0 ? -1 : k == 1 ? 1 : 0), ny = y + (k == 2 ? -1 : k == 3 ? 1 : 0);
                        if (nx < 0 || ny < 0 || nx >= w || ny >= h || src[ny * w + nx].A <= 0f)
                            continue;
                        EngineColor q = src[ny * w + nx];
                        r += q.R;
                        g += q.G;
                        b += q.B;
                        n++;
                    }
                    if (n > 0)
                        p = new EngineColor(r / n, g / n, b / n, 0f);
                }
                rgba[i * 4] = ToByte(p.R);
                rgba[i * 4 + 1] = ToByte(p.G);
                rgba[i * 4 + 2] = ToByte(p.B);
                rgba[i * 4 + 3] = ToByte(p.A);
            }
        }
    }

    private static byte ToByte(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);
}
