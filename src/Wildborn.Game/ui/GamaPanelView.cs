using System.Globalization;
using System.Numerics;
using Wildborn.Engine;

namespace Wildborn.Game;

/// <summary>The in-game HUD, pushed under "GamePanelView" when a run starts and released with all panels after it.</summary>
/// <remarks>
/// <para>It learns the game's state only from the bus (the bars, the level texts, food and water in reach, the intro's
/// input blocker) and acts through the managers: the buttons call the player, the portal the game manager, the joystick
/// writes the input manager's axis. Each run gets a fresh HUD, so its timers and prompt counts start anew.</para>
/// <para>Its per-frame work (drinking, the eat progress, the portal refill) runs on scaled time and stands still while
/// the game is paused; the Back key works at any time scale. Being covered by another panel changes nothing here.</para>
/// <para>The keys and pad buttons of its controls and stick are the settings' (<see cref="ControlSettings"/>), put on
/// at start and again whenever the settings change; its badges name them for the device the player plays with.</para>
/// </remarks>
public class GamaPanelView : APanelViewBase, IBackKeyListener
{
    public Slider? HP_Slider;
    public Slider? Stamina_Slider;
    public Slider? VP_Slider;
    public Slider? Thirsty_Slider;
    public Slider? Empirical_Slider;
    public Text? LeveText;
    public Text? EmpiricalText;
    public VirtualJoystick? padJoystick;
    public Button? Attack_BTN;
    public Button? Through_BTN;
    public Button? Jump_BTN;
    public Button? Unknow_BTN;
    public Button? Pickup_BTN;
    public Button? Discard_BTN;
    public Slider? Eat_Slider;
    public GameObject? Eat_BTN;
    public GameObject? Drinking_BTN;
    public GameObject? RayCastBg;
    public Button? Exit_BTN;
    public UIImage? headIcon;

    /// <summary>The eat button is held.</summary>
    public bool isPaserEatBtn;

    /// <summary>The drink button is held.</summary>
    public bool isPaserDrinkingBtn;

    /// <summary>The portal is ready.</summary>
    public bool isClcikThrough_BTN = true;

    /// <summary>Low VP readings this run.</summary>
    public int timm;

    /// <summary>Low Thirsty readings this run.</summary>
    public int timm1;

    internal const float HPLowLine = 0.5f;
    internal const float VPLowLine = 0.3f;
    internal const float ThirstyLowLine = 0.35f;

    /// <summary>Seconds of game time a repeated VP or Thirsty prompt waits at least after the last one of its statistic.</summary>
    internal const double PromptRepeatSpacing = 60.0;

    private const float DrinkRate = 10f;        // VP per second of game time while the drink button is held
    private const float MealDone = 0.99f;       // eat progress at which the meal completes (about a second held)
    private const float PortalRefillRate = 0.08f; // portal fill per second of game time: about 12 s to ready
    private const float PortalReady = 0.98f;
    private const int TopIconLevel = 8;

    /// <summary>How far the stick must be pushed to end a toggled meal or drink: the animal's own turning threshold.</summary>
    private const float ToggleMoveStop = 0.1f;

    /// <summary>The pad's left stick, on the stick's badge while the player plays by pad.</summary>
    internal const string PadStickLabel = "LS";

    private readonly PromptPacer _vpPrompt = new();
    private ControlSettings _controls = new();
    private InputDevice? _badgeDevice;
    private readonly PromptPacer _thirstyPrompt = new();
    private UIImage? _portalImage;
    private bool _reportedLevelText;

    /// <summary>The six message names, in a new list each time.</summary>
    public List<string> MessageList => new()
    {
        GamaPanelViewNotiConst.PlayerMeetFood,
        GamaPanelViewNotiConst.PlayerMeetWater,
        GamaPanelViewNotiConst.PlayerLostTarger,
        GamaPanelViewNotiConst.SetSliderValue,
        GamaPanelViewNotiConst.SetRaycastBgState,
        GamaPanelViewNotiConst.SetEmpiricalText,
    };

