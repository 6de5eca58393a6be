using System.Numerics;
using Wildborn.Engine;
using Wildborn.Game;

namespace Wildborn.Content;

/// <summary>Where an element sits in its parent: anchors, pivot, position and size, in canvas units (+Y down).</summary>
internal readonly record struct Place(Vector2 AnchorMin, Vector2 AnchorMax, Vector2 Pivot, Vector2 Position, Vector2 Size)
{
    /// <summary>Over the whole parent.</summary>
    public static Place Stretch => new(Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);

    /// <summary>Over the whole parent less a margin on each side.</summary>
    public static Place Inset(float left, float top, float right, float bottom)
        => new(Vector2.Zero, Vector2.One, Vector2.Zero, new(left, top), new(-(left + right), -(top + bottom)));

    /// <summary>A box of <paramref name="w"/> x <paramref name="h"/> whose point (<paramref name="ax"/>, <paramref name="ay"/>) sits at that point of the parent, moved by (<paramref name="x"/>, <paramref name="y"/>).</summary>
    /// <remarks>(0, 0) is the parent's top left corner, (1, 1) its bottom right: an element at a corner stays at that corner on every screen.</remarks>
    public static Place At(float ax, float ay, float x, float y, float w, float h)
        => new(new(ax, ay), new(ax, ay), new(ax, ay), new(x, y), new(w, h));

    /// <summary>A box centred on the parent's centre, moved by (<paramref name="x"/>, <paramref name="y"/>).</summary>
    public static Place Center(float x, float y, float w, float h) => At(0.5f, 0.5f, x, y, w, h);
}

/// <summary>Builds detached interface trees for templates: elements, images, labels, buttons, bars.</summary>
internal static class Ui
{
    /// <summary>The smallest text any layout uses, in canvas units.</summary>
    public const float MinText = 32f;

    public static GameObject Node(GameObject parent, string name, Place place)
    {
        var obj = new GameObject(name) { Layer = Layers.UI };
        obj.Transform.SetParent(parent.Transform, false);
        UIRect rect = obj.AddComponent<UIRect>();
        Apply(rect, place);
        return obj;
    }

    /// <summary>
    /// A template root: stretched over its parent, with a panel group (the panel manager shows and hides panels through
    /// it). A <paramref name="modal"/> panel takes the keys from the panels below it while it is shown.
    /// </summary>
    public static GameObject PanelRoot(string name, bool modal = false)
    {
        var root = new GameObject(name) { Layer = Layers.UI };
        root.AddComponent<UIRect>().Stretch();
        root.AddComponent<PanelGroup>().BlocksKeys = modal;
        return root;
    }

    /// <summary>Makes a page inside a panel modal for the keys: shortcuts and navigation stay on it while it is shown.</summary>
    public static void ModalPage(GameObject page) => page.AddComponent<PanelGroup>().BlocksKeys = true;

    public static void Apply(UIRect rect, Place place)
    {
        rect.AnchorMin = place.AnchorMin;
        rect.AnchorMax = place.AnchorMax;
        rect.Pivot = place.Pivot;
        rect.AnchoredPosition = place.Position;
        rect.Size = place.Size;
    }

    /// <summary>An image; it takes the pointer only when <paramref name="blocks"/>.</summary>
    public static UIImage Image(GameObject parent, string name, Place place, Sprite? sprite, Color? color = null, bool blocks = false)
    {
        GameObject obj = Node(parent, name, place);
        UIImage image = obj.AddComponent<UIImage>();
        image.Sprite = sprite;
        image.Color = color ?? Color.White;
        image.RaycastTarget = blocks;
        return image;
    }

    /// <summary>A label showing the text of <paramref name="key"/> (a <see cref="TextKey"/>) in the current language, and in any it is switched to.</summary>
    public static Text Label(GameObject parent, string name, Place place, string key, float size = 36f,
        TextAlignment align = TextAlignment.MiddleCenter, Color? color = null, params object?[] args)
    {
        Text label = Figure(parent, name, place, Texts.Format(key, args), size, align, color);
        LocalizedText bound = label.GameObject.AddComponent<LocalizedText>();
        bound.Key = key;
        bound.Args = args;
        return label;
    }

    /// <summary>A label whose value is the same in every language (a number, a key's name), or that its view fills in.</summary>
    public static Text Figure(GameObject parent, string name, Place place, string value, float size = 36f,
        TextAlignment align = TextAlignment.MiddleCenter, Color? color = null)
    {
        GameObject obj = Node(parent, name, place);
        return AddText(obj, value, size, align, color);
    }

    public static Text AddText(GameObject obj, string value, float size, TextAlignment align = TextAlignment.MiddleCenter, Color? color = null)
    {
        Text label = obj.AddComponent<Text>();
        label.Value = value;
        label.FontSize = MathF.Max(size, MinText);
        label.Alignment = align;
        label.Color = color ?? UiLook.Cream;
        return label;
    }

    /// <summary>A rectangular button with a caption as its first child ("Text"), so code that reads the first child finds the label.</summary>
    /// <param name="caption">The caption's <see cref="TextKey"/>, or with <paramref name="plain"/> the caption itself (a price the menu writes).</param>
    public static Button TextButton(GameObject parent, string name, Place place, string caption, ButtonKind kind = ButtonKind.Secondary,
        float textSize = 40f, bool plain = false)
    {
        GameObject obj = Node(parent, name, place);
        Button button = MakeButton(obj, UiLook.Button(place.Size.X, place.Size.Y, kind));
        Color ink = kind == ButtonKind.Primary ? UiLook.Ink : UiLook.Cream;
        if (plain)
            Figure(obj, "Text", CaptionPlace, caption, textSize, color: ink);
        else
            Label(obj, "Text", CaptionPlace, caption, textSize, color: ink);
        return button;
    }

