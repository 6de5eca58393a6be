using System.Numerics;
using Wildborn.Engine;
using Wildborn.Game;

namespace Wildborn.Desktop.Host;

/// <summary>The few widget shapes the host screens are made of, in canvas units of the 1920x1080 reference.</summary>
internal static class HostWidgets
{
    public static readonly Color Backdrop = new(0.02f, 0.03f, 0.04f, 0.82f);
    public static readonly Color Card = new(0.11f, 0.13f, 0.15f, 0.97f);
    public static readonly Color Ink = new(0.93f, 0.94f, 0.92f);
    public static readonly Color Muted = new(0.68f, 0.72f, 0.70f);
    public static readonly Color Accent = new(0.36f, 0.66f, 0.36f);
    public static readonly Color Track = new(0.25f, 0.28f, 0.30f);

    /// <summary>A rectangle of <paramref name="size"/> whose centre sits <paramref name="offset"/> from the centre of its parent.</summary>
    public static UIRect Centred(Scene scene, string name, Transform parent, Vector2 size, Vector2 offset = default)
    {
        UIRect rect = scene.CreateObject(name, parent).AddComponent<UIRect>();
        rect.Size = size;
        rect.AnchoredPosition = offset;
        return rect;
    }

    /// <summary>A rectangle over the whole parent.</summary>
    public static UIRect Stretched(Scene scene, string name, Transform parent)
    {
        UIRect rect = scene.CreateObject(name, parent).AddComponent<UIRect>();
        rect.Stretch();
        return rect;
    }

    /// <summary>A plain coloured image that takes the pointer, so nothing below it does.</summary>
    public static UIImage Fill(UIRect rect, Color color)
    {
        UIImage image = rect.GameObject.AddComponent<UIImage>();
        image.Color = color;
        return image;
    }

    /// <summary>A label showing the text of <paramref name="key"/> in the game's language, and in any it is switched to.</summary>
    public static Text Label(UIRect rect, string key, float size, TextAlignment alignment, Color color)
    {
        Text text = Figure(rect, "", size, alignment, color);
        LocalizedText.Show(text, key);
        return text;
    }

    /// <summary>A label whose value its screen fills in.</summary>
    public static Text Figure(UIRect rect, string value, float size, TextAlignment alignment, Color color)
    {
        Text text = rect.GameObject.AddComponent<Text>();
        text.Value = value;
        text.FontSize = size;
        text.Alignment = alignment;
        text.Color = color;
        return text;
    }

    /// <summary>A button with a centred label (the text of <paramref name="labelKey"/>), worked also by <paramref name="key"/> and <paramref name="pad"/>.</summary>
    public static Button Button(Scene scene, string name, Transform parent, Vector2 size, Vector2 offset, string labelKey, Key key, GamepadButton pad)
    {
        UIRect rect = Centred(scene, name, parent, size, offset);
        Fill(rect, Accent);
        Button button = rect.GameObject.AddComponent<Button>();
        KeyShortcut shortcut = rect.GameObject.AddComponent<KeyShortcut>();
        shortcut.Key = key;
        shortcut.Gamepad = pad;
        UIRect caption = Stretched(scene, "Label", rect.Transform);
        Label(caption, labelKey, 40f, TextAlignment.MiddleCenter, Ink);
        return button;
    }

    private static Sprite? _ring;

    /// <summary>A white ring on a clear square, smoothed at both edges; tinted and radially filled it makes a progress ring.</summary>
    public static Sprite Ring => _ring ??= MakeRing(128, 0.34f);

    private static Sprite MakeRing(int size, float thickness)
    {
        var pixels = new Color[size * size];
        float outer = size / 2f;
        float inner = outer * (1f - thickness);
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float dx = x + 0.5f - outer;
                float dy = y + 0.5f - outer;
                float r = MathF.Sqrt(dx * dx + dy * dy);
                // One pixel of soft edge inside and out, so the ring stays round when scaled down.
                float alpha = Math.Clamp(outer - r, 0f, 1f) * Math.Clamp(r - inner, 0f, 1f);
                pixels[y * size + x] = Color.White.WithAlpha(alpha);
            }
        }
        return new Sprite("Host/Ring", size, size, pixels);
    }
}
