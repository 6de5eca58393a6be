using System.Numerics;
using Raylib_cs;
using Wildborn.Engine;
using EngineColor = Wildborn.Engine.Color;
using Transform = Wildborn.Engine.Transform;

namespace Wildborn.Desktop;

/// <summary>Draws the interface: world canvases in the 3D pass, then screen canvases on top of everything.</summary>
/// <remarks>
/// <para>Screen canvases go in <see cref="Canvas.SortOrder"/>, then scene order; their elements depth first in child
/// order, so a later sibling covers an earlier one, the way <see cref="UIInput"/> routes the pointer. Opacity is carried
/// down the tree through the panel groups, and a subtree that has faded out entirely is not walked. The keyboard focus
/// gets its ring right after its own canvas, so a canvas above it still covers it.</para>
/// <para>World canvases (the animals' health bars) are quads facing the camera at their object's position, depth
/// tested against the world but not writing depth, back to front, up to <see cref="WorldCanvasRange"/> away.</para>
/// <para>Everything goes through rlgl's batch as textured quads from one shared texture (<see cref="UiAtlas"/>): the
/// font's glyphs, every sprite, and a white block for plain rectangles and the focus ring. The batch splits into a
/// draw call only where the texture changes, so a whole screen is one draw call while its sprites fit one page.
/// Sprites are placed once per <see cref="Sprite"/> (their pixels from the disk cache, <see cref="UiCache"/>, when
/// they were made before) and text is laid out once per change; both are dropped when unused for a while. In steady
/// state a frame allocates nothing.</para>
/// </remarks>
internal sealed unsafe partial class UiRenderer : IDisposable
{
    /// <summary>A sprite or a label unused for this many frames is dropped.</summary>
    private const int EvictAfterFrames = 600;

    /// <summary>World canvases further from the camera than this (metres) are not drawn: a bar would be a few pixels.</summary>
    public const float WorldCanvasRange = 80f;

    public static readonly EngineColor FocusColor = EngineColor.FromBytes(255, 186, 64);

    /// <summary>The focus ring's line, its gap from the control and its corner radius, in canvas units.</summary>
    public const float FocusThickness = 4f, FocusGap = 4f, FocusRadius = 12f;

    /// <summary>How much smaller a pressed button's graphic is drawn.</summary>
    public const float PressedScale = 0.95f;

    private const int RlQuads = 7;

    private readonly UiFont _font;
    private readonly UiCache _cache;
    private readonly UiAtlas _atlas;
    private readonly Dictionary<Text, UiText> _texts = new();
    private readonly List<Canvas> _found = new();
    private Canvas[] _screen = new Canvas[8];
    private int _screenCount;
    private Canvas[] _world = new Canvas[8];
    private float[] _worldKeys = new float[8];
    private int _worldCount;
    private long _frame;
    private bool _disposed;

    // The batch: the texture of the quads being added, and draw calls so far in this pass.
    private uint _texture;
    private int _calls;

    // Where canvas units land: origin + x * axisX + y * axisY. Screen canvases map to window pixels, world ones to metres.
    private Vector3 _origin, _axisX, _axisY;
    private bool _onScreen;
    private float _snap, _density = 1f;

    // Plain rectangles: the texture they are drawn from and where its white is; _solid while drawing one.
    private uint _white;
    private Vector2 _whiteUv;
    private bool _solid;

    // Where the quad's texture coordinates (0 to 1 over the image) land in its texture: the sprite's cell, or all of it.
    private float _u0, _v0, _du = 1f, _dv = 1f;

    /// <param name="fontPath">The font file(s) (<c>--ui-font</c>); null for the one beside the game.</param>
    /// <param name="cache">Where sprites and the font are kept between runs; by default the user's cache folder.</param>
    public UiRenderer(string? fontPath, UiCache? cache = null)
    {
        _cache = cache ?? new UiCache(UiCache.DefaultFolder());
        _font = new UiFont(fontPath, _cache);
        _atlas = new UiAtlas(PixelsOf, FlushBeforeMove);
        if (Raylib.IsWindowReady())
        {
            // The window's size is known: the font's rasterisation (or its cache read) runs beside the content's install.
            int width = Math.Max(1, Raylib.GetScreenWidth()), height = Math.Max(1, Raylib.GetScreenHeight());
            _font.PrepareEarly(Canvas.ScaleFor(width, height) * Math.Max(1, Raylib.GetRenderWidth()) / (float)width);
        }
    }

    public UiFont Font => _font;

    internal UiAtlas Atlas => _atlas;

    internal UiCache Cache => _cache;

    /// <summary>Draw calls of the last frame's interface: screen and world canvases together.</summary>
    public int DrawCalls => ScreenDrawCalls + WorldDrawCalls;

    public int ScreenDrawCalls { get; private set; }

    public int WorldDrawCalls { get; private set; }

    /// <summary>World canvases drawn in the last frame (those in range and in view).</summary>
    public int WorldCanvasesDrawn { get; private set; }

    /// <summary>Glyph quads in the last frame.</summary>
    public int Glyphs { get; private set; }

