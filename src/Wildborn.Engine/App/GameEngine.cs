namespace Wildborn.Engine;

/// <summary>One running game: the scene, the clock, the schedulers, resources, store and input, stepped frame by frame by a host.</summary>
/// <remarks>
/// Frame order (<see cref="RunFrame"/>), also in docs/ARCHITECTURE.md:
/// input; first-frame hooks; the interface (pointers, shortcuts, focus, sticks, the gesture, the Back key); physics
/// steps (per-step hooks, the physics world with its contact events), each; per-frame hooks; invocations and routines;
/// after-update hooks; the audio mix; drawing; end-of-frame routines; deferred destruction; then, if asked for, quit.
/// Everything runs on the thread that calls RunFrame.
/// </remarks>
public sealed class GameEngine
{
    [ThreadStatic] private static GameEngine? _current;

    public GameEngine(EngineOptions? options = null)
    {
        options ??= new EngineOptions();
        Time = new GameTime();
        Faults = new HookFaults(options.RethrowHookFaults);
        Scheduler = new Scheduler(Time, Faults);
        Routines = new RoutineRunner(Time, Faults);
        Random = new GameRandom(options.Seed);
        Resources = new ResourceCatalog();
        Input = new InputState();
        InputSource = options.Input;
        Renderer = options.Renderer;
        World = new PhysicsWorld();
        Physics = World;
        Gestures = new TouchGestures(this);
        UI = new UIInput(this);
        Audio = new AudioMixer(Time);
        Scene = new Scene(this);
        if (options.DataFolder != null)
            Store = new KeyValueStore(options.DataFolder);
        _current = this;
    }

    /// <summary>The engine running on this thread (the last one made or stepped here).</summary>
    /// <remarks>The few class-wide framework lookups ("find the host object") go through this; everything else reaches its engine through its component.</remarks>
    public static GameEngine? Current => _current;

    public Scene Scene { get; }
    public GameTime Time { get; }

    /// <summary>Exceptions thrown by components' hooks, invocations and routines: logged once each, or rethrown.</summary>
    public HookFaults Faults { get; }
    public Scheduler Scheduler { get; }
    public RoutineRunner Routines { get; }
    public GameRandom Random { get; }
    public ResourceCatalog Resources { get; }
    public InputState Input { get; }
    public IInputSource? InputSource { get; set; }
    public IRenderer? Renderer { get; set; }

    /// <summary>The interface's input: pointer routing, key shortcuts, focus navigation, the on-screen sticks and the Back key.</summary>
    public UIInput UI { get; }

    /// <summary>The frame's touch gesture on the world.</summary>
    public TouchGestures Gestures { get; }

    /// <summary>The audio mixer every <see cref="AudioSource"/> of this engine plays through.</summary>
    public AudioMixer Audio { get; }

    /// <summary>The rigid-body world this engine owns: bodies, colliders, triggers and ray casts.</summary>
    public PhysicsWorld World { get; }

    /// <summary>The physics world stepped in the physics phase: <see cref="World"/> unless a host or test swaps in another.</summary>
    public IPhysicsWorld? Physics { get; set; }

    /// <summary>The persistent key-value store, or null when the host gave no data folder.</summary>
    public KeyValueStore? Store { get; private set; }

    /// <summary>Gives an engine made without a data folder the store its host read beside the engine's first work (the
    /// content's install), before the first frame: no hook reads the store until then.</summary>
    public void AttachStore(KeyValueStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        if (Store != null || Time.FrameCount > 0)
            throw new InvalidOperationException("A store is attached once, before the first frame, to an engine made without one.");
        Store = store;
    }

    /// <summary>Size of the drawing surface in pixels (the host keeps it current).</summary>
    public int ScreenWidth { get; set; } = 1280;
    public int ScreenHeight { get; set; } = 720;

