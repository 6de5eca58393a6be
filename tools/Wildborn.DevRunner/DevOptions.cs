namespace Wildborn.DevRunner;

/// <summary>The runner's own options (a test scene, a scripted player); the rest of the command line is the game's.</summary>
public sealed class DevOptions
{
    /// <summary>A small built-in scene instead of the game's (<c>--test-scene</c>).</summary>
    public string? TestScene { get; private set; }

    /// <summary>A scripted player to run (<c>--scenario</c>); the process ends when it does, with 0 for a pass and 2 for a failure.</summary>
    public string? Scenario { get; private set; }

    /// <summary>Where the scenario's screenshots go (<c>--scenario-out</c>); none are taken without it.</summary>
    public string? ScenarioOutput { get; private set; }

    /// <summary>Everything else on the command line, read as the game reads it.</summary>
    public DesktopOptions Game { get; private set; } = null!;

    /// <summary>The runner's own bad values and the game's: the runner does not start on them (exit 2).</summary>
    public IReadOnlyList<string> Errors => _errors.Concat(Game.Errors).ToList();

    /// <summary>Every line about an argument not understood, the game's unknown ones included (those it only logs).</summary>
    public IReadOnlyList<string> Problems => _errors.Concat(Game.Problems).ToList();

    private readonly List<string> _errors = new();

    public static readonly string HelpText = """
        Usage: Wildborn.DevRunner [options]

        The game with a developer's extras:
          --test-scene <name>        a small built-in scene instead of the game: skinning, catalog, ui
          --scenario <name>          let a scripted player play; exit code 0 for a pass, 2 for a failure
          --scenario-out <folder>    a numbered picture at each of the scenario's shots, in <folder>

        """ + $"\nScenarios: {string.Join(", ", Scenarios.Names)}.\n\nThe game's own options:\n"
        + DesktopOptions.HelpText[(DesktopOptions.HelpText.IndexOf('\n') + 1)..];

    /// <summary>Takes the runner's options out of <paramref name="args"/> and gives the rest to the game's parser. Never throws.</summary>
    public static DevOptions Parse(IReadOnlyList<string> args)
    {
        var o = new DevOptions();
        var rest = new List<string>();
        for (int i = 0; i < args.Count; i++)
        {
            switch (args[i])
            {
                case "--test-scene":
                    if (o.TakeValue(args, ref i, out string? scene))
                    {
                        if (TestScenes.Exists(scene!))
                            o.TestScene = scene;
                        else
                            o._errors.Add($"--test-scene '{scene}' is not a test scene.");
                    }
                    break;
                case "--scenario":
                    if (o.TakeValue(args, ref i, out string? scenario))
                    {
                        if (Scenarios.Exists(scenario!))
                            o.Scenario = scenario;
                        else
                            o._errors.Add($"--scenario '{scenario}' is not a scenario ({string.Join(", ", Scenarios.Names)}).");
                    }
                    break;
                case "--scenario-out":
                    if (o.TakeValue(args, ref i, out string? output))
                        o.ScenarioOutput = output;
                    break;
                default:
                    rest.Add(args[i]);
                    break;
            }
        }
        o.Game = DesktopOptions.Parse(rest);
        return o;
    }

    private bool TakeValue(IReadOnlyList<string> args, ref int i, out string? value)
    {
        if (DesktopOptions.NextValue(args, ref i, out value))
            return true;
        _errors.Add($"{args[i]} needs a value.");
        return false;
    }
}
