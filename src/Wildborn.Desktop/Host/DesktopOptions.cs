using System.Globalization;
using System.Numerics;
using Wildborn.Engine;

namespace Wildborn.Desktop;

/// <summary>Where to put the main camera for a look at the map: a position and which way it faces.</summary>
/// <param name="Yaw">Degrees about +Y from +Z (90 faces +X).</param>
/// <param name="Pitch">Degrees about the camera's right axis; positive looks down, as in the engine's Euler angles.</param>
public readonly record struct CameraPlacement(Vector3 Position, float Yaw, float Pitch)
{
    public void ApplyTo(Transform t)
    {
        t.Position = Position;
        t.EulerAngles = new Vector3(Pitch, Yaw, 0f);
    }
}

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

    /// <summary>Whether <c>--fullscreen</c> or <c>--windowed</c> was given: then it holds for the run over the saved setting.</summary>
    public bool FullscreenGiven { get; private set; }

    /// <summary>Picture of the last frame (<c>--screenshot</c>, with <c>--frames</c>), saved as PNG before the game quits.</summary>
    public string? ScreenshotPath { get; private set; }

    /// <summary>Main camera placement that overrides the game's own every frame (<c>--camera x,y,z,yaw,pitch</c>).</summary>
    public CameraPlacement? Camera { get; private set; }

    /// <summary>Whether the sun casts shadows (<c>--no-shadows</c> turns them off for slow GPUs).</summary>
    public bool Shadows { get; private set; } = true;

    /// <summary>The interface's font file instead of the one shipped beside the game (<c>--ui-font</c>); its charset.txt sits beside it.</summary>
    public string? UiFont { get; private set; }

    /// <summary>The window's size in points (<c>--size WIDTHxHEIGHT</c>); null for the default.</summary>
    public (int Width, int Height)? WindowSize { get; private set; }

    /// <summary>Frames a screenshot waits for when no <c>--frames</c> is given.</summary>
    public const int DefaultScreenshotFrames = 60;

    /// <summary>One line per argument that was not understood; the host logs them and carries on.</summary>
    public IReadOnlyList<string> Problems => _problems;

    /// <summary>The problems that are a known option with a missing or bad value: the game does not start on them (exit 2).</summary>
    /// <remarks>An unknown argument is only a problem: launchers add arguments of their own.</remarks>
    public IReadOnlyList<string> Errors => _errors;

    /// <summary><c>--help</c> or <c>-h</c>: print <see cref="HelpText"/> and exit 0.</summary>
    public bool ShowHelp { get; private set; }

    /// <summary><c>--version</c>: print the version and exit 0.</summary>
    public bool ShowVersion { get; private set; }

    private readonly List<string> _problems = new();
    private readonly List<string> _errors = new();

    public const string HelpText = """
        Usage: Wildborn [options]

          --data-dir <folder>        keep the save and the log in <folder>
          --fullscreen, --windowed   start in fullscreen or in a window
          --size <W>x<H>             the window's size in points (at least 320x240)
          --seed <n>                 fix the random seed
          --frames <n>               quit after n frames
          --screenshot <file.png>    save the last frame as a picture before quitting
          --camera x,y,z,yaw,pitch   place the camera
          --no-shadows               no sun shadows (for slow software GL)
          --ui-font <file>[,<file>]  the interface's font
          --help, -h                 this text
          --version                  the game's version

        """;

    private void Bad(string problem)
    {
        _problems.Add(problem);
        _errors.Add(problem);
    }

    /// <summary>Reads <paramref name="args"/>. Never throws: a bad argument is reported in <see cref="Problems"/> and ignored.</summary>
    public static DesktopOptions Parse(IReadOnlyList<string> args)
    {
        var o = new DesktopOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            switch (arg)
            {
                case "--help" or "-h":
                    o.ShowHelp = true;
                    break;
                case "--version":
                    o.ShowVersion = true;
                    break;
                case "--windowed":
                    o.Fullscreen = false;
                    o.FullscreenGiven = true;
                    break;
                case "--fullscreen":
                    o.Fullscreen = true;
                    o.FullscreenGiven = true;
                    break;
                case "--data-dir":
                    if (o.TakeValue(args, ref i, out string? folder))
                    {
                        if (string.IsNullOrWhiteSpace(folder))
                            o.Bad("--data-dir needs a folder.");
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
                            o.Bad($"--seed '{seed}' is not a whole number from 0 up.");
                    }
                    break;
                case "--frames":
                    if (o.TakeValue(args, ref i, out string? frames))
                    {
                        if (int.TryParse(frames, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > 0)
                            o.MaxFrames = n;
                        else
                            o.Bad($"--frames '{frames}' is not a positive whole number.");
                    }
                    break;
                case "--screenshot":
                    if (o.TakeValue(args, ref i, out string? path))
                    {
                        if (string.IsNullOrWhiteSpace(path))
                            o.Bad("--screenshot needs a file name.");
                        else
                            o.ScreenshotPath = path;
                    }
                    break;
                case "--camera":
                    if (o.TakeValue(args, ref i, out string? placement))
                    {
                        if (TryParsePlacement(placement!, out CameraPlacement c))
                            o.Camera = c;
                        else
                            o.Bad($"--camera '{placement}' is not x,y,z,yaw,pitch.");
                    }
                    break;
                case "--no-shadows":
                    o.Shadows = false;
                    break;
                case "--ui-font":
                    if (o.TakeValue(args, ref i, out string? font))
                        o.UiFont = font;
                    break;
                case "--size":
                    if (o.TakeValue(args, ref i, out string? size))
                    {
                        string[] wh = size!.Split('x');
                        if (wh.Length == 2 && int.TryParse(wh[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
                            && int.TryParse(wh[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h) && w >= 320 && h >= 240 && w <= 16384 && h <= 16384)
                            o.WindowSize = (w, h);
                        else
                            o.Bad($"--size '{size}' is not WIDTHxHEIGHT (at least 320x240).");
                    }
                    break;
                default:
                    o._problems.Add($"unknown argument '{arg}' ignored.");
                    break;
            }
        }
        if (o.ScreenshotPath != null && o.MaxFrames == null)
        {
            o.MaxFrames = DefaultScreenshotFrames;
            o._problems.Add($"--screenshot without --frames: taking it after frame {DefaultScreenshotFrames}.");
        }
        return o;
    }

    private static bool TryParsePlacement(string text, out CameraPlacement placement)
    {
        placement = default;
        string[] parts = text.Split(',');
        if (parts.Length != 5)
            return false;
        Span<float> v = stackalloc float[5];
        for (int k = 0; k < 5; k++)
        {
            if (!float.TryParse(parts[k], NumberStyles.Float, CultureInfo.InvariantCulture, out v[k]) || !float.IsFinite(v[k]))
                return false;
        }
        placement = new CameraPlacement(new Vector3(v[0], v[1], v[2]), v[3], v[4]);
        return true;
    }

    private bool TakeValue(IReadOnlyList<string> args, ref int i, out string? value)
    {
        if (NextValue(args, ref i, out value))
            return true;
        Bad($"{args[i]} needs a value.");
        return false;
    }

    /// <summary>Takes the value after the option at <paramref name="i"/>; false when there is none.</summary>
    /// <remarks>A following option is not a value: "--data-dir --fullscreen" means the folder was forgotten.</remarks>
    public static bool NextValue(IReadOnlyList<string> args, ref int i, out string? value)
    {
        if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
        {
            value = args[++i];
            return true;
        }
        value = null;
        return false;
    }
}
