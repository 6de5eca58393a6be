using System.Numerics;
using Wildborn.Content;
using Wildborn.Engine;

namespace Wildborn.DevRunner;

/// <summary>
/// Every kind of interface element on one screen, over a small world with a health bar floating above a box: texts in
/// Chinese and Latin, the nine alignments, wrapping, fills, buttons in each state, a slider, faded nested panel groups
/// and the focus ring. Elements a window test looks at are anchored to the top left, at the places given here in canvas
/// units, so they land at those times the canvas scale whatever the window's shape.
/// </summary>
internal static class UiTestScene
{
    public const string ChineseScore = "当前冒险点数：210";
    public const string ChineseDeath = "死因：击杀";

    public static readonly Color PanelColor = Color.FromBytes(24, 28, 36, 230);
    public static readonly Color BarBackColor = Color.FromBytes(30, 30, 34);
    public static readonly Color BarFillColor = Color.FromBytes(220, 50, 40);
    public static readonly Color RadialColor = Color.FromBytes(60, 200, 90);
    public static readonly Color ButtonColor = Color.FromBytes(70, 120, 200);

    /// <summary>The horizontal bar, filled to <see cref="BarFill"/> of its width from the left.</summary>
    public static readonly ScreenRect BarRect = new(80, 620, 600, 40);
    public const float BarFill = 0.6f;

    /// <summary>The radial fill, 0.7 of the turn clockwise from the top: the upper right is filled, the upper left is not.</summary>
    public static readonly ScreenRect RadialRect = new(760, 560, 160, 160);
    public const float RadialFill = 0.7f;

    /// <summary>The Chinese score label.</summary>
    public static readonly ScreenRect ScoreRect = new(80, 60, 700, 64);

    public static readonly ScreenRect ButtonsRow = new(80, 760, 200, 80);
    public const float ButtonSpacing = 240f;

    /// <summary>A white square under two panel groups of 0.6 and 0.5: drawn at 0.3 over the dark panel.</summary>
    public static readonly ScreenRect FadedRect = new(1400, 620, 120, 120);
    public const float FadedAlpha = 0.3f;

    /// <summary>A 9-sliced panel with round corners of 14 units: its corner shows what is behind, its edge next to the corner is solid.</summary>
    public static readonly ScreenRect GroupPanelRect = new(1360, 580, 480, 200);

    public static readonly Vector3 CameraPosition = new(0f, 3f, -8f);
    public static readonly Vector3 CameraTarget = new(0f, 1.2f, 0f);

    /// <summary>The box, in view below the middle of the screen, and the world canvas above it: 1 m by 0.15 m, half full of red.</summary>
    public static readonly Vector3 BoxPosition = new(0.95f, 0f, -4.6f);
    public static readonly Vector3 WorldBarPosition = BoxPosition + new Vector3(0f, 1.1f, 0f);
    public static readonly Vector2 WorldBarSize = new(100f, 15f);
    public const float WorldBarUnit = 0.01f;
    public const float WorldBarFill = 0.5f;

    /// <summary>Where a point of the world bar lands: <paramref name="across"/> from -0.5 (its left end) to 0.5 (its right end).</summary>
    public static Vector2 WorldBarPoint(float across, int width, int height)
    {
        var camera = new GameObject("Camera");
        camera.Transform.Position = CameraPosition;
        camera.Transform.LookAt(CameraTarget);
        Vector3 point = WorldBarPosition + camera.Transform.Right * (across * WorldBarSize.X * WorldBarUnit);
        return TestScenes.ScreenPoint(CameraPosition, CameraTarget, point, width, height);
    }

