using Wildborn.Engine;

namespace Wildborn.Game;

/// <summary>The options window's controls page: each action's key and pad button, chosen by pressing the new one.</summary>
/// <remarks>
/// <para>Choosing a cell (click, Enter, the pad's A) puts up the capture plate, a modal page of its own, so the key
/// pressed next works no button, tab or focus move; the next key (or, for a pad cell, pad button) pressed is bound.
/// Escape or the pad's Back cancels. A key the menus keep (<see cref="ControlSettings.IsReserved(Key)"/>) is refused
/// with a line saying so and the plate stays up for another.</para>
/// <para>A key another action has is swapped: that action takes the old key, its cell is marked and the status line
/// names both, so no action is ever left without a key the player has not seen go. Every change is in force and saved
/// at once (<see cref="GameSettings.NotifyChanged"/>).</para>
/// </remarks>
public class ControlsPageView : OptionsPageView
{
    public Text? Status;
    public Button? EatMode_BTN;
    public Button? DrinkMode_BTN;
    public Button? Reset_BTN;
    public GameObject? Capture;
    public Text? CapturePrompt;
    public Button? Cancel_BTN;

    private static readonly PlayerAction[] Actions = Enum.GetValues<PlayerAction>();
    private static readonly Color Plain = Color.FromBytes(248, 240, 220);
    private static readonly Color Marked = Color.FromBytes(232, 166, 64);

    private readonly Button?[] _keyCells = new Button?[Actions.Length];
    private readonly Button?[] _padCells = new Button?[Actions.Length];
    private PlayerAction? _capturing;
    private bool _capturingPad;
    private long _captureFrame;
    private GameObject? _cell;
    private PlayerAction? _marked;
    private bool _markedPad;

    /// <summary>The action waiting for its new key or button, if any.</summary>
    public PlayerAction? Capturing => _capturing;

    protected override void Awake()
    {
        Transform root = Transform;
        foreach (PlayerAction a in Actions)
        {
            _keyCells[(int)a] = PanelWidgets.Find<Button>(this, root, $"Rows/{a}/Key_BTN");
            _padCells[(int)a] = PanelWidgets.Find<Button>(this, root, $"Rows/{a}/Pad_BTN");
        }
        Status = PanelWidgets.Find<Text>(this, root, "Status");
        EatMode_BTN = PanelWidgets.Find<Button>(this, root, "EatMode_BTN");
        DrinkMode_BTN = PanelWidgets.Find<Button>(this, root, "DrinkMode_BTN");
        Reset_BTN = PanelWidgets.Find<Button>(this, root, "Reset_BTN");
        Capture = PanelWidgets.FindObject(this, root, "Capture");
        CapturePrompt = PanelWidgets.Find<Text>(this, Capture?.Transform, "Prompt");
        Cancel_BTN = PanelWidgets.Find<Button>(this, Capture?.Transform, "Cancel_BTN");
    }

    protected override void Start()
    {
        foreach (PlayerAction a in Actions)
        {
            PlayerAction action = a;
            Wire(_keyCells[(int)a], ControlSettings.KeyCanChange(a), () => StartCapture(action, pad: false));
            Wire(_padCells[(int)a], ControlSettings.PadCanChange(a), () => StartCapture(action, pad: true));
        }
        if (EatMode_BTN != null) EatMode_BTN.onClick += () => SwitchMode(PlayerAction.Eat);
        if (DrinkMode_BTN != null) DrinkMode_BTN.onClick += () => SwitchMode(PlayerAction.Drink);
        if (Reset_BTN != null) Reset_BTN.onClick += Reset_BTNOnClick;
        if (Cancel_BTN != null) Cancel_BTN.onClick += CancelCapture;
        Refresh();
    }

    private static void Wire(Button? cell, bool changes, Action onClick)
    {
        if (cell == null)
            return;
        // A fixed cell (the pause's Escape, the movement's stick) shows what works it but takes no focus.
        cell.Interactable = changes;
        if (changes)
            cell.onClick += onClick;
    }

    public override void OnShown()
    {
        EndCapture(keepFocus: true);
        _marked = null;
        Say(TextKey.ControlsIdle);
        Refresh();
    }

    public override bool OnBackKey()
    {
        if (_capturing == null)
            return false;
        CancelCapture();
        return true;
    }

    protected override void OnDisable() => EndCapture(keepFocus: true);

    /// <summary>Waits for the new key (or pad button) of <paramref name="action"/>.</summary>
    public void StartCapture(PlayerAction action, bool pad)
    {
        PlayClick();
        _capturing = action;
        _capturingPad = pad;
        // The press that chose the cell is not the new key.
        _captureFrame = Time.FrameCount;
        _cell = (pad ? _padCells : _keyCells)[(int)action]?.GameObject;
        if (CapturePrompt != null)
            LocalizedText.Show(CapturePrompt, pad ? TextKey.ControlsCapturePad : TextKey.ControlsCaptureKey, new TextRef(ControlsTexts.ActionName(action)));
        Capture?.SetActive(true);
        Engine.UI.Focused = null;
    }

    public void CancelCapture()
    {
        if (_capturing == null)
            return;
        PlayClick();
        EndCapture(keepFocus: false);
        Say(TextKey.ControlsCancelled);
    }

