using System.Globalization;
using Wildborn.Engine;

namespace Wildborn.Game;

/// <summary>The main menu panel, pushed under "MainMenuView" on every entry into the menu (a fresh view each time).</summary>
/// <remarks>
/// <para>One panel with sub-panels the view shows itself: the main page, the settings window with its upgrades and
/// audio tabs, a map page nothing opens, and the information page, which opens by itself only at the first launch
/// (the store's "firstLogin").</para>
/// <para>Back closes what is open, the topmost first (the reward prompt, the information page, the settings window);
/// on the bare main page it asks whether to quit.</para>
/// </remarks>
public class MainMenuView : APanelViewBase, IBackKeyListener
{
    /// <summary>Whether the start being made is a new game; read when the run's properties are set up.</summary>
    /// <remarks>It holds for the one start it was chosen for: a restart after that run continues its record.</remarks>
    public static bool IsNewGame;

    public Transform? MainMenuPanel;
    public Transform? UpgradesPanel;
    public Transform? MapPanel;
    public Transform? AudioSettingPanel;
    public Transform? SettingPanel;
    public Transform? InfoPanel;
    public Button? Upgrades_BTN;
    public Button? Info_BTN;
    public Button? SoundSetting_BTN;
    public Button? Setting_BTN;
    public Button? GameStart_BTN;
    public Button? Character_BTN;
    public Button? GameSetting_BTN;
    public Button? Exit_BTN;
    public Button? NewGame_BTN;
    public Button? Continue_BTN;
    public Text? AdventurePointsText;
    public Slider? Stremgth_Slider;
    public Button? Stremgth_BTN;
    public Text? Stremgth_Text;
    public Slider? Attack_Slider;
    public Button? Attack_BTN;
    public Text? Attack_Text;
    public Slider? Stamina_Slider;
    public Button? Stamina_BTN;
    public Text? Stamina_Text;
    public Button? CloseBtn;
    public Button? InfoPanelCloseBtn;
    public Slider? Background_Slider;
    public Text? Background_Value;
    public Slider? SFX_Slider;
    public Text? SFX_Value;
    public Button? Low_BTN;
    public Button? Medium_BTN;
    public Button? Hight_BTN;
    public Button? MoreGame_BTN;
    public Button? YinSiZhengCe_BTN;
    public Button? Options_BTN;

    internal const string FirstLoginKey = "firstLogin";
    internal const string AdventurePointsLabel = "当前冒险点数：";

    private PlayerData? _shownRecord;
    private float _shownPoints;
    private Button? _settingsOpener;
    private Button? _infoOpener;

    private const float Highlighted = 1f;
    private const float Normal = 0.5f;

