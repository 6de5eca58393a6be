using System.Numerics;
using Raylib_cs;
using Wildborn.Engine;
using EngineColor = Wildborn.Engine.Color;
using RlColor = Raylib_cs.Color;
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
internal sealed unsafe class UiRenderer : IDisposable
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
        if (_font.Prepare(Canvas.ScaleFor(width, height) * _density) || !_atlasStarted)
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
        _snap = Canvas.ScaleFor(width, height) * _density;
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

    private void DrawTree(Transform t, Canvas root, float alpha, GameObject? focused)
    {
        GameObject go = t.GameObject;
        if (go.IsDestroyed || !go.ActiveInHierarchy)
            return;
        if (go.GetComponent<Canvas>() is { } own && own != root)
            return; // a nested canvas is drawn on its own, in its own order
        if (go.GetComponent<PanelGroup>() is { Enabled: true } group && t != root.Transform)
            alpha *= group.Alpha;
        if (alpha <= 0.002f)
            return;

        UIRect? rect = go.GetComponent<UIRect>();
        ButtonState? state = go.GetComponent<Button>() is { Enabled: true } button ? button.State : null;
        // A disabled button fades as a whole, its label with it.
        if (state == ButtonState.Disabled)
            alpha *= 0.5f;
        if (rect != null)
        {
            if (go.GetComponent<UIImage>() is { Enabled: true } image)
                DrawImage(image, rect.CanvasRect, alpha, state);
            if (go.GetComponent<Text>() is { Enabled: true } text)
                DrawText(text, rect.CanvasRect, alpha);
        }

        for (int i = 0; i < t.ChildCount; i++)
            DrawTree(t.GetChild(i), root, alpha, focused);

        if (t == root.Transform && focused != null && focused.GetComponentInParent<Canvas>() == root
            && PanelGroup.EffectiveAlpha(focused) > 0.002f)
            DrawFocusRing(focused.GetComponent<UIRect>()!.CanvasRect, root.Scale);
    }

    /// <summary>A button's graphic as its state shows it: brighter under the pointer, darker and smaller pressed, grey disabled.</summary>
    internal static EngineColor ButtonTint(EngineColor c, ButtonState state) => state switch
    {
        ButtonState.Hover => new EngineColor(c.R + (1f - c.R) * 0.2f, c.G + (1f - c.G) * 0.2f, c.B + (1f - c.B) * 0.2f, c.A),
        ButtonState.Pressed => new EngineColor(c.R * 0.72f, c.G * 0.72f, c.B * 0.72f, c.A),
        ButtonState.Disabled => Grey(c),
        _ => c,
    };

    private static EngineColor Grey(EngineColor c)
    {
        float l = (0.3f * c.R + 0.59f * c.G + 0.11f * c.B) * 0.8f;
        return new EngineColor(l + (c.R - l) * 0.15f, l + (c.G - l) * 0.15f, l + (c.B - l) * 0.15f, c.A);
    }

    private void DrawImage(UIImage image, ScreenRect r, float alpha, ButtonState? state)
    {
        EngineColor color = image.Color;
        if (state is { } s)
        {
            color = ButtonTint(color, s);
            if (s == ButtonState.Pressed)
            {
                float dw = r.Width * (1f - PressedScale) * 0.5f, dh = r.Height * (1f - PressedScale) * 0.5f;
                r = new ScreenRect(r.X + dw, r.Y + dh, r.Width - 2f * dw, r.Height - 2f * dh);
            }
        }
        RlColor c = ToRaylib(color, alpha);
        if (c.A == 0 || r.Width <= 0f || r.Height <= 0f)
            return;
        UiAtlas.Entry? cell = image.Sprite is { } sprite ? SpriteCell(sprite) : null;
        uint texture = cell?.Texture ?? _white;
        // A sprite that could not be had draws as a plain rectangle of its colour.
        _solid = cell == null;
        if (cell != null)
        {
            _u0 = cell.U0;
            _v0 = cell.V0;
            _du = cell.U1 - cell.U0;
            _dv = cell.V1 - cell.V0;
        }

        float x0 = r.X, y0 = r.Y, x1 = r.Right, y1 = r.Bottom;
        if (!image.Filled || image.FillAmount >= 1f)
        {
            if (image.Sprite is { Border.IsEmpty: false } sliced)
                Sliced(texture, sliced, r, c);
            else
                Quad(texture, x0, y0, x1, y1, 0f, 0f, 1f, 1f, c);
            return;
        }
        float f = image.FillAmount;
        if (f <= 0f)
            return;
        switch (image.FillMethod)
        {
            case ImageFillMethod.Horizontal:
                Quad(texture, x0, y0, x0 + r.Width * f, y1, 0f, 0f, f, 1f, c);
                break;
            case ImageFillMethod.Vertical:
                Quad(texture, x0, y1 - r.Height * f, x1, y1, 0f, 1f - f, 1f, 1f, c);
                break;
            default:
                RadialFill(texture, r, f, c);
                break;
        }
    }

    /// <summary>A 9-slice: the corners at their own size, the edges stretched along, the middle both ways.</summary>
    /// <remarks>A rectangle smaller than the two borders together shrinks them alike, so the corners still meet.</remarks>
    private void Sliced(uint texture, Sprite sprite, ScreenRect r, RlColor c)
    {
        SpriteBorder b = sprite.Border;
        float left = MathF.Max(0f, b.Left), right = MathF.Max(0f, b.Right), top = MathF.Max(0f, b.Top), bottom = MathF.Max(0f, b.Bottom);
        float fitX = left + right > r.Width ? r.Width / (left + right) : 1f;
        float fitY = top + bottom > r.Height ? r.Height / (top + bottom) : 1f;
        Span<float> xs = stackalloc float[] { r.X, r.X + left * fitX, r.Right - right * fitX, r.Right };
        Span<float> ys = stackalloc float[] { r.Y, r.Y + top * fitY, r.Bottom - bottom * fitY, r.Bottom };
        Span<float> us = stackalloc float[] { 0f, left / sprite.Width, 1f - right / sprite.Width, 1f };
        Span<float> vs = stackalloc float[] { 0f, top / sprite.Height, 1f - bottom / sprite.Height, 1f };
        for (int j = 0; j < 3; j++)
        {
            for (int i = 0; i < 3; i++)
            {
                if (xs[i + 1] > xs[i] && ys[j + 1] > ys[j])
                    Quad(texture, xs[i], ys[j], xs[i + 1], ys[j + 1], us[i], vs[j], us[i + 1], vs[j + 1], c);
            }
        }
    }

    // Clockwise round the rectangle from the top middle: the corners, then back to the top middle. Fractions of the
    // turn in the unit square (so a square image fills by angle).
    private static readonly Vector2[] RadialCorners = { new(0.5f, 0f), new(1f, 0f), new(1f, 1f), new(0f, 1f), new(0f, 0f), new(0.5f, 0f) };
    private static readonly float[] RadialTurns = { 0f, 0.125f, 0.375f, 0.625f, 0.875f, 1f };

    /// <summary>A fan from the centre, clockwise from the top, over <paramref name="f"/> of the turn, clipped to the rectangle.</summary>
    private void RadialFill(uint texture, ScreenRect r, float f, RlColor c)
    {
        float angle = f * MathF.Tau;
        // Where the fill's edge meets the rectangle, in the unit square (y down).
        var direction = new Vector2(MathF.Sin(angle), -MathF.Cos(angle));
        Vector2 end = new Vector2(0.5f) + direction * (0.5f / MathF.Max(MathF.Abs(direction.X), MathF.Abs(direction.Y)));
        var centre = new Vector2(0.5f);
        for (int i = 0; i < RadialTurns.Length - 1 && RadialTurns[i] < f; i++)
        {
            Vector2 a = RadialCorners[i];
            Vector2 b = RadialTurns[i + 1] < f ? RadialCorners[i + 1] : end;
            Triangle(texture, r, centre, a, b, c);
        }
    }

    private void DrawText(Text text, ScreenRect r, float alpha)
    {
        string value = text.Value;
        if (value.Length == 0)
            return;
        RlColor c = ToRaylib(text.Color, alpha);
        if (c.A == 0)
            return;
        _solid = false;
        _u0 = _v0 = 0f;
        _du = _dv = 1f;
        if (!_texts.TryGetValue(text, out UiText? layout))
        {
            layout = new UiText();
            _firstUses++;
            _texts.Add(text, layout);
        }
        layout.Update(_font, value, text.FontSize, r.Width, r.Height, text.Alignment, text.Wrap);
        layout.LastSeenFrame = _frame;
        uint texture = _font.TextureId;
        UiText.Quad[] quads = layout.Quads;
        for (int i = 0; i < layout.Count; i++)
        {
            ref UiText.Quad q = ref quads[i];
            float x = r.X + q.X, y = r.Y + q.Y;
            if (_onScreen)
            {
                // Whole framebuffer pixels: a glyph between two pixels is a blurred glyph.
                x = MathF.Round(x * _snap) / _snap;
                y = MathF.Round(y * _snap) / _snap;
            }
            Quad(texture, x, y, x + q.Width, y + q.Height, q.U0, q.V0, q.U1, q.V1, c);
        }
        Glyphs += layout.Count;
    }

    private void DrawFocusRing(ScreenRect r, float scale)
    {
        float gap = FocusGap * scale, thickness = FocusThickness * scale;
        var ring = new Rectangle(r.X * scale - gap, r.Y * scale - gap, r.Width * scale + 2f * gap, r.Height * scale + 2f * gap);
        float shorter = MathF.Max(1f, MathF.Min(ring.Width, ring.Height));
        float roundness = Math.Clamp(2f * FocusRadius * scale / shorter, 0f, 1f);
        Use(_white);
        Raylib.DrawRectangleRoundedLinesEx(ring, roundness, 8, thickness, ToRaylib(FocusColor, 1f));
    }

    // ---- The batch ----

    private void Use(uint texture)
    {
        if (Rlgl.CheckRenderBatchLimit(4))
            _calls++; // the batch was full and went out; the run goes on in a new one
        if (texture != _texture)
        {
            _texture = texture;
            _calls++;
        }
        Rlgl.SetTexture(texture);
    }

    private void Quad(uint texture, float x0, float y0, float x1, float y1, float u0, float v0, float u1, float v1, RlColor c)
    {
        Use(texture);
        Rlgl.Begin(RlQuads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Vertex(x0, y0, u0, v0);
        Vertex(x0, y1, u0, v1);
        Vertex(x1, y1, u1, v1);
        Vertex(x1, y0, u1, v0);
        Rlgl.End();
    }

    /// <summary>A triangle of the rectangle <paramref name="r"/> given in its unit square, textured to match; a quad with its last corner doubled, so it joins the quads' batch.</summary>
    private void Triangle(uint texture, ScreenRect r, Vector2 a, Vector2 b, Vector2 c, RlColor color)
    {
        Use(texture);
        Rlgl.Begin(RlQuads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Vertex(r.X + a.X * r.Width, r.Y + a.Y * r.Height, a.X, a.Y);
        Vertex(r.X + b.X * r.Width, r.Y + b.Y * r.Height, b.X, b.Y);
        Vertex(r.X + c.X * r.Width, r.Y + c.Y * r.Height, c.X, c.Y);
        Vertex(r.X + c.X * r.Width, r.Y + c.Y * r.Height, c.X, c.Y);
        Rlgl.End();
    }

    private void Vertex(float x, float y, float u, float v)
    {
        Vector3 p = _origin + _axisX * x + _axisY * y;
        if (_solid)
            Rlgl.TexCoord2f(_whiteUv.X, _whiteUv.Y);
        else
            Rlgl.TexCoord2f(_u0 + u * _du, _v0 + v * _dv);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    private static RlColor ToRaylib(EngineColor c, float alpha) =>
        new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A * alpha));

    private static byte ToByte(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);

    // ---- Sprites ----

    private UiAtlas.Entry? SpriteCell(Sprite sprite)
    {
        if (_prefetchFrame != _frame && _atlas.Ready && !_atlas.Has(sprite))
            Prefetch();
        int before = _atlas.SpriteCount;
        UiAtlas.Entry? cell = _atlas.Find(sprite, _frame);
        if (_atlas.SpriteCount != before)
            _firstUses++;
        return cell;
    }

    // Sprites of this frame that were not in the atlas, their pixels made together on the thread pool.
    private readonly System.Collections.Concurrent.ConcurrentDictionary<Sprite, byte[]?> _prefetched = new();
    private readonly List<Sprite> _missing = new();
    private long _prefetchFrame = -1;

    private byte[]? PixelsOf(Sprite sprite)
        => _prefetched.TryRemove(sprite, out byte[]? rgba) ? rgba : UiSpritePixels.Of(sprite, _cache);

    /// <summary>At the first sprite of a frame that is not in the atlas: every shown sprite that is not either gets its pixels made at once, side by side.</summary>
    /// <remarks>A panel that opens brings a dozen new sprites; painted (or read) one after the other they cost the frame their sum, together about the biggest one.</remarks>
    private void Prefetch()
    {
        _prefetchFrame = _frame;
        _prefetched.Clear();
        _missing.Clear();
        for (int i = 0; i < _screenCount; i++)
            CollectMissing(_screen[i].Transform);
        for (int i = 0; i < _worldCount; i++)
            CollectMissing(_world[i].Transform);
        if (_missing.Count < 2)
            return;
        Parallel.ForEach(_missing, sprite => _prefetched[sprite] = UiSpritePixels.Of(sprite, _cache));
    }

    private void CollectMissing(Transform t)
    {
        GameObject go = t.GameObject;
        if (go.IsDestroyed || !go.ActiveInHierarchy)
            return;
        if (go.GetComponent<UIImage>() is { Enabled: true, Sprite: { } sprite } && !_atlas.Has(sprite) && !_missing.Contains(sprite))
            _missing.Add(sprite);
        for (int i = 0; i < t.ChildCount; i++)
            CollectMissing(t.GetChild(i));
    }

    /// <summary>The frame after which what the scene holds hidden is painted ahead: the first frames are the start-up's.</summary>
    private const int PaintAheadFrame = 2;

    /// <summary>Paints the keyed sprites of hidden pages and panels already in the scene (the menu's other pages, the overlay, the minimap) into the disk cache, on the thread pool.</summary>
    /// <remarks>With a warm cache it only finds them there; on the first start of a build it moves their painting off the frames that open them.</remarks>
    private void PaintAhead(Scene scene)
    {
        var ahead = new List<Sprite>();
        for (int i = 0; i < scene.RootCount; i++)
            CollectAll(scene.GetRoot(i).Transform, ahead);
        if (ahead.Count == 0 || _cache.Folder == null)
            return;
        UiCache cache = _cache;
        Task.Run(() =>
        {
            foreach (Sprite sprite in ahead)
                UiSpritePixels.Keep(sprite, cache);
        });
    }

    private void CollectAll(Transform t, List<Sprite> into)
    {
        if (t.GameObject.IsDestroyed)
            return;
        if (t.GameObject.GetComponent<UIImage>() is { Sprite: { Key: not null } sprite } && !_atlas.Has(sprite) && !into.Contains(sprite))
            into.Add(sprite);
        for (int i = 0; i < t.ChildCount; i++)
            CollectAll(t.GetChild(i), into);
    }

    private void EvictUnused()
    {
        _atlas.EvictUnused(_frame, EvictAfterFrames);
        foreach (KeyValuePair<Text, UiText> entry in _texts)
        {
            if (_frame - entry.Value.LastSeenFrame > EvictAfterFrames)
                _texts.Remove(entry.Key);
        }
    }

    private void EnsureCapacity<T>(ref T[] array, int needed)
    {
        if (array.Length >= needed)
            return;
        _firstUses++;
        Array.Resize(ref array, Math.Max(needed, array.Length * 2));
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