    protected override void Awake()
    {
        // Exactly one registration per name, however often the view was made.
        RemoveMessage(this, MessageList);
        RegisterMessage(this, MessageList);

        Transform root = Transform;
        HP_Slider = PanelWidgets.Find<Slider>(this, root, "Attribute/HP_Slider");
        Stamina_Slider = PanelWidgets.Find<Slider>(this, root, "Attribute/Stamina_Slider");
        VP_Slider = PanelWidgets.Find<Slider>(this, root, "Attribute/VP_Slider");
        Thirsty_Slider = PanelWidgets.Find<Slider>(this, root, "Attribute/Thirsty_Slider");
        Empirical_Slider = PanelWidgets.Find<Slider>(this, root, "Empirical_Slider");
        LeveText = PanelWidgets.Find<Text>(this, Empirical_Slider?.Transform, "head/LeveText");
        EmpiricalText = PanelWidgets.Find<Text>(this, Empirical_Slider?.Transform, "EmpiricalText");
        padJoystick = PanelWidgets.Find<VirtualJoystick>(this, root, "PadJoystick");
        Attack_BTN = PanelWidgets.Find<Button>(this, root, "Skill/Attack_BTN");
        Through_BTN = PanelWidgets.Find<Button>(this, root, "Skill/Through_BTN");
        Jump_BTN = PanelWidgets.Find<Button>(this, root, "Skill/Jump_BTN");
        Unknow_BTN = PanelWidgets.Find<Button>(this, root, "Skill/Unknow_BTN");
        Pickup_BTN = PanelWidgets.Find<Button>(this, root, "Skill/Pickup_BTN");
        Discard_BTN = PanelWidgets.Find<Button>(this, root, "Skill/Discard_BTN");
        Eat_Slider = PanelWidgets.Find<Slider>(this, root, "Skill/Eat_Slider");
        Eat_BTN = PanelWidgets.FindObject(this, Eat_Slider?.Transform, "Eat_BTN");
        Drinking_BTN = PanelWidgets.FindObject(this, root, "Skill/Drinking_BTN");
        RayCastBg = PanelWidgets.FindObject(this, root, "RayCastBg");
        Exit_BTN = PanelWidgets.Find<Button>(this, root, "Exit_BTN");
        headIcon = PanelWidgets.Find<UIImage>(this, root, "Image/headIcon");

        if (Through_BTN != null)
        {
            _portalImage = Through_BTN.GetComponent<UIImage>();
            if (_portalImage == null)
                Log.Warning("GamaPanelView: the portal button has no image, so its cool-down does not show.");
        }
    }

    protected override void Start()
    {
        ButtonStateInit();

        if (Jump_BTN != null) Jump_BTN.onClick += Jump_BTNOnClick;
        if (Attack_BTN != null) Attack_BTN.onClick += Attack_BTNOnClick;
        if (Through_BTN != null) Through_BTN.onClick += Through_BTNOnClick;
        if (Unknow_BTN != null) Unknow_BTN.onClick += Unknow_BTNOnClick;
        if (Pickup_BTN != null) Pickup_BTN.onClick += Pickup_BTNBTNOnClick;
        if (Discard_BTN != null) Discard_BTN.onClick += Discard_BTNOnClick;
        if (Exit_BTN != null) Exit_BTN.onClick += Exit_BTNOnClick;

        AddTriggerEvent(Eat_BTN, PointerEventKind.PointerDown, Eat_BTNOnPointerDown);
        AddTriggerEvent(Eat_BTN, PointerEventKind.PointerUp, Eat_BTNOnPointerUp);
        AddTriggerEvent(Drinking_BTN, PointerEventKind.PointerDown, Drinking_BTNOnPointerDown);
        AddTriggerEvent(Drinking_BTN, PointerEventKind.PointerUp, Drinking_BTNPointerUp);

        if (padJoystick != null)
        {
            padJoystick.onMove += PadJoystickMoveHandler;
            padJoystick.onMoveEnd += PadJoystickEndHandler;
        }

        GameSettings.Changed += OnSettingsChanged;
        ApplyControls();
    }

    private void OnSettingsChanged(GameSettings settings) => ApplyControls();