    /// <summary>The player's size of the interface, a factor on every screen canvas's scale (1 for the layouts' own size, kept within 0.5 to 2).</summary>
    public float InterfaceScale
    {
        get => _interfaceScale;
        set => _interfaceScale = float.IsFinite(value) ? Math.Clamp(value, 0.5f, 2f) : 1f;
    }

    private float _interfaceScale = 1f;

    /// <summary>True once <see cref="Quit"/> was asked for; the host stops after the current frame.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>True once the quit hooks have run.</summary>
    public bool HasShutDown { get; private set; }

    /// <summary>The phase the engine is in, for diagnostics and tests.</summary>
    public FramePhase Phase { get; private set; } = FramePhase.Idle;

    /// <summary>Asks the application to quit at the end of the current frame (or at once between frames).</summary>
    public void Quit()
    {
        if (QuitRequested)
            return;
        Log.Info("Application: quit requested.");
        QuitRequested = true;
        if (Phase == FramePhase.Idle)
            Shutdown();
    }

    /// <summary>Runs one frame of <paramref name="unscaledDelta"/> real seconds.</summary>
    public void RunFrame(float unscaledDelta)
    {
        if (HasShutDown)
            return;
        _current = this;
        int steps = Time.BeginFrame(unscaledDelta);

        Phase = FramePhase.Input;
        Input.Poll(InputSource, Time.FrameCount);

        Phase = FramePhase.Start;
        Scene.RunStarts();

        // After the first-frame hooks, which wire a new panel's buttons: a press in its first frame is not lost.
        Phase = FramePhase.Interface;
        RunInterface();

        Phase = FramePhase.Physics;
        for (int i = 0; i < steps; i++)
        {
            Time.InFixedStep = true;
            Scene.RunFixedUpdates();
            Physics?.Step(Time.FixedDeltaTime);
            Time.AdvanceFixedTime();
            Time.InFixedStep = false;
        }

        Phase = FramePhase.Update;
        Scene.RunUpdates();

        Phase = FramePhase.Invocations;
        Scheduler.Run();
        Routines.RunFrameWaits();

        Phase = FramePhase.LateUpdate;
        Scene.RunLateUpdates();

        // After every hook that may start a sound, so a sound started anywhere in the frame is heard from this one.
        Phase = FramePhase.Mix;
        try
        {
            Audio.Mix();
        }
        catch (Exception e)
        {
            Faults.Report(Audio, "Mix", e);
        }

        Phase = FramePhase.Draw;
        Renderer?.Render(this);

        Phase = FramePhase.EndOfFrame;
        Time.InEndOfFramePhase = true;
        Routines.RunEndOfFrame();
        Time.InEndOfFramePhase = false;

        Phase = FramePhase.Destroy;
        Scene.FlushDestroyed();

        Phase = FramePhase.Idle;
        // Big static shapes made during the frame go into the solver beside the next frames, not inside this one.
        World.StartPendingWork();
        if (QuitRequested)
            Shutdown();
    }

    private void RunInterface()
    {
        try
        {
            UI.Process();
        }
        catch (Exception e)
        {
            Faults.Report(UI, "Process", e);
        }
        Gestures.Update();
        if (Input.BackPressed && UI.BackKey is { } back)
        {
            try
            {
                back();
            }
            catch (Exception e)
            {
                Faults.Report(back.Target ?? back.Method, "BackKey", e);
            }
        }
    }

    /// <summary>Runs the quit hooks of every live component once, then completes pending destruction.</summary>
    /// <remarks>The store needs no flush: every write is on disk when it returns.</remarks>
    public void Shutdown()
    {
        if (HasShutDown)
            return;
        HasShutDown = true;
        QuitRequested = true;
        _current = this;
        Phase = FramePhase.Quit;
        Scene.RunQuitHooks();
        Scene.FlushDestroyed();
        World.Dispose();
        Phase = FramePhase.Idle;
        Log.Info("Application: quit hooks done.");
    }
}
