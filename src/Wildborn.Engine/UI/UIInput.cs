using System.Numerics;

namespace Wildborn.Engine;

/// <summary>
/// Routes pointers to interface elements: the topmost shown element that takes the pointer under it gets it. What falls
/// on no element is the world's. It also works controls from the keyboard and the gamepad: key shortcuts, focus
/// navigation and the on-screen sticks.
/// </summary>
/// <remarks>
/// <para>Elements take the pointer through a <see cref="UIGraphic"/> with <see cref="UIGraphic.RaycastTarget"/> on a
/// shown object with a <see cref="UIRect"/>. Later canvases (by <see cref="Canvas.SortOrder"/>, then scene order) and
/// later elements in depth-first child order lie on top. A <see cref="PanelGroup"/> that does not block lets the pointer
/// through its whole subtree. The events go to the <see cref="IPointerHandler"/> components of the nearest object with
/// one, from the element hit upwards; an element without any handler still takes the pointer (an input blocker). World
/// canvases (<see cref="CanvasRenderMode.World"/>) take no pointer and no keys.</para>
/// <para>Once a frame, in the engine's interface phase (<see cref="Process"/>), in this order: a left click clears
/// <see cref="Focused"/>; the mouse is routed as pointer 0; key shortcuts fire; navigation moves the focus and presses
/// the focused control; every shown <see cref="VirtualJoystick"/> reads its axis and reports it. The frame's gesture and
/// the Back key (<see cref="BackKey"/>) follow. A touch source feeds further pointers through <see cref="UpdatePointer"/>.
/// It tells the world's touch gestures where the interface blocks.</para>
/// </remarks>
public sealed partial class UIInput
{
    /// <summary>The pointer id of events that a key shortcut sends to a pointer trigger.</summary>
    public const int KeyPointerId = -1;

    private readonly GameEngine _engine;
    private readonly Dictionary<int, PointerState> _pointers = new();
    private readonly Stack<List<IPointerHandler>> _handlerLists = new();
    private readonly List<Canvas> _canvases = new();
    private readonly List<Canvas> _screenCanvases = new();
    private bool _canvasesDirty = true;
    private long _canvasesFrame = -1;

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
    /// <remarks>
    /// Navigation clears it, once a frame, when it is no longer a selectable control of the topmost panel (hidden,
    /// destroyed, faded out, or covered by a newer panel); the next navigation key then picks the first control there.
    /// </remarks>
    public GameObject? Focused { get; set; }

    /// <summary>Answers the Back key (Escape, the pad's Back) in the interface phase of each frame it is pressed in; null for nobody.</summary>
    /// <remarks>One answer per press: the game's panel manager sets it and hands the press to one panel.</remarks>
    public Action? BackKey { get; set; }

    /// <summary>The shown screen canvases from the bottom up: the order they are drawn in and hit-tested against (topmost last).</summary>
    public IReadOnlyList<Canvas> ScreenCanvases
    {
        get
        {
            SortCanvases();
            return _screenCanvases;
        }
    }

    /// <summary>Whether a shown element takes the pointer at <paramref name="position"/> (window pixels).</summary>
    public bool IsOverBlockingUI(Vector2 position) => HitTest(position) != null;

    /// <summary>The topmost shown element that takes the pointer at <paramref name="position"/>, or null for the world.</summary>
    public GameObject? HitTest(Vector2 position)
    {
        SortCanvases();
        GameObject? hit = null;
        for (int i = 0; i < _screenCanvases.Count; i++)
            Walk(_screenCanvases[i].Transform, _screenCanvases[i], position, ref hit);
        return hit;
    }

