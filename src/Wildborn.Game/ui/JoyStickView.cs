using System.Numerics;
using Wildborn.Engine;

namespace Wildborn.Game;

/// <summary>A self-contained on-screen stick knob: follows the finger within its radius, snaps back on release.</summary>
/// <remarks>
/// <para>It sits on the knob's own element (with a graphic that takes the pointer) and reports begin, move and end with
/// its axis. Offsets are in the parent's layout units, the layout's way round (+X right, +Y down). Steering does not
/// read this widget; it listens to the HUD's <see cref="VirtualJoystick"/>.</para>
/// <para><see cref="TouchedAxis"/> is the offset's direction divided by the radius inside the rim and the plain
/// direction at the rim, so a knob pushed to the rim reads a full axis and one inside it a small one. While held, the
/// knob creeps back towards its origin by that axis; it never passes the origin.</para>
/// </remarks>
public class JoyStickView : Component, IPointerHandler
{
    /// <summary>How far, in layout units, the knob follows the finger.</summary>
    public float JoyStickRadius = 60f;

    /// <summary>The gain of the pull-back while held.</summary>
    public float JoyStickResetSpeed = 5f;

    private UIRect? selfTransform;
    private bool isTouched;
    private Vector2 originPosition;
    private Vector2 touchedAxis;

    public event JoyStickTouchBegin? OnJoyStickTouchBegin;
    public event JoyStickTouchMove? OnJoyStickTouchMove;
    public event JoyStickTouchEnd? OnJoyStickTouchEnd;

    /// <summary>The axis the events report.</summary>
    public Vector2 TouchedAxis
    {
        get
        {
            Vector2 direction = touchedAxis == Vector2.Zero ? Vector2.Zero : Vector2.Normalize(touchedAxis);
            return touchedAxis.Length() < JoyStickRadius ? direction / JoyStickRadius : direction;
        }
    }

    protected override void Start()
    {
        selfTransform = GetComponent<UIRect>();
        if (selfTransform == null)
        {
            Log.Warning($"JoyStickView on '{GameObject.Name}': the knob has no interface rectangle; it does not move.");
            return;
        }
        originPosition = selfTransform.AnchoredPosition;
    }

    protected override void Update()
    {
        if (selfTransform == null)
            return;
        if (isTouched && touchedAxis.Length() >= JoyStickRadius)
            OnJoyStickTouchMove?.Invoke(TouchedAxis);
        // The knob creeps back towards its origin by the axis, and stops there rather than running past it.
        Vector2 away = selfTransform.AnchoredPosition - originPosition;
        if (away != Vector2.Zero)
        {
            Vector2 step = TouchedAxis * Time.DeltaTime * JoyStickResetSpeed;
            selfTransform.AnchoredPosition = step.LengthSquared() >= away.LengthSquared()
                ? originPosition
                : selfTransform.AnchoredPosition - step;
        }
    }

    void IPointerHandler.OnPointerDown(PointerEvent eventData)
    {
        if (selfTransform == null)
            return;
        isTouched = true;
        touchedAxis = GetJoyStickAxis(eventData);
        OnJoyStickTouchBegin?.Invoke(TouchedAxis);
    }

    void IPointerHandler.OnPointerDrag(PointerEvent eventData)
    {
        if (selfTransform == null)
            return;
        touchedAxis = GetJoyStickAxis(eventData);
        OnJoyStickTouchMove?.Invoke(TouchedAxis);
    }

    void IPointerHandler.OnPointerUp(PointerEvent eventData)
    {
        if (selfTransform == null)
            return;
        isTouched = false;
        selfTransform.AnchoredPosition = originPosition;
        touchedAxis = Vector2.Zero;
        OnJoyStickTouchEnd?.Invoke();
    }

    /// <summary>Moves the knob under the pointer, keeps it within the radius and returns its offset from the origin.</summary>
    public Vector2 GetJoyStickAxis(PointerEvent eventData)
    {
        if (selfTransform == null)
            return Vector2.Zero;
        if (PointerInLayout(eventData.Position) is { } pointer)
        {
            // Put the knob's pivot under the pointer.
            ScreenRect rect = selfTransform.CanvasRect;
            Vector2 pivot = new Vector2(rect.X, rect.Y) + selfTransform.Pivot * new Vector2(rect.Width, rect.Height);
            selfTransform.AnchoredPosition += pointer - pivot;
        }
        Vector2 offset = selfTransform.AnchoredPosition - originPosition;
        if (offset.Length() >= JoyStickRadius)
        {
            offset = Vector2.Normalize(offset) * JoyStickRadius;
            selfTransform.AnchoredPosition = originPosition + offset;
        }
        return offset;
    }

    /// <summary>The pointer (window pixels) in the canvas's layout units; null where there is no screen canvas to map it on.</summary>
    private Vector2? PointerInLayout(Vector2 windowPosition)
    {
        Canvas? canvas = GameObject.GetComponentInParent<Canvas>();
        if (canvas == null || canvas.RenderMode != CanvasRenderMode.Screen || !(canvas.Scale > 0f))
            return null;
        return windowPosition / canvas.Scale;
    }
}
