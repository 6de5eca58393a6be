using System.Numerics;
using System.Runtime.CompilerServices;

namespace Wildborn.Engine;

/// <summary>
/// Routes pointers to interface elements: the topmost shown element that takes the pointer under it gets it. What falls
/// on no element is the world's.
/// </summary>
/// <remarks>
/// <para>Elements take the pointer through a <see cref="UIGraphic"/> with <see cref="UIGraphic.RaycastTarget"/> on a
/// shown object with a <see cref="UIRect"/>. Later canvases (by <see cref="Canvas.SortOrder"/>, then scene order) and
/// later elements in depth-first child order lie on top. A <see cref="PanelGroup"/> that does not block lets the pointer
/// through its whole subtree. The events go to the <see cref="IPointerHandler"/> components of the nearest object with
/// one, from the element hit upwards; an element without any handler still takes the pointer (an input blocker).</para>
/// <para>The mouse is pointer 0 and is read from <see cref="InputState"/> once a frame (canvases ask, in their update);
/// a touch source feeds further pointers through <see cref="UpdatePointer"/>. Made with the first canvas, it tells
/// the world's touch gestures where the interface blocks.</para>
/// </remarks>
public sealed class UIInput
{
    private readonly GameEngine _engine;
    private readonly Dictionary<int, PointerState> _pointers = new();
    private readonly List<IPointerHandler> _handlers = new();
    private long _mouseFrame = -1;

    private sealed class PointerState
    {
        public bool Down;
        public Vector2 Position;
        public Vector2 PressPosition;
        public GameObject? Hovered;
        public GameObject? Pressed;
    }

    internal UIInput(GameEngine engine)
    {
        _engine = engine;
        engine.Gestures.PointerOverBlockingUI ??= IsOverBlockingUI;
    }

    /// <summary>The control that keys and the gamepad's d-pad have selected, drawn with a focus ring; null when none.</summary>
    public GameObject? Focused { get; set; }

    /// <summary>Whether a shown element takes the pointer at <paramref name="position"/> (window pixels).</summary>
    public bool IsOverBlockingUI(Vector2 position) => HitTest(position) != null;

    /// <summary>The topmost shown element that takes the pointer at <paramref name="position"/>, or null for the world.</summary>
    public GameObject? HitTest(Vector2 position)
    {
        GameObject? hit = null;
        foreach (Canvas canvas in _engine.Scene.FindAll<Canvas>().OrderBy(c => c.SortOrder))
        {
            if (canvas.IsActiveAndEnabled && canvas.RenderMode == CanvasRenderMode.Screen)
                Walk(canvas.Transform, canvas, position, ref hit);
        }
        return hit;
    }

    /// <summary>Reads the mouse as pointer 0, once a frame.</summary>
    public void Process()
    {
        long frame = _engine.Time.FrameCount;
        if (frame == _mouseFrame)
            return;
        _mouseFrame = frame;
        InputState input = _engine.Input;
        UpdatePointer(0, input.MousePosition, input.IsDown(MouseButton.Left));
    }

    /// <summary>Routes pointer <paramref name="pointerId"/> at <paramref name="position"/>, held or not; call once a frame per pointer.</summary>
    public void UpdatePointer(int pointerId, Vector2 position, bool down)
    {
        if (!_pointers.TryGetValue(pointerId, out PointerState? state))
            _pointers[pointerId] = state = new PointerState { Position = position };

        Vector2 delta = position - state.Position;
        state.Position = position;
        GameObject? target = HandlerObject(HitTest(position));
        PointerEvent Event() => new(pointerId, position, state.PressPosition, delta);

        if (target != state.Hovered)
        {
            Send(state.Hovered, Event(), static (h, e) => h.OnPointerExit(e));
            state.Hovered = target;
            Send(target, Event(), static (h, e) => h.OnPointerEnter(e));
        }

        if (down && !state.Down)
        {
            state.Down = true;
            state.PressPosition = position;
            state.Pressed = target;
            Send(target, Event(), static (h, e) => h.OnPointerDown(e));
        }
        else if (down && delta != Vector2.Zero)
        {
            Send(state.Pressed, Event(), static (h, e) => h.OnPointerDrag(e));
        }
        else if (!down && state.Down)
        {
            state.Down = false;
            GameObject? pressed = state.Pressed;
            state.Pressed = null;
            Send(pressed, Event(), static (h, e) => h.OnPointerUp(e));
            if (pressed != null && pressed == target)
                Send(pressed, Event(), static (h, e) => h.OnPointerClick(e));
        }
    }

    private static GameObject? HandlerObject(GameObject? hit)
    {
        for (Transform? t = hit?.Transform; t != null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<IPointerHandler>() != null)
                return t.GameObject;
        }
        return hit;
    }

    private void Send(GameObject? obj, PointerEvent e, Action<IPointerHandler, PointerEvent> call)
    {
        // A handler hidden or destroyed since it was pressed or hovered hears nothing more.
        if (!obj.IsAlive() || !obj.ActiveInHierarchy)
            return;
        _handlers.Clear();
        obj.GetComponents(_handlers);
        foreach (IPointerHandler handler in _handlers.ToArray())
        {
            if (handler is Component { IsActiveAndEnabled: true })
                call(handler, e);
        }
    }

    private static void Walk(Transform t, Canvas root, Vector2 position, ref GameObject? hit)
    {
        GameObject obj = t.GameObject;
        if (obj.IsDestroyed || !obj.ActiveInHierarchy)
            return;
        if (obj.GetComponent<PanelGroup>() is { Enabled: true, BlocksRaycasts: false })
            return;
        if (obj.GetComponent<Canvas>() is { } own && own != root)
            return; // a nested canvas is walked on its own, in its own order
        if (obj.GetComponent<UIGraphic>() is { IsActiveAndEnabled: true, RaycastTarget: true }
            && obj.GetComponent<UIRect>() is { } rect
            && rect.ScreenRect.Contains(position))
        {
            hit = obj;
        }
        List<Transform> children = t.Children;
        for (int i = 0; i < children.Count; i++)
            Walk(children[i], root, position, ref hit);
    }
}

/// <summary>The interface input of each engine.</summary>
public static class UIInputService
{
    private static readonly ConditionalWeakTable<GameEngine, UIInput> Inputs = new();

    extension(GameEngine engine)
    {
        /// <summary>The pointer routing of this engine's interface, made on first use.</summary>
        public UIInput UI => Inputs.GetValue(engine, static e => new UIInput(e));
    }
}
