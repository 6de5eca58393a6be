using Raylib_cs;
using Wildborn.Engine;

namespace Wildborn.Desktop;

/// <summary>
/// The interface's shared textures: every sprite, the font's glyphs and a white block for plain rectangles in as few
/// textures as will hold them (one, usually), so that a whole screen of panels, icons and text is one draw call.
/// </summary>
/// <remarks>
/// <para>A sprite goes into a cell with <see cref="Padding"/> pixels round it filled with its own edge pixels, which
/// is what sampling its own clamped texture gave: filtering at its edge reads nothing of a neighbour. Cells start and
/// end on multiples of <see cref="Padding"/>, and a page keeps <see cref="Levels"/> mip levels made from each cell
/// alone, so at every level a cell's texels are its own.</para>
/// <para>Cells are placed on first use. A sprite not drawn for a while gives up its own texture, or its cell in a page
/// after the first (<see cref="EvictUnused"/>), so such a page can empty and be freed; a cell in the first page stays
/// until that page runs out of room, when the idle ones give theirs up and the page is packed again. The font sits in
/// the first page at a fixed place, so laid-out text never moves. A sprite too big for a page gets a texture of its
/// own.</para>
/// </remarks>
internal sealed class UiAtlas : IDisposable
{
    /// <summary>Edge pixels round each cell, and the grain cells are placed on.</summary>
    public const int Padding = 8;

    /// <summary>Mip levels kept: down to an eighth, which the padding keeps clean.</summary>
    public const int Levels = 4;

    public const int DefaultPageSize = 2048;

    /// <summary>The white block's side: plain rectangles sample its middle.</summary>
    private const int WhiteSide = 8;

    private readonly List<Page> _pages = new();
    private readonly Dictionary<Sprite, Entry> _entries = new();
    private readonly List<Sprite> _scratch = new();
    private readonly Func<Sprite, byte[]?> _pixelsOf;
    private readonly Action _beforeMove;
    private readonly IAtlasTextures _textures;
    private bool _failed;

    /// <summary>Where a sprite is: its texture and its pixels' rectangle in texture coordinates.</summary>
    public sealed class Entry
    {
        public uint Texture;
        public float U0, V0, U1, V1;
        public long LastSeenFrame;
        internal Page? Page;
        internal int CellX, CellY, CellWidth, CellHeight;
        internal bool Own;
    }

    internal sealed class Page
    {
        public uint Texture;
        public int Width, Height;
        public AtlasPacker Packer = null!;
        public int Used, Freed;
        public int Entries;
    }

    /// <param name="pixelsOf">The sprite's upload pixels (RGBA, colour bled), or null when it cannot be had.</param>
    /// <param name="beforeMove">Called before cells already drawn from move: the caller sends what it has batched.</param>
    /// <param name="textures">Where the pages go; the GL's textures unless given.</param>
    public UiAtlas(Func<Sprite, byte[]?> pixelsOf, Action beforeMove, IAtlasTextures? textures = null)
    {
        _pixelsOf = pixelsOf;
        _beforeMove = beforeMove;
        _textures = textures ?? GlAtlasTextures.Instance;
    }

    /// <summary>The first page's texture: the font and the white block are there.</summary>
    public uint MainTexture => _pages.Count > 0 ? _pages[0].Texture : 0;

    public int MainWidth => _pages.Count > 0 ? _pages[0].Width : 1;

    public int MainHeight => _pages.Count > 0 ? _pages[0].Height : 1;

    /// <summary>Texture coordinates of the white block's middle, in the first page.</summary>
    public System.Numerics.Vector2 WhiteUv { get; private set; }

    /// <summary>Where the font's image starts in the first page, in pixels.</summary>
    public (int X, int Y) FontOrigin { get; private set; }

    /// <summary>Whether the atlas works (its GL calls were found and its first page made).</summary>
    public bool Ready => !_failed && _pages.Count > 0;

    public int PageCount => _pages.Count;

    public int SpriteCount => _entries.Count;

