using Wildborn.Engine;

namespace Wildborn.Game;

/// <summary>A label naming the key and pad button an action is bound to ("Space / A"), written afresh whenever it shows and the bindings change.</summary>
/// <remarks>With <see cref="NamesHold"/> it names the action instead, with whether its key is held or pressed to start and stop ("进食（按住）" by default).</remarks>
public class BoundKeysText : Component
{
    public PlayerAction Action;

    public bool NamesHold;

    protected override void OnEnable()
    {
        GameSettings.Changed -= OnSettingsChanged;
        GameSettings.Changed += OnSettingsChanged;
        Write();
    }

    protected override void OnDisable() => GameSettings.Changed -= OnSettingsChanged;

    private void OnSettingsChanged(GameSettings settings) => Write();

    private void Write()
    {
        if (GetComponent<Text>() is not { } text)
            return;
        ControlSettings controls = ControlSettings.InForce();
        // Through the label's own binding, so that a change of language and one of the keys never write over each other.
        if (NamesHold)
            LocalizedText.Show(text, controls.Toggles(Action) ? TextKey.ControlsInfoToggle : TextKey.ControlsInfoHold, new TextRef(ControlsTexts.ActionName(Action)));
        else
            LocalizedText.ShowPlain(text, Describe(controls, Action));
    }

    /// <summary>The action's keys as the information page lists them: movement with its fixed arrows and stick, the pause with its fixed Escape and Back.</summary>
    public static string Describe(ControlSettings controls, PlayerAction action)
    {
        string pad = controls.PadOf(action) is { } b ? ControlNames.Of(b) : Texts.Get(TextKey.ControlsLeftStick);
        if (ControlSettings.Steers(action))
            return $"{ControlNames.Movement(controls)} / {Texts.Get(TextKey.ControlsArrows)} / {pad}";
        if (action == PlayerAction.Pause)
            return $"{ControlNames.Of(Key.Escape)} / {pad} / {ControlNames.Of(GamepadButton.Back)}";
        return $"{ControlNames.Of(controls.KeyOf(action))} / {pad}";
    }
}
