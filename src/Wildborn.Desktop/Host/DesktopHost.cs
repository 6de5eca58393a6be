using System.Globalization;
using System.Runtime;
using System.Runtime.InteropServices;
using Raylib_cs;
using Wildborn.Content;
using Wildborn.Desktop.Host;
using Wildborn.Engine;
using Wildborn.Game;

namespace Wildborn.Desktop;

/// <summary>The game in a desktop window: opens the window and audio, builds the engine and content, and runs the frame loop.</summary>
/// <remarks>
/// The one place in the game that reads real time: each frame gets raylib's measured frame time. SIGTERM and SIGINT
/// ask for a clean quit that the loop carries out between frames, so quit hooks run and the store is on disk.
/// </remarks>
public sealed class DesktopHost : IDisposable
{
    private const int WindowWidth = 1280;
    private const int WindowHeight = 720;
    private const string Title = "Wildborn";
    private const string LogFileName = "wildborn.log";
    private const string LockFileName = "wildborn.lock";

    private readonly DesktopOptions _options;
    private readonly IHostDriver? _driver;
    private readonly List<PosixSignalRegistration> _signals = new();
    private DataFolderLock? _folderLock;
    private IDisposable? _settingsSaving;
    private string? _graphicsInForce;
    private volatile int _quitSignal;
    private bool _windowOpen;
    private bool _audioOpen;
    private AudioOutput? _audioOutput;
    private RaylibRenderer? _renderer;
    private RaylibInput? _input;
    private GameEngine? _engine;
    private DesktopActivity? _activity;
    private Task? _install;
    private Task<KeyValueStore?>? _store;

    /// <param name="driver">A developer's runner's scene or scripted player; the game runs without one.</param>
    public DesktopHost(DesktopOptions options, IHostDriver? driver = null)
    {
        _options = options;
        _driver = driver;
    }

    /// <summary>What the executable does with its command line: help, the version, a refusal of bad values, or the game.</summary>
    /// <param name="errors">The known options with bad values: the game does not start on them (exit 2).</param>
    /// <returns>The process exit code.</returns>
    public static int RunCommandLine(DesktopOptions options, string helpText, IReadOnlyList<string> errors, IHostDriver? driver = null)
    {
        if (options.ShowHelp)
        {
            Console.Out.Write(helpText);
            return 0;
        }
        if (options.ShowVersion)
        {
            Console.Out.WriteLine($"Wildborn {Version}");
            return 0;
        }
        if (errors.Count > 0)
        {
            // A mistyped value must not start a game that does something else than asked (no frame limit, another folder).
            foreach (string error in errors)
                Console.Error.WriteLine($"Wildborn: {error} (--help lists the options)");
            return 2;
        }
        using var host = new DesktopHost(options, driver);
        return host.Run();
    }

    /// <summary>The game's version as built ("0.1.0" or with its source revision).</summary>
    public static string Version =>
        typeof(DesktopHost).Assembly.GetCustomAttributes(typeof(System.Reflection.AssemblyInformationalVersionAttribute), false)
            is [System.Reflection.AssemblyInformationalVersionAttribute v, ..] ? v.InformationalVersion : "unknown";

    /// <summary>The engine once <see cref="Run"/> has built it.</summary>
    public GameEngine? Engine => _engine;

    /// <summary>The renderer once the window is open.</summary>
    public RaylibRenderer? Renderer => _renderer;