    protected override void Awake()
    {
        Transform root = Transform;
        MainMenuPanel = PanelWidgets.FindObject(this, root, "MainMenuPanel")?.Transform;
        UpgradesPanel = PanelWidgets.FindObject(this, root, "UpgradesPanel")?.Transform;
        MapPanel = PanelWidgets.FindObject(this, root, "MapPanel")?.Transform;
        AudioSettingPanel = PanelWidgets.FindObject(this, root, "AudioSettingPanel")?.Transform;
        SettingPanel = PanelWidgets.FindObject(this, root, "SettingPanel")?.Transform;
        InfoPanel = PanelWidgets.FindObject(this, root, "InfoPanel")?.Transform;
        NewGame_BTN = PanelWidgets.Find<Button>(this, MainMenuPanel, "Button/NewGame_BTN");
        Continue_BTN = PanelWidgets.Find<Button>(this, MainMenuPanel, "Button/Continue_BTN");
        Upgrades_BTN = PanelWidgets.Find<Button>(this, SettingPanel, "Upgrades_BTN/Upgrades_BTN");
        SoundSetting_BTN = PanelWidgets.Find<Button>(this, SettingPanel, "SoundSetting_BTN/Setting_BTN");
        CloseBtn = PanelWidgets.Find<Button>(this, SettingPanel, "bg/closebtn");
        Info_BTN = PanelWidgets.Find<Button>(this, SettingPanel, "Info_BTN");
        MoreGame_BTN = PanelWidgets.Find<Button>(this, MainMenuPanel, "MoreGame/MoreGame_BTN");
        YinSiZhengCe_BTN = PanelWidgets.Find<Button>(this, MainMenuPanel, "YinSiZhengCe/YinSiZhengCe_BTN");
        Setting_BTN = PanelWidgets.Find<Button>(this, MainMenuPanel, "Setting_BTN");
        GameStart_BTN = PanelWidgets.Find<Button>(this, MainMenuPanel, "Button/GameStart_BTN/GameStart_BTN");
        Character_BTN = PanelWidgets.Find<Button>(this, MainMenuPanel, "Button/Character_BTN/Character_BTN");
        GameSetting_BTN = PanelWidgets.Find<Button>(this, MainMenuPanel, "Button/GameSetting_BTN/GameSetting_BTN");
        Exit_BTN = PanelWidgets.Find<Button>(this, MainMenuPanel, "Button/Exit_BTN/Exit_BTN");
        AdventurePointsText = PanelWidgets.Find<Text>(this, UpgradesPanel, "AdventurePointsText");
        Stremgth_Slider = PanelWidgets.Find<Slider>(this, UpgradesPanel, "StremgthPanel/BG/Stremgth_Slider");
        Stremgth_BTN = PanelWidgets.Find<Button>(this, UpgradesPanel, "StremgthPanel/BG/Stremgth_BTN/Stremgth_BTN");
        Stremgth_Text = PanelWidgets.FirstChild<Text>(this, Stremgth_BTN);
        Attack_Slider = PanelWidgets.Find<Slider>(this, UpgradesPanel, "AttackPanel/BG/Attack_Slider");
        Attack_BTN = PanelWidgets.Find<Button>(this, UpgradesPanel, "AttackPanel/BG/Attack_BTN/Attack_BTN");
        Attack_Text = PanelWidgets.FirstChild<Text>(this, Attack_BTN);
        Stamina_Slider = PanelWidgets.Find<Slider>(this, UpgradesPanel, "StaminaPanel/BG/Stamina_Slider");
        Stamina_BTN = PanelWidgets.Find<Button>(this, UpgradesPanel, "StaminaPanel/BG/Stamina_BTN/Stamina_BTN");
        Stamina_Text = PanelWidgets.FirstChild<Text>(this, Stamina_BTN);
        Background_Slider = PanelWidgets.Find<Slider>(this, AudioSettingPanel, "Background/Background_Slider");
        Background_Value = PanelWidgets.Find<Text>(this, AudioSettingPanel, "Background/Background_Value");
        SFX_Slider = PanelWidgets.Find<Slider>(this, AudioSettingPanel, "SFX/SFX_Slider");
        SFX_Value = PanelWidgets.Find<Text>(this, AudioSettingPanel, "SFX/SFX_Value");
        Low_BTN = PanelWidgets.Find<Button>(this, AudioSettingPanel, "Quality/Low_BTN/Low_BTN");
        Medium_BTN = PanelWidgets.Find<Button>(this, AudioSettingPanel, "Quality/Medium_BTN/Medium_BTN");
        Hight_BTN = PanelWidgets.Find<Button>(this, AudioSettingPanel, "Quality/Hight_BTN/Hight_BTN");
        InfoPanelCloseBtn = PanelWidgets.Find<Button>(this, InfoPanel, "bg/closeBtn");
        Options_BTN = PanelWidgets.Find<Button>(this, SettingPanel, "Options_BTN");
    }