    /// <summary>Puts the bound keys and buttons on the controls and the stick, and their names on the badges.</summary>
    private void ApplyControls()
    {
        ControlSettings controls = ControlSettings.InForce();
        // A toggled hold no key will let go of ends when the choice goes back to holding.
        if (isPaserEatBtn && _controls.EatToggles && !controls.EatToggles)
            EndEat();
        if (isPaserDrinkingBtn && _controls.DrinkToggles && !controls.DrinkToggles)
            EndDrink();
        _controls = controls;
        Bind(Jump_BTN, PlayerAction.Jump);
        Bind(Attack_BTN, PlayerAction.Attack);
        Bind(Through_BTN, PlayerAction.Portal);
        Bind(Unknow_BTN, PlayerAction.Skill);
        Bind(Eat_BTN, PlayerAction.Eat);
        Bind(Drinking_BTN, PlayerAction.Drink);
        Bind(Exit_BTN, PlayerAction.Pause);
        if (padJoystick != null)
        {
            padJoystick.UpKey = controls.KeyOf(PlayerAction.MoveForward);
            padJoystick.DownKey = controls.KeyOf(PlayerAction.MoveBack);
            padJoystick.LeftKey = controls.KeyOf(PlayerAction.MoveLeft);
            padJoystick.RightKey = controls.KeyOf(PlayerAction.MoveRight);
        }
        _badgeDevice = null;
        ShowBadges(Engine.Input.LastDevice);
    }

    private void Bind(Component? control, PlayerAction action) => Bind(control?.GameObject, action);

    private void Bind(GameObject? control, PlayerAction action)
    {
        if (!control.IsAlive() || control.GetComponent<KeyShortcut>() is not { } shortcut)
            return;
        // Escape is the Back key, which the HUD answers itself: a shortcut as well would answer one press twice.
        shortcut.Key = action == PlayerAction.Pause ? Key.None : _controls.KeyOf(action);
        shortcut.Gamepad = _controls.PadOf(action);
    }

    /// <summary>Names on the badges the keys of the device the player plays with: keys for the keyboard and mouse, buttons for the pad.</summary>
    private void ShowBadges(InputDevice device)
    {
        if (_badgeDevice == device)
            return;
        _badgeDevice = device;
        Label(Jump_BTN, PlayerAction.Jump, device);
        Label(Attack_BTN, PlayerAction.Attack, device);
        Label(Through_BTN, PlayerAction.Portal, device);
        Label(Unknow_BTN, PlayerAction.Skill, device);
        Label(Eat_BTN, PlayerAction.Eat, device);
        Label(Drinking_BTN, PlayerAction.Drink, device);
        Label(Exit_BTN, PlayerAction.Pause, device);
        KeyBadge.Show(padJoystick?.GameObject, device == InputDevice.Gamepad ? PadStickLabel : ControlNames.Movement(_controls));
    }

    private void Label(Component? control, PlayerAction action, InputDevice device) => Label(control?.GameObject, action, device);

    private void Label(GameObject? control, PlayerAction action, InputDevice device)
    {
        if (device == InputDevice.Gamepad && _controls.PadOf(action) is { } pad)
            KeyBadge.Show(control, ControlNames.Of(pad));
        else
            KeyBadge.Show(control, ControlNames.Of(_controls.KeyOf(action)));
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        ShowBadges(Engine.Input.LastDevice);

        // A toggled meal or drink has no key to let go of: steering ends it, as letting go would.
        if ((ToggledEat || ToggledDrink) && inputManager is { } steering
            && steering.horizontalValue * steering.horizontalValue + steering.verticalValue * steering.verticalValue > ToggleMoveStop * ToggleMoveStop)
        {
            EndToggledHolds();
        }

        if (isPaserDrinkingBtn)
            playerDataManager?.AddVP(dt * DrinkRate);

        if (isPaserEatBtn && Eat_Slider != null)
        {
            Eat_Slider.Value += dt;
            if (Eat_Slider.Value > MealDone)
            {
                Eat_Slider.Value = 0f;
                isPaserEatBtn = false;
                ButtonStateInit();
                playerManager?.PlayerEatDown();
            }
        }

        if (!isClcikThrough_BTN && _portalImage != null)
        {
            _portalImage.FillAmount += dt * PortalRefillRate;
            if (_portalImage.FillAmount > PortalReady)
            {
                _portalImage.FillAmount = 1f;
                isClcikThrough_BTN = true;
            }
        }
    }

