using System.Globalization;
using Raylib_cs;
using Wildborn.Benchmarks;
using Wildborn.Desktop;
using Wildborn.Engine;

namespace Wildborn.DrawBench;

/// <summary>
/// The battle view as the desktop build draws it: the benchmarks' battle, played headless up to its first battle
/// frames, then handed the game's renderer in a window of the game's size and flags and drawn frame after frame.
/// </summary>
/// <remarks>
/// <c>--enemies N</c> (30), <c>--frames F</c> (300) or <c>--seconds S</c> (wall time), <c>--no-shadows</c>,
/// <c>--spawn</c> (the game's own spawning on, as in play), <c>--screenshot name.png</c> (the last frame, written to
/// the working folder).
/// Every frame plays one 0.02 s battle step with all game logic, as the desktop loop would, and is timed from one
/// buffer swap to the next.
/// </remarks>
public static class Program
{
    private const int WarmUp = 10;

    public static int Main(string[] args)
    {
        int enemies = IntArg(args, "--enemies", 30), frames = IntArg(args, "--frames", 300), seconds = IntArg(args, "--seconds", 0);
        bool shadows = !args.Contains("--no-shadows");
        string? screenshot = StringArg(args, "--screenshot");
        using var rig = new BattleRig(enemies, keepSpawning: args.Contains("--spawn"));

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.VSyncHint | ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow | ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(1280, 720, "Wildborn draw bench");
        using var renderer = new RaylibRenderer(shadows);
        GameEngine engine = rig.Engine;
        engine.Renderer = renderer;

        var report = new FrameReport();
        int gen2 = GC.CollectionCount(2);
        var wall = System.Diagnostics.Stopwatch.StartNew();
        int frame = 0;
        for (; !Raylib.WindowShouldClose(); frame++)
        {
            if (seconds > 0 ? wall.Elapsed.TotalSeconds >= seconds : frame >= frames + WarmUp)
                break;
            engine.ScreenWidth = Raylib.GetScreenWidth();
            engine.ScreenHeight = Raylib.GetScreenHeight();
            Raylib.BeginDrawing();
            rig.PlayOneFrame();
            if (screenshot != null && seconds == 0 && frame == frames + WarmUp - 1)
                Raylib.TakeScreenshot(screenshot);
            Raylib.EndDrawing();
            report.FrameEnded(frame, WarmUp);
        }
        Console.WriteLine(report.Summary($"game renderer, {enemies} enemies, shadows {(renderer.ShadowsOn ? "on" : "off")}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  {renderer.DrawCalls} draw calls in the last frame ({renderer.WorldDrawCalls} world, {renderer.ShadowDrawCalls} shadow, the rest sky), " +
            $"{renderer.WorldTriangles} + {renderer.ShadowTriangles} triangles, {renderer.CulledMeshes} culled, {renderer.UploadedMeshes} meshes uploaded"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  {renderer.SteadyStateAllocatedBytes} bytes allocated while drawing over {renderer.SteadyStateFrames} frames; " +
            $"{rig.Engine.Scene.FindAll<Wildborn.Game.EnemyManager>().Length} enemies at the end; gen2 collections while drawing {GC.CollectionCount(2) - gen2}; " +
            $"peak resident {FrameReport.PeakResidentMegabytes():F0} MB over {wall.Elapsed.TotalSeconds:F0} s"));
        engine.Renderer = null;
        renderer.Dispose();
        Raylib.CloseWindow();
        return 0;
    }

    private static string? StringArg(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    private static int IntArg(string[] args, string name, int fallback)
        => int.TryParse(StringArg(args, name), NumberStyles.None, CultureInfo.InvariantCulture, out int v) ? v : fallback;
}
