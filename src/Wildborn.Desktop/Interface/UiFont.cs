using System.Globalization;
using System.Text;
using Raylib_cs;
using Wildborn.Engine;

namespace Wildborn.Desktop;

/// <summary>The interface's font: one glyph image of every character the game shows, rasterised for the window's scale.</summary>
/// <remarks>
/// <para>The font file ships as <c>Fonts/wildborn-ui.otf</c> beside the game with <c>Fonts/charset.txt</c> (UTF-8,
/// every character the game shows; printable ASCII is always added). Only those characters are rasterised: a CJK
/// font holds tens of thousands. The glyphs are rasterised at <see cref="PixelsPerUnitSize"/> canvas units' worth of the
/// window's pixels, and again when the window's pixels per canvas unit move by more than a quarter; the image goes
/// into the interface's atlas (mipmapped, trilinear), so text from about half to a bit over that size stays sharp
/// and shares one texture with every sprite.</para>
/// <para>A rasterisation is kept in the interface's disk cache, keyed by the font files' bytes, the characters and the
/// size, and the first one is started on the thread pool as soon as the window's size is known, so the first frame
/// finds it made.</para>
/// <para>More font files may follow the first (a comma-separated list, for trying a font out): a character the first
/// lacks comes from the next that has it. A missing font file or charset gets one log line and raylib's own small
/// font (Latin only), drawn from its own texture.</para>
/// </remarks>
internal sealed unsafe class UiFont : IDisposable
{
    public const string FileName = "wildborn-ui.otf";
    public const string CharsetFileName = "charset.txt";

    /// <summary>The glyph height, in canvas units, that the atlas holds at the window's pixel size.</summary>
    private const float PixelsPerUnitSize = 64f;

    private const int MinimumBaseSize = 24;
    private const int MaximumBaseSize = 160;

    /// <summary>Transparent margin round each glyph in the image, in pixels.</summary>
    private const int GlyphPadding = 4;

    /// <summary>Atlas area (pixels) a rasterisation may use; a big charset gets a smaller glyph size rather than a texture GPUs refuse.</summary>
    private const float AtlasPixelBudget = 4096f * 4096f * 0.6f;

    private string? _path;
    private readonly byte[][] _files = Array.Empty<byte[]>();
    private readonly int[] _codepoints;
    private readonly UiCache? _cache;
    private readonly Dictionary<int, int> _glyphByCodepoint = new();
    private readonly HashSet<int> _reportedMissing = new();
    private readonly StringBuilder _missing = new();
    private string? _inputsKey;
    private Task<Image?>? _early;
    private int _earlySize;
    private bool _loaded, _fallback;
    private int _baseSize, _fallbackGlyph;
    private uint _texture;
    private int _atlasWidth = 1, _atlasHeight = 1;
    private Image? _image;

    /// <summary>Glyph metrics: offsets and advance in image pixels, and the glyph's rectangle in the atlas texture.</summary>
    public struct Glyph
    {
        public float OffsetX, OffsetY, Advance;
        public float X, Y, Width, Height;
    }

    /// <summary>A rasterisation: the glyph image (its coverage, a byte a pixel, drawn white) and each glyph's metrics in it.</summary>
    internal sealed class Image
    {
        public int BaseSize, Width, Height;
        public byte[] Coverage = Array.Empty<byte>();

        /// <summary>The image as an atlas cell with its mip levels, made with it (off the main thread when made early); freed once placed.</summary>
        public UiCellPixels? Levels;
        public int[] Codepoints = Array.Empty<int>();
        public Glyph[] Glyphs = Array.Empty<Glyph>();
    }

    private Glyph[] _glyphs = Array.Empty<Glyph>();

