using System.Globalization;

namespace Wildborn.Desktop;

/// <summary>What the command line asks of the desktop host.</summary>
public sealed class DesktopOptions
{
    /// <summary>Folder for the save and the log instead of the platform's data folder (<c>--data-dir</c>).</summary>
    public string? DataFolder { get; private set; }

    /// <summary>Seed of the game's random numbers (<c>--seed</c>); null keeps the engine's default.</summary>
    public ulong? Seed { get; private set; }

    /// <summary>Quit after this many frames (<c>--frames</c>), for automation; null runs until the window closes.</summary>
    public int? MaxFrames { get; private set; }

    /// <summary>Start in borderless fullscreen (<c>--fullscreen</c>; <c>--windowed</c> undoes it).</summary>
    public bool Fullscreen { get; private set; }

    /// <summary>One line per argument that was not understood; the host logs them and carries on.</summary>
    public IReadOnlyList<string> Problems => _problems;

    private readonly List<string> _problems = new();

    /// <summary>Reads <paramref name="args"/>. Never throws: a bad argument is reported in <see cref="Problems"/> and ignored.</summary>
    public static DesktopOptions Parse(IReadOnlyList<string> args)
    {
        var o = new DesktopOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            switch (arg)
            {
                case "--windowed":
                    o.Fullscreen = false;
                    break;
                case "--fullscreen":
                    o.Fullscreen = true;
                    break;
                case "--data-dir":
                    if (o.TakeValue(args, ref i, out string? folder))
                    {
                        if (string.IsNullOrWhiteSpace(folder))
                            o._problems.Add("--data-dir needs a folder; using the default data folder.");
                        else
                            o.DataFolder = folder;
                    }
                    break;
                case "--seed":
                    if (o.TakeValue(args, ref i, out string? seed))
                    {
                        if (ulong.TryParse(seed, NumberStyles.None, CultureInfo.InvariantCulture, out ulong s))
                            o.Seed = s;
                        else
                            o._problems.Add($"--seed '{seed}' is not a whole number from 0 up; using the default seed.");
                    }
                    break;
                case "--frames":
                    if (o.TakeValue(args, ref i, out string? frames))
                    {
                        if (int.TryParse(frames, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > 0)
                            o.MaxFrames = n;
                        else
                            o._problems.Add($"--frames '{frames}' is not a positive whole number; running until the window closes.");
                    }
                    break;
                default:
                    o._problems.Add($"unknown argument '{arg}' ignored.");
                    break;
            }
        }
        return o;
    }

    private bool TakeValue(IReadOnlyList<string> args, ref int i, out string? value)
    {
        // A following option is not a value: "--data-dir --fullscreen" means the folder was forgotten.
        if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
        {
            value = args[++i];
            return true;
        }
        _problems.Add($"{args[i]} needs a value; ignored.");
        value = null;
        return false;
    }
}
