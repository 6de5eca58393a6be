using System.Numerics;
using Wildborn.Engine;
using Wildborn.Game;
using Wildborn.Scenarios;

namespace Wildborn.Autoplay;

/// <summary>One device, worked as a person works it: keys and pad buttons held at least two frames, one mouse pointer that travels.</summary>
/// <remarks>
/// The mouse has one pointer: steering holds it on the on-screen stick, so an attack or a meal first lets go of the
/// stick and travels to the button, at most <see cref="PointerSpeed"/> pixels a second (about a third of a second
/// across the window).
/// </remarks>
internal sealed class Hands
{
    public const float PointerSpeed = 3000f;

    private readonly Device _device;
    private readonly InputFrame _held;
    private readonly GameEngine _engine;
    private int _tapFrames;
    private int _releaseFrames;

    // The pointer's errand in battle: what it holds or is on its way to.
    private GameObject? _pointerOn;
    private bool _pointerDown;
    private int _idleKnobFrames;
    private bool _clickPending;
    private long _frame;

    public Hands(Device device, InputFrame held, GameEngine engine)
    {
        _device = device;
        _held = held;
        _engine = engine;
        if (device == Device.Gamepad)
            _held.GamepadConnected = true;
        _held.MousePosition = new Vector2(engine.ScreenWidth / 2f, engine.ScreenHeight / 2f);
    }

    private float FrameTime => MathF.Max(1f / 240f, _engine.Time.UnscaledDeltaTime);

    public void LetGo()
    {
        Array.Clear(_held.Keys);
        Array.Clear(_held.GamepadButtons);
        _held.GamepadLeftStick = Vector2.Zero;
        _held.MouseButtons[(int)MouseButton.Left] = false;
        _pointerDown = false;
        _pointerOn = null;
        _clickPending = false;
        _tapFrames = _releaseFrames = 0;
    }

    /// <summary>This frame's input for the battle.</summary>
    public void Apply(Intent intent)
    {
        switch (_device)
        {
            case Device.Keyboard:
                Keys(intent);
                break;
            case Device.Gamepad:
                Pad(intent);
                break;
            default:
                Mouse(intent);
                break;
        }
    }

    private void Keys(Intent intent)
    {
        bool holding = intent.Hold != HoldAction.None;
        Vector2 s = holding ? Vector2.Zero : intent.Stick;
        // Half a push on keys is a tap now and then: W held for that share of every six frames.
        _frame++;
        _held.Keys[(int)Key.W] = s.Y >= 0.6f || (s.Y > 0.05f && _frame % 6 < (int)MathF.Round(s.Y * 6));
        _held.Keys[(int)Key.S] = s.Y < -0.3f;
        // Keys are all or nothing: a small correction is not worth a tap.
        _held.Keys[(int)Key.D] = s.X > 0.35f;
        _held.Keys[(int)Key.A] = s.X < -0.35f;
        _held.Keys[(int)Key.E] = intent.Hold == HoldAction.Eat;
        _held.Keys[(int)Key.F] = intent.Hold == HoldAction.Drink;
        _held.Keys[(int)Key.J] = Tapping(intent.Attack && !holding);
    }

    private void Pad(Intent intent)
    {
        bool holding = intent.Hold != HoldAction.None;
        _held.GamepadConnected = true;
        _held.GamepadLeftStick = holding ? Vector2.Zero : intent.Stick;
        _held.GamepadButtons[(int)GamepadButton.East] = intent.Hold == HoldAction.Eat;
        _held.GamepadButtons[(int)GamepadButton.RightShoulder] = intent.Hold == HoldAction.Drink;
        _held.GamepadButtons[(int)GamepadButton.West] = Tapping(intent.Attack && !holding);
    }

    /// <summary>A tap: down two frames, up two frames, however often it is asked for meanwhile.</summary>
    private bool Tapping(bool wanted)
    {
        if (_tapFrames > 0)
        {
            _tapFrames--;
            if (_tapFrames == 0)
                _releaseFrames = 2;
            return true;
        }
        if (_releaseFrames > 0)
        {
            _releaseFrames--;
            return false;
        }
        if (wanted)
        {
            _tapFrames = 1;
            return true;
        }
        return false;
    }