    /// <summary>Makes the first page again, holding the white block and, when given, the font's image at a fixed place; every sprite in it is placed again on its next use.</summary>
    /// <param name="fontLevels">The font image's cell and its levels (<see cref="CellLevels"/>), or null for none; the caller keeps and frees it.</param>
    /// <returns>False when no texture could be made (the caller draws without the atlas).</returns>
    public bool Start(UiCellPixels? fontLevels, int fontWidth, int fontHeight)
    {
        if (_failed)
            return false;
        if (!_textures.Load())
        {
            _failed = true;
            Log.Error("Interface: the GL library lacks the texture calls the interface's atlas needs; drawing sprites as plain rectangles.");
            return false;
        }
        if (_pages.Count > 0)
        {
            DropPage(_pages[0]);
            _pages.RemoveAt(0);
        }
        int fontCellW = fontLevels == null ? 0 : CellSide(fontWidth), fontCellH = fontLevels == null ? 0 : CellSide(fontHeight);
        // Wide enough for the font and tall enough to leave sprites room below it: a big window's wide glyph image
        // (2048 x 1024 at 1920 x 1080) makes a wide page, not one four times the memory.
        int width = DefaultPageSize, height = DefaultPageSize;
        while (width < 8192 && fontCellW > width)
            width *= 2;
        while (height < 8192 && fontCellH + 512 > height)
            height *= 2;
        Page? page = NewPage(width, height);
        if (page == null)
            return false;
        _pages.Insert(0, page);
        if (fontLevels != null && page.Packer.TryPlace(fontCellW, fontCellH, out int fx, out int fy))
        {
            Upload(page, fx, fy, fontLevels, fontCellW, fontCellH);
            FontOrigin = (fx + Padding, fy + Padding);
        }
        var white = new byte[WhiteSide * WhiteSide * 4];
        Array.Fill(white, (byte)255);
        page.Packer.TryPlace(CellSide(WhiteSide), CellSide(WhiteSide), out int wx, out int wy);
        Upload(page, wx, wy, white, WhiteSide, WhiteSide);
        WhiteUv = new System.Numerics.Vector2((wx + Padding + WhiteSide / 2f) / width, (wy + Padding + WhiteSide / 2f) / height);
        // The font and the white block stay put: a repack starts from here.
        page.Packer.Mark();
        page.Used = page.Packer.Used;
        return true;
    }

    /// <summary>Whether the sprite has a place already.</summary>
    public bool Has(Sprite sprite) => _entries.ContainsKey(sprite);

        /// <summary>The sprite's place, put there now if it has none; null when it cannot be drawn from a texture.</summary>
    public Entry? Find(Sprite sprite, long frame)
    {
        if (_entries.TryGetValue(sprite, out Entry? entry))
        {
            entry.LastSeenFrame = frame;
            return entry.Texture == 0 ? null : entry;
        }
        if (!Ready)
            return null;
        byte[]? rgba = _pixelsOf(sprite);
        entry = new Entry { LastSeenFrame = frame };
        // One that cannot be had is remembered as such (no texture): it is not painted, nor logged, again every frame.
        bool placed = rgba != null && Place(sprite, entry, rgba, frame);
        if (!placed)
            entry.Texture = 0;
        _entries.Add(sprite, entry);
        return placed ? entry : null;
    }

    /// <summary>Frames a sprite may go undrawn before a full first page gives its room to a new one.</summary>
    public const int IdleFrames = 60;

    private bool Place(Sprite sprite, Entry entry, byte[] rgba, long frame)
    {
        int cw = CellSide(sprite.Width), ch = CellSide(sprite.Height);
        if (cw > DefaultPageSize || ch > DefaultPageSize)
            return PlaceOwn(sprite, entry, rgba);
        foreach (Page page in _pages)
        {
            if (TryPut(page, sprite, entry, rgba, cw, ch))
                return true;
        }
        // Room given back by dropped sprites is taken back by packing the page again.
        foreach (Page page in _pages)
        {
            if (page.Freed >= cw * ch && Repack(page) && TryPut(page, sprite, entry, rgba, cw, ch))
                return true;
        }
        // Rather than a second texture (which splits the batch), the first page gives up what has not been drawn lately
        // (a closed menu page's sprites); one drawn again later is placed again.
        if (DropIdle(_pages[0], frame - IdleFrames) > 0 && Repack(_pages[0]) && TryPut(_pages[0], sprite, entry, rgba, cw, ch))
            return true;
        Page? fresh = NewPage(DefaultPageSize, DefaultPageSize);
        if (fresh == null)
            return false;
        _pages.Add(fresh);
        return TryPut(fresh, sprite, entry, rgba, cw, ch);
    }

