using System.Numerics;

namespace Wildborn.Engine;

// Keys and the gamepad on the interface: shortcuts, focus navigation and the on-screen sticks.
public sealed partial class UIInput
{
    /// <summary>How long a held direction waits before it repeats, in seconds of real time.</summary>
    public const float NavigationRepeatDelay = 0.4f;

    /// <summary>How often a held direction repeats after the first wait, in seconds of real time.</summary>
    public const float NavigationRepeatInterval = 0.12f;

    /// <summary>How far the left stick must lean along an axis to count as a navigation direction.</summary>
    public const float NavigationStickThreshold = 0.5f;

    private readonly List<KeyShortcut> _shortcuts = new();
    private readonly List<KeyShortcut> _shortcutScratch = new();
    private readonly List<VirtualJoystick> _joysticks = new();
    private readonly List<VirtualJoystick> _joystickScratch = new();
    private readonly List<NavEntry> _nav = new();
    private readonly bool[] _usedKeys = new bool[InputFrame.KeyCount];
    private readonly bool[] _usedButtons = new bool[InputFrame.GamepadButtonCount];
    private NavDirection _navDirection;
    private float _navRepeatIn;

    private enum NavDirection
    {
        None,
        Up,
        Down,
        Left,
        Right,
    }

    private readonly struct NavEntry
    {
        public NavEntry(GameObject obj, GameObject panel, UIRect rect, bool isStick)
        {
            Obj = obj;
            Panel = panel;
            Rect = rect;
            IsStick = isStick;
        }

        public GameObject Obj { get; }
        public GameObject Panel { get; }
        public UIRect Rect { get; }
        public bool IsStick { get; }
    }

    // ---- Registration (components come and go with their shown state) ----

    internal void AddShortcut(KeyShortcut shortcut)
    {
        if (!_shortcuts.Contains(shortcut))
            _shortcuts.Add(shortcut);
    }

    internal void RemoveShortcut(KeyShortcut shortcut)
    {
        ReleaseShortcut(shortcut);
        _shortcuts.Remove(shortcut);
    }

    internal void AddJoystick(VirtualJoystick stick)
    {
        if (!_joysticks.Contains(stick))
            _joysticks.Add(stick);
    }

    internal void RemoveJoystick(VirtualJoystick stick) => _joysticks.Remove(stick);

    private void BeginKeyFrame()
    {
        Array.Clear(_usedKeys);
        Array.Clear(_usedButtons);
    }

    // ---- Key shortcuts ----

    /// <summary>Whether a key shortcut holds <paramref name="obj"/> down at the moment.</summary>
    private bool ShortcutHolds(GameObject? obj)
    {
        if (obj == null)
            return false;
        for (int i = 0; i < _shortcuts.Count; i++)
        {
            if (_shortcuts[i].Held && _shortcuts[i].GameObject == obj)
                return true;
        }
        return false;
    }

    private void ProcessShortcuts(InputState input)
    {
        // A callback may show or hide shortcuts, which changes the registry; work on a copy.
        _shortcutScratch.Clear();
        _shortcutScratch.AddRange(_shortcuts);

        // Let go first: of keys released, and of elements that stopped taking input (faded out, made inert).
        for (int i = 0; i < _shortcutScratch.Count; i++)
        {
            KeyShortcut s = _shortcutScratch[i];
            if (s.Held && (!AnyDown(input, s) || !KeysReach(s.GameObject)))
                ReleaseShortcut(s);
        }

        // Presses of this frame only, so a key held from before the element appeared does nothing.
        int candidates = 0;
        for (int i = 0; i < _shortcutScratch.Count; i++)
        {
            KeyShortcut s = _shortcutScratch[i];
            if (!s.Held && AnyPressed(input, s) && KeysReach(s.GameObject))
                _shortcutScratch[candidates++] = s;
        }
        _shortcutScratch.RemoveRange(candidates, _shortcutScratch.Count - candidates);
        if (candidates == 0)
            return;

        // Two shortcuts on one key: the topmost element takes it, as the topmost element takes the pointer.
        for (int i = 1; i < _shortcutScratch.Count; i++)
        {
            KeyShortcut s = _shortcutScratch[i];
            int j = i - 1;
            while (j >= 0 && CompareDrawOrder(_shortcutScratch[j].GameObject, s.GameObject) < 0)
            {
                _shortcutScratch[j + 1] = _shortcutScratch[j];
                j--;
            }
            _shortcutScratch[j + 1] = s;
        }

        for (int i = 0; i < _shortcutScratch.Count; i++)
        {
            KeyShortcut s = _shortcutScratch[i];
            if (ClaimPressed(input, s) && !s.Held && KeysReach(s.GameObject))
                HoldShortcut(s);
        }
        _shortcutScratch.Clear();
    }

