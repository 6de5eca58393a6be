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

    private readonly PromptPacer _vpPrompt = new();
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
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;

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
            Eat_BTNOnPointerUp(default);
    }

    /// <summary>Shows or hides the drink button.</summary>
    public void SetDrinking_BTNState(bool State)
    {
        if (!Drinking_BTN.IsAlive())
            return;
        Drinking_BTN.SetActive(State);
        if (!State && isPaserDrinkingBtn)
            Drinking_BTNPointerUp(default);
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

    public void Jump_BTNOnClick() => playerManager?.PlayerJump();

    public void Attack_BTNOnClick() => playerManager?.PlayerAttack();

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

    public void Eat_BTNOnPointerDown(PointerEvent eventData)
    {
        audioManager?.PlaySFX("Eat-Sound");
        playerManager?.PlayerEating();
        isPaserEatBtn = true;
    }

    public void Eat_BTNOnPointerUp(PointerEvent eventData)
    {
        if (Eat_Slider != null)
            Eat_Slider.Value = 0f;
        playerManager?.PlayerIdle();
        isPaserEatBtn = false;
    }

    /// <summary>Drinking stops a meal in progress.</summary>
    public void Drinking_BTNOnPointerDown(PointerEvent eventData)
    {
        audioManager?.PlaySFX("Drink-Sound");
        playerManager?.PlayerEating();
        isPaserEatBtn = false;
        isPaserDrinkingBtn = true;
    }

    public void Drinking_BTNPointerUp(PointerEvent eventData)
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
