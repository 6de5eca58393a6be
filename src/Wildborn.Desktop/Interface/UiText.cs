using System.Text;
using Wildborn.Engine;

namespace Wildborn.Desktop;

/// <summary>A text laid out in its rectangle: one quad per visible glyph, in canvas units from the rectangle's top left.</summary>
/// <remarks>
/// Laid out again only when what it depends on changes (the string, the size, the rectangle's size, the alignment,
/// wrapping, or the font's rasterisation), so a label that keeps its text costs nothing but its quads each frame.
/// </remarks>
internal sealed class UiText
{
    /// <summary>Line pitch as a multiple of the font size.</summary>
    public const float LineSpacing = 1.25f;

    public struct Quad
    {
        public float X, Y, Width, Height;
        public float U0, V0, U1, V1;
    }

    private string? _value;
    private float _fontSize, _width, _height;
    private TextAlignment _alignment;
    private bool _wrap;
    private int _generation = -1;

    public Quad[] Quads = new Quad[16];
    public int Count;
    public int Lines;

    /// <summary>The widest line, in canvas units.</summary>
    public float Width;
    public long LastSeenFrame;

    /// <summary>Times a layout's arrays grew (each growth allocates once), for telling first uses from steady frames.</summary>
    public static long Growths { get; private set; }

    // Shared scratch for laying out: codepoints, their glyphs and advances, and the lines found.
    private static int[] _codepoints = new int[64];
    private static int[] _glyphs = new int[64];
    private static float[] _advances = new float[64];
    private static (int Start, int End, float Width)[] _lines = new (int, int, float)[8];

    /// <summary>Lays the text out again if anything it depends on has changed.</summary>
    public void Update(UiFont font, string value, float fontSize, float width, float height, TextAlignment alignment, bool wrap)
    {
        if (ReferenceEquals(value, _value) && fontSize == _fontSize && width == _width && height == _height
            && alignment == _alignment && wrap == _wrap && font.Generation == _generation)
            return;
        // A string equal to the last one but built anew (a score formatted each frame) keeps its layout too.
        bool same = string.Equals(value, _value, StringComparison.Ordinal) && fontSize == _fontSize && width == _width
            && height == _height && alignment == _alignment && wrap == _wrap && font.Generation == _generation;
        _value = value;
        if (same)
            return;
        _fontSize = fontSize;
        _width = width;
        _height = height;
        _alignment = alignment;
        _wrap = wrap;
        _generation = font.Generation;
        Layout(font);
    }

    private void Layout(UiFont font)
    {
        string value = _value!;
        float k = _fontSize / Math.Max(1, font.BaseSize);
        int n = 0;
        foreach (Rune r in value.EnumerateRunes())
        {
            if (n == _codepoints.Length)
            {
                Growths++;
                Array.Resize(ref _codepoints, n * 2);
                Array.Resize(ref _glyphs, n * 2);
                Array.Resize(ref _advances, n * 2);
            }
            int c = r.Value;
            _codepoints[n] = c;
            if (c == '\n' || c == '\r')
            {
                _glyphs[n] = -1;
                _advances[n] = 0f;
            }
            else if (c == '\t')
            {
                _glyphs[n] = -1;
                _advances[n] = font[font.GlyphOf(' ')].Advance * 4f * k;
            }
            else
            {
                int g = font.GlyphOf(c);
                _glyphs[n] = g;
                _advances[n] = font[g].Advance * k;
            }
            n++;
        }

        font.ReportMissing(value);
        int lineCount = BreakLines(_codepoints, _advances, n, _wrap ? _width : float.PositiveInfinity, ref _lines);
        Lines = lineCount;
        Width = 0f;
        for (int l = 0; l < lineCount; l++)
            Width = MathF.Max(Width, _lines[l].Width);

        float pitch = _fontSize * LineSpacing;
        float total = lineCount * pitch;
        float top = _alignment switch
        {
            TextAlignment.UpperLeft or TextAlignment.UpperCenter or TextAlignment.UpperRight => 0f,
            TextAlignment.MiddleLeft or TextAlignment.MiddleCenter or TextAlignment.MiddleRight => (_height - total) * 0.5f,
            _ => _height - total,
        };
        float across = _alignment switch
        {
            TextAlignment.UpperLeft or TextAlignment.MiddleLeft or TextAlignment.LowerLeft => 0f,
            TextAlignment.UpperCenter or TextAlignment.MiddleCenter or TextAlignment.LowerCenter => 0.5f,
            _ => 1f,
        };

        float pad = font.Padding;
        float invW = 1f / Math.Max(1, font.AtlasWidth), invH = 1f / Math.Max(1, font.AtlasHeight);
        Count = 0;
        for (int l = 0; l < lineCount; l++)
        {
            (int start, int end, float lineWidth) = _lines[l];
            float x = (_width - lineWidth) * across;
            // The glyphs' own offsets place them in a box of the font size; the line's extra pitch is shared above and below.
            float y = top + l * pitch + (pitch - _fontSize) * 0.5f;
            for (int i = start; i < end; i++)
            {
                int g = _glyphs[i];
                if (g >= 0)
                {
                    ref readonly UiFont.Glyph glyph = ref font[g];
                    if (glyph.Width > 0f && glyph.Height > 0f && !IsSpace(_codepoints[i]))
                    {
                        if (Count == Quads.Length)
                        {
                            Growths++;
                            Array.Resize(ref Quads, Count * 2);
                        }
                        Quads[Count++] = new Quad
                        {
                            X = x + (glyph.OffsetX - pad) * k,
                            Y = y + (glyph.OffsetY - pad) * k,
                            Width = (glyph.Width + 2f * pad) * k,
                            Height = (glyph.Height + 2f * pad) * k,
                            U0 = (glyph.X - pad) * invW,
                            V0 = (glyph.Y - pad) * invH,
                            U1 = (glyph.X + glyph.Width + pad) * invW,
                            V1 = (glyph.Y + glyph.Height + pad) * invH,
                        };
                    }
                }
                x += _advances[i];
            }
        }
    }