    private static bool AnyDown(InputState input, KeyShortcut s)
        => (s.Key != Key.None && input.IsDown(s.Key))
        || (s.AlternateKey != Key.None && input.IsDown(s.AlternateKey))
        || (s.Gamepad is { } b && input.IsDown(b));

    private static bool AnyPressed(InputState input, KeyShortcut s)
        => (s.Key != Key.None && input.WasPressed(s.Key))
        || (s.AlternateKey != Key.None && input.WasPressed(s.AlternateKey))
        || (s.Gamepad is { } b && input.WasPressed(b));

    /// <summary>Marks the inputs <paramref name="s"/> was pressed by as used this frame; false if another shortcut had them all.</summary>
    private bool ClaimPressed(InputState input, KeyShortcut s)
    {
        bool fresh = false;
        if (s.Key != Key.None && input.WasPressed(s.Key))
            fresh |= Claim(_usedKeys, (int)s.Key);
        if (s.AlternateKey != Key.None && input.WasPressed(s.AlternateKey))
            fresh |= Claim(_usedKeys, (int)s.AlternateKey);
        if (s.Gamepad is { } b && input.WasPressed(b))
            fresh |= Claim(_usedButtons, (int)b);
        return fresh;
    }

    private static bool Claim(bool[] used, int index)
    {
        if (used[index])
            return false;
        used[index] = true;
        return true;
    }

    private void HoldShortcut(KeyShortcut s)
    {
        s.Held = true;
        GameObject obj = s.GameObject;
        if (obj.GetComponent<Button>() is { } button)
        {
            button.KeyHeld = true;
            button.Press();
        }
        // The pointer that holds the element already pressed its triggers.
        if (!PointerHolds(obj))
            SendTriggers(obj, static (h, e) => h.OnPointerDown(e), enabledOnly: true);
    }

    /// <summary>Lets go of a held shortcut: its button looks normal again and its triggers hear a pointer-up, even when hidden.</summary>
    internal void ReleaseShortcut(KeyShortcut s)
    {
        if (!s.Held)
            return;
        s.Held = false;
        GameObject? obj = s.GameObject;
        if (obj == null)
            return;
        if (obj.GetComponent<Button>() is { } button)
            button.KeyHeld = false;
        if (!PointerHolds(obj))
            SendTriggers(obj, static (h, e) => h.OnPointerUp(e), enabledOnly: false);
    }