    public int UploadedSprites => _atlas.SpriteCount;

    /// <summary>Textures the atlas holds its sprites in (1 while they fit one page).</summary>
    public int AtlasPages => _atlas.PageCount;

    /// <summary>Counts what allocates once on first use: a sprite uploaded, a label first laid out or outgrowing its arrays, the font rasterised, a list grown.</summary>
    /// <remarks>A frame in which it moves is not a steady frame; one that keeps moving every frame is a leak and shows as such in the count of those frames.</remarks>
    public long FirstUses => _firstUses + UiText.Growths + _font.Generation;

    private long _firstUses;

    /// <summary>Mean time on the CPU of both passes over the frames drawn, in milliseconds (the GPU's share is not in it).</summary>
    public double MeanMilliseconds => _timedFrames == 0 ? 0 : _ticks * 1000.0 / System.Diagnostics.Stopwatch.Frequency / _timedFrames;

    private long _ticks, _timedFrames;

    /// <summary>Finds this frame's shown canvases; call once a frame before the passes.</summary>
    public void BeginFrame(GameEngine engine, long frame)
    {
        Scene scene = engine.Scene;
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        _frame = frame;
        ScreenDrawCalls = WorldDrawCalls = WorldCanvasesDrawn = Glyphs = 0;
        _screenCount = _worldCount = 0;
        for (int i = 0; i < scene.RootCount; i++)
            FindCanvases(scene.GetRoot(i).Transform);

        // Insertion sort: stable (scene order breaks ties, as in the pointer routing), and no allocation.
        for (int i = 1; i < _screenCount; i++)
        {
            Canvas c = _screen[i];
            int j = i - 1;
            while (j >= 0 && _screen[j].SortOrder > c.SortOrder)
            {
                _screen[j + 1] = _screen[j];
                j--;
            }
            _screen[j + 1] = c;
        }

        if (_frame % 120 == 0)
            EvictUnused();
        if (_frame == PaintAheadFrame)
            PaintAhead(scene);
        if (_screenCount + _worldCount == 0)
            return;
        _timedFrames++;
        int width = Math.Max(1, engine.ScreenWidth), height = Math.Max(1, engine.ScreenHeight);
        // NOTE: on a high-DPI screen the framebuffer has more pixels than the window has points; the interface is laid
        // out in points (the pointer's space) and rasterised for the framebuffer.
        _density = Math.Max(1, Raylib.GetRenderWidth()) / (float)width;
        if (_font.Prepare(Canvas.ScaleFor(width, height) * engine.InterfaceScale * _density) || !_atlasStarted)
            StartAtlas();
        _ticks += System.Diagnostics.Stopwatch.GetTimestamp() - start;
    }

    private bool _atlasStarted;

    /// <summary>Makes the atlas's first page round the font's new glyphs (sprites there are placed again as they are met).</summary>
    private void StartAtlas()
    {
        _atlasStarted = true;
        UiFont.Image? glyphs = _font.Pending;
        if (_atlas.Start(glyphs?.Levels, glyphs?.Width ?? 0, glyphs?.Height ?? 0) && glyphs != null)
            _font.Place(_atlas.MainTexture, _atlas.MainWidth, _atlas.MainHeight, _atlas.FontOrigin.X, _atlas.FontOrigin.Y);
        else if (glyphs != null)
            _font.UseFallbackFont();
    }

    /// <summary>Cells are about to move: what is batched from them goes out first.</summary>
    private void FlushBeforeMove()
    {
        Rlgl.DrawRenderBatchActive();
        _texture = 0;
    }

    private void FindCanvases(Transform t)
    {
        GameObject go = t.GameObject;
        if (go.IsDestroyed || !go.ActiveInHierarchy)
            return;
        _found.Clear();
        go.GetComponents(_found);
        for (int i = 0; i < _found.Count; i++)
        {
            Canvas c = _found[i];
            if (!c.Enabled)
                continue;
            if (c.RenderMode == CanvasRenderMode.World)
            {
                EnsureCapacity(ref _world, _worldCount + 1);
                _world[_worldCount++] = c;
            }
            else
            {
                EnsureCapacity(ref _screen, _screenCount + 1);
                _screen[_screenCount++] = c;
            }
        }
        for (int i = 0; i < t.ChildCount; i++)
            FindCanvases(t.GetChild(i));
    }

    /// <summary>Draws the world canvases in view, inside the 3D pass: the world's depth is in the depth buffer.</summary>
    public void DrawWorldCanvases(Transform camera, in Matrix4x4 viewProjection, in Frustum frustum)
    {
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        DrawWorld(camera, viewProjection, frustum);
        _ticks += System.Diagnostics.Stopwatch.GetTimestamp() - start;
    }