    /// <param name="paths">The font file, or several separated by commas; null for the one beside the game.</param>
    /// <param name="cache">Where rasterisations are kept between runs; null for nowhere.</param>
    public UiFont(string? paths, UiCache? cache = null)
    {
        _cache = cache;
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

    /// <summary>Pixel height the glyphs were rasterised at.</summary>
    public int BaseSize => _baseSize;

    /// <summary>Transparent margin round each glyph, in image pixels.</summary>
    public int Padding => _fallback ? Raylib.GetFontDefault().GlyphPadding : GlyphPadding;

    /// <summary>The texture the glyphs are in (the atlas's, or raylib's own font's for the fallback).</summary>
    public uint TextureId => _texture;

    public int AtlasWidth => _atlasWidth;

    public int AtlasHeight => _atlasHeight;

    /// <summary>The rasterisation waiting to go into the atlas (<see cref="Place"/>), or null with raylib's font.</summary>
    internal Image? Pending => _fallback ? null : _image;

    /// <summary>Changes with every rasterisation or move, so laid-out text knows its metrics are stale.</summary>
    public int Generation { get; private set; }

    /// <summary>Characters in the charset (0 with the fallback font).</summary>
    public int CharsetSize => _codepoints.Length;

    public ref readonly Glyph this[int index] => ref _glyphs[index];

    /// <summary>Starts the rasterisation for <paramref name="pixelsPerUnit"/> on the thread pool, for <see cref="Prepare"/> to pick up.</summary>
    public void PrepareEarly(float pixelsPerUnit)
    {
        if (_path == null || _early != null)
            return;
        _earlySize = WantedBaseSize(pixelsPerUnit, _codepoints.Length);
        int size = _earlySize;
        _early = Task.Run(() => Make(size));
    }

    /// <summary>Makes sure the glyphs suit text drawn at <paramref name="pixelsPerUnit"/> framebuffer pixels per canvas unit.</summary>
    /// <returns>True when they were made again: the caller places <see cref="Pending"/> in its atlas and calls <see cref="Place"/>.</returns>
    public bool Prepare(float pixelsPerUnit)
    {
        if (_loaded && _path == null)
            return false;
        int wanted = WantedBaseSize(pixelsPerUnit, _codepoints.Length);
        if (_loaded && MathF.Abs(wanted - _baseSize) <= _baseSize * 0.25f)
            return false;
        Load(wanted);
        return true;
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
        Generation++;
        _loaded = true;
        if (_path == null)
        {
            UseFallback();
            return;
        }
        Image? image;
        if (_early != null && _earlySize == baseSize)
        {
            image = _early.Result;
            _early = null;
        }
        else
        {
            image = Make(baseSize);
        }
        if (image == null)
        {
            Log.Error($"Interface: the font '{_path}' could not be read; drawing text in raylib's small built-in font.");
            _path = null;
            UseFallback();
            return;
        }
        _fallback = false;
        _image = image;
        _baseSize = image.BaseSize;
        // Until it is placed, drawn from nowhere: the caller places it before any text is laid out.
        SetGlyphs(image.Codepoints, image.Glyphs, 0, 0);
        Log.Info($"Interface: font '{Path.GetFileName(_path)}' at {image.BaseSize} px, {image.Glyphs.Length} glyphs in a {image.Width}x{image.Height} image.");
    }

    /// <summary>Tells the font where its image went: <paramref name="texture"/>, of <paramref name="atlasWidth"/> x <paramref name="atlasHeight"/> pixels, with the image's corner at (<paramref name="x"/>, <paramref name="y"/>).</summary>
    public void Place(uint texture, int atlasWidth, int atlasHeight, int x, int y)
    {
        if (_image == null)
            return;
        _texture = texture;
        _atlasWidth = atlasWidth;
        _atlasHeight = atlasHeight;
        SetGlyphs(_image.Codepoints, _image.Glyphs, x, y);
        Generation++;
        // The pixels are in the texture now; a new size makes a new image.
        _image.Coverage = Array.Empty<byte>();
        _image.Levels?.Dispose();
        _image.Levels = null;
    }

    /// <summary>Draws with raylib's small font from now on (the atlas could not take the glyphs).</summary>
    public void UseFallbackFont()
    {
        Log.Error("Interface: the font's glyphs have no texture to go in; drawing text in raylib's small built-in font.");
        _path = null;
        Generation++;
        UseFallback();
    }

    private void UseFallback()
    {
        _fallback = true;
        _image = null;
        Font font = Raylib.GetFontDefault();
        _baseSize = font.BaseSize;
        _texture = font.Texture.Id;
        _atlasWidth = font.Texture.Width;
        _atlasHeight = font.Texture.Height;
        var codepoints = new int[font.GlyphCount];
        var glyphs = new Glyph[font.GlyphCount];
        for (int i = 0; i < font.GlyphCount; i++)
        {
            GlyphInfo info = font.Glyphs[i];
            Rectangle rec = font.Recs[i];
            codepoints[i] = info.Value;
            glyphs[i] = new Glyph
            {
                OffsetX = info.OffsetX, OffsetY = info.OffsetY, Advance = info.AdvanceX != 0 ? info.AdvanceX : rec.Width,
                X = rec.X, Y = rec.Y, Width = rec.Width, Height = rec.Height,
            };
        }
        SetGlyphs(codepoints, glyphs, 0, 0);
    }

    private void SetGlyphs(int[] codepoints, Glyph[] glyphs, int x, int y)
    {
        _glyphByCodepoint.Clear();
        _glyphs = new Glyph[glyphs.Length];
        for (int i = 0; i < glyphs.Length; i++)
        {
            _glyphs[i] = glyphs[i];
            _glyphs[i].X += x;
            _glyphs[i].Y += y;
            _glyphByCodepoint.TryAdd(codepoints[i], i);
        }
        _fallbackGlyph = _glyphByCodepoint.TryGetValue('?', out int q) ? q : 0;
    }

    /// <summary>The glyphs at <paramref name="baseSize"/>: from the disk cache, or rasterised (and then kept there). Safe off the main thread.</summary>
    private Image? Make(int baseSize)
    {
        string key = $"{baseSize}:{GlyphPadding}:{InputsKey()}";
        Image? image = null;
        if (_cache?.Read("font", key) is { } payload)
        {
            image = Decode(payload, baseSize);
            if (image == null)
                Log.Warning("Interface cache: the font's entry does not read as one; rasterising it again.");
        }
        if (image == null)
        {
            image = Rasterise(_files, _codepoints, baseSize);
            if (image != null)
                _cache?.Write("font", key, Encode(image));
        }
        if (image != null)
        {
            image.Levels = UiAtlas.CoverageCellLevels(image.Coverage, image.Width, image.Height);
            // The cell holds the pixels from here on.
            image.Coverage = Array.Empty<byte>();
        }
        return image;
    }

    /// <summary>What the rasterisation depends on besides its size: the font files' bytes and the characters.</summary>
    private string InputsKey()
    {
        if (_inputsKey != null)
            return _inputsKey;
        using var hash = System.Security.Cryptography.IncrementalHash.CreateHash(System.Security.Cryptography.HashAlgorithmName.SHA256);
        foreach (byte[] file in _files)
        {
            hash.AppendData(BitConverter.GetBytes(file.Length));
            hash.AppendData(file);
        }
        foreach (int c in _codepoints)
            hash.AppendData(BitConverter.GetBytes(c));
        return _inputsKey = Convert.ToHexString(hash.GetHashAndReset());
    }

    /// <summary>The cache's form: size, image side, glyphs (codepoint and eight metrics), then the coverage bytes.</summary>
    internal static byte[] Encode(Image image)
    {
        int n = image.Glyphs.Length;
        var bytes = new byte[16 + n * 36 + image.Width * image.Height];
        var span = bytes.AsSpan();
        System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(span, image.BaseSize);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(span[4..], image.Width);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(span[8..], image.Height);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(span[12..], n);
        int at = 16;
        for (int i = 0; i < n; i++)
        {
            Glyph g = image.Glyphs[i];
            System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(span[at..], image.Codepoints[i]);
            float[] values = { g.OffsetX, g.OffsetY, g.Advance, g.X, g.Y, g.Width, g.Height, 0f };
            for (int v = 0; v < 8; v++)
                System.Buffers.Binary.BinaryPrimitives.WriteSingleLittleEndian(span[(at + 4 + v * 4)..], values[v]);
            at += 36;
        }
        image.Coverage.AsSpan(0, image.Width * image.Height).CopyTo(span[at..]);
        return bytes;
    }

    /// <summary>Reads <see cref="Encode"/>'s form back; null when it is not whole or not of <paramref name="baseSize"/>.</summary>
    internal static Image? Decode(byte[] bytes, int baseSize)
    {
        if (bytes.Length < 16)
            return null;
        var span = bytes.AsSpan();
        int size = System.Buffers.Binary.BinaryPrimitives.ReadInt32LittleEndian(span);
        int w = System.Buffers.Binary.BinaryPrimitives.ReadInt32LittleEndian(span[4..]);
        int h = System.Buffers.Binary.BinaryPrimitives.ReadInt32LittleEndian(span[8..]);
        int n = System.Buffers.Binary.BinaryPrimitives.ReadInt32LittleEndian(span[12..]);
        if (size != baseSize || w <= 0 || h <= 0 || w > 16384 || h > 16384 || n < 0 || n > 1 << 20 || bytes.Length != 16 + (long)n * 36 + (long)w * h)
            return null;
        var image = new Image { BaseSize = size, Width = w, Height = h, Codepoints = new int[n], Glyphs = new Glyph[n] };
        int at = 16;
        for (int i = 0; i < n; i++)
        {
            image.Codepoints[i] = System.Buffers.Binary.BinaryPrimitives.ReadInt32LittleEndian(span[at..]);
            ReadOnlySpan<byte> m = span.Slice(at + 4, 32);
            image.Glyphs[i] = new Glyph
            {
                OffsetX = Single(m, 0), OffsetY = Single(m, 1), Advance = Single(m, 2),
                X = Single(m, 3), Y = Single(m, 4), Width = Single(m, 5), Height = Single(m, 6),
            };
            at += 36;
        }
        image.Coverage = span[at..].ToArray();
        return image;
    }

    private static float Single(ReadOnlySpan<byte> metrics, int index) => System.Buffers.Binary.BinaryPrimitives.ReadSingleLittleEndian(metrics[(index * 4)..]);

    /// <summary>Rasterises <paramref name="codepoints"/> at <paramref name="baseSize"/> pixels into one image, each from the first font file that has it; null when no file could be read.</summary>
    /// <remarks>What raylib's LoadFontEx does for one file, with the glyphs picked from several, on the CPU only (no GL: it may run on any thread).</remarks>
    private static Image? Rasterise(byte[][] files, int[] codepoints, int baseSize)
    {
        int count = codepoints.Length;
        var loaded = new GlyphInfo*[files.Length];
        var glyphs = (GlyphInfo*)Raylib.MemAlloc((uint)(sizeof(GlyphInfo) * count));
        Rectangle* recs = null;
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
                    return null;
                glyphs[i] = loaded[from][i];
                loaded[from][i].Image = default; // handed over
            }
            Raylib_cs.Image atlas = Raylib.GenImageFontAtlas(glyphs, &recs, count, baseSize, GlyphPadding, 1);
            try
            {
                if (atlas.Data == null || atlas.Width <= 0 || atlas.Height <= 0)
                    return null;
                var image = new Image { BaseSize = baseSize, Width = atlas.Width, Height = atlas.Height, Codepoints = new int[count], Glyphs = new Glyph[count] };
                for (int i = 0; i < count; i++)
                {
                    GlyphInfo info = glyphs[i];
                    Rectangle rec = recs[i];
                    image.Codepoints[i] = info.Value;
                    image.Glyphs[i] = new Glyph
                    {
                        OffsetX = info.OffsetX, OffsetY = info.OffsetY, Advance = info.AdvanceX != 0 ? info.AdvanceX : rec.Width,
                        X = rec.X, Y = rec.Y, Width = rec.Width, Height = rec.Height,
                    };
                }
                int pixels = atlas.Width * atlas.Height;
                var alpha = new byte[pixels];
                var data = (byte*)atlas.Data;
                if (atlas.Format == PixelFormat.UncompressedGrayAlpha)
                {
                    for (int p = 0; p < pixels; p++)
                        alpha[p] = data[p * 2 + 1];
                }
                else if (atlas.Format == PixelFormat.UncompressedGrayscale)
                {
                    new ReadOnlySpan<byte>(data, pixels).CopyTo(alpha);
                }
                else
                {
                    return null;
                }
                image.Coverage = alpha;
                return image;
            }
            finally
            {
                Raylib.UnloadImage(atlas);
            }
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
            for (int i = 0; i < count; i++)
            {
                if (glyphs[i].Image.Data != null)
                    Raylib.UnloadImage(glyphs[i].Image);
            }
            Raylib.MemFree(glyphs);
            if (recs != null)
                Raylib.MemFree(recs);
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

    public void Dispose()
    {
        // The glyphs live in the atlas, which the renderer frees; raylib's own font is raylib's.
        _image = null;
    }
}