    private bool TryPut(Page page, Sprite sprite, Entry entry, byte[] rgba, int cw, int ch)
    {
        if (!page.Packer.TryPlace(cw, ch, out int x, out int y))
            return false;
        Upload(page, x, y, rgba, sprite.Width, sprite.Height);
        page.Used += cw * ch;
        page.Entries++;
        entry.Page = page;
        entry.Texture = page.Texture;
        entry.CellX = x;
        entry.CellY = y;
        entry.CellWidth = cw;
        entry.CellHeight = ch;
        (entry.U0, entry.V0, entry.U1, entry.V1) = ContentUv(x, y, sprite.Width, sprite.Height, page.Width, page.Height);
        return true;
    }

    /// <summary>Texture coordinates of a <paramref name="width"/> x <paramref name="height"/> image in the cell at (<paramref name="cellX"/>, <paramref name="cellY"/>) of a page of <paramref name="pageWidth"/> x <paramref name="pageHeight"/>.</summary>
    internal static (float U0, float V0, float U1, float V1) ContentUv(int cellX, int cellY, int width, int height, int pageWidth, int pageHeight)
    {
        float iw = 1f / pageWidth, ih = 1f / pageHeight;
        return ((cellX + Padding) * iw, (cellY + Padding) * ih, (cellX + Padding + width) * iw, (cellY + Padding + height) * ih);
    }

    /// <summary>Packs the page's sprites again from the start (the font and the white block stay where they are).</summary>
    private bool Repack(Page page)
    {
        _beforeMove();
        _scratch.Clear();
        foreach (KeyValuePair<Sprite, Entry> e in _entries)
        {
            if (e.Value.Page == page)
                _scratch.Add(e.Key);
        }
        // Tallest first packs a skyline tightest.
        _scratch.Sort((a, b) => b.Height != a.Height ? b.Height.CompareTo(a.Height) : b.Width.CompareTo(a.Width));
        page.Packer.Restore();
        page.Used = page.Packer.Used;
        page.Freed = 0;
        page.Entries = 0;
        foreach (Sprite s in _scratch)
        {
            Entry entry = _entries[s];
            byte[]? rgba = _pixelsOf(s);
            if (rgba == null || !TryPut(page, s, entry, rgba, entry.CellWidth, entry.CellHeight))
                _entries.Remove(s); // placed again, wherever it fits, when next drawn
        }
        return true;
    }

    private bool PlaceOwn(Sprite sprite, Entry entry, byte[] rgba)
    {
        uint id = _textures.Create(sprite.Width, sprite.Height, 1);
        if (id == 0)
            return false;
        _textures.Update(id, 0, 0, 0, sprite.Width, sprite.Height, rgba);
        entry.Texture = id;
        entry.Own = true;
        entry.U0 = entry.V0 = 0f;
        entry.U1 = entry.V1 = 1f;
        return true;
    }

    /// <summary>Drops the sprites of <paramref name="page"/> last drawn before <paramref name="cutoff"/>; returns how many.</summary>
    private int DropIdle(Page page, long cutoff)
    {
        _scratch.Clear();
        foreach (KeyValuePair<Sprite, Entry> e in _entries)
        {
            if (e.Value.Page == page && e.Value.LastSeenFrame < cutoff)
                _scratch.Add(e.Key);
        }
        foreach (Sprite s in _scratch)
            _entries.Remove(s);
        return _scratch.Count;
    }

    /// <summary>Drops sprites unused for more than <paramref name="frames"/> frames, but for those in the first page; a page left empty (not the first) is freed.</summary>
    /// <remarks>A cell in the first page costs nothing while it waits (the page is there anyway), and one dropped would
    /// be read and sent up again when its sprite next shows: the minimap's arrow, turning through its 32 headings, did
    /// that at every step, megabytes of garbage a minute. That page's idle cells give up their room when it runs out.</remarks>
    public void EvictUnused(long frame, int frames)
    {
        _scratch.Clear();
        Page? first = _pages.Count > 0 ? _pages[0] : null;
        foreach (KeyValuePair<Sprite, Entry> e in _entries)
        {
            if (frame - e.Value.LastSeenFrame > frames && (e.Value.Page == null || e.Value.Page != first))
                _scratch.Add(e.Key);
        }
        foreach (Sprite s in _scratch)
        {
            Entry entry = _entries[s];
            _entries.Remove(s);
            if (entry.Own)
            {
                _textures.Delete(entry.Texture);
                continue;
            }
            if (entry.Page is not { } page)
                continue; // one that could not be had
            page.Freed += entry.CellWidth * entry.CellHeight;
            page.Entries--;
        }
        for (int i = _pages.Count - 1; i > 0; i--)
        {
            if (_pages[i].Entries == 0)
            {
                DropPage(_pages[i]);
                _pages.RemoveAt(i);
            }
        }
    }

