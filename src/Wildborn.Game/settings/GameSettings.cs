namespace Wildborn.Game;

/// <summary>The player's options: language, controls and graphics. Kept in a file of their own, never in the saved record.</summary>
/// <remarks>
/// One instance is current for the process (<see cref="Current"/>); the host loads it from disk before the game starts
/// and whoever changes a setting calls <see cref="NotifyChanged"/> so that every listener applies it at once.
/// </remarks>
public sealed class GameSettings : ISettingsSection
{
    /// <summary>The language code: "zh" (the default) or "en".</summary>
    public string Language = "zh";

    /// <summary>The language codes the game has texts for, the default first.</summary>
    public static readonly string[] Languages = { "zh", "en" };

    /// <summary>Key and button bindings and the hold-or-toggle choices.</summary>
    public ControlSettings Controls = new();

    /// <summary>Window, frame pacing and picture quality.</summary>
    public GraphicsSettings Graphics = new();

    /// <summary>The settings in force. Never null.</summary>
    public static GameSettings Current => current ??= new GameSettings();

    private static GameSettings? current;

    /// <summary>Raised on the main thread after a setting of <see cref="Current"/> changed.</summary>
    public static event Action<GameSettings>? Changed;

    /// <summary>Makes <paramref name="settings"/> current and tells every listener.</summary>
    public static void Use(GameSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        current = settings;
        NotifyChanged();
    }

    /// <summary>Tells every listener that <see cref="Current"/> changed.</summary>
    public static void NotifyChanged() => Changed?.Invoke(Current);

    void ISettingsSection.Check(string prefix, List<string> odd)
    {
        if (Array.IndexOf(Languages, Language) < 0)
        {
            odd.Add($"{prefix}{nameof(Language)} = \"{Language}\"");
            Language = Languages[0];
        }
    }

    internal static void ResetForTests()
    {
        current = null;
        Changed = null;
    }
}