    public static void Build(GameEngine engine)
    {
        Scene scene = engine.Scene;
        GameObject cameraObject = scene.CreateObject("Camera");
        cameraObject.Transform.Position = CameraPosition;
        cameraObject.Transform.LookAt(CameraTarget);
        cameraObject.AddComponent<Camera>();
        GameObject sun = scene.CreateObject("Sun");
        sun.Transform.EulerAngles = new Vector3(50f, 60f, 0f);
        sun.AddComponent<Light>();

        var b = new MeshBuilder();
        b.Quad(new Vector3(-30f, 0f, -30f), new Vector3(-30f, 0f, 30f), new Vector3(30f, 0f, 30f), new Vector3(30f, 0f, -30f), Color.FromBytes(120, 150, 100));
        scene.CreateObject("Ground").AddComponent<MeshRenderer>().Mesh = b.Build("Ground");
        b.Clear();
        b.Box(new Vector3(0f, 0.4f, 0f), new Vector3(0.8f, 0.8f, 0.8f), Color.FromBytes(150, 120, 90));
        GameObject box = scene.CreateObject("Box");
        box.Transform.Position = BoxPosition;
        box.AddComponent<MeshRenderer>().Mesh = b.Build("Box");
        BuildWorldBar(scene, box.Transform);

        GameObject canvasObject = scene.CreateObject("UI");
        canvasObject.AddComponent<Canvas>();
        Transform root = canvasObject.Transform;

        Image(scene, root, "Panel", new ScreenRect(40, 30, 1000, 860), PanelColor);
        Label(scene, root, "Score", ScoreRect, ChineseScore, 48, TextAlignment.MiddleLeft, Color.White);
        Label(scene, root, "Death", new ScreenRect(80, 130, 700, 48), ChineseDeath, 32, TextAlignment.MiddleLeft, Color.FromBytes(255, 210, 120));
        Label(scene, root, "Latin", new ScreenRect(80, 180, 900, 40), "Wildborn interface: Latin text at 32 units, sharp?", 32, TextAlignment.MiddleLeft, Color.White);

        // Wrapping: a Latin paragraph and a Chinese sentence with no spaces, each in a narrow box.
        Image(scene, root, "Wrap box", new ScreenRect(80, 240, 420, 200), Color.FromBytes(50, 56, 70));
        Label(scene, root, "Wrap", new ScreenRect(80, 240, 420, 200),
            "A long line of Latin text breaks at spaces when it reaches the edge of its box.", 28, TextAlignment.UpperLeft, Color.White);
        Image(scene, root, "Wrap box CJK", new ScreenRect(540, 240, 300, 200), Color.FromBytes(50, 56, 70));
        Label(scene, root, "Wrap CJK", new ScreenRect(540, 240, 300, 200),
            "中文没有空格，所以在任意两个汉字之间换行。死因：击杀。", 28, TextAlignment.UpperLeft, Color.White);

        Image(scene, root, "Bar back", BarRect, BarBackColor);
        UIImage fill = Image(scene, root, "Bar fill", BarRect, BarFillColor);
        fill.Filled = true;
        fill.FillMethod = ImageFillMethod.Horizontal;
        fill.FillAmount = BarFill;
        Label(scene, root, "Bar label", new ScreenRect(BarRect.X, BarRect.Y - 44, BarRect.Width, 40), "HP 60%", 28, TextAlignment.LowerLeft, Color.White);

        Sprite disc = Disc(128);
        Image(scene, root, "Radial back", RadialRect, Color.FromBytes(40, 44, 52)).Sprite = disc;
        UIImage radial = Image(scene, root, "Radial", RadialRect, RadialColor);
        radial.Sprite = disc;
        radial.Filled = true;
        radial.FillMethod = ImageFillMethod.Radial360;
        radial.FillAmount = RadialFill;
        UIImage vertical = Image(scene, root, "Vertical", new ScreenRect(940, 560, 40, 160), Color.FromBytes(90, 160, 230));
        vertical.Filled = true;
        vertical.FillMethod = ImageFillMethod.Vertical;
        vertical.FillAmount = 0.4f;

        Button focused = null!;
        ButtonState[] states = { ButtonState.Normal, ButtonState.Hover, ButtonState.Pressed, ButtonState.Disabled };
        for (int i = 0; i < states.Length; i++)
        {
            var rect = new ScreenRect(ButtonsRow.X + i * ButtonSpacing, ButtonsRow.Y, ButtonsRow.Width, ButtonsRow.Height);
            Button button = ButtonIn(scene, root, states[i].ToString(), rect, states[i]);
            if (i == 0)
                focused = button;
        }
        engine.UI.Focused = focused.GameObject;

        BuildSlider(scene, root);

        // Nested panel groups: 0.6 of the panel, and of that 0.5 for the square.
        UIImage groupBack = Image(scene, root, "Group back", GroupPanelRect, PanelColor);
        groupBack.Sprite = RoundedPanel(48, 14);
        groupBack.Sprite.Border = new SpriteBorder(16, 16, 16, 16);
        GameObject outer = Element(scene, root, "Faded group", new ScreenRect(1360, 580, 480, 200));
        outer.AddComponent<PanelGroup>().Alpha = 0.6f;
        Label(scene, outer.Transform, "Faded label", new ScreenRect(1540, 600, 280, 40), "0.6 faded", 28, TextAlignment.MiddleLeft, Color.White);
        GameObject inner = Element(scene, outer.Transform, "Inner group", new ScreenRect(1400, 620, 120, 120));
        inner.AddComponent<PanelGroup>().Alpha = 0.5f;
        Image(scene, inner.Transform, "Faded square", FadedRect, Color.White);
        GameObject gone = Element(scene, outer.Transform, "Gone group", new ScreenRect(1540, 660, 200, 80));
        gone.AddComponent<PanelGroup>().Alpha = 0f;
        Image(scene, gone.Transform, "Invisible", new ScreenRect(1540, 660, 200, 80), Color.White);

        // The nine alignments.
        string[] names = { "UL", "UC", "UR", "ML", "MC", "MR", "LL", "LC", "LR" };
        for (int i = 0; i < 9; i++)
        {
            var cell = new ScreenRect(1100 + i % 3 * 250, 60 + i / 3 * 150, 230, 130);
            Image(scene, root, "Cell " + names[i], cell, Color.FromBytes(50, 56, 70, 220));
            Label(scene, root, "Align " + names[i], cell, names[i], 36, (TextAlignment)i, Color.White);
        }
    }