    /// <summary>Back, handed over by the panel manager also while the pause or game-over panel lies over the HUD.</summary>
    void IBackKeyListener.OnBackKey()
    {
        UIManager? ui = uiManager;
        if (ui?.IsPanelShow(UINameConst.PausePanelView) != true)
        {
            Log.Debug("show");
            Exit_BTNOnClick();
        }
        else if (Engine.Input.WasPressed(GamepadButton.Back))
        {
            // The pause panel is the confirmation of the pad's Back, as of a phone's.
            Log.Debug("quit");
            Engine.Quit();
        }
        else if (ui.panelDict.GetValueOrDefault(UINameConst.PausePanelView) is PausePanelView pause)
        {
            // On the desktop Escape is the pause key both ways; quitting is the pause panel's own button.
            pause.Cancel_BTNOnClick();
        }
    }

    protected override void OnDestroy()
    {
        GameSettings.Changed -= OnSettingsChanged;
        RemoveMessage(this, MessageList);
        if (padJoystick != null)
        {
            padJoystick.onMove -= PadJoystickMoveHandler;
            padJoystick.onMoveEnd -= PadJoystickEndHandler;
        }
    }

    public override void OnMessage(IMessage message)
    {
        string? name = message.Name;
        if (name == null)
            return;
        switch (name)
        {
            case GamaPanelViewNotiConst.PlayerMeetFood:
                SetEat_SliderState(true);
                break;
            case GamaPanelViewNotiConst.PlayerMeetWater:
                SetDrinking_BTNState(true);
                break;
            case GamaPanelViewNotiConst.PlayerLostTarger:
                SetPickup_BTNState(false);
                SetEat_SliderState(false);
                SetDrinking_BTNState(false);
                break;
            case GamaPanelViewNotiConst.SetSliderValue:
                if (message.Body is object?[] { Length: >= 2 } bar && Fraction(bar[1]) is float value)
                    SetSliderValue(bar[0] as string, value);
                break;
            case GamaPanelViewNotiConst.SetRaycastBgState:
                if (message.Body is bool state)
                    SetRaycastBgState(state);
                break;
            case GamaPanelViewNotiConst.SetEmpiricalText:
                SetEmpiricalText(message.Body);
                break;
        }
    }

    /// <summary>Sets the bar named <paramref name="sliderName"/>; low HP, VP and Thirsty readings may open a reward prompt.</summary>
    public void SetSliderValue(string? sliderName, float value)
    {
        switch (sliderName)
        {
            case null:
                return;
            case "HP":
                if (HP_Slider != null) HP_Slider.Value = value;
                if (value <= HPLowLine && Prompt is { timm2: true } hpPrompt)
                    hpPrompt.HPLow();
                break;
            case "Stamina":
                if (Stamina_Slider != null) Stamina_Slider.Value = value;
                break;
            case "VP":
                if (VP_Slider != null) VP_Slider.Value = value;
                if (value <= VPLowLine)
                {
                    if (_vpPrompt.AsksOnLowReading(timm, Time.Time))
                        Prompt?.VPLow();
                    timm++;
                }
                else
                {
                    _vpPrompt.Recovered();
                }
                break;
            case "Thirsty":
                // The slider's own range decides what counts: the reading is tested as the bar shows it.
                float shown = value;
                if (Thirsty_Slider != null)
                {
                    Thirsty_Slider.Value = value;
                    shown = Thirsty_Slider.Value;
                }
                if (shown <= ThirstyLowLine)
                {
                    if (_thirstyPrompt.AsksOnLowReading(timm1, Time.Time))
                        Prompt?.ThirstyLow();
                    timm1++;
                }
                else
                {
                    _thirstyPrompt.Recovered();
                }
                break;
            case "Empirical":
                if (Empirical_Slider != null) Empirical_Slider.Value = value;
                break;
            case "Eat":
                if (Eat_Slider != null) Eat_Slider.Value = value;
                break;
        }
    }

    /// <summary>Shows or hides the full-screen input blocker of the intro.</summary>
    public void SetRaycastBgState(bool state)
    {
        if (RayCastBg.IsAlive())
            RayCastBg.SetActive(state);
    }

    /// <summary>Hides the four context controls: pick up, drop, eat, drink.</summary>
    public void ButtonStateInit()
    {
        SetPickup_BTNState(false);
        SetDiscard_BTNState(false);
        SetEat_SliderState(false);
        SetDrinking_BTNState(false);
    }