    protected override void Start()
    {
        SetMenuPanelState(MenuPanelType.MainMenuPanel);
        SetShown(SettingPanel, false);

        // The information page opens by itself once, at the very first launch.
        KeyValueStore? store = Engine.Store;
        if (store != null && store.GetInt(FirstLoginKey) == 1)
        {
            SetShown(InfoPanel, false);
        }
        else
        {
            store?.SetInt(FirstLoginKey, 1);
            SetShown(InfoPanel, true);
            FocusOn(InfoPanelCloseBtn);
        }

        // A prompt left open by the run that ended has nothing more to give.
        if (UIAdPanelScirpt.Instance is { } prompt && prompt.IsAlive() && prompt.IsOpen)
            prompt.XBtn();

        OnClick(Upgrades_BTN, () =>
        {
            PlayerOnClickAudio();
            SetMenuPanelState(MenuPanelType.UpgradesPanel);
        });
        OnClick(SoundSetting_BTN, () =>
        {
            PlayerOnClickAudio();
            SetMenuPanelState(MenuPanelType.AudioSettingPanel);
        });
        OnClick(NewGame_BTN, NewgameButtonClick);
        OnClick(Continue_BTN, ContinueButtonClick);
        OnClick(Setting_BTN, SettingButtonClick);
        OnClick(CloseBtn, CloseButtonClick);
        OnClick(MoreGame_BTN, MoreGame_BTNOnClick);
        OnClick(YinSiZhengCe_BTN, YinSiZhengCe_BTNOnClick);
        OnClick(GameStart_BTN, GameStart_BTNOnClick);
        OnClick(Character_BTN, Character_BTNOnClick);
        OnClick(GameSetting_BTN, GameSetting_BTNOnClick);
        OnClick(Exit_BTN, Exit_BTNOnClick);
        OnClick(Stremgth_BTN, Stremgth_BTNOnClick);
        OnClick(Attack_BTN, Attack_BTNOnClick);
        OnClick(Stamina_BTN, Stamina_BTNOnClick);
        if (Background_Slider != null) Background_Slider.OnValueChanged += Background_SliderValueChange;
        if (SFX_Slider != null) SFX_Slider.OnValueChanged += SFX_SliderValueChange;
        OnClick(Low_BTN, Low_BTNOnClick);
        OnClick(Medium_BTN, Medium_BTNOnClick);
        OnClick(Hight_BTN, Hight_BTNOnClick);
        OnClick(InfoPanelCloseBtn, InfoPanelCloseBtnClick);
        OnClick(Info_BTN, InfoButtonClick);
        OnClick(Options_BTN, Options_BTNOnClick);
    }

    protected override void Update() => RefreshShownPoints();

    void IBackKeyListener.OnBackKey() => Back();

    /// <summary>Points can arrive while the upgrades screen is open (the reward of a video watched from it): show them then.</summary>
    private void RefreshShownPoints()
    {
        PlayerData? record = playerDataManager?.playerData;
        if (record != null && IsShown(UpgradesPanel) && (record != _shownRecord || record.adventurePoints != _shownPoints))
            InitUpgradesPanel();
    }

    /// <summary>Closes the topmost thing open; on the bare main page, asks whether to quit.</summary>
    private void Back()
    {
        if (UIAdPanelScirpt.Instance is { } prompt && prompt.IsAlive() && prompt.IsOpen)
            prompt.XBtn();
        else if (IsShown(InfoPanel))
            InfoPanelCloseBtnClick();
        else if (IsShown(SettingPanel) || !IsShown(MainMenuPanel))
            CloseButtonClick();
        else
            Exit_BTNOnClick();
    }

    // ---- Sub-panels ----

    /// <summary>Shows the one sub-panel of <paramref name="type"/>; another value leaves all four hidden.</summary>
    public void SetMenuPanelState(MenuPanelType type)
    {
        InitColorState();
        InitPalenState();
        switch (type)
        {
            case MenuPanelType.MainMenuPanel:
                SetShown(MainMenuPanel, true);
                break;
            case MenuPanelType.UpgradesPanel:
                SetButtonColor(ImageOf(Upgrades_BTN), true);
                SetShown(UpgradesPanel, true);
                AdvertisingSystem.ADShowNative();
                InitUpgradesPanel();
                break;
            case MenuPanelType.MapPanel:
                SetShown(MapPanel, true);
                break;
            case MenuPanelType.AudioSettingPanel:
                SetButtonColor(ImageOf(SoundSetting_BTN), true);
                SetShown(AudioSettingPanel, true);
                AdvertisingSystem.ADShowNative();
                AudioSliderInit();
                break;
        }
    }

    /// <summary>Both settings tabs to their normal look.</summary>
    public void InitColorState()
    {
        SetButtonColor(ImageOf(Upgrades_BTN), false);
        SetButtonColor(ImageOf(SoundSetting_BTN), false);
    }

    /// <summary>Hides the four sub-panels.</summary>
    public void InitPalenState()
    {
        SetShown(MainMenuPanel, false);
        SetShown(UpgradesPanel, false);
        SetShown(MapPanel, false);
        SetShown(AudioSettingPanel, false);
    }

    /// <summary>A highlighted control is fully opaque, a normal one half.</summary>
    public void SetButtonColor(UIImage? image, bool isPress)
    {
        if (image != null)
            image.Color = image.Color.WithAlpha(isPress ? Highlighted : Normal);
    }

