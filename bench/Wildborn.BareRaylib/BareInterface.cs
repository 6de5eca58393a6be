/*
 * Copies the game's visible interface once and then draws that copy on each call, as a plain
 * raylib measure of its cost. The constructor goes through the active canvases in sort order: Walk
 * turns screen canvases into elements, Bars turns world canvases into coloured rectangles with a
 * position in the world. Along the way it uploads one texture per sprite and collects the
 * characters in use, from which the font is loaded last. Draw projects the bars to the screen
 * first and then lays the elements over them. A raylib window must be open before construction,
 * since textures and font go to the graphics card.
 */
using System.Numerics;
using System.Text;
using Raylib_cs;
using Wildborn.Engine;
using EngineColor = Wildborn.Engine.Color;
using RlColor = Raylib_cs.Color;
using Transform = Wildborn.Engine.Transform;

namespace Wildborn.BareRaylib;

/// <summary>
/// The interface the game's frame shows, drawn the plain raylib way: each shown image a textured rectangle, each text
/// one <c>DrawTextEx</c> in the game's font, the screen canvases in their order, the world canvases (health bars)
/// as flat rectangles where their objects stand on screen.
/// </summary>
/// <remarks>A snapshot, as the rest of the bare program is: the same elements at the same places every frame. It does
/// not cut filled images, slice bordered sprites or lay text out; it sends about as many quads and texture changes.</remarks>
internal sealed class BareInterface : IDisposable
{
    /// <summary>
    /// Draw picks by what is set: a text if Text is there, else a textured rectangle, else a plain
    /// one in the tint.
    /// </summary>
    private readonly record struct Element(Texture2D? Texture, Rectangle Rect, RlColor Tint, string? Text, float FontSize);

    /// <summary>
    /// List order is drawing order, so later entries cover earlier ones.
    /// </summary>
    private readonly List<Element> _elements = new();
    private readonly List<(Vector3 At, Vector2 Size, RlColor Tint)> _bars = new();
    /// <summary>
    /// Keyed by the sprite object itself, so images that share a sprite share one texture.
    /// </summary>
    private readonly Dictionary<Sprite, Texture2D> _textures = new(ReferenceEqualityComparer.Instance);
    private readonly Font _font;

    public BareInterface(Scene scene)
    {
        var codepoints = new HashSet<int>();
        // Lower sort orders come first and are painted over by higher ones.
        foreach (Canvas canvas in scene.FindAll<Canvas>().Where(c => c.Enabled && c.GameObject.ActiveInHierarchy).OrderBy(c => c.SortOrder))
        {
            if (canvas.RenderMode == CanvasRenderMode.Screen)
                Walk(canvas.Transform, canvas, codepoints);
            else
                Bars(canvas);
        }
        string fontFile = Path.Combine(AppContext.BaseDirectory, "Fonts", "wildborn-ui.otf");
        // Only the glyphs in use are rasterized. The question mark is added because raylib draws
        // it in place of a character the font lacks.
        int[] points = codepoints.Append('?').ToArray();
        _font = File.Exists(fontFile) ? Raylib.LoadFontEx(fontFile, 40, points, points.Length) : Raylib.GetFontDefault();
    }

    /// <summary>Images and texts the frame shows, and their characters.</summary>
    public int Count => _elements.Count + _bars.Count;

    /// <summary>
    /// Goes depth first, parent before children, so children are drawn on top of their parent.
    /// </summary>
    private void Walk(Transform t, Canvas canvas, HashSet<int> codepoints)
    {
        GameObject go = t.GameObject;
        if (!go.ActiveInHierarchy)
            return;
        float alpha = PanelGroup.EffectiveAlpha(go);
        // Ends the walk for the whole branch: nothing beneath a fully transparent object is
        // recorded.
        if (alpha <= 0f)
            return;
        // An object without a rectangle draws nothing itself, but its children are still visited.
        if (go.GetComponent<UIRect>() is { } rect)
        {
            ScreenRect r = rect.ScreenRect;
            var area = new Rectangle(r.X, r.Y, r.Width, r.Height);
            if (go.GetComponent<UIImage>() is { Enabled: true } image)
            {
                Texture2D? texture = image.Sprite is { } sprite ? Texture(sprite) : null;
                _elements.Add(new Element(texture, area, Tint(image.Color, alpha), null, 0f));
            }
            // Comes after the image, so a label on the same object lies over its background.
            if (go.GetComponent<Text>() is { Enabled: true } text && text.Value.Length > 0)
            {
                // Runes are whole code points, so a character stored as a surrogate pair is asked
                // of the font as one glyph.
                foreach (Rune rune in text.Value.EnumerateRunes())
                    codepoints.Add(rune.Value);
                // The font size is turned into screen pixels here: size 20 on a canvas scaled by
                // 1.5 gives 30.
                _elements.Add(new Element(null, area, Tint(text.Color, alpha), text.Value, text.FontSize * canvas.Scale));
            }
        }
        for (int i = 0; i < t.ChildCount; i++)
            Walk(t.GetChild(i), canvas, codepoints);
    }