    // A release reaches triggers that are hidden or disabled too: whatever the press started must stop.
    private static void SendTriggers(GameObject obj, Action<IPointerHandler, PointerEvent> call, bool enabledOnly)
    {
        Vector2 at = Vector2.Zero;
        if (obj.GetComponent<UIRect>() is { } rect)
        {
            ScreenRect r = rect.ScreenRect;
            at = new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f);
        }
        var e = new PointerEvent(KeyPointerId, at, at, Vector2.Zero);
        List<Component> components = obj.Components;
        // Index loop with a re-read count: a callback may add or remove components.
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is PointerEventTrigger trigger && (!enabledOnly || trigger.IsActiveAndEnabled))
                call(trigger, e);
        }
    }

    /// <summary>Orders two elements as they are drawn: by canvas, then by place in the hierarchy (later is on top).</summary>
    private int CompareDrawOrder(GameObject a, GameObject b)
    {
        SortCanvases();
        Canvas? ca = a.GetComponentInParent<Canvas>();
        Canvas? cb = b.GetComponentInParent<Canvas>();
        if (ca != cb && ca != null && cb != null)
            return _screenCanvases.IndexOf(ca).CompareTo(_screenCanvases.IndexOf(cb));
        return CompareHierarchy(a.Transform, b.Transform);
    }

    // ---- Navigation ----

    private void ProcessNavigation(InputState input)
    {
        // Alt+Enter belongs to the window (fullscreen), not to the focused button.
        bool alt = input.IsDown(Key.LeftAlt) || input.IsDown(Key.RightAlt);
        bool submit = (input.WasPressed(Key.Enter) && !alt && !_usedKeys[(int)Key.Enter])
            || (input.WasPressed(Key.Space) && !_usedKeys[(int)Key.Space])
            || (input.WasPressed(GamepadButton.South) && !_usedButtons[(int)GamepadButton.South]);
        bool arrowsHeld = input.IsDown(Key.Up) || input.IsDown(Key.Down) || input.IsDown(Key.Left) || input.IsDown(Key.Right);
        Vector2 stick = input.GamepadLeftStick;
        bool stickLeans = MathF.Abs(stick.X) >= NavigationStickThreshold || MathF.Abs(stick.Y) >= NavigationStickThreshold;
        bool dpadHeld = input.IsDown(GamepadButton.DPadUp) || input.IsDown(GamepadButton.DPadDown)
            || input.IsDown(GamepadButton.DPadLeft) || input.IsDown(GamepadButton.DPadRight);

        // Nothing focused and nothing asked: skip the walk over the interface.
        if (Focused == null && !submit && !arrowsHeld && !stickLeans && !dpadHeld)
        {
            _navDirection = NavDirection.None;
            return;
        }

        CollectNavigation(out GameObject? panel, out bool stickInPanel);
        if (Focused != null && IndexInPanel(Focused, panel) < 0)
            Focused = null;

        // The arrows and the left stick steer a stick shown in the topmost panel; only the d-pad navigates there.
        NavDirection direction = NavDirection.None;
        if (!stickInPanel && arrowsHeld)
            direction = KeyDirection(input);
        if (direction == NavDirection.None && dpadHeld)
            direction = DpadDirection(input);
        if (direction == NavDirection.None && !stickInPanel && stickLeans)
            direction = StickDirection(stick);

        if (StepDue(direction) && panel != null)
            Step(direction, panel);

        if (submit && Focused != null && Focused.GetComponent<Button>() is { } button)
            button.Press();
        else if (submit && Focused == null && panel != null && IndexInPanel(null, panel) is >= 0 and int first)
            // A press with nothing focused shows where the focus is rather than pressing something unseen.
            Focused = _nav[first].Obj;
    }

    /// <summary>Repeats a held direction: at once, then after <see cref="NavigationRepeatDelay"/>, then every <see cref="NavigationRepeatInterval"/>.</summary>
    private bool StepDue(NavDirection direction)
    {
        if (direction != _navDirection)
        {
            _navDirection = direction;
            _navRepeatIn = NavigationRepeatDelay;
            return direction != NavDirection.None;
        }
        if (direction == NavDirection.None)
            return false;
        // Real time: menus are worked while the game stands paused.
        _navRepeatIn -= _engine.Time.UnscaledDeltaTime;
        if (_navRepeatIn > 0f)
            return false;
        _navRepeatIn = Math.Max(_navRepeatIn + NavigationRepeatInterval, 0f);
        return true;
    }

    private void Step(NavDirection direction, GameObject panel)
    {
        if (Focused == null)
        {
            int first = IndexInPanel(null, panel);
            if (first >= 0)
                Focused = _nav[first].Obj;
            return;
        }
        bool horizontal = direction is NavDirection.Left or NavDirection.Right;
        if (horizontal && Focused.GetComponent<Slider>() is { IsInteractable: true } slider)
        {
            slider.StepValue(direction == NavDirection.Right ? 1 : -1);
            return;
        }
        if (Nearest(Focused, direction, panel) is { } next)
            Focused = next;
    }

    /// <summary>
    /// Lists the selectable controls and input-taking sticks of every screen canvas in drawing order, and finds the
    /// topmost panel with a control: a panel is the outermost panel group below a canvas (the canvas itself for controls
    /// in none).
    /// </summary>
    private void CollectNavigation(out GameObject? panel, out bool stickInPanel)
    {
        _nav.Clear();
        SortCanvases();
        for (int i = 0; i < _screenCanvases.Count; i++)
        {
            Canvas canvas = _screenCanvases[i];
            CollectWalk(canvas.Transform, canvas, canvas.GameObject, 1f);
        }
        panel = null;
        int last = -1;
        for (int i = _nav.Count - 1; i >= 0; i--)
        {
            if (!_nav[i].IsStick)
            {
                panel = _nav[i].Panel;
                last = i;
                break;
            }
        }
        stickInPanel = false;
        for (int i = 0; i < _nav.Count; i++)
        {
            // A stick in the topmost panel, or in one drawn over it, has the arrows.
            if (_nav[i].IsStick && (_nav[i].Panel == panel || i > last))
                stickInPanel = true;
        }
    }

    private void CollectWalk(Transform t, Canvas root, GameObject panel, float alpha)
    {
        GameObject obj = t.GameObject;
        if (obj.IsDestroyed || !obj.ActiveInHierarchy)
            return;
        if (obj.GetComponent<Canvas>() is { } own && own != root)
            return;
        if (obj.GetComponent<PanelGroup>() is { Enabled: true } group)
        {
            if (!group.BlocksRaycasts || !group.Interactable)
                return;
            alpha *= group.Alpha;
            if (alpha <= 0f)
                return;
            // Panels are the outermost groups, and a modal page inside one is a panel of its own (an information
            // page over the menu keeps the focus on itself).
            if ((panel == root.GameObject || group.BlocksKeys) && obj != root.GameObject)
                panel = obj;
        }
        if (obj.GetComponent<UIRect>() is { } rect)
        {
            if (obj.GetComponent<Button>() is { Interactable: true, IsActiveAndEnabled: true }
                || obj.GetComponent<Slider>() is { Interactable: true, IsActiveAndEnabled: true })
            {
                _nav.Add(new NavEntry(obj, panel, rect, isStick: false));
            }
            else if (obj.GetComponent<VirtualJoystick>() is { IsActiveAndEnabled: true })
            {
                _nav.Add(new NavEntry(obj, panel, rect, isStick: true));
            }
        }
        List<Transform> children = t.Children;
        for (int i = 0; i < children.Count; i++)
            CollectWalk(children[i], root, panel, alpha);
    }

    /// <summary>The index of <paramref name="obj"/> among the controls of <paramref name="panel"/>, or of its first control when null; -1 if absent.</summary>
    private int IndexInPanel(GameObject? obj, GameObject? panel)
    {
        if (panel == null)
            return -1;
        for (int i = 0; i < _nav.Count; i++)
        {
            NavEntry e = _nav[i];
            if (!e.IsStick && e.Panel == panel && (obj == null || e.Obj == obj))
                return i;
        }
        return -1;
    }

    /// <summary>
    /// The control of <paramref name="panel"/> nearest to <paramref name="from"/> in <paramref name="direction"/> on the screen.
    /// </summary>
    /// <remarks>
    /// Only controls whose centre lies ahead count. Those that share a row (or a column, going up and down) with the
    /// focused control come first; among equals the score is 13 times the square of the distance ahead plus the square
    /// of the distance aside, so a control straight ahead beats a nearer one off to the side.
    /// </remarks>
    private GameObject? Nearest(GameObject from, NavDirection direction, GameObject panel)
    {
        if (from.GetComponent<UIRect>() is not { } fromRect)
            return null;
        ScreenRect a = fromRect.ScreenRect;
        Vector2 centre = Centre(a);
        Vector2 ahead = direction switch
        {
            NavDirection.Up => new Vector2(0f, -1f),
            NavDirection.Down => new Vector2(0f, 1f),
            NavDirection.Left => new Vector2(-1f, 0f),
            _ => new Vector2(1f, 0f),
        };
        bool horizontal = direction is NavDirection.Left or NavDirection.Right;

        GameObject? best = null;
        bool bestInBeam = false;
        float bestScore = float.MaxValue;
        for (int i = 0; i < _nav.Count; i++)
        {
            NavEntry e = _nav[i];
            if (e.IsStick || e.Panel != panel || e.Obj == from)
                continue;
            ScreenRect b = e.Rect.ScreenRect;
            Vector2 offset = Centre(b) - centre;
            float along = Vector2.Dot(offset, ahead);
            if (along <= 0.5f)
                continue;
            float aside = horizontal ? offset.Y : offset.X;
            bool inBeam = horizontal ? b.Y < a.Bottom && b.Bottom > a.Y : b.X < a.Right && b.Right > a.X;
            float score = 13f * along * along + aside * aside;
            if ((inBeam && !bestInBeam) || (inBeam == bestInBeam && score < bestScore))
            {
                best = e.Obj;
                bestInBeam = inBeam;
                bestScore = score;
            }
        }
        return best;
    }

    private static Vector2 Centre(ScreenRect r) => new(r.X + r.Width / 2f, r.Y + r.Height / 2f);

    private static NavDirection KeyDirection(InputState input)
    {
        if (input.IsDown(Key.Up))
            return NavDirection.Up;
        if (input.IsDown(Key.Down))
            return NavDirection.Down;
        if (input.IsDown(Key.Left))
            return NavDirection.Left;
        return input.IsDown(Key.Right) ? NavDirection.Right : NavDirection.None;
    }

    private static NavDirection DpadDirection(InputState input)
    {
        if (input.IsDown(GamepadButton.DPadUp))
            return NavDirection.Up;
        if (input.IsDown(GamepadButton.DPadDown))
            return NavDirection.Down;
        if (input.IsDown(GamepadButton.DPadLeft))
            return NavDirection.Left;
        return input.IsDown(GamepadButton.DPadRight) ? NavDirection.Right : NavDirection.None;
    }

    private static NavDirection StickDirection(Vector2 stick)
    {
        // The stick's +Y is up.
        if (MathF.Abs(stick.Y) >= MathF.Abs(stick.X))
            return stick.Y > 0f ? NavDirection.Up : NavDirection.Down;
        return stick.X > 0f ? NavDirection.Right : NavDirection.Left;
    }

    // ---- Sticks ----

    private void TickJoysticks(InputState input)
    {
        _joystickScratch.Clear();
        _joystickScratch.AddRange(_joysticks);
        for (int i = 0; i < _joystickScratch.Count; i++)
            _joystickScratch[i].Tick(input, KeysReach(_joystickScratch[i].GameObject));
        _joystickScratch.Clear();
    }
}