    /// <summary>The three quality buttons to their normal look.</summary>
    public void InitAudioColorState()
    {
        SetButtonColor(ImageOf(Low_BTN), false);
        SetButtonColor(ImageOf(Medium_BTN), false);
        SetButtonColor(ImageOf(Hight_BTN), false);
    }

    /// <summary>The points, each attribute's bought fraction of its cap and the cost of its next step.</summary>
    public void InitUpgradesPanel()
    {
        PlayerDataManager? data = playerDataManager;
        if (data == null || data.playerData == null)
            return;
        PlayerData record = data.playerData;
        _shownRecord = record;
        _shownPoints = record.adventurePoints;
        SetText(AdventurePointsText, AdventurePointsLabel + record.adventurePoints.ToString("G7", CultureInfo.InvariantCulture));
        SetSlider(Stremgth_Slider, record.strengthUI / record.strengthUI_Max);
        SetText(Stremgth_Text, data.GetStrengthPoints().ToString(CultureInfo.InvariantCulture));
        SetSlider(Attack_Slider, record.attackUI / record.attackUI_Max);
        SetText(Attack_Text, data.GetAttackPoints().ToString(CultureInfo.InvariantCulture));
        SetSlider(Stamina_Slider, record.staminaUI / record.staminaPowerUI_Max);
        SetText(Stamina_Text, data.GetStaminaPoints().ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>The volume sliders from the audio manager (a change fires their handlers), and "high" quality highlighted.</summary>
    public void AudioSliderInit()
    {
        if (audioManager is { } audio)
        {
            SetSlider(Background_Slider, audio.bgVolume);
            SetSlider(SFX_Slider, audio.sfxVolume);
        }
        InitAudioColorState();
        SetButtonColor(ImageOf(Hight_BTN), true);
    }

    /// <summary>Click sound, then the sub-panel of <paramref name="type"/>.</summary>
    public void BottomButtonOnClic(MenuPanelType type)
    {
        PlayerOnClickAudio();
        SetMenuPanelState(type);
    }

    // ---- Handlers ----

    /// <summary>A new game; over a record with progress, the question whether to throw it away comes first.</summary>
    public void NewgameButtonClick()
    {
        if (RecordHasProgress())
        {
            PlayerOnClickAudio();
            uiManager?.PushPanel<NewGamePanelView>(UINameConst.NewGamePanelView);
            return;
        }
        StartNewGame();
    }

    /// <summary>Starts a run on a fresh record.</summary>
    public void StartNewGame()
    {
        IsNewGame = true;
        GameStart_BTNOnClick();
        // The fresh record is taken as the run starts; a restart after this run must not wipe what it earned.
        IsNewGame = false;
    }

    public void ContinueButtonClick()
    {
        IsNewGame = false;
        GameStart_BTNOnClick();
    }

    public void GameStart_BTNOnClick()
    {
        PlayerOnClickAudio();
        if (gameManager is { } game)
            game.gameState = GameState.GameInit;
    }

    /// <summary>Opens the settings window, always on the upgrades tab.</summary>
    public void SettingButtonClick()
    {
        PlayerOnClickAudio();
        SetShown(SettingPanel, true);
        SetMenuPanelState(MenuPanelType.UpgradesPanel);
        _settingsOpener = Setting_BTN;
        FocusOn(Upgrades_BTN);
    }

    /// <summary>Closes the settings window back to the main page.</summary>
    public void CloseButtonClick()
    {
        PlayerOnClickAudio();
        SetShown(SettingPanel, false);
        SetShown(UpgradesPanel, false);
        SetShown(AudioSettingPanel, false);
        SetShown(MainMenuPanel, true);
        ClosedWindow(_settingsOpener, SettingPanel, AudioSettingPanel, UpgradesPanel);
    }

    public void InfoButtonClick()
    {
        SetShown(InfoPanel, true);
        _infoOpener = Info_BTN;
        FocusOn(InfoPanelCloseBtn);
    }

    public void InfoPanelCloseBtnClick()
    {
        SetShown(InfoPanel, false);
        ClosedWindow(_infoOpener, InfoPanel);
    }

    /// <summary>Opens the options window over the menu.</summary>
    public void Options_BTNOnClick()
    {
        PlayerOnClickAudio();
        uiManager?.PushPanel<OptionsPanelView>(UINameConst.OptionsPanelView);
    }

    public void Character_BTNOnClick()
    {
        PlayerOnClickAudio();
        Log.Debug("Character_BTNOnClick");
    }

    /// <summary>Opens the settings window on the audio tab.</summary>
    /// <remarks>Inside the window, so that its close button leads back to the main page.</remarks>
    public void GameSetting_BTNOnClick()
    {
        PlayerOnClickAudio();
        SetShown(SettingPanel, true);
        SetMenuPanelState(MenuPanelType.AudioSettingPanel);
        _settingsOpener = GameSetting_BTN;
        FocusOn(SoundSetting_BTN);
    }

    public void Exit_BTNOnClick()
    {
        PlayerOnClickAudio();
        Log.Debug("Exit_BTNOnClick");
        uiManager?.PushPanel<GameExitPanelView>(UINameConst.GameExitPanelView);
    }

    public void MoreGame_BTNOnClick() => AdvertisingSystem.ADShowMoreExciting();

    public void YinSiZhengCe_BTNOnClick() => AdvertisingSystem.YinSiZhengCe();

    public void Stremgth_BTNOnClick() => Upgrade(static data => data.AddStrength());

    public void Attack_BTNOnClick() => Upgrade(static data => data.AddAttack());

    public void Stamina_BTNOnClick() => Upgrade(static data => data.AddStamina());

    public void Background_SliderValueChange(float value)
    {
        SetText(Background_Value, Percent(value));
        audioManager?.SetBGVolume(value);
    }

    public void SFX_SliderValueChange(float value)
    {
        SetText(SFX_Value, Percent(value));
        audioManager?.SetSFXVolume(value);
    }

    public void Low_BTNOnClick() => Quality(Low_BTN);

    public void Medium_BTNOnClick() => Quality(Medium_BTN);

    public void Hight_BTNOnClick() => Quality(Hight_BTN);

    // ---- Helpers ----

    /// <summary>Whether the record differs from a fresh one in anything: a question too many costs a click, one too few a save.</summary>
    private bool RecordHasProgress()
        => playerDataManager?.playerData is { } record && Json.Serialize(record) != Json.Serialize(new PlayerData());

    /// <summary>The whole percent, cut off: 0.505 shows as 50%.</summary>
    internal static string Percent(float value) => ((int)(value * 100f)).ToString(CultureInfo.InvariantCulture) + "%";

    /// <summary>Whatever the outcome (bought, too few points, at the cap), the screen shows the numbers as they now are.</summary>
    private void Upgrade(Action<PlayerDataManager> buy)
    {
        PlayerOnClickAudio();
        PlayerDataManager? data = playerDataManager;
        if (data == null)
            return;
        buy(data);
        InitUpgradesPanel();
    }

    private void Quality(Button? chosen)
    {
        PlayerOnClickAudio();
        InitAudioColorState();
        SetButtonColor(ImageOf(chosen), true);
    }

    // The windows inside the menu lie over its main page, and the keys' focus moves among every control of the panel:
    // an opened window takes the focus, and a closed one gives it back to the control that opened it.
    private void ClosedWindow(Button? opener, params Transform?[] windows)
    {
        GameObject? focused = Engine.UI.Focused;
        if (focused == null || !windows.Any(w => w != null && focused.Transform.IsChildOf(w)))
            return; // the focus is elsewhere: leave it
        // A window that opened by itself (the first launch's information page) hands the keys to the page's first
        // button, so the Enter that follows presses it rather than only showing where the focus went.
        Button? next = opener != null && opener.GameObject.ActiveInHierarchy ? opener
            : new[] { Continue_BTN, NewGame_BTN }.FirstOrDefault(b => b != null && b.GameObject.ActiveInHierarchy);
        Engine.UI.Focused = next?.GameObject;
    }

    private void FocusOn(Button? button)
    {
        if (button != null)
            Engine.UI.Focused = button.GameObject;
    }

    private static void OnClick(Button? button, Action handler)
    {
        if (button != null)
            button.onClick += handler;
    }

    private static UIImage? ImageOf(Button? button) => button?.GetComponent<UIImage>();

    private static bool IsShown(Transform? panel) => panel != null && panel.GameObject.ActiveSelf;

    private static void SetShown(Transform? panel, bool shown) => panel?.GameObject.SetActive(shown);

    private static void SetText(Text? label, string text)
    {
        if (label != null)
            label.Value = text;
    }

    private static void SetSlider(Slider? slider, float value)
    {
        if (slider != null)
            slider.Value = value;
    }
}