    /// <summary>False hides the pick-up button; nothing in the game shows it again.</summary>
    public void SetPickup_BTNState(bool State)
    {
        if (!State && Pickup_BTN != null)
            Pickup_BTN.GameObject.SetActive(false);
    }

    /// <summary>False hides the drop button; nothing in the game shows it again.</summary>
    public void SetDiscard_BTNState(bool State)
    {
        if (!State && Discard_BTN != null)
            Discard_BTN.GameObject.SetActive(false);
    }

    /// <summary>Shows or hides the eat control (the slider holds the button).</summary>
    public void SetEat_SliderState(bool State)
    {
        if (Eat_Slider == null)
            return;
        Eat_Slider.GameObject.SetActive(State);
        // A hidden button hears no release: a hold it loses ends here, as letting go would end it.
        if (!State && isPaserEatBtn)
            EndEat();
    }

    /// <summary>Shows or hides the drink button.</summary>
    public void SetDrinking_BTNState(bool State)
    {
        if (!Drinking_BTN.IsAlive())
            return;
        Drinking_BTN.SetActive(State);
        if (!State && isPaserDrinkingBtn)
            EndDrink();
    }

    /// <summary>Adds <paramref name="callback"/> for <paramref name="eventID"/> to the pointer trigger of <paramref name="obj"/>.</summary>
    public void AddTriggerEvent(GameObject? obj, PointerEventKind eventID, Action<PointerEvent> callback)
    {
        if (!obj.IsAlive())
            return; // the lookup has already said so
        PointerEventTrigger? trigger = obj.GetComponent<PointerEventTrigger>();
        if (trigger == null)
        {
            Log.Warning($"GamaPanelView: '{obj.Name}' has no pointer trigger; holding it does nothing.");
            return;
        }
        trigger.AddEntry(eventID, callback);
    }

    // ---- Handlers ----

    /// <summary>Jumps; a toggled meal or drink ends first, as the player's next move (a held one refuses the jump).</summary>
    public void Jump_BTNOnClick()
    {
        EndToggledHolds();
        playerManager?.PlayerJump();
    }

    /// <summary>Attacks; a toggled meal or drink ends first, as the player's next move (a held one refuses the attack).</summary>
    public void Attack_BTNOnClick()
    {
        EndToggledHolds();
        playerManager?.PlayerAttack();
    }

    /// <summary>Teleports the player, once the portal has refilled.</summary>
    public void Through_BTNOnClick()
    {
        if (!isClcikThrough_BTN)
            return;
        audioManager?.PlaySFX("Portal-Sound");
        isClcikThrough_BTN = false;
        if (_portalImage != null)
            _portalImage.FillAmount = 0f;
        gameManager?.PlayerRandomPosition();
    }

    /// <summary>The fourth skill has no action yet.</summary>
    public void Unknow_BTNOnClick()
    {
    }

    public void Pickup_BTNBTNOnClick()
    {
        audioManager?.PlaySFX("Player-Food-Pickup");
        playerManager?.PlayerPickup();
        SetPickup_BTNState(false);
        SetEat_SliderState(false);
    }

    public void Discard_BTNOnClick()
    {
        audioManager?.PlaySFX("Player-Food-Drop");
        playerManager?.PlayeuDiscard();
        SetDiscard_BTNState(false);
    }

    /// <summary>Pauses the game: the pause panel over a frozen world.</summary>
    public void Exit_BTNOnClick()
    {
        PlayerOnClickAudio();
        Time.TimeScale = 0f;
        AdvertisingSystem.ADShowCpVideoAd();
        uiManager?.PushPanel<PausePanelView>(UINameConst.PausePanelView);
    }

    /// <summary>Starts the meal; set to toggle, a press during one ends it.</summary>
    public void Eat_BTNOnPointerDown(PointerEvent eventData)
    {
        if (isPaserEatBtn && _controls.EatToggles)
        {
            EndEat();
            return;
        }
        audioManager?.PlaySFX("Eat-Sound");
        playerManager?.PlayerEating();
        isPaserEatBtn = true;
    }