    /// <summary>Splits <paramref name="n"/> characters into lines no wider than <paramref name="maxWidth"/> where a line may break; returns how many.</summary>
    /// <remarks>
    /// Lines break at a newline, after spaces, and between any two CJK characters (Chinese has no spaces), but never
    /// before closing punctuation or after opening punctuation. A word wider than the whole line breaks where it
    /// overflows. Spaces at a break hang past the edge and do not count in the line's width.
    /// </remarks>
    internal static int BreakLines(int[] cp, float[] advance, int n, float maxWidth, ref (int Start, int End, float Width)[] lines)
    {
        int count = 0;
        int start = 0;
        while (true)
        {
            float width = 0f;
            int breakAt = -1;
            int i = start;
            bool forced = false, wrapped = false;
            for (; i < n; i++)
            {
                int c = cp[i];
                if (c == '\n')
                {
                    forced = true;
                    break;
                }
                if (i > start && CanBreakBefore(cp[i - 1], c))
                    breakAt = i;
                if (i > start && !IsSpace(c) && width + advance[i] > maxWidth)
                {
                    wrapped = true;
                    if (breakAt <= start)
                        breakAt = i;
                    break;
                }
                width += advance[i];
            }
            int end = wrapped ? breakAt : i;
            Add(ref lines, ref count, start, end, TrimmedWidth(cp, advance, start, end));
            if (wrapped)
            {
                start = breakAt;
                while (start < n && IsSpace(cp[start]))
                    start++;
                continue;
            }
            if (!forced)
                return count;
            start = i + 1;
        }
    }

    private static void Add(ref (int, int, float)[] lines, ref int count, int start, int end, float width)
    {
        if (count == lines.Length)
        {
            Growths++;
            Array.Resize(ref lines, count * 2);
        }
        lines[count++] = (start, end, width);
    }

    private static float TrimmedWidth(int[] cp, float[] advance, int start, int end)
    {
        while (end > start && (IsSpace(cp[end - 1]) || cp[end - 1] == '\r'))
            end--;
        float w = 0f;
        for (int i = start; i < end; i++)
            w += advance[i];
        return w;
    }

    private static bool CanBreakBefore(int previous, int c)
    {
        if (IsSpace(c) || NoLineStart(c) || NoLineEnd(previous))
            return false;
        return IsSpace(previous) || IsCjk(c) || IsCjk(previous);
    }

    private static bool IsSpace(int c) => c is ' ' or '\t' or 0x3000;

    /// <summary>CJK ideographs, kana, Hangul, CJK punctuation and full-width forms: text that breaks between any two characters.</summary>
    internal static bool IsCjk(int c) =>
        c is >= 0x2E80 and <= 0x9FFF or >= 0xAC00 and <= 0xD7AF or >= 0xF900 and <= 0xFAFF or >= 0xFF00 and <= 0xFFEF
            or >= 0x20000 and <= 0x3FFFF;

    private static bool NoLineStart(int c) => c switch
    {
        '，' or '。' or '、' or '：' or '；' or '！' or '？' or '）' or '」' or '』' or '》' or '〉' or '】' or '”' or '’' or '…'
            or ',' or '.' or ':' or ';' or '!' or '?' or ')' or ']' or '}' or '%' => true,
        _ => false,
    };

    private static bool NoLineEnd(int c) => c is '（' or '「' or '『' or '《' or '〈' or '【' or '“' or '‘' or '(' or '[' or '{';
}