    protected override void Update()
    {
        if (_capturing is not { } action)
            return;
        // Nothing focused on the plate: a Space or the pad's A is then a key to bind, not a press of its cancel button.
        Engine.UI.Focused = null;
        if (Time.FrameCount == _captureFrame)
            return;
        InputState input = Engine.Input;
        if (_capturingPad)
        {
            for (var b = (GamepadButton)0; (int)b < InputFrame.GamepadButtonCount; b++)
            {
                // Back cancels, through the Back key.
                if (b == GamepadButton.Back || !input.WasPressed(b))
                    continue;
                if (ControlSettings.IsReserved(b))
                    Say(TextKey.ControlsReserved, ControlNames.Of(b));
                else
                    BindPad(action, b);
                return;
            }
        }
        else
        {
            for (var k = Key.None + 1; (int)k < InputFrame.KeyCount; k++)
            {
                if (k == Key.Escape || !input.WasPressed(k))
                    continue;
                if (ControlSettings.IsReserved(k))
                    Say(TextKey.ControlsReserved, ControlNames.Of(k));
                else
                    BindKey(action, k);
                return;
            }
        }
    }

    private void BindKey(PlayerAction action, Key key)
    {
        ControlSettings controls = ControlSettings.InForce();
        Key old = controls.KeyOf(action);
        PlayerAction? other = controls.SetKey(action, key);
        Bound(action, ControlNames.Of(key), other, ControlNames.Of(old), pad: false);
    }

    private void BindPad(PlayerAction action, GamepadButton button)
    {
        ControlSettings controls = ControlSettings.InForce();
        string old = controls.PadOf(action) is { } b ? ControlNames.Of(b) : "";
        PlayerAction? other = controls.SetPad(action, button);
        Bound(action, ControlNames.Of(button), other, old, pad: true);
    }

    private void Bound(PlayerAction action, string now, PlayerAction? other, string old, bool pad)
    {
        PlayClick();
        _marked = other;
        _markedPad = pad;
        if (other is { } o)
            Say(TextKey.ControlsSwapped, new TextRef(ControlsTexts.ActionName(action)), now, new TextRef(ControlsTexts.ActionName(o)), old);
        else
            Say(TextKey.ControlsBound, new TextRef(ControlsTexts.ActionName(action)), now);
        EndCapture(keepFocus: false);
        GameSettings.NotifyChanged();
        Refresh();
    }

    private void EndCapture(bool keepFocus)
    {
        bool was = _capturing != null;
        _capturing = null;
        if (Capture.IsAlive())
            Capture.SetActive(false);
        if (was && !keepFocus && _cell.IsAlive() && _cell.ActiveInHierarchy)
            Engine.UI.Focused = _cell;
    }

    /// <summary>Eating or drinking between holding its key and a press to start and another to stop.</summary>
    public void SwitchMode(PlayerAction action)
    {
        PlayClick();
        ControlSettings controls = ControlSettings.InForce();
        bool toggles = !controls.Toggles(action);
        if (action == PlayerAction.Eat)
            controls.EatToggles = toggles;
        else
            controls.DrinkToggles = toggles;
        Say(toggles ? TextKey.ControlsModeToggle : TextKey.ControlsModeHold, new TextRef(ControlsTexts.ActionName(action)));
        GameSettings.NotifyChanged();
        Refresh();
    }

    public void Reset_BTNOnClick()
    {
        PlayClick();
        ControlSettings.InForce().ResetToDefaults();
        _marked = null;
        Say(TextKey.ControlsWasReset);
        GameSettings.NotifyChanged();
        Refresh();
    }

    /// <summary>Writes the bound keys and buttons, and the hold-or-toggle choices, on the page.</summary>
    private void Refresh()
    {
        ControlSettings controls = ControlSettings.InForce();
        foreach (PlayerAction a in Actions)
        {
            Caption(_keyCells[(int)a], ControlNames.Of(controls.KeyOf(a)), _marked == a && !_markedPad);
            if (controls.PadOf(a) is { } b)
                Caption(_padCells[(int)a], ControlNames.Of(b), _marked == a && _markedPad);
            else
                CaptionKey(_padCells[(int)a], TextKey.ControlsLeftStick, false);
        }
        CaptionKey(EatMode_BTN, controls.EatToggles ? TextKey.ControlsEatToggle : TextKey.ControlsEatHold, false);
        CaptionKey(DrinkMode_BTN, controls.DrinkToggles ? TextKey.ControlsDrinkToggle : TextKey.ControlsDrinkHold, false);
    }

    /// <summary>A key's or button's name, the same in every language.</summary>
    private static void Caption(Button? button, string name, bool marked)
    {
        if (CaptionOf(button) is not { } caption)
            return;
        LocalizedText.ShowPlain(caption, name);
        caption.Color = marked ? Marked : Plain;
    }

    /// <summary>A text of the tables, which follows the language.</summary>
    private static void CaptionKey(Button? button, string key, bool marked)
    {
        if (CaptionOf(button) is not { } caption)
            return;
        LocalizedText.Show(caption, key);
        caption.Color = marked ? Marked : Plain;
    }

    private static Text? CaptionOf(Button? button)
        => button == null || button.Transform.ChildCount == 0 ? null : button.Transform.GetChild(0).GameObject.GetComponent<Text>();

    private void Say(string key, params object?[] values)
    {
        if (Status != null)
            LocalizedText.Show(Status, key, values);
    }
}