    private void Bars(Canvas canvas)
    {
        foreach (UIImage image in canvas.GameObject.GetComponentsInChildren<UIImage>())
        {
            if (image.Enabled && image.GameObject.ActiveInHierarchy && image.GetComponent<UIRect>() is { } rect)
            {
                ScreenRect r = rect.CanvasRect;
                // The size goes from canvas units to world units: a width of 100 at 0.01 a unit is
                // 1. The position is the canvas's own, so its images are all centred on one point.
                _bars.Add((canvas.Transform.Position, new Vector2(r.Width, r.Height) * canvas.WorldUnitSize, Tint(image.Color, PanelGroup.EffectiveAlpha(image.GameObject))));
            }
        }
    }

    private Texture2D Texture(Sprite sprite)
    {
        if (_textures.TryGetValue(sprite, out Texture2D texture))
            return texture;
        Image image = Raylib.GenImageColor(sprite.Width, sprite.Height, new RlColor(0, 0, 0, 0));
        for (int y = 0; y < sprite.Height; y++)
        {
            // Pixels are stored row by row: in a sprite 4 wide, x = 1, y = 2 is entry 9.
            for (int x = 0; x < sprite.Width; x++)
                Raylib.ImageDrawPixel(ref image, x, y, Tint(sprite.Pixels[y * sprite.Width + x], 1f));
        }
        texture = Raylib.LoadTextureFromImage(image);
        // The copy in main memory is no longer needed once the texture is uploaded.
        Raylib.UnloadImage(image);
        _textures[sprite] = texture;
        return texture;
    }

    /// <summary>Draws the snapshot over the world; returns the textured rectangles and texts sent.</summary>
    public int Draw(in Matrix4x4 viewProjection, Vector3 eye, int width, int height)
    {
        int sent = 0;
        foreach ((Vector3 at, Vector2 size, RlColor tint) in _bars)
        {
            float distance = Vector3.Distance(at, eye);
            if (distance > 80f)
                continue;
            Vector4 clip = Vector4.Transform(new Vector4(at, 1f), viewProjection);
            // A point at or behind the eye has no place on screen, and dividing by its W would
            // mirror it into view.
            if (clip.W <= 0f)
                continue;
            var ndc = new Vector2(clip.X, clip.Y) / clip.W;
            // Half the height covers 30 degrees: at 720 pixels and a distance of 10 that is 720 /
            // (2 * 0.577 * 10), about 62 pixels for each unit of length.
            float pixelsPerMetre = height / (2f * MathF.Tan(30f * MathF.PI / 180f) * distance);
            Vector2 px = size * pixelsPerMetre;
            // Clip space runs from -1 to 1 with y up, the screen from 0 with y down: y = 1 lands
            // on row 0 and y = 0 on the middle row.
            float x = (ndc.X * 0.5f + 0.5f) * width, y = (0.5f - ndc.Y * 0.5f) * height;
            Raylib.DrawRectangleRec(new Rectangle(x - px.X * 0.5f, y - px.Y * 0.5f, px.X, px.Y), tint);
            sent++;
        }
        foreach (Element e in _elements)
        {
            // Text starts at the left edge and is centred vertically: size 20 in a box 40 high at
            // y = 100 starts at 110.
            if (e.Text != null)
                Raylib.DrawTextEx(_font, e.Text, new Vector2(e.Rect.X, e.Rect.Y + (e.Rect.Height - e.FontSize) * 0.5f), e.FontSize, 0f, e.Tint);
            else if (e.Texture is { } texture)
                Raylib.DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, texture.Height), e.Rect, Vector2.Zero, 0f, e.Tint);
            else
                Raylib.DrawRectangleRec(e.Rect, e.Tint);
            sent++;
        }
        // Raylib gathers these shapes in a batch; flushing sends them now, inside this call.
        Rlgl.DrawRenderBatchActive();
        return sent;
    }

    /// <summary>
    /// Clamping comes before the cast, as a byte cannot hold more than 255. The fraction is cut
    /// off: 0.5 becomes 127. The panel's alpha scales only the fourth channel.
    /// </summary>
    private static RlColor Tint(EngineColor c, float alpha) =>
        new((byte)(Math.Clamp(c.R, 0f, 1f) * 255f), (byte)(Math.Clamp(c.G, 0f, 1f) * 255f), (byte)(Math.Clamp(c.B, 0f, 1f) * 255f),
            (byte)(Math.Clamp(c.A * alpha, 0f, 1f) * 255f));

    public void Dispose()
    {
        foreach (Texture2D texture in _textures.Values)
            Raylib.UnloadTexture(texture);
        // The default font belongs to raylib, so it is recognised by its texture and left alone.
        if (_font.Texture.Id != Raylib.GetFontDefault().Texture.Id)
            Raylib.UnloadFont(_font);
    }
}
