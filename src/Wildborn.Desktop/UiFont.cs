using System.Globalization;
using System.Text;
using Raylib_cs;
using Wildborn.Engine;

namespace Wildborn.Desktop;

/// <summary>The interface's font: one glyph atlas of every character the game shows, rasterised for the window's scale.</summary>
/// <remarks>
/// <para>The font file ships as <c>Fonts/wildborn-ui.otf</c> beside the game with <c>Fonts/charset.txt</c> (UTF-8,
/// every character the game shows; printable ASCII is always added). Only those characters are rasterised: a CJK
/// font holds tens of thousands. The atlas is rasterised at <see cref="PixelsPerUnitSize"/> canvas units' worth of the
/// window's pixels, mipmapped and sampled trilinearly, so text from about half to a bit over that size stays sharp; it
/// is rasterised again when the window's pixels per canvas unit move by more than a quarter.</para>
/// <para>More font files may follow the first (a comma-separated list, for trying a font out): a character the first
/// lacks comes from the next that has it. A missing font file or charset gets one log line and raylib's own small
/// font (Latin only).</para>
/// </remarks>
internal sealed unsafe class UiFont : IDisposable
{
    public const string FileName = "wildborn-ui.otf";
    public const string CharsetFileName = "charset.txt";

    /// <summary>The glyph height, in canvas units, that the atlas holds at the window's pixel size.</summary>
    private const float PixelsPerUnitSize = 64f;

    private const int MinimumBaseSize = 24;
    private const int MaximumBaseSize = 160;

    /// <summary>Atlas area (pixels) a rasterisation may use; a big charset gets a smaller glyph size rather than a texture GPUs refuse.</summary>
    private const float AtlasPixelBudget = 4096f * 4096f * 0.6f;

    private readonly string? _path;
    private readonly byte[][] _files = Array.Empty<byte[]>();
    private readonly int[] _codepoints;
    private readonly Dictionary<int, int> _glyphByCodepoint = new();
    private readonly HashSet<int> _reportedMissing = new();
    private readonly StringBuilder _missing = new();
    private Font _font;
    private bool _loaded, _ownsFont;
    private int _fallbackGlyph;

    /// <summary>Glyph metrics copied out of raylib's arrays: offsets and advance in atlas pixels, and the glyph's rectangle in the atlas.</summary>
    public struct Glyph
    {
        public float OffsetX, OffsetY, Advance;
        public float X, Y, Width, Height;
    }

    private Glyph[] _glyphs = Array.Empty<Glyph>();

