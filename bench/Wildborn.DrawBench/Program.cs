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
/// <c>--shadow-quality off|near|full</c> and <c>--draw-distance short|medium|long|full</c> (the player's graphics settings),
/// <c>--spawn</c> (the game's own spawning on, as in play), <c>--screenshot name.png</c> (the last frame, written to
/// the working folder), <c>--camera x,y,z,yaw,pitch</c> (the camera held there after the game has placed it, for
/// pictures to compare; without it the last frame's camera is printed in that form).
/// Every frame plays one 0.02 s battle step with all game logic, as the desktop loop would, and is timed from one
/// buffer swap to the next.
/// </remarks>
public static class Program
{
    private const int WarmUp = 10;

    public static int Main(string[] args)
    {
        int enemies = BenchArgs.Int(args, "--enemies", 30), frames = BenchArgs.Int(args, "--frames", 300), seconds = BenchArgs.Int(args, "--seconds", 0);
        bool shadows = !args.Contains("--no-shadows");
        string? screenshot = BenchArgs.String(args, "--screenshot");
        CameraPlacement? camera = BenchArgs.Placement(args, "--camera") is { } p ? new CameraPlacement(p.Position, p.Yaw, p.Pitch) : null;
        using var rig = new BattleRig(enemies, keepSpawning: args.Contains("--spawn"));
        Console.WriteLine("  memory, battle set up: " + FrameReport.MemoryLine());

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        using IDisposable display = DisplayProbe.Hold(out _, out bool softwareGl);
        ConfigFlags flags = ConfigFlags.VSyncHint | ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow;
        Raylib.SetConfigFlags(softwareGl ? flags : flags | ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(1280, 720, "Wildborn draw bench");
        using var renderer = new RaylibRenderer(shadows) { CameraOverride = camera };
        if (BenchArgs.String(args, "--shadow-quality") is { } quality)
            renderer.Shadows = Enum.Parse<Wildborn.Game.ShadowQuality>(quality, ignoreCase: true);
        if (BenchArgs.String(args, "--draw-distance") is { } distance)
            renderer.DrawDistance = DesktopHost.DrawDistanceMetres(Enum.Parse<Wildborn.Game.DrawDistance>(distance, ignoreCase: true));
        GameEngine engine = rig.Engine;
        engine.Renderer = renderer;
        Console.WriteLine("  memory, window open: " + FrameReport.MemoryLine());

        using AllocationTally? tally = Environment.GetEnvironmentVariable("WILDBORN_ALLOCATION_TALLY") == "1" ? new AllocationTally() : null;
        var report = new FrameReport();
        int gen2 = GC.CollectionCount(2);
        var wall = System.Diagnostics.Stopwatch.StartNew();
        int frame = 0, minute = 0;
        for (; !Raylib.WindowShouldClose(); frame++)
        {
            if (seconds > 0 ? wall.Elapsed.TotalSeconds >= seconds : frame >= frames + WarmUp)
                break;
            engine.ScreenWidth = Raylib.GetScreenWidth();
            engine.ScreenHeight = Raylib.GetScreenHeight();
            Raylib.BeginDrawing();
            rig.PlayOneFrame();
            // A paused or ended battle draws a still world and would time the wrong thing.
            if (engine.Time.TimeScale <= 0f || rig.Game.gameState != Wildborn.Game.GameState.Battle)
            {
                Console.Error.WriteLine($"Draw bench: frame {frame}: the battle is not running (time scale {engine.Time.TimeScale}, state {rig.Game.gameState}); no figures.");
                Raylib.EndDrawing();
                Raylib.CloseWindow();
                return 3;
            }
            if (screenshot != null && seconds == 0 && frame == frames + WarmUp - 1)
                Raylib.TakeScreenshot(screenshot);
            Raylib.EndDrawing();
            report.FrameEnded(frame, WarmUp);
            // In a warm-up frame, whose time is not counted.
            if (frame == WarmUp - 2)
                Console.WriteLine("  memory, first frames drawn: " + FrameReport.MemoryLine());
            // A long run shows its curve, so a creep is told apart from a peak at the start.
            if (seconds > 0 && wall.Elapsed.TotalSeconds >= 60 * (minute + 1))
            {
                minute++;
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"  memory, minute {minute} (frame {frame}): {FrameReport.MemoryLine()}; {renderer.UploadedMeshes} meshes on the GPU ({renderer.ParkedMeshes} parked), " +
                    $"{rig.Engine.Scene.FindAll<Wildborn.Game.EnemyManager>().Length} enemies, {rig.Engine.Scene.RootCount} root objects; " +
                    $"collections {GC.CollectionCount(0)}/{GC.CollectionCount(1)}/{GC.CollectionCount(2)}"));
                if (tally != null)
                    Console.WriteLine("  allocated: " + tally.TakeTop(12));
            }
        }
        Console.WriteLine(report.Summary($"game renderer, {enemies} enemies, shadows {(renderer.ShadowsOn ? RaylibRenderer.Describe(renderer.Shadows) : "off")}, draw distance {renderer.DrawDistance} m"));
        int sky = renderer.DrawCalls - renderer.WorldDrawCalls - renderer.ShadowDrawCalls - renderer.InterfaceDrawCalls;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  {renderer.DrawCalls} draw calls in the last frame ({renderer.WorldDrawCalls} world, {renderer.ShadowDrawCalls} shadow, " +
            $"{renderer.InterfaceDrawCalls} interface ({renderer.InterfaceMilliseconds:F1} ms a frame), {sky} sky), " +
            $"{renderer.WorldTriangles} + {renderer.ShadowTriangles} triangles, {renderer.CulledMeshes} culled, {renderer.UploadedMeshes} meshes uploaded, " +
            $"wide shadow map drawn {renderer.FarShadowRedraws} times in {frame} frames"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  {renderer.SteadyStateAllocatedBytes} bytes allocated while drawing over {renderer.SteadyStateFrames} frames; " +
            $"{rig.Engine.Scene.FindAll<Wildborn.Game.EnemyManager>().Length} enemies at the end; gen2 collections while drawing {GC.CollectionCount(2) - gen2}; " +
            $"peak resident {FrameReport.PeakResidentMegabytes():F0} MB over {wall.Elapsed.TotalSeconds:F0} s"));
        Console.WriteLine("  memory, at the end: " + FrameReport.MemoryLine());
        if (engine.Scene.MainCamera is { } main)
        {
            Wildborn.Engine.Transform t = main.Transform;
            // Where the player's animal stands, for finding a camera that looks at it past something.
            System.Numerics.Vector3 player = engine.Scene.FindAll<SkinnedMeshRenderer>().FirstOrDefault(r => r.GameObject.Layer == Wildborn.Game.GameLayers.Player)?.Transform.Position ?? default;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  camera {t.Position.X:F1},{t.Position.Y:F1},{t.Position.Z:F1},{t.EulerAngles.Y:F1},{t.EulerAngles.X:F1}; player at {player.X:F1},{player.Y:F1},{player.Z:F1}; {renderer.FadedParts} scenery parts faded"));
        }
        engine.Renderer = null;
        renderer.Dispose();
        Raylib.CloseWindow();
        return 0;
    }
}
