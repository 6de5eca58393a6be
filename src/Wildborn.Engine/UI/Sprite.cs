namespace Wildborn.Engine;

/// <summary>Paints a sprite into <paramref name="pixels"/>: its width times its height, row by row from the top, clear to begin with.</summary>
public delegate void SpritePaint(Span<Color> pixels);

/// <summary>An image: RGBA pixels, row by row from the top.</summary>
/// <remarks>
/// A sprite may be given a painter instead of pixels: it is then painted the first time its pixels are read (once,
/// on whichever thread asks first), so a layout that holds many images costs nothing until one is drawn. A sprite
/// with a <see cref="Key"/> promises that the same key always paints the same pixels, so a renderer may keep them
/// between runs and never call the painter.
/// </remarks>
public sealed class Sprite
{
    private Color[]? _pixels;
    private Func<Color[]>? _paint;
    private SpritePaint? _paintInto;
    private readonly object _gate = new();

    public Sprite(string name, int width, int height, Color[] pixels)
    {
        if (width <= 0 || height <= 0 || pixels.Length != width * height)
            throw new ArgumentException($"Sprite '{name}': {pixels.Length} pixels do not make {width}x{height}.");
        Name = name;
        Width = width;
        Height = height;
        _pixels = pixels;
    }

    /// <summary>A sprite of <paramref name="width"/> x <paramref name="height"/> that <paramref name="paint"/> paints when its pixels are first read; <paramref name="key"/> names the painting, stable across runs of one build (null: nothing may keep it).</summary>
    public Sprite(string name, int width, int height, Func<Color[]> paint, string? key = null)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentException($"Sprite '{name}': {width}x{height} is not a size.");
        Name = name;
        Width = width;
        Height = height;
        _paint = paint;
        Key = key;
    }

    /// <summary>As the painter's constructor, for a painter that paints into the buffer it is given: a caller that keeps the pixels elsewhere lends it scratch (<see cref="PaintUnkept"/>).</summary>
    public Sprite(string name, int width, int height, SpritePaint paint, string? key = null)
        : this(name, width, height, (Func<Color[]>)null!, key)
    {
        _paintInto = paint;
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>Names the painting for caches; null when the pixels were handed over or may differ between runs.</summary>
    public string? Key { get; }

    /// <summary>Whether the pixels exist yet (always, unless painted on demand and not read so far).</summary>
    public bool IsPainted => Volatile.Read(ref _pixels) != null;

    /// <summary>The pixels, painted now if they are painted on demand and have not been yet.</summary>
    /// <exception cref="InvalidOperationException">The painter gave a number of pixels that does not make the size.</exception>
    public Color[] Pixels
    {
        get
        {
            Color[]? pixels = Volatile.Read(ref _pixels);
            if (pixels != null)
                return pixels;
            lock (_gate)
            {
                if (_pixels != null)
                    return _pixels;
                Color[] painted = Paint();
                _paint = null;
                _paintInto = null;
                Volatile.Write(ref _pixels, painted);
                return painted;
            }
        }
    }

    /// <summary>The pixels into <paramref name="into"/>; a keyed sprite painted on demand paints them there and keeps none.</summary>
    /// <remarks>For a caller that keeps them elsewhere (a disk cache, a texture): at 16 bytes a pixel the interface's
    /// sprites held about 20 MB for the whole session after a first start. Its key says the painting can be made again.</remarks>
    /// <exception cref="ArgumentException"><paramref name="into"/> is not of the sprite's size.</exception>
    /// <exception cref="InvalidOperationException">The painter gave a number of pixels that does not make the size.</exception>
    public void PaintUnkept(Span<Color> into)
    {
        if (into.Length != Width * Height)
            throw new ArgumentException($"Sprite '{Name}': {into.Length} pixels do not make {Width}x{Height}.", nameof(into));
        if (Key == null)
        {
            Pixels.CopyTo(into);
            return;
        }
        Color[]? pixels = Volatile.Read(ref _pixels);
        if (pixels != null)
        {
            pixels.CopyTo(into);
            return;
        }
        lock (_gate)
        {
            if (_pixels != null)
            {
                _pixels.CopyTo(into);
            }
            else if (_paintInto != null)
            {
                into.Clear();
                _paintInto(into);
            }
            else
            {
                Paint().CopyTo(into);
            }
        }
    }

    private Color[] Paint()
    {
        if (_paintInto != null)
        {
            var into = new Color[Width * Height];
            _paintInto(into);
            return into;
        }
        Color[] painted = _paint!();
        if (painted.Length != Width * Height)
            throw new InvalidOperationException($"Sprite '{Name}': its painter gave {painted.Length} pixels, not {Width}x{Height}.");
        return painted;
    }

    /// <summary>For a panel that stretches (9-slice): pixels at each edge that keep their size, one pixel a canvas unit, while the middle stretches; none by default, the sprite stretched whole.</summary>
    public SpriteBorder Border { get; set; }
}
