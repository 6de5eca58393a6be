/*
 * Maps scenario names to factories, so option parsing can check and list names without building a
 * scenario, and DevDriver builds just the chosen one. SmokeScenario is one such script, yielding
 * its waits and shots in order.
 */
namespace Wildborn.DevRunner;

/// <summary>The scripted players the host can run with <c>--scenario</c>.</summary>
public static class Scenarios
{
    /// <summary>
    /// Ordinal comparison makes names case-sensitive: "Smoke" is not found. Entries sharing a class
    /// differ only in their constructor argument.
    /// </summary>
    private static readonly Dictionary<string, Func<Scenario>> Known = new(StringComparer.Ordinal)
    {
        ["smoke"] = () => new SmokeScenario(),
        ["full-run"] = () => new FullRunScenario(ScenarioDevices.MouseAndKeyboard),
        ["full-run-keyboard"] = () => new FullRunScenario(ScenarioDevices.KeyboardOnly),
        ["full-run-mouse"] = () => new FullRunScenario(ScenarioDevices.MouseOnly),
        ["full-run-gamepad"] = () => new FullRunScenario(ScenarioDevices.GamepadOnly),
        ["soak"] = () => new SoakScenario(),
        ["window"] = () => new WindowScenario(),
        ["host-screens"] = () => new HostScreensScenario(),
        ["layouts"] = () => new LayoutsScenario(),
        ["language"] = () => new LanguageScenario(),
        ["language-gamepad"] = () => new LanguageScenario(gamepad: true),
        ["devices"] = () => new DevicesScenario(),
        ["remap-jump"] = () => new RemapScenario(remap: true),
        ["remapped-jump"] = () => new RemapScenario(remap: false),
        ["options"] = () => new OptionsScenario(hold: false),
        ["options-hold"] = () => new OptionsScenario(hold: true),
    };

    public static IEnumerable<string> Names => Known.Keys;

    public static bool Exists(string name) => Known.ContainsKey(name);

    /// <summary>
    /// Throws KeyNotFoundException for an unknown name; DevOptions.Parse keeps only names that
    /// Exists accepts. Each call builds a new scenario.
    /// </summary>
    public static Scenario Create(string name) => Known[name]();
}

/// <summary>Opens the game and looks at the main menu.</summary>
public sealed class SmokeScenario : Scenario
{
    public override string Name => "smoke";

    public override IEnumerable<ScenarioWait> Run()
    {
        yield return WaitUntil(() => FindUI("MainMenuView") != null, 30, "the main menu");
        yield return Frames(5);
        // DevDriver saves this as "01-main-menu.png", the space becoming a hyphen, and only when
        // an output folder was given.
        yield return Shot("main menu");
    }
}
