using System.Numerics;
using Raylib_cs;
using Wildborn.Engine;
using EngineColor = Wildborn.Engine.Color;
using RlColor = Raylib_cs.Color;
using Transform = Wildborn.Engine.Transform;

namespace Wildborn.Desktop;

internal sealed unsafe partial class UiRenderer
{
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
}
