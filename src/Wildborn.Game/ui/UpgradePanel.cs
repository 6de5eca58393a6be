using System.Globalization;
using Wildborn.Engine;

namespace Wildborn.Game;

/// <summary>The head icon of the level-up panel: shows the character of the current level each time the panel opens.</summary>
/// <remarks>
/// <para>Above the last character's level there is no head to show, and the icon is hidden until a level that has one.</para>
/// <para>Its button closes on Enter and on the pause's pad button, which it covers while it shows (keys no action of
/// the run has), and its badge names the one of the device the player plays with.</para>
/// </remarks>
public class UpgradePanel : Component
{
    public UIImage? HeadIcon;

    private const int TopIconLevel = 8;

    private GameObject? _close;
    private GamepadButton? _pad;
    private InputDevice? _badgeDevice;

    protected override void Awake()
    {
        HeadIcon = PanelWidgets.Find<UIImage>(this, Transform, "BG/Image/HeadIcon");
        _close = PanelWidgets.FindObject(this, Transform, "BG/Close_BTN");
    }

    protected override void OnDisable() => GameSettings.Changed -= OnSettingsChanged;

    private void OnSettingsChanged(GameSettings settings) => ApplyControls();

    private void ApplyControls()
    {
        _pad = ControlSettings.InForce().PadOf(PlayerAction.Pause);
        if (_close.IsAlive() && _close.GetComponent<KeyShortcut>() is { } shortcut)
            shortcut.Gamepad = _pad;
        _badgeDevice = null;
        Update();
    }

    protected override void Update()
    {
        InputDevice device = Engine.Input.LastDevice;
        if (_badgeDevice == device)
            return;
        _badgeDevice = device;
        KeyBadge.Show(_close, device == InputDevice.Gamepad && _pad is { } pad ? ControlNames.Of(pad) : ControlNames.Of(Key.Enter));
    }

    protected override void OnEnable()
    {
        GameSettings.Changed -= OnSettingsChanged;
        GameSettings.Changed += OnSettingsChanged;
        ApplyControls();

        PlayerDataManager? data = PlayerDataManager.Instance;
        if (HeadIcon == null || !data.IsAlive() || data.playerData == null)
            return;
        int level = data.playerData.leve;
        if (level <= TopIconLevel)
        {
            // Shown again: a new game brings the levels with a head back after a level above them.
            HeadIcon.GameObject.SetActive(true);
            HeadIcon.Sprite = Engine.Resources.Load<Sprite>("Image/HeadIcon/" + level.ToString(CultureInfo.InvariantCulture));
        }
        else
        {
            HeadIcon.GameObject.SetActive(false);
        }
    }
}