    /// <summary>Runs the game until the window closes, the game quits, a quit signal arrives or the frame limit is reached.</summary>
    /// <returns>The process exit code: 0 after a clean quit, 1 when the game could not start or failed.</returns>
    public int Run()
    {
        string dataFolder = DataFolder.Resolve(Title, _options.DataFolder);
        // Before the log file: opening it sets the running copy's log aside.
        if (!DataFolderLock.TryAcquire(dataFolder, LockFileName, out _folderLock, out string? heldBy))
            return AlreadyRunning(dataFolder, heldBy!);
        Log.OpenFile(Path.Combine(dataFolder, LogFileName));
        Log.Info($"Wildborn {Version} starting on {RuntimeInformation.OSDescription} ({RuntimeInformation.OSArchitecture}), " +
                 $"{RuntimeInformation.FrameworkDescription}, {Environment.ProcessorCount} processors; data folder '{dataFolder}'.");
        foreach (string problem in _options.Problems)
            Log.Warning("Command line: " + problem);

        try
        {
            ListenForQuitSignals();
            // Before the window: it opens as the settings say (fullscreen, multisampling, vsync).
            LoadSettings(dataFolder);
            // Synthesising the sounds is about half a second of CPU on the cores the window, the install and the first frame need.
            SoundCatalog.Store ??= SoundDiskStore.InUserCache();
            Action<GameEngine>? scene = _driver?.Scene;
            if (scene == null)
            {
                // The map needs no engine, the engine needs no window, and nothing reads the store before the first
                // frame: all three start here, on threads of their own, while the window and GL open on this one (the
                // driver's own 0.1 to 0.3 s); the engine is left alone until the install is done.
                GameContent.Installation content = GameContent.Begin();
                _store = Task.Run(() => OpenStore(dataFolder));
                _install = Task.Factory.StartNew(() =>
                {
                    _engine = CreateEngine(null);
                    content.Into(_engine);
                    CompactAfterInstall();
                }, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
            }
            else
            {
                _engine = CreateEngine(dataFolder);
            }
            if (!OpenWindow())
                return 1;
            _audioOpen = AudioDevice.Open();
            _renderer = new RaylibRenderer(_options.Shadows, _options.UiFont);
            // Its display connection and the pad's device node are opened while the install goes on.
            _input = new RaylibInput();
            if (_install != null)
                WaitForInstall();
            _engine!.Renderer = _renderer;
            _engine.InputSource = _input;
            ApplyGraphics(GameSettings.Current);
            GameSettings.Changed += ApplyGraphics;
            if (_audioOpen)
                _audioOutput = AudioOutput.Start(_engine);
            scene?.Invoke(_engine);
            PlaceCamera(_engine);
            _driver?.Attach(_engine, _input!);
            // After the driver, so that the host's screens stand between whatever feeds the input and the game.
            if (scene == null)
                _activity = DesktopActivity.Install(_engine, dataFolder);
            RunLoop(_engine);
            return _driver?.ExitCode ?? 0;
        }
        catch (Exception e)
        {
            Log.Error("Host: the game stopped on an error: " + e);
            return 1;
        }
        finally
        {
            Close();
        }
    }

    /// <summary>A second copy on a folder the first owns: it would save its fresh record over the first one's run.</summary>
    private static int AlreadyRunning(string dataFolder, string heldBy)
    {
        string line = $"Host: Wildborn is already running on the data folder '{dataFolder}' ({heldBy}); this copy quits and changes nothing there.";
        Log.Warning(line);
        try
        {
            // The running copy's log gets the line too; appending leaves its own lines alone.
            File.AppendAllText(Path.Combine(dataFolder, LogFileName), Log.FileLine(LogLevel.Warning, line) + Environment.NewLine);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
        using IDisposable display = DisplayProbe.Hold(out string? problem);
        if (problem == null)
            ShowNotice("游戏已经在运行。", "这个不会改动你的进度，现在关闭。", "Wildborn is already running.", "This copy closes without touching your progress.");
        return 1;
    }

    /// <summary>A small window with a few lines in the game's font, until a key, a click, its close button or six seconds.</summary>
    private static void ShowNotice(params string[] lines)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.VSyncHint);
        Raylib.InitWindow(640, 220, Title);
        if (!Raylib.IsWindowReady())
            return;
        Raylib.SetTargetFPS(30);
        // Only the characters these lines use: the notice must not wait for the interface's whole font.
        int[] codepoints = string.Concat(lines).EnumerateRunes().Select(r => r.Value).Distinct().ToArray();
        string file = Path.Combine(AppContext.BaseDirectory, "Fonts", UiFont.FileName);
        Font font = File.Exists(file) ? Raylib.LoadFontEx(file, 48, codepoints, codepoints.Length) : Raylib.GetFontDefault();
        double until = Raylib.GetTime() + 6.0;
        while (!Raylib.WindowShouldClose() && Raylib.GetTime() < until && Raylib.GetKeyPressed() == 0
               && !Raylib.IsMouseButtonPressed(Raylib_cs.MouseButton.Left))
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Raylib_cs.Color(34, 40, 36, 255));
            for (int i = 0; i < lines.Length; i++)
            {
                bool title = i % 2 == 0;
                Raylib.DrawTextEx(font, lines[i], new System.Numerics.Vector2(32, 28 + i * 44), title ? 30 : 22, 1,
                    title ? new Raylib_cs.Color(240, 178, 70, 255) : new Raylib_cs.Color(215, 212, 200, 255));
            }
            Raylib.EndDrawing();
        }
        if (font.Texture.Id != Raylib.GetFontDefault().Texture.Id)
            Raylib.UnloadFont(font);
        Raylib.CloseWindow();
    }

    private void ListenForQuitSignals()
    {
        // SIGHUP: the terminal that started the game closed, or the session is ending; it saves like any other quit.
        foreach (PosixSignal signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP })
        {
            try
            {
                _signals.Add(PosixSignalRegistration.Create(signal, context =>
                {
                    // Runs on another thread: only leave word for the loop, and keep the runtime from exiting now.
                    context.Cancel = true;
                    _quitSignal = (int)context.Signal;
                }));
            }
            catch (PlatformNotSupportedException)
            {
                // Not every platform delivers every signal; closing the window still quits cleanly.
            }
        }
    }

    private bool OpenWindow()
    {
        // NOTE: raylib's InitWindow takes the whole process down when there is no display to talk to, so ask first.
        using IDisposable display = DisplayProbe.Hold(out string? problem, out bool softwareGl);
        if (problem != null)
        {
            Log.Error($"Window: {problem}. Quitting.");
            return false;
        }
        RaylibLog.Install();
        GraphicsSettings graphics = GameSettings.Current.Graphics;
        ConfigFlags flags = ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow | (graphics.VSync ? ConfigFlags.VSyncHint : 0);
        bool multisampled = Multisampled(graphics.AntiAliasing, softwareGl);
        Raylib.SetConfigFlags(multisampled ? flags | ConfigFlags.Msaa4xHint : flags);
        (int width, int height) = _options.WindowSize ?? (WindowWidth, WindowHeight);
        Raylib.InitWindow(width, height, Title);
        if (!Raylib.IsWindowReady() && multisampled)
        {
            // Some drivers and virtual displays offer no multisampled framebuffer; a plain one beats no window.
            Log.Warning("Window: no window with 4x multisampling; trying without.");
            Raylib.SetConfigFlags(flags);
            Raylib.InitWindow(width, height, Title);
        }
        if (!Raylib.IsWindowReady())
        {
            Log.Error("Window: could not open a window (is there a display with OpenGL 3.3?). Quitting.");
            return false;
        }
        _windowOpen = true;
        // Escape belongs to the game (back, pause), not to raylib's quit shortcut.
        Raylib.SetExitKey(KeyboardKey.Null);
        if (graphics.Fullscreen)
            Raylib.ToggleBorderlessWindowed();
        Log.Info($"Window opened {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}" +
                 $" (framebuffer {Raylib.GetRenderWidth()}x{Raylib.GetRenderHeight()}).");
        return true;
    }

    /// <summary>The player's options from "settings.json", in force before anything is made, and saved after each change.</summary>
    private void LoadSettings(string dataFolder)
    {
        var file = new SettingsFile(dataFolder);
        GameSettings settings = file.Load();
        // Asked for on the command line, for this run: the file keeps the player's choice.
        if (_options.FullscreenGiven)
            settings.Graphics.Fullscreen = _options.Fullscreen;
        GameSettings.Use(settings);
        _settingsSaving = file.KeepSaved();
    }

    /// <summary>Puts the graphics settings in force: window, frame pacing, the renderer's quality and the interface's size.</summary>
    /// <remarks>Multisampling is only had by a window made with it: turning it on otherwise waits for the next start (the page says so).</remarks>
    private void ApplyGraphics(GameSettings settings)
    {
        GraphicsSettings g = settings.Graphics;
        if (_windowOpen && g.Fullscreen != Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode))
            ToggleFullscreen();
        if (_windowOpen)
        {
            if (g.VSync)
                Raylib.SetWindowState(ConfigFlags.VSyncHint);
            else
                Raylib.ClearWindowState(ConfigFlags.VSyncHint);
            Raylib.SetTargetFPS(g.FrameCap);
        }
        if (_renderer != null)
        {
            _renderer.Shadows = g.Shadows;
            _renderer.DrawDistance = DrawDistanceMetres(g.DrawDistance);
            _renderer.SetMultisampling(Multisampled(g.AntiAliasing, _renderer.IsSoftwareGl));
        }
        if (_engine != null)
            _engine.InterfaceScale = g.InterfaceScale / 100f;
        string described = string.Create(CultureInfo.InvariantCulture,
            $"{(g.Fullscreen ? "fullscreen" : "windowed")}, vsync {(g.VSync ? "on" : "off")}, {(g.FrameCap > 0 ? $"at most {g.FrameCap} frames a second" : "no frame cap")}, " +
            $"shadows {RaylibRenderer.Describe(_renderer?.Shadows ?? g.Shadows)}, draw distance {g.DrawDistance.ToString().ToLowerInvariant()}, " +
            $"anti-aliasing {g.AntiAliasing.ToString().ToLowerInvariant()}, interface {g.InterfaceScale}%");
        if (described != _graphicsInForce)
            Log.Info("Graphics: " + described + ".");
        _graphicsInForce = described;
    }

    private static bool Multisampled(AntiAliasing choice, bool softwareGl) => choice switch
    {
        AntiAliasing.Off => false,
        AntiAliasing.Msaa4x => true,
        _ => !softwareGl,
    };

    /// <summary>The far plane of each draw distance, in metres; the map is 1000 m across, and the last is as far as the camera sees.</summary>
    public static float DrawDistanceMetres(DrawDistance distance) => distance switch
    {
        DrawDistance.Short => 300f,
        DrawDistance.Medium => 600f,
        DrawDistance.Long => 1000f,
        _ => float.PositiveInfinity,
    };

    /// <summary>The engine, without its renderer and input: those need the window, which opens while the content is installed.</summary>
    private GameEngine CreateEngine(string? dataFolder)
    {
        if (dataFolder == null)
            return new GameEngine(new EngineOptions { Seed = _options.Seed ?? new EngineOptions().Seed });
        try
        {
            return new GameEngine(new EngineOptions
            {
                Seed = _options.Seed ?? new EngineOptions().Seed,
                DataFolder = dataFolder,
            });
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Storage: cannot use the data folder '{dataFolder}' ({e.Message}); progress will not be saved.");
            return new GameEngine(new EngineOptions
            {
                Seed = _options.Seed ?? new EngineOptions().Seed,
            });
        }
    }

    /// <summary>The store on the data folder, read from disk; null (after one log line) when the folder cannot be used.</summary>
    private static KeyValueStore? OpenStore(string dataFolder)
    {
        try
        {
            return new KeyValueStore(dataFolder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Storage: cannot use the data folder '{dataFolder}' ({e.Message}); progress will not be saved.");
            return null;
        }
    }

    /// <summary>Waits for the content's install; its failure is the start-up's failure, with the exception it was.</summary>
    private void WaitForInstall()
    {
        Task install = _install!;
        _install = null;
        double since = Raylib.GetTime();
        install.GetAwaiter().GetResult();
        if (_store != null)
        {
            Task<KeyValueStore?> store = _store;
            _store = null;
            if (store.GetAwaiter().GetResult() is { } opened)
                _engine!.AttachStore(opened);
        }
        // What the start-up's critical path is: this wait, or the window's own work before it.
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"Host: content installed; the window waited {(Raylib.GetTime() - since) * 1000.0:F0} ms for it."));
    }

    /// <summary>Building the world leaves as much garbage as it keeps: cleared before the first frame's GL buffers arrive, it never sits beside them, which is where the window's peak of resident memory was.</summary>
    /// <remarks>Run by the install's own thread as it ends, so that the window's thread, mostly inside the driver then, goes on meanwhile.</remarks>
    private static void CompactAfterInstall()
    {
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
    }

    /// <summary>Puts the main camera where <c>--camera</c> says, before the first frame and then every frame after the game's logic.</summary>
    private void PlaceCamera(GameEngine engine)
    {
        if (_options.Camera is not { } placement)
            return;
        Camera? camera = engine.Scene.MainCamera;
        if (camera == null)
        {
            Log.Warning("Host: --camera given, but the scene has no camera.");
            return;
        }
        placement.ApplyTo(camera.Transform);
        _renderer!.CameraOverride = placement;
        Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"Host: camera held at {placement.Position.X}, {placement.Position.Y}, {placement.Position.Z}, yaw {placement.Yaw}, pitch {placement.Pitch}."));
    }

    private void RunLoop(GameEngine engine)
    {
        long frames = 0;
        double measuredSeconds = 0;
        long measuredFrames = 0;
        float worstFrame = 0;
        int? maxFrames = _options.MaxFrames;

        while (true)
        {
            if (_quitSignal != 0)
            {
                Log.Info(_quitSignal switch
                {
                    (int)PosixSignal.SIGINT => "Host: interrupted (SIGINT); quitting.",
                    (int)PosixSignal.SIGHUP => "Host: the session or terminal ended (SIGHUP); quitting.",
                    _ => "Host: asked to stop (SIGTERM); quitting.",
                });
                break;
            }
            if (Raylib.WindowShouldClose())
            {
                Log.Info("Host: window closed; quitting.");
                break;
            }
            engine.ScreenWidth = Raylib.GetScreenWidth();
            engine.ScreenHeight = Raylib.GetScreenHeight();
            // Before the game's own quit: a scripted player's last steps may wait for it.
            string? shot = null;
            if (_driver != null && !_driver.BeforeFrame(out shot))
                break;
            if (engine.QuitRequested)
                break;
            if (maxFrames.HasValue && frames >= maxFrames.Value)
            {
                Log.Info("Host: frame limit reached; quitting.");
                break;
            }

            float dt = Raylib.GetFrameTime();
            Raylib.BeginDrawing();
            engine.RunFrame(dt);
            frames++;
            HandleFullscreenToggle(engine.Input);
            if (shot != null)
                SaveScreenshot(shot);
            // Read before the buffers swap: after that the back buffer's contents are undefined.
            if (_options.ScreenshotPath != null && maxFrames.HasValue && frames == maxFrames.Value)
                SaveScreenshot(_options.ScreenshotPath);
            Raylib.EndDrawing();

            if (frames == 1)
            {
                Log.Info("First frame drawn.");
            }
            else if (frames > FramesBeforeMeasuring)
            {
                // The first deltas span the start-up, the first uploads and the compiler's first passes; they say
                // nothing about the frame rate.
                measuredSeconds += dt;
                measuredFrames++;
                worstFrame = MathF.Max(worstFrame, dt);
            }
        }

        engine.Quit();
        engine.Shutdown();
        LogFrameStats(frames, measuredFrames, measuredSeconds, worstFrame);
    }

    /// <summary>Frames at the start that the frame-time figures leave out.</summary>
    private const int FramesBeforeMeasuring = 10;

    private static void SaveScreenshot(string path)
    {
        try
        {
            string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder))
                Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"Host: cannot make the folder for the screenshot '{path}' ({e.Message}).");
            return;
        }
        Image image = Raylib.LoadImageFromScreen();
        bool saved = Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
        if (saved)
            Log.Info($"Host: screenshot saved to '{path}'.");
        else
            Log.Error($"Host: could not save the screenshot to '{path}'.");
    }

    private void LogFrameStats(long frames, long measuredFrames, double seconds, float worst)
    {
        if (measuredFrames > 0)
        {
            double meanMs = seconds * 1000.0 / measuredFrames;
            Log.Info(string.Create(CultureInfo.InvariantCulture,
                $"Host: {frames} frames, mean frame time {meanMs:F2} ms, worst {worst * 1000f:F2} ms (over the {measuredFrames} frames after the first {FramesBeforeMeasuring})."));
        }
        else
        {
            Log.Info($"Host: {frames} frames.");
        }
        if (_renderer != null)
        {
            Log.Info(string.Create(CultureInfo.InvariantCulture,
                $"Renderer: {_renderer.DrawCalls} draw calls in the last frame ({(_renderer.DrawCalls - _renderer.WorldDrawCalls - _renderer.ShadowDrawCalls - _renderer.Interface.DrawCalls)} sky, " +
                $"{_renderer.WorldDrawCalls} world, {_renderer.ShadowDrawCalls} shadow; {_renderer.CulledMeshes} culled; " +
                $"{_renderer.WorldTriangles} + {_renderer.ShadowTriangles} triangles), " +
                $"{_renderer.UploadedMeshes} meshes uploaded, shadows {(_renderer.ShadowsOn ? $"{RaylibRenderer.Describe(_renderer.Shadows)} (the wide map drawn {_renderer.FarShadowRedraws} times)" : "off")}, " +
                $"interface {_renderer.Interface.ScreenDrawCalls} screen + {_renderer.Interface.WorldDrawCalls} world draw calls " +
                $"({_renderer.Interface.Glyphs} glyphs, {_renderer.Interface.WorldCanvasesDrawn} world canvases, {_renderer.Interface.UploadedSprites} sprites, {_renderer.Interface.MeanMilliseconds:F3} ms a frame), " +
                $"{_renderer.SteadyStateAllocatedBytes} bytes allocated while drawing over {_renderer.SteadyStateFrames} steady frames " +
                $"({_renderer.FirstUseFrames} frames of first interface uploads and layouts left out)."));
        }
    }

    /// <summary>F11 or Alt+Enter, read from the frame's input so that a scripted player can press them too.</summary>
    /// <remarks>It is the display-mode setting changed, so the options page shows it and the next start keeps it.</remarks>
    private static void HandleFullscreenToggle(InputState input)
    {
        bool alt = input.IsDown(Key.LeftAlt) || input.IsDown(Key.RightAlt);
        if (!input.WasPressed(Key.F11) && !(alt && input.WasPressed(Key.Enter)))
            return;
        GraphicsSettings g = GameSettings.Current.Graphics;
        g.Fullscreen = !Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        GameSettings.NotifyChanged();
    }

    /// <summary>Borderless fullscreen on the window's monitor, or back to the window it was.</summary>
    private static void ToggleFullscreen()
    {
        Raylib.ToggleBorderlessWindowed();
        Log.Info(Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) ? "Window: fullscreen." : "Window: windowed.");
    }

    /// <summary>Quits the engine if it still runs, then releases the GPU, audio and window, in that order. Safe to call twice.</summary>
    private void Close()
    {
        try
        {
            // The engine is not for this thread while its content is still going in (a window that would not open),
            // nor the data folder while its store is still being read.
            _install?.Wait();
            _store?.Wait();
        }
        catch (Exception e)
        {
            Log.Error("Host: installing the content failed: " + e);
        }
        _install = null;
        try
        {
            _engine?.Shutdown();
        }
        catch (Exception e)
        {
            Log.Error("Host: a quit hook failed: " + e);
        }
        _activity?.Uninstall();
        _activity = null;
        _renderer?.Dispose();
        _renderer = null;
        _input?.Dispose();
        _input = null;
        if (_audioOpen)
        {
            _audioOutput?.Dispose();
            _audioOutput = null;
            Raylib.CloseAudioDevice();
            _audioOpen = false;
        }
        if (_windowOpen)
        {
            Raylib.CloseWindow();
            _windowOpen = false;
            Log.Info("Host: window closed.");
        }
        foreach (PosixSignalRegistration registration in _signals)
            registration.Dispose();
        _signals.Clear();
        GameSettings.Changed -= ApplyGraphics;
        _settingsSaving?.Dispose();
        _settingsSaving = null;
        _folderLock?.Dispose();
        _folderLock = null;
    }

    public void Dispose()
    {
        Close();
        Log.CloseFile();
    }
}