    private static Place CaptionPlace => Place.Inset(12, 6, 12, 10);

    /// <summary>A round button with an icon in its middle.</summary>
    public static Button IconButton(GameObject parent, string name, Place place, string icon, Color accent, float iconScale = 0.56f)
    {
        GameObject obj = Node(parent, name, place);
        float d = MathF.Min(place.Size.X, place.Size.Y);
        Button button = MakeButton(obj, UiLook.RoundButton(d, accent));
        float s = d * iconScale;
        Image(obj, "Icon", Place.Center(0, 0, s, s), UiLook.Icon(icon));
        return button;
    }

    private static Button MakeButton(GameObject obj, Sprite sprite)
    {
        UIImage image = obj.AddComponent<UIImage>();
        image.Sprite = sprite;
        image.RaycastTarget = true;
        return obj.AddComponent<Button>();
    }

    /// <summary>
    /// A key's name in a small badge at a corner of <paramref name="control"/>, and the shortcut that works the control.
    /// </summary>
    public static KeyShortcut Key(GameObject control, Key key, GamepadButton? pad, string? shown = null, Key alternate = Engine.Key.None,
        float ax = 1f, float ay = 1f)
    {
        KeyShortcut shortcut = control.AddComponent<KeyShortcut>();
        shortcut.Key = key;
        shortcut.AlternateKey = alternate;
        shortcut.Gamepad = pad;
        Badge(control, shown ?? ControlNames.Of(key), ax, ay);
        return shortcut;
    }

    /// <summary>A short label ("J", "WASD") in a small dark badge at corner (<paramref name="ax"/>, <paramref name="ay"/>) of <paramref name="control"/>, poking out a little.</summary>
    public static void Badge(GameObject control, string label, float ax = 1f, float ay = 1f)
    {
        float w = KeyBadge.Width(label);
        GameObject badge = Node(control, "Key", Place.At(ax, ay, ax > 0.5f ? 8 : -8, ay > 0.5f ? 8 : -8, w, KeyBadge.Height));
        // Sliced, so the game can fit the badge to whatever key the player binds.
        badge.AddComponent<UIImage>().Sprite = UiLook.KeyBadge(KeyBadge.Height);
        badge.GetComponent<UIImage>()!.RaycastTarget = false;
        Figure(badge, "Label", Place.Inset(0, 0, 0, 2), label, MinText);
    }

    /// <summary>Moves the badge of <paramref name="control"/> to just under it, centred, clear of the control itself.</summary>
    public static void BadgeBelow(GameObject control)
    {
        UIRect? badge = control.Transform.Find("Key")?.GameObject.GetComponent<UIRect>();
        if (badge == null)
            return;
        badge.AnchorMin = badge.AnchorMax = new Vector2(0.5f, 1f);
        badge.Pivot = new Vector2(0.5f, 0f);
        badge.AnchoredPosition = new Vector2(0f, 6f);
    }

    /// <summary>
    /// A bar that shows a value from 0 to 1: a track, a fill stretched to the value ("Fill Area/Fill") and, when given,
    /// an icon at its left end that says what it measures.
    /// </summary>
    public static Slider Bar(GameObject parent, string name, Place place, Color color, string? icon = null, float value = 1f)
    {
        GameObject obj = Node(parent, name, place);
        float w = place.Size.X, h = place.Size.Y;
        float left = icon != null ? h * 0.7f : 0f;
        Image(obj, "Background", Place.Inset(left, 0, 0, 0), UiLook.BarTrack(w - left, h));
        GameObject area = Node(obj, "Fill Area", Place.Inset(left + 5, 5, 5, 5));
        UIImage fill = Image(area, "Fill", Place.Stretch, UiLook.BarFill(color));
        if (icon != null)
        {
            float s = h * 1.35f;
            Image(obj, "Icon", Place.At(0, 0.5f, -h * 0.25f, 0, s, s), UiLook.Icon(icon));
        }
        Slider slider = obj.AddComponent<Slider>();
        slider.FillRect = fill.GetComponent<UIRect>();
        slider.Interactable = false;
        slider.Value = value;
        return slider;
    }

    /// <summary>A slider a player drags (a volume): a bar with a round handle.</summary>
    public static Slider DragBar(GameObject parent, string name, Place place, Color color, float value)
    {
        Slider slider = Bar(parent, name, place, color, null, value);
        GameObject obj = slider.GameObject;
        // The track takes the pointer so that a press anywhere on it moves the value.
        obj.Transform.Find("Background")!.GameObject.GetComponent<UIImage>()!.RaycastTarget = true;
        GameObject area = Node(obj, "Handle Slide Area", Place.Inset(10, 0, 10, 0));
        float d = place.Size.Y + 24f;
        UIImage handle = Image(area, "Handle", Place.At(0, 0.5f, 0, 0, d, d), UiLook.StickKnob(d), blocks: true);
        slider.HandleRect = handle.GetComponent<UIRect>();
        slider.Interactable = true;
        return slider;
    }
}