    private Page? NewPage(int width, int height)
    {
        uint id = _textures.Create(width, height, Levels);
        if (id == 0)
        {
            _failed = true;
            Log.Error($"Interface: no {width}x{height} texture for the interface's atlas; drawing sprites as plain rectangles.");
            return null;
        }
        return new Page { Texture = id, Width = width, Height = height, Packer = new AtlasPacker(width, height) };
    }

    private void DropPage(Page page)
    {
        _scratch.Clear();
        foreach (KeyValuePair<Sprite, Entry> e in _entries)
        {
            if (e.Value.Page == page)
                _scratch.Add(e.Key);
        }
        foreach (Sprite s in _scratch)
            _entries.Remove(s);
        _textures.Delete(page.Texture);
    }

    /// <summary>A cell's side for <paramref name="side"/> pixels of image: the padding each side, on the padding's grain.</summary>
    internal static int CellSide(int side) => (side + Padding - 1) / Padding * Padding + 2 * Padding;

    private void Upload(Page page, int x, int y, byte[] rgba, int width, int height)
    {
        using UiCellPixels levels = CellLevels(rgba, width, height);
        Upload(page, x, y, levels, levels.Width, levels.Height);
    }

    private void Upload(Page page, int x, int y, UiCellPixels levels, int cw, int ch)
    {
        for (int level = 0; level < levels.LevelCount; level++)
            _textures.Update(page.Texture, level, x >> level, y >> level, cw >> level, ch >> level, levels.Level(level));
    }

    /// <summary>The cell of an image and its smaller levels: the image at (<see cref="Padding"/>, <see cref="Padding"/>), its edge pixels carried out to the cell's border, each level the 2x2 mean of the one before.</summary>
    internal static UiCellPixels CellLevels(ReadOnlySpan<byte> rgba, int width, int height) => Cell(rgba, 4, width, height);

    /// <summary>As <see cref="CellLevels"/> for a white image with <paramref name="coverage"/> as its alpha (the font's), without the image itself.</summary>
    internal static UiCellPixels CoverageCellLevels(ReadOnlySpan<byte> coverage, int width, int height) => Cell(coverage, 1, width, height);

    /// <param name="bytesPerPixel">4: RGBA; 1: coverage, drawn white.</param>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    private static UiCellPixels Cell(ReadOnlySpan<byte> source, int bytesPerPixel, int width, int height)
    {
        int cw = CellSide(width), ch = CellSide(height);
        var levels = new UiCellPixels(cw, ch, Levels);
        Span<byte> cell = levels.Level(0);
        for (int y = 0; y < ch; y++)
        {
            int sy = Math.Clamp(y - Padding, 0, height - 1);
            for (int x = 0; x < cw; x++)
            {
                int s = (sy * width + Math.Clamp(x - Padding, 0, width - 1)) * bytesPerPixel, d = (y * cw + x) * 4;
                if (bytesPerPixel == 4)
                {
                    cell[d] = source[s];
                    cell[d + 1] = source[s + 1];
                    cell[d + 2] = source[s + 2];
                    cell[d + 3] = source[s + 3];
                }
                else
                {
                    cell[d] = cell[d + 1] = cell[d + 2] = 255;
                    cell[d + 3] = source[s];
                }
            }
        }
        MakeSmallerLevels(levels);
        return levels;
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    private static void MakeSmallerLevels(UiCellPixels levels)
    {
        int cw = levels.Width, ch = levels.Height;
        for (int level = 1; level < Levels; level++)
        {
            Span<byte> up = levels.Level(level - 1);
            int uw = cw >> (level - 1), w = cw >> level, h = ch >> level;
            Span<byte> down = levels.Level(level);
            for (int y = 0; y < h; y++)
            {
                for (int x = 0; x < w; x++)
                {
                    int a = ((2 * y) * uw + 2 * x) * 4, b = a + uw * 4, d = (y * w + x) * 4;
                    for (int c = 0; c < 4; c++)
                        down[d + c] = (byte)((up[a + c] + up[a + 4 + c] + up[b + c] + up[b + 4 + c] + 2) >> 2);
                }
            }
        }
    }

    public void Dispose()
    {
        foreach (Entry entry in _entries.Values)
        {
            if (entry.Own)
                _textures.Delete(entry.Texture);
        }
        _entries.Clear();
        foreach (Page page in _pages)
            _textures.Delete(page.Texture);
        _pages.Clear();
    }
}

/// <summary>
/// Places rectangles in a square page, each at the lowest place it fits (a skyline: the top of what is placed so far,
/// left to right). Positions and sizes are whole multiples of <see cref="UiAtlas.Padding"/>.
/// </summary>
internal sealed class AtlasPacker
{
    private readonly List<(int X, int Y, int Width)> _skyline = new();
    private (int X, int Y, int Width)[] _mark;
    private int _markUsed;

