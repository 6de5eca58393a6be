/*
 * Parses a binary PPM into a flat byte array and answers questions about its colours, so that
 * tests can judge a picture without comparing it pixel by pixel. FromPpm is the only way to get an
 * instance, and it checks the pixel data's length first, which the index arithmetic of the other
 * members relies on.
 */
using System.Text;

namespace Wildborn.Desktop.Tests;

/// <summary>An RGB picture read from a binary PPM (what ImageMagick's <c>convert x.png ppm:-</c> writes).</summary>
internal sealed class Screenshot
{
    /// <summary>
    /// Three bytes per pixel, row after row from the top left.
    /// </summary>
    private readonly byte[] _rgb;

    private Screenshot(int width, int height, byte[] rgb)
    {
        Width = width;
        Height = height;
        _rgb = rgb;
    }

    public int Width { get; }
    public int Height { get; }

    public (int R, int G, int B) this[int x, int y]
    {
        get
        {
            // In a picture 4 pixels wide, (1, 2) gives (2 * 4 + 1) * 3 = 27. Keep x below Width: a
            // larger one lands in the next row.
            int i = (y * Width + x) * 3;
            return (_rgb[i], _rgb[i + 1], _rgb[i + 2]);
        }
    }

    public static Screenshot FromPpm(byte[] data)
    {
        int pos = 0;
        string magic = Token(data, ref pos);
        if (magic != "P6")
            throw new FormatException($"not a binary PPM (starts with '{magic}')");
        int width = int.Parse(Token(data, ref pos));
        int height = int.Parse(Token(data, ref pos));
        int max = int.Parse(Token(data, ref pos));
        if (max != 255)
            throw new FormatException($"expected 8-bit samples, got a maximum of {max}");
        // Token stops on that byte without consuming it. Exactly one is skipped, because the first
        // pixel bytes may themselves have the value of a whitespace character.
        pos++; // the single whitespace byte after the header
        int size = width * height * 3;
        // Too few bytes are refused, while extra ones after the last pixel are ignored.
        if (data.Length - pos < size)
            throw new FormatException($"PPM holds {data.Length - pos} bytes of pixels, {size} expected");
        return new Screenshot(width, height, data.AsSpan(pos, size).ToArray());
    }

    /// <summary>
    /// Skips whitespace and comments running from '#' to the line end, then returns the characters
    /// up to the next whitespace. At the end of the data it returns an empty string.
    /// </summary>
    private static string Token(byte[] data, ref int pos)
    {
        while (pos < data.Length)
        {
            if (data[pos] == '#')
            {
                while (pos < data.Length && data[pos] != '\n')
                    pos++;
            }
            else if (char.IsWhiteSpace((char)data[pos]))
            {
                pos++;
            }
            else
            {
                break;
            }
        }
        int start = pos;
        while (pos < data.Length && !char.IsWhiteSpace((char)data[pos]))
            pos++;
        return Encoding.ASCII.GetString(data, start, pos - start);
    }

    public int DistinctColours()
    {
        var seen = new HashSet<int>();
        // Each colour is packed into one integer, so (1, 2, 3) becomes 65536 + 512 + 3 = 66051 and
        // different colours never collide.
        for (int i = 0; i < _rgb.Length; i += 3)
            seen.Add(_rgb[i] << 16 | _rgb[i + 1] << 8 | _rgb[i + 2]);
        return seen.Count;
    }

    /// <summary>Mean colour of the square of pixels within <paramref name="radius"/> of <paramref name="point"/> (clipped to the picture).</summary>
    public (double R, double G, double B) MeanAround(System.Numerics.Vector2 point, int radius)
    {
        int cx = (int)MathF.Round(point.X), cy = (int)MathF.Round(point.Y);
        double r = 0, g = 0, b = 0;
        long n = 0;
        // Both bounds are inclusive and clipped: around (1, 1) with radius 2, rows and columns 0
        // to 3 count, 16 pixels in all.
        for (int y = Math.Max(0, cy - radius); y <= Math.Min(Height - 1, cy + radius); y++)
        {
            for (int x = Math.Max(0, cx - radius); x <= Math.Min(Width - 1, cx + radius); x++)
            {
                var p = this[x, y];
                r += p.R;
                g += p.G;
                b += p.B;
                n++;
            }
        }
        // A square wholly outside the picture leaves nothing to average, and dividing by zero
        // would yield NaN.
        if (n == 0)
            throw new ArgumentOutOfRangeException(nameof(point), $"{point} lies outside the {Width}x{Height} picture");
        return (r / n, g / n, b / n);
    }

    /// <summary>Mean colour of the rows from <paramref name="firstRow"/> up to (not including) <paramref name="endRow"/>.</summary>
    public (double R, double G, double B) MeanOfRows(int firstRow, int endRow)
    {
        double r = 0, g = 0, b = 0;
        long n = 0;
        // Nothing is clipped here, so the caller must pass rows inside the picture and at least
        // one of them; an empty range gives NaN.
        for (int y = firstRow; y < endRow; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                var p = this[x, y];
                r += p.R;
                g += p.G;
                b += p.B;
                n++;
            }
        }
        return (r / n, g / n, b / n);
    }
}