    private static void BuildWorldBar(Scene scene, Transform parent)
    {
        GameObject canvasObject = scene.CreateObject("HPCanvas", parent);
        canvasObject.Transform.Position = WorldBarPosition;
        Canvas canvas = canvasObject.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.World;
        canvas.WorldSize = WorldBarSize;
        canvas.WorldUnitSize = WorldBarUnit;
        GameObject slider = scene.CreateObject("HPSlider", canvasObject.Transform);
        slider.AddComponent<UIRect>().Stretch();
        Slider value = slider.AddComponent<Slider>();
        GameObject back = scene.CreateObject("Back", slider.Transform);
        back.AddComponent<UIRect>().Stretch();
        back.AddComponent<UIImage>().Color = BarBackColor;
        GameObject fill = scene.CreateObject("Fill", slider.Transform);
        UIRect fillRect = fill.AddComponent<UIRect>();
        fillRect.Stretch();
        fill.AddComponent<UIImage>().Color = BarFillColor;
        value.FillRect = fillRect;
        value.Value = WorldBarFill;
        // The fill's layout from the value, as the slider keeps it.
        fillRect.AnchorMax = new Vector2(WorldBarFill, 1f);
    }

    private static void BuildSlider(Scene scene, Transform root)
    {
        var area = new ScreenRect(1400, 860, 400, 30);
        GameObject sliderObject = Element(scene, root, "Slider", area);
        sliderObject.AddComponent<UIImage>().Color = BarBackColor;
        Slider slider = sliderObject.AddComponent<Slider>();
        slider.Interactable = true;
        GameObject fill = scene.CreateObject("Fill", sliderObject.Transform);
        UIRect fillRect = fill.AddComponent<UIRect>();
        fillRect.Stretch();
        fill.AddComponent<UIImage>().Color = Color.FromBytes(240, 180, 60);
        GameObject handle = scene.CreateObject("Handle", sliderObject.Transform);
        UIRect handleRect = handle.AddComponent<UIRect>();
        handleRect.Size = new Vector2(30f, 50f);
        handle.AddComponent<UIImage>().Color = Color.White;
        slider.FillRect = fillRect;
        slider.HandleRect = handleRect;
        slider.Value = 0.35f;
        // Laid out here as the slider lays itself out, so the picture shows the value before the first update.
        fillRect.AnchorMax = new Vector2(0.35f, 1f);
        handleRect.AnchorMin = handleRect.AnchorMax = new Vector2(0.35f, 0.5f);
        Label(scene, root, "Slider label", new ScreenRect(1400, 810, 400, 40), "Slider 0.35", 28, TextAlignment.MiddleLeft, Color.White);
    }