    /// <summary>Runs the interface's input for this frame.</summary>
    internal void Process()
    {
        InputState input = _engine.Input;
        if (input.WasPressed(MouseButton.Left))
            Focused = null;
        UpdatePointer(0, input.MousePosition, input.IsDown(MouseButton.Left));
        BeginKeyFrame();
        ProcessShortcuts(input);
        ProcessNavigation(input);
        TickJoysticks(input);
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
            // A trigger a key already holds is not pressed a second time; it lets go when the last of the two does.
            Send(target, Event(), static (h, e) => h.OnPointerDown(e), skipTriggers: ShortcutHolds(target));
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
            Send(pressed, Event(), static (h, e) => h.OnPointerUp(e), skipTriggers: ShortcutHolds(pressed));
            if (pressed != null && pressed == target)
                Send(pressed, Event(), static (h, e) => h.OnPointerClick(e));
        }
    }

    /// <summary>Whether some pointer is held down on <paramref name="obj"/>.</summary>
    private bool PointerHolds(GameObject obj)
    {
        foreach (PointerState state in _pointers.Values)
        {
            if (state.Down && state.Pressed == obj)
                return true;
        }
        return false;
    }

    private static GameObject? HandlerObject(GameObject? hit)
    {
        for (Transform? t = hit?.Transform; t != null; t = t.Parent)
        {
            List<Component> components = t.GameObject.Components;
            for (int i = 0; i < components.Count; i++)
            {
                // A slider that only shows a value leaves the pointer to whatever holds it (a button with a bar in it).
                if (components[i] is IPointerHandler and not Slider { Interactable: false } && !components[i].IsDestroyed)
                    return t.GameObject;
            }
        }
        return hit;
    }

    private void Send(GameObject? obj, PointerEvent e, Action<IPointerHandler, PointerEvent> call, bool skipTriggers = false)
    {
        // A handler hidden or destroyed since it was pressed or hovered hears nothing more.
        if (!obj.IsAlive() || !obj.ActiveInHierarchy)
            return;
        // A handler may route pointers itself, so each call gets its own list.
        List<IPointerHandler> handlers = _handlerLists.Count > 0 ? _handlerLists.Pop() : new List<IPointerHandler>();
        obj.GetComponents(handlers);
        for (int i = 0; i < handlers.Count; i++)
        {
            IPointerHandler handler = handlers[i];
            if (skipTriggers && handler is PointerEventTrigger)
                continue;
            if (handler is Component { IsActiveAndEnabled: true })
                call(handler, e);
        }
        handlers.Clear();
        _handlerLists.Push(handlers);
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

    // ---- Canvases in drawing order ----

    internal void AddCanvas(Canvas canvas)
    {
        if (!_canvases.Contains(canvas))
            _canvases.Add(canvas);
        _canvasesDirty = true;
    }

    internal void RemoveCanvas(Canvas canvas)
    {
        _canvases.Remove(canvas);
        _canvasesDirty = true;
    }

    internal void CanvasesChanged() => _canvasesDirty = true;

    /// <summary>Sorts the shown screen canvases by order, then scene order; once a frame, and again after a canvas changed.</summary>
    /// <remarks>NOTE: a canvas moved among its siblings within a frame is seen in its new place from the next frame.</remarks>
    private void SortCanvases()
    {
        long frame = _engine.Time.FrameCount;
        if (!_canvasesDirty && frame == _canvasesFrame)
            return;
        _canvasesDirty = false;
        _canvasesFrame = frame;
        _screenCanvases.Clear();
        for (int i = 0; i < _canvases.Count; i++)
        {
            Canvas c = _canvases[i];
            if (c.RenderMode == CanvasRenderMode.Screen && c.IsActiveAndEnabled)
                _screenCanvases.Add(c);
        }
        // Insertion sort: stable, no allocation, and there are only a few screen canvases.
        for (int i = 1; i < _screenCanvases.Count; i++)
        {
            Canvas c = _screenCanvases[i];
            int j = i - 1;
            while (j >= 0 && CompareCanvases(_screenCanvases[j], c) > 0)
            {
                _screenCanvases[j + 1] = _screenCanvases[j];
                j--;
            }
            _screenCanvases[j + 1] = c;
        }
    }

    private int CompareCanvases(Canvas a, Canvas b)
    {
        int order = a.SortOrder.CompareTo(b.SortOrder);
        return order != 0 ? order : CompareHierarchy(a.Transform, b.Transform);
    }

    /// <summary>Orders two objects as a depth-first walk of the scene meets them: an ancestor before its descendants.</summary>
    private int CompareHierarchy(Transform a, Transform b)
    {
        if (a == b)
            return 0;
        int depthA = Depth(a), depthB = Depth(b);
        Transform x = a, y = b;
        for (int d = depthA; d > depthB; d--)
            x = x.Parent!;
        for (int d = depthB; d > depthA; d--)
            y = y.Parent!;
        if (x == y)
            return depthA < depthB ? -1 : 1;
        while (x.Parent != y.Parent)
        {
            x = x.Parent!;
            y = y.Parent!;
        }
        List<Transform> siblings = x.Parent?.Children ?? _engine.Scene.RootList;
        return siblings.IndexOf(x).CompareTo(siblings.IndexOf(y));
    }

    private static int Depth(Transform t)
    {
        int depth = 0;
        for (Transform? p = t.Parent; p != null; p = p.Parent)
            depth++;
        return depth;
    }

    private PanelGroup? _modal;
    private long _modalFrame = -1;

    /// <summary>The topmost shown modal panel group that takes input (<see cref="PanelGroup.BlocksKeys"/>), or null.</summary>
    private PanelGroup? TopModal()
    {
        SortCanvases();
        PanelGroup? top = null;
        for (int i = 0; i < _screenCanvases.Count; i++)
        {
            if (_screenCanvases[i].IsActiveAndEnabled)
                FindModal(_screenCanvases[i].Transform, ref top);
        }
        return top;
    }

    private static void FindModal(Transform t, ref PanelGroup? top)
    {
        GameObject obj = t.GameObject;
        if (obj.IsDestroyed || !obj.ActiveInHierarchy)
            return;
        if (obj.GetComponent<PanelGroup>() is { Enabled: true } group)
        {
            if (!group.BlocksRaycasts || !group.Interactable || group.Alpha <= 0f)
                return;
            if (group.BlocksKeys && PanelGroup.TakesInput(obj))
                top = group;
        }
        List<Transform> children = t.Children;
        for (int i = 0; i < children.Count; i++)
            FindModal(children[i], ref top);
    }

    /// <summary>Whether keys may work <paramref name="obj"/> this frame: reachable, and not below the modal panel in front.</summary>
    internal bool KeysReach(GameObject? obj)
    {
        if (!IsReachable(obj))
            return false;
        // Found once a frame, and only in a frame that asks: most frames of a menu ask no key question at all.
        if (_modalFrame != _engine.Time.FrameCount)
        {
            _modalFrame = _engine.Time.FrameCount;
            _modal = TopModal();
        }
        if (_modal == null || !_modal.IsAlive())
            return true;
        return obj!.Transform == _modal.Transform || obj.Transform.IsChildOf(_modal.Transform) || CompareDrawOrder(obj, _modal.GameObject) > 0;
    }

    /// <summary>Whether keys may work <paramref name="obj"/>: shown, on a shown screen canvas, in groups that take input.</summary>
    internal static bool IsReachable(GameObject? obj)
    {
        if (!obj.IsAlive() || !obj.ActiveInHierarchy)
            return false;
        if (obj.GetComponentInParent<Canvas>() is not { IsActiveAndEnabled: true, RenderMode: CanvasRenderMode.Screen })
            return false;
        return PanelGroup.TakesInput(obj);
    }
}