    /// <summary>Letting go ends the meal, unless eating is set to toggle.</summary>
    public void Eat_BTNOnPointerUp(PointerEvent eventData)
    {
        if (!_controls.EatToggles)
            EndEat();
    }

    /// <summary>Drinking stops a meal in progress; set to toggle, a press during a drink ends it.</summary>
    public void Drinking_BTNOnPointerDown(PointerEvent eventData)
    {
        if (isPaserDrinkingBtn && _controls.DrinkToggles)
        {
            EndDrink();
            return;
        }
        audioManager?.PlaySFX("Drink-Sound");
        playerManager?.PlayerEating();
        isPaserEatBtn = false;
        isPaserDrinkingBtn = true;
    }

    /// <summary>Letting go ends the drink, unless drinking is set to toggle.</summary>
    public void Drinking_BTNPointerUp(PointerEvent eventData)
    {
        if (!_controls.DrinkToggles)
            EndDrink();
    }

    private bool ToggledEat => isPaserEatBtn && _controls.EatToggles;

    private bool ToggledDrink => isPaserDrinkingBtn && _controls.DrinkToggles;

    private void EndToggledHolds()
    {
        if (ToggledEat)
            EndEat();
        if (ToggledDrink)
            EndDrink();
    }

    private void EndEat()
    {
        if (Eat_Slider != null)
            Eat_Slider.Value = 0f;
        playerManager?.PlayerIdle();
        isPaserEatBtn = false;
    }

    private void EndDrink()
    {
        if (Eat_Slider != null)
            Eat_Slider.Value = 0f;
        playerManager?.PlayerIdle();
        isPaserDrinkingBtn = false;
    }

    public void PadJoystickMoveHandler(Vector2 axis)
    {
        InputManager? input = inputManager;
        if (input == null)
            return;
        input.horizontalValue = axis.X;
        input.verticalValue = axis.Y;
    }

    public void PadJoystickEndHandler()
    {
        InputManager? input = inputManager;
        if (input == null)
            return;
        input.horizontalValue = 0f;
        input.verticalValue = 0f;
    }

    // ---- Helpers ----

    private static UIAdPanelScirpt? Prompt
    {
        get
        {
            UIAdPanelScirpt? prompt = UIAdPanelScirpt.Instance;
            return prompt.IsAlive() ? prompt : null;
        }
    }

    private static float? Fraction(object? value) => value switch
    {
        float f => f,
        double d => (float)d,
        int i => i,
        _ => null,
    };

    private void SetEmpiricalText(object? body)
    {
        if (body is object?[] { Length: >= 2 } texts)
        {
            if (LeveText != null) LeveText.Value = texts[0]?.ToString() ?? "";
            if (EmpiricalText != null) EmpiricalText.Value = texts[1]?.ToString() ?? "";
        }
        RefreshHeadIcon();
    }

    /// <summary>The head of the current level's character; above the last model the last head stays.</summary>
    private void RefreshHeadIcon()
    {
        if (LeveText == null || headIcon == null)
            return;
        if (!int.TryParse(LeveText.Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int level))
        {
            if (!_reportedLevelText)
            {
                _reportedLevelText = true;
                Log.Warning($"GamaPanelView: the level text '{LeveText.Value}' is not a whole number; the head icon stays as it is.");
            }
            return;
        }
        int shown = level > TopIconLevel ? TopIconLevel : level;
        headIcon.Sprite = Engine.Resources.Load<Sprite>("Image/HeadIcon/" + shown.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>When a VP or Thirsty reading that is low opens its prompt.</summary>
    /// <remarks>
    /// The first low reading of a run asks. After that the prompt waits until the statistic has been back above its
    /// line and falls below it again, and until a minute of game time has passed since it last asked: a player who
    /// turned the offer down is not asked again every second, and one who drank a sip is not asked again at once.
    /// </remarks>
    private sealed class PromptPacer
    {
        private bool _recovered;
        private double _lastAsked = double.NegativeInfinity;

        public bool AsksOnLowReading(int lowReadings, double now)
        {
            bool asks = lowReadings == 0 || (_recovered && now - _lastAsked >= PromptRepeatSpacing);
            if (asks)
            {
                _recovered = false;
                _lastAsked = now;
            }
            return asks;
        }

        public void Recovered() => _recovered = true;
    }
}