    private static Button ButtonIn(Scene scene, Transform root, string name, ScreenRect rect, ButtonState state)
    {
        GameObject go = Element(scene, root, "Button " + name, rect);
        go.AddComponent<UIImage>().Color = ButtonColor;
        Button button = go.AddComponent<Button>();
        Label(scene, go.Transform, "Label", rect, name, 30, TextAlignment.MiddleCenter, Color.White);
        var handler = (IPointerHandler)button;
        var at = new PointerEvent(0, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        switch (state)
        {
            case ButtonState.Hover:
                handler.OnPointerEnter(at);
                break;
            case ButtonState.Pressed:
                handler.OnPointerEnter(at);
                handler.OnPointerDown(at);
                break;
            case ButtonState.Disabled:
                button.Interactable = false;
                break;
        }
        return button;
    }

    /// <summary>An element at <paramref name="rect"/> (canvas units from the canvas's top left), whatever its parent's rectangle.</summary>
    private static GameObject Element(Scene scene, Transform parent, string name, ScreenRect rect)
    {
        GameObject go = scene.CreateObject(name, parent);
        UIRect r = go.AddComponent<UIRect>();
        r.AnchorMin = r.AnchorMax = Vector2.Zero;
        r.Pivot = Vector2.Zero;
        ScreenRect parentRect = parent.GameObject.GetComponent<UIRect>() is { } p && parent.GameObject.GetComponent<Canvas>() == null
            ? p.CanvasRect
            : new ScreenRect(0, 0, 0, 0);
        r.AnchoredPosition = new Vector2(rect.X - parentRect.X, rect.Y - parentRect.Y);
        r.Size = new Vector2(rect.Width, rect.Height);
        return go;
    }

    private static UIImage Image(Scene scene, Transform parent, string name, ScreenRect rect, Color color)
    {
        UIImage image = Element(scene, parent, name, rect).AddComponent<UIImage>();
        image.Color = color;
        return image;
    }

    private static Text Label(Scene scene, Transform parent, string name, ScreenRect rect, string value, float size, TextAlignment alignment, Color color)
    {
        Text text = Element(scene, parent, name, rect).AddComponent<Text>();
        text.Value = value;
        text.FontSize = size;
        text.Alignment = alignment;
        text.Color = color;
        return text;
    }

    /// <summary>A white square with round corners of <paramref name="radius"/> pixels, for slicing.</summary>
    private static Sprite RoundedPanel(int size, float radius)
    {
        var pixels = new Color[size * size];
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                // Distance outside the rounded square's edge; the rim gets one pixel of soft edge.
                float dx = MathF.Max(MathF.Abs(x + 0.5f - size * 0.5f) - (size * 0.5f - radius), 0f);
                float dy = MathF.Max(MathF.Abs(y + 0.5f - size * 0.5f) - (size * 0.5f - radius), 0f);
                float outside = MathF.Sqrt(dx * dx + dy * dy) - radius;
                pixels[y * size + x] = new Color(1f, 1f, 1f, Math.Clamp(0.5f - outside, 0f, 1f));
            }
        }
        return new Sprite("Rounded panel", size, size, pixels);
    }

    /// <summary>A white disc with a soft one-pixel rim on transparent corners.</summary>
    private static Sprite Disc(int size)
    {
        var pixels = new Color[size * size];
        float r = size * 0.5f;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float d = MathF.Sqrt((x + 0.5f - r) * (x + 0.5f - r) + (y + 0.5f - r) * (y + 0.5f - r));
                pixels[y * size + x] = new Color(1f, 1f, 1f, Math.Clamp(r - d, 0f, 1f));
            }
        }
        return new Sprite("Disc", size, size, pixels);
    }
}