    /// <param name="paths">The font file, or several separated by commas; null for the one beside the game.</param>
    public UiFont(string? paths)
    {
        string[] files = (paths ?? Path.Combine(AppContext.BaseDirectory, "Fonts", FileName))
            .Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        _path = files.Length > 0 ? files[0] : "";
        try
        {
            _files = Array.ConvertAll(files, File.ReadAllBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Warning($"Interface: cannot read the font '{paths ?? _path}' ({e.Message}); drawing text in raylib's small built-in font (Latin only).");
            _files = Array.Empty<byte[]>();
        }
        if (_files.Length == 0)
        {
            _path = null;
            _codepoints = Array.Empty<int>();
            return;
        }
        _codepoints = ReadCharset(Path.Combine(Path.GetDirectoryName(Path.GetFullPath(_path))!, CharsetFileName));
    }

    /// <summary>Whether the game's own font is in use (not raylib's fallback).</summary>
    public bool IsOwnFont => _path != null;

    /// <summary>Pixel height the atlas was rasterised at.</summary>
    public int BaseSize => _font.BaseSize;

    /// <summary>Transparent margin round each glyph in the atlas, in atlas pixels.</summary>
    public int Padding => _font.GlyphPadding;

    public uint TextureId => _font.Texture.Id;

    public int AtlasWidth => _font.Texture.Width;

    public int AtlasHeight => _font.Texture.Height;

    /// <summary>Whether the atlas has raylib's white corner (its fallback font's has not).</summary>
    public bool HasWhite => _ownsFont;

    /// <summary>Texture coordinates of the middle of the 3x3 opaque white block raylib leaves in the atlas's bottom right corner.</summary>
    /// <remarks>Plain rectangles drawn from it share the text's texture, so a panel of labels on backgrounds is one draw call instead of one per change.</remarks>
    public System.Numerics.Vector2 WhiteUv => new(1f - 1.5f / Math.Max(1, AtlasWidth), 1f - 1.5f / Math.Max(1, AtlasHeight));

    /// <summary>Changes with every rasterisation, so laid-out text knows its metrics are stale.</summary>
    public int Generation { get; private set; }

    /// <summary>Characters in the charset (0 with the fallback font).</summary>
    public int CharsetSize => _codepoints.Length;

    public ref readonly Glyph this[int index] => ref _glyphs[index];

    /// <summary>Makes sure the atlas suits text drawn at <paramref name="pixelsPerUnit"/> framebuffer pixels per canvas unit.</summary>
    public void Prepare(float pixelsPerUnit)
    {
        if (_loaded && _path == null)
            return;
        int wanted = WantedBaseSize(pixelsPerUnit, _codepoints.Length);
        if (_loaded && MathF.Abs(wanted - _font.BaseSize) <= _font.BaseSize * 0.25f)
            return;
        Load(wanted);
    }

    /// <summary>Atlas glyph height for text at <paramref name="pixelsPerUnit"/>, capped so <paramref name="glyphCount"/> glyphs fit the atlas budget.</summary>
    internal static int WantedBaseSize(float pixelsPerUnit, int glyphCount)
    {
        float size = PixelsPerUnitSize * (float.IsFinite(pixelsPerUnit) && pixelsPerUnit > 0f ? pixelsPerUnit : 1f);
        // Each glyph takes about its height squared (a CJK glyph is square) plus padding.
        float cap = MathF.Sqrt(AtlasPixelBudget / Math.Max(1, glyphCount)) - 8f;
        size = MathF.Min(size, cap);
        int rounded = (int)MathF.Round(size / 8f) * 8;
        return Math.Clamp(rounded, MinimumBaseSize, MaximumBaseSize);
    }

    private void Load(int baseSize)
    {
        Unload();
        Generation++;
        _loaded = true;
        if (_path == null)
        {
            _font = Raylib.GetFontDefault();
            _ownsFont = false;
        }
        else
        {
            _font = Rasterise(_files, _codepoints, baseSize);
            _ownsFont = _font.Texture.Id != 0 && _font.Texture.Id != Raylib.GetFontDefault().Texture.Id;
            if (!_ownsFont || _font.GlyphCount == 0)
            {
                Log.Error($"Interface: the font '{_path}' could not be read; drawing text in raylib's small built-in font.");
                if (_ownsFont)
                    Raylib.UnloadFont(_font);
                _font = Raylib.GetFontDefault();
                _ownsFont = false;
            }
            else
            {
                // Text is drawn from about half to a little over the atlas size: mipmaps keep the small end clean.
                Raylib.GenTextureMipmaps(ref _font.Texture);
                Raylib.SetTextureFilter(_font.Texture, TextureFilter.Trilinear);
                Raylib.SetTextureWrap(_font.Texture, TextureWrap.Clamp);
                Log.Info($"Interface: font '{Path.GetFileName(_path)}' rasterised at {_font.BaseSize} px, {_font.GlyphCount} glyphs in a {_font.Texture.Width}x{_font.Texture.Height} atlas.");
            }
        }
        CopyGlyphs();
    }

    private void CopyGlyphs()
    {
        _glyphByCodepoint.Clear();
        _glyphs = new Glyph[_font.GlyphCount];
        for (int i = 0; i < _font.GlyphCount; i++)
        {
            GlyphInfo info = _font.Glyphs[i];
            Rectangle rec = _font.Recs[i];
            _glyphs[i] = new Glyph
            {
                OffsetX = info.OffsetX,
                OffsetY = info.OffsetY,
                Advance = info.AdvanceX != 0 ? info.AdvanceX : rec.Width,
                X = rec.X,
                Y = rec.Y,
                Width = rec.Width,
                Height = rec.Height,
            };
            _glyphByCodepoint.TryAdd(info.Value, i);
        }
        _fallbackGlyph = _glyphByCodepoint.TryGetValue('?', out int q) ? q : 0;
    }

    /// <summary>Rasterises <paramref name="codepoints"/> at <paramref name="baseSize"/> pixels into one atlas, each from the first font file that has it.</summary>
    /// <remarks>What raylib's LoadFontEx does for one file, with the glyphs picked from several. The font's arrays come from raylib's allocator, so UnloadFont frees them.</remarks>
    private static Font Rasterise(byte[][] files, int[] codepoints, int baseSize)
    {
        const int padding = 4;
        int count = codepoints.Length;
        var loaded = new GlyphInfo*[files.Length];
        var glyphs = (GlyphInfo*)Raylib.MemAlloc((uint)(sizeof(GlyphInfo) * count));
        try
        {
            fixed (int* cps = codepoints)
            {
                for (int f = 0; f < files.Length; f++)
                {
                    fixed (byte* data = files[f])
                        loaded[f] = Raylib.LoadFontData(data, files[f].Length, baseSize, cps, count, FontType.Default);
                }
            }
            for (int i = 0; i < count; i++)
            {
                int from = -1;
                for (int f = 0; f < files.Length && from < 0; f++)
                {
                    // A font without the character leaves its glyph empty: no image and no advance.
                    if (loaded[f] != null && (loaded[f][i].Image.Data != null || loaded[f][i].AdvanceX > 0))
                        from = f;
                }
                for (int f = 0; f < files.Length && from < 0; f++)
                {
                    if (loaded[f] != null)
                        from = f;
                }
                if (from < 0)
                    return default;
                glyphs[i] = loaded[from][i];
                loaded[from][i].Image = default; // handed over
            }
            Rectangle* recs = null;
            Image atlas = Raylib.GenImageFontAtlas(glyphs, &recs, count, baseSize, padding, 1);
            Texture2D texture = Raylib.LoadTextureFromImage(atlas);
            Raylib.UnloadImage(atlas);
            var font = new Font { BaseSize = baseSize, GlyphCount = count, GlyphPadding = padding, Texture = texture, Recs = recs, Glyphs = glyphs };
            glyphs = null;
            return font;
        }
        finally
        {
            foreach (GlyphInfo* g in loaded)
            {
                if (g == null)
                    continue;
                for (int i = 0; i < count; i++)
                {
                    if (g[i].Image.Data != null)
                        Raylib.UnloadImage(g[i].Image);
                }
                Raylib.MemFree(g);
            }
            if (glyphs != null)
                Raylib.MemFree(glyphs);
        }
    }

    /// <summary>The atlas glyph of <paramref name="codepoint"/>; a character the font lacks shows as '?' and is noted for <see cref="ReportMissing"/>.</summary>
    public int GlyphOf(int codepoint)
    {
        if (_glyphByCodepoint.TryGetValue(codepoint, out int index))
            return index;
        if (_reportedMissing.Add(codepoint))
        {
            if (Rune.IsValid(codepoint))
                _missing.Append(new Rune(codepoint).ToString());
            else
                _missing.Append('?');
        }
        return _fallbackGlyph;
    }

    /// <summary>One log line for the characters of <paramref name="text"/> the font lacked and that were not reported before.</summary>
    public void ReportMissing(string text)
    {
        if (_missing.Length == 0)
            return;
        Log.Warning(IsOwnFont
            ? $"Interface: the font has no glyph for \"{_missing}\" (in \"{text}\"); drawing '?' (add them to {CharsetFileName})."
            : $"Interface: raylib's built-in font has no glyph for \"{_missing}\" (in \"{text}\"); drawing '?'.");
        _missing.Clear();
    }

    /// <summary>The characters of the charset file, printable ASCII always included; ASCII alone, with one log line, when it is missing.</summary>
    internal static int[] ReadCharset(string path)
    {
        var set = new SortedSet<int>();
        for (int c = 32; c < 127; c++)
            set.Add(c);
        string text;
        try
        {
            text = File.ReadAllText(path, Encoding.UTF8);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Interface: no character list at '{path}' ({e.Message}); the font shows ASCII only.");
            return set.ToArray();
        }
        foreach (Rune r in text.EnumerateRunes())
        {
            if (!Rune.IsControl(r) && r.Value != 0xFEFF)
                set.Add(r.Value);
        }
        return set.ToArray();
    }

    private void Unload()
    {
        if (_loaded && _ownsFont)
            Raylib.UnloadFont(_font);
        _loaded = _ownsFont = false;
    }

    public void Dispose() => Unload();
}
