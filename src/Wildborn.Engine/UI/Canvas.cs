namespace Wildborn.Engine;

/// <summary>The root of a screen interface: lays its elements out for the reference resolution of 1920x1080 and scales them to the window.</summary>
/// <remarks>
/// The scale is the smaller of the window's width over 1920 and its height over 1080, so the whole reference area is
/// always on screen: a 16:9 window shows exactly it, a wider window (21:9) gains width at the sides, a taller one (4:3,
/// 16:10) gains height. Elements anchored to an edge stay at that edge; elements anchored to the centre keep their size
/// relative to the reference area. The canvas's own rectangle is the whole window, in canvas units.
/// </remarks>
public sealed class Canvas : Component
{
    public const float ReferenceWidth = 1920f;
    public const float ReferenceHeight = 1080f;

    /// <summary>Whether the canvas is the screen's or floats in the world (the animals' health bars).</summary>
    public CanvasRenderMode RenderMode
    {
        get => _renderMode;
        set
        {
            _renderMode = value;
            Changed();
        }
    }

    private CanvasRenderMode _renderMode = CanvasRenderMode.Screen;
    private int _sortOrder;

    /// <summary>For a world canvas: metres per canvas unit. It is drawn at its object's position, facing the camera.</summary>
    public float WorldUnitSize { get; set; } = 0.01f;

    /// <summary>For a world canvas: its size in canvas units.</summary>
    public System.Numerics.Vector2 WorldSize { get; set; } = new(100f, 20f);

    /// <summary>Canvases with a higher order draw over, and take the pointer before, those with a lower one.</summary>
    public int SortOrder
    {
        get => _sortOrder;
        set
        {
            _sortOrder = value;
            Changed();
        }
    }

    /// <summary>Window pixels per canvas unit at the engine's current window size; 1 on a template, which has no window, and on a world canvas.</summary>
    /// <remarks>The engine's <see cref="GameEngine.InterfaceScale"/> is a factor on it: below 1 the canvas holds more units than the reference area.</remarks>
    public float Scale => RenderMode == CanvasRenderMode.Screen && GameObject?.Scene?.Engine is { } e ? ScaleFor(e.ScreenWidth, e.ScreenHeight) * e.InterfaceScale : 1f;

    /// <summary>The whole window in canvas units; the reference area on a template; <see cref="WorldSize"/> on a world canvas.</summary>
    public ScreenRect UnitsRect
    {
        get
        {
            if (RenderMode == CanvasRenderMode.World)
                return new ScreenRect(0, 0, WorldSize.X, WorldSize.Y);
            GameEngine? e = GameObject?.Scene?.Engine;
            if (e == null)
                return new ScreenRect(0, 0, ReferenceWidth, ReferenceHeight);
            float scale = Scale;
            return new ScreenRect(0, 0, e.ScreenWidth / scale, e.ScreenHeight / scale);
        }
    }

    /// <summary>Window pixels per canvas unit for a window of <paramref name="width"/> by <paramref name="height"/> pixels; 1 for a window of no size.</summary>
    public static float ScaleFor(int width, int height)
    {
        if (width <= 0 || height <= 0)
            return 1f;
        return Math.Min(width / ReferenceWidth, height / ReferenceHeight);
    }

    protected override void OnEnable() => Engine.UI.AddCanvas(this);

    protected override void OnDisable() => GameObject?.Scene?.Engine.UI.RemoveCanvas(this);

    private void Changed() => GameObject?.Scene?.Engine.UI.CanvasesChanged();
}