    public AtlasPacker(int width, int height)
    {
        Width = width;
        Height = height;
        _skyline.Add((0, 0, width));
        _mark = _skyline.ToArray();
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Area placed since the last clear, in pixels.</summary>
    public int Used { get; private set; }

    /// <summary>Remembers what is placed now as what <see cref="Restore"/> goes back to (an empty page until called).</summary>
    public void Mark()
    {
        _mark = _skyline.ToArray();
        _markUsed = Used;
    }

    /// <summary>Takes back everything placed since <see cref="Mark"/>.</summary>
    public void Restore()
    {
        _skyline.Clear();
        _skyline.AddRange(_mark);
        Used = _markUsed;
    }

    /// <summary>Finds room for <paramref name="width"/> x <paramref name="height"/> and takes it; false when the page has none.</summary>
    public bool TryPlace(int width, int height, out int x, out int y)
    {
        x = y = 0;
        if (width <= 0 || height <= 0 || width > Width || height > Height)
            return false;
        int best = -1, bestTop = int.MaxValue, bestWidth = int.MaxValue;
        for (int i = 0; i < _skyline.Count; i++)
        {
            int top = Fit(i, width, height);
            if (top < 0)
                continue;
            if (top + height < bestTop || (top + height == bestTop && _skyline[i].Width < bestWidth))
            {
                best = i;
                bestTop = top + height;
                bestWidth = _skyline[i].Width;
                y = top;
            }
        }
        if (best < 0)
            return false;
        x = _skyline[best].X;
        Add(best, x, y, width, height);
        Used += width * height;
        return true;
    }

    /// <summary>The top a rectangle starting at node <paramref name="index"/> would sit on, or -1 when it does not fit there.</summary>
    private int Fit(int index, int width, int height)
    {
        int x = _skyline[index].X;
        if (x + width > Width)
            return -1;
        int left = width, i = index, top = 0;
        while (left > 0)
        {
            top = Math.Max(top, _skyline[i].Y);
            if (top + height > Height)
                return -1;
            left -= _skyline[i].Width;
            i++;
        }
        return top;
    }

    private void Add(int index, int x, int y, int width, int height)
    {
        _skyline.Insert(index, (x, y + height, width));
        for (int i = index + 1; i < _skyline.Count; i++)
        {
            (int X, int Y, int Width) prev = _skyline[i - 1], node = _skyline[i];
            int overlap = prev.X + prev.Width - node.X;
            if (overlap <= 0)
                break;
            if (node.Width <= overlap)
            {
                _skyline.RemoveAt(i);
                i--;
                continue;
            }
            _skyline[i] = (node.X + overlap, node.Y, node.Width - overlap);
            break;
        }
        for (int i = 0; i < _skyline.Count - 1; i++)
        {
            if (_skyline[i].Y == _skyline[i + 1].Y)
            {
                _skyline[i] = (_skyline[i].X, _skyline[i].Y, _skyline[i].Width + _skyline[i + 1].Width);
                _skyline.RemoveAt(i + 1);
                i--;
            }
        }
    }
}

/// <summary>The textures the atlas keeps its pages and big sprites in.</summary>
internal interface IAtlasTextures
{
    /// <summary>Whether textures can be made at all (looked up once).</summary>
    bool Load();

    /// <summary>An RGBA texture of <paramref name="levels"/> mip levels, contents undefined; 0 on failure.</summary>
    uint Create(int width, int height, int levels);

    void Update(uint texture, int level, int x, int y, int width, int height, ReadOnlySpan<byte> rgba);

    void Delete(uint texture);
}

internal sealed class GlAtlasTextures : IAtlasTextures
{
    public static readonly GlAtlasTextures Instance = new();

    public bool Load() => UiGl.Load();

    public uint Create(int width, int height, int levels) => UiGl.CreateTexture(width, height, levels);

    public void Update(uint texture, int level, int x, int y, int width, int height, ReadOnlySpan<byte> rgba) => UiGl.Update(texture, level, x, y, width, height, rgba);

    public void Delete(uint texture) => UiGl.Delete(texture);
}