    private void Mouse(Intent intent)
    {
        GameObject? goal;
        if (intent.Hold == HoldAction.Eat)
            goal = Hud("Skill/Eat_Slider/Eat_BTN");
        else if (intent.Hold == HoldAction.Drink)
            goal = Hud("Skill/Drinking_BTN");
        else if (intent.Attack || _clickPending)
        {
            // An attack, once decided, is carried through: the pointer goes to the button and clicks.
            _clickPending = true;
            goal = Hud("Skill/Attack_BTN");
        }
        else if (intent.Stick != Vector2.Zero)
            goal = Hud("PadJoystick");
        else
            goal = null;

        ref bool left = ref _held.MouseButtons[(int)MouseButton.Left];
        if (goal == null || goal != _pointerOn)
        {
            // Let go before moving on to another control.
            if (_pointerDown)
            {
                left = _pointerDown = false;
                _releaseFrames = 1;
                return;
            }
            if (_releaseFrames > 0)
            {
                _releaseFrames--;
                return;
            }
            _pointerOn = goal;
            if (goal == null)
                return;
        }

        Vector2 centre = Centre(goal);
        bool isStick = goal == Hud("PadJoystick");
        if (!_pointerDown)
        {
            if (!Travel(centre))
                return;
            left = _pointerDown = true;
            _tapFrames = isStick || intent.Hold != HoldAction.None ? 0 : 2;
            return;
        }
        if (isStick)
        {
            // The knob shows whether the stick took the drag (a press that began on the intro's cover did not): if not, press again.
            if (goal.GetComponent<VirtualJoystick>() is { } stick && stick.Axis == Vector2.Zero && intent.Stick.Length() > 0.3f)
            {
                if (++_idleKnobFrames > 20)
                {
                    _idleKnobFrames = 0;
                    left = _pointerDown = false;
                    _releaseFrames = 1;
                    _pointerOn = null;
                    return;
                }
            }
            else
            {
                _idleKnobFrames = 0;
            }
            float reach = (goal.GetComponent<UIRect>()?.ScreenRect.Width ?? 100f) * 0.45f;
            Travel(centre + new Vector2(intent.Stick.X, -intent.Stick.Y) * reach);
            return;
        }
        if (intent.Hold != HoldAction.None)
            return;
        // A click: held two frames, then let go.
        if (--_tapFrames <= 0)
        {
            _clickPending = false;
            left = _pointerDown = false;
            _releaseFrames = 1;
            _pointerOn = null;
        }
    }

    /// <summary>Moves the pointer towards <paramref name="target"/> at the pointer's speed; true once it is there.</summary>
    private bool Travel(Vector2 target)
    {
        Vector2 d = target - _held.MousePosition;
        float step = PointerSpeed * FrameTime;
        if (d.Length() <= step)
        {
            _held.MousePosition = target;
            return true;
        }
        _held.MousePosition += Vector2.Normalize(d) * step;
        return false;
    }

    private static GameObject? Hud(string path) => Eyes.Control("GamePanelView", path) is { ActiveInHierarchy: true } c ? c : null;

    private static Vector2 Centre(GameObject obj)
    {
        ScreenRect r = obj.GetComponent<UIRect>()?.ScreenRect ?? default;
        return new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
    }

    // --- Panels: one control, pressed with this device ---

    public IEnumerable<ScenarioWait> Tap(Key key) => Scenario.Tap(_held, key);

    public IEnumerable<ScenarioWait> Tap(GamepadButton button) => Scenario.Tap(_held, button);

    /// <summary>The pointer travels onto the control and clicks it.</summary>
    public IEnumerable<ScenarioWait> Click(GameObject control)
    {
        while (control.ActiveInHierarchy && !Travel(Centre(control)))
            yield return ScenarioWait.ForFrames(1);
        if (!control.ActiveInHierarchy)
            yield break;
        _held.MouseButtons[(int)MouseButton.Left] = true;
        yield return ScenarioWait.ForFrames(2);
        _held.MouseButtons[(int)MouseButton.Left] = false;
        yield return ScenarioWait.ForFrames(2);
    }

    /// <summary>Walks the visible focus ring to the control with the arrows or the d-pad, then presses it.</summary>
    public IEnumerable<ScenarioWait> FocusAndPress(GameObject target)
    {
        UIInput ui = _engine.UI;
        bool pad = _device == Device.Gamepad;
        for (int step = 0; step < 30 && ui.Focused != target && target.ActiveInHierarchy; step++)
        {
            Vector2 goal = Centre(target);
            Vector2 from = ui.Focused.IsAlive() && ui.Focused!.ActiveInHierarchy ? Centre(ui.Focused) : new Vector2(-1, -1);
            (Key key, GamepadButton button) = Scenario.FocusStep(from, goal);
            foreach (ScenarioWait w in pad ? Tap(button) : Tap(key))
                yield return w;
            // Each move of the ring is looked at before the next press.
            yield return ScenarioWait.ForFrames(6);
        }
        if (ui.Focused != target || !target.ActiveInHierarchy)
            yield break;
        foreach (ScenarioWait w in pad ? Tap(GamepadButton.South) : Tap(Key.Enter))
            yield return w;
    }
}