    private void DrawWorld(Transform camera, in Matrix4x4 viewProjection, in Frustum frustum)
    {
        if (_worldCount == 0)
            return;
        Vector3 eye = camera.Position, forward = camera.Forward, right = camera.Right, up = camera.Up;

        // Back to front: bars are blended and do not write depth, so a far bar must not be drawn over a near one.
        int n = 0;
        for (int i = 0; i < _worldCount; i++)
        {
            Canvas c = _world[i];
            Vector3 at = c.Transform.Position;
            Vector3 d = at - eye;
            float distance = d.Length();
            float radius = (c.WorldSize * c.WorldUnitSize).Length() * 0.5f;
            if (distance > WorldCanvasRange || Vector3.Dot(d, forward) <= 0f || !frustum.Intersects(at, radius))
                continue;
            EnsureCapacity(ref _worldKeys, n + 1);
            _world[n] = c;
            _worldKeys[n] = -distance;
            n++;
        }
        // Insertion sort: a handful of bars, mostly in last frame's order, and no sorter to allocate.
        for (int i = 1; i < n; i++)
        {
            Canvas c = _world[i];
            float key = _worldKeys[i];
            int j = i - 1;
            while (j >= 0 && _worldKeys[j] > key)
            {
                _world[j + 1] = _world[j];
                _worldKeys[j + 1] = _worldKeys[j];
                j--;
            }
            _world[j + 1] = c;
            _worldKeys[j + 1] = key;
        }
        WorldCanvasesDrawn = n;
        if (n == 0)
            return;

        Rlgl.DrawRenderBatchActive();
        Matrix4x4 projection = Rlgl.GetMatrixProjection(), modelview = Rlgl.GetMatrixModelview();
        Rlgl.SetMatrixProjection(GlSpace.ToShader(viewProjection));
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.EnableDepthTest();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.EnableColorBlend();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        BeginPass(onScreen: false);

        for (int i = 0; i < n; i++)
        {
            Canvas c = _world[i];
            float unit = c.WorldUnitSize;
            Vector2 size = c.WorldSize;
            _axisX = right * unit;
            _axisY = -up * unit;
            _origin = c.Transform.Position - _axisX * (size.X * 0.5f) - _axisY * (size.Y * 0.5f);
            DrawTree(c.Transform, c, PanelGroup.EffectiveAlpha(c.GameObject), null);
        }

        WorldDrawCalls = EndPass();
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetMatrixModelView(modelview);
        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>Draws the screen canvases over everything, in window pixels (<see cref="GameEngine.ScreenWidth"/>, the pointer's space).</summary>
    public void DrawScreenCanvases(GameEngine engine)
    {
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        DrawScreen(engine);
        _ticks += System.Diagnostics.Stopwatch.GetTimestamp() - start;
    }

    private void DrawScreen(GameEngine engine)
    {
        if (_screenCount == 0)
            return;
        int width = Math.Max(1, engine.ScreenWidth), height = Math.Max(1, engine.ScreenHeight);
        _snap = Canvas.ScaleFor(width, height) * engine.InterfaceScale * _density;
        GameObject? focused = FocusedObject(engine);

        Rlgl.DrawRenderBatchActive();
        Matrix4x4 projection = Rlgl.GetMatrixProjection(), modelview = Rlgl.GetMatrixModelview();
        Rlgl.SetMatrixProjection(GlSpace.ToShader(GlSpace.Orthographic(0f, width, height, 0f, -1f, 1f)));
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        Rlgl.EnableColorBlend();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        BeginPass(onScreen: true);

        for (int i = 0; i < _screenCount; i++)
        {
            Canvas c = _screen[i];
            float s = c.Scale;
            _origin = Vector3.Zero;
            _axisX = new Vector3(s, 0f, 0f);
            _axisY = new Vector3(0f, s, 0f);
            DrawTree(c.Transform, c, PanelGroup.EffectiveAlpha(c.GameObject), focused);
        }

        ScreenDrawCalls = EndPass();
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetMatrixModelView(modelview);
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>The focused control, if it is shown with a rectangle on a screen canvas.</summary>
    private static GameObject? FocusedObject(GameEngine engine)
    {
        GameObject? f = engine.UI.Focused;
        if (!f.IsAlive() || !f.ActiveInHierarchy || f.GetComponent<UIRect>() == null)
            return null;
        return f;
    }

    private void BeginPass(bool onScreen)
    {
        _onScreen = onScreen;
        _texture = 0;
        _calls = 0;
        _solid = false;
        if (_atlas.Ready)
        {
            _white = _atlas.MainTexture;
            _whiteUv = _atlas.WhiteUv;
            // raylib's own shapes (the focus ring) then come from the same atlas, in the same draw call.
            int w = _atlas.MainWidth, h = _atlas.MainHeight;
            var texture = new Texture2D { Id = _white, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            Raylib.SetShapesTexture(texture, new Rectangle(_whiteUv.X * w - 1f, _whiteUv.Y * h - 1f, 2f, 2f));
        }
        else
        {
            _white = Rlgl.GetTextureIdDefault();
            _whiteUv = new Vector2(0.5f);
        }
    }

    private int EndPass()
    {
        Rlgl.DrawRenderBatchActive();
        if (_atlas.Ready)
            Raylib.SetShapesTexture(new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 }, new Rectangle(0f, 0f, 1f, 1f));
        return _calls;
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        _atlas.Dispose();
        _font.Dispose();
    }
}
