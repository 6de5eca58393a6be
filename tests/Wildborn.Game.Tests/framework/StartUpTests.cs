/*
 * Checks how the facade creates, registers, finds and removes managers and commands, and how the
 * framework comes up through StartUp or through the GameMain component. The registry is class-wide
 * state, so the fixture resets it around each test. Managers come in two kinds: the panel manager
 * is a plain object handed in by the caller, while the others are components the facade adds to
 * one host object named "GameManager". Probe components look at the registry from a manager's
 * side, before, during and after registration.
 */
using Wildborn.Engine;

namespace Wildborn.Game.Tests;

/// <summary>
/// Tests of one xunit collection do not run in parallel with each other, which the shared static
/// facade needs.
/// </summary>
[Collection("Framework statics")]
public class StartUpTests : FrameworkFixture
{
    /// <summary>Looks every accessor up the way a manager does.</summary>
    private sealed class Peek : MangerBase
    {
        /// <summary>
        /// The accessors are read again on each call, so the same probe can report nulls before
        /// start-up and managers after it.
        /// </summary>
        public object?[] All() => new object?[]
        {
            inputManager, uiManager, playerManager, cameraManager, playerDataManager, gameManager, audioManager,
        };
    }

    /// <summary>Records, during its creation hook, which keys the registry already holds.</summary>
    private sealed class Witness : MangerBase
    {
        /// <summary>
        /// Static because AddManager creates the component itself, which leaves the test no
        /// instance to hand a list to. It outlives a test, so it has to be cleared before use.
        /// </summary>
        public static readonly List<string[]> Seen = new();
        protected override void Awake() => Seen.Add(RegisteredKeys(facade));
    }

    private static readonly string[] AllKeys =
    {
        ManagerName.UIManager, ManagerName.InputManager, ManagerName.PlayerManager, ManagerName.PlayerDataManager,
        ManagerName.CameraManager, ManagerName.AudioManager, ManagerName.GameManager,
    };

    /// <summary>
    /// Gives the keys in the order of AllKeys, whatever order they were registered in; a comparison
    /// with it proves presence, not order.
    /// </summary>
    private static string[] RegisteredKeys(MainFacade f)
        => AllKeys.Where(k => f.GetManager<object>(k) != null).ToArray();

    [Fact]
    public void StartUp_RegistersThePanelManagerAndSixManagersOnTheHostObject_InOrder()
    {
        Peek peek = Scene.CreateObject("probe").AddComponent<Peek>();
        Assert.All(peek.All(), Assert.Null);

        Facade.StartUp();

        Assert.All(peek.All(), Assert.NotNull);
        Assert.Equal(AllKeys, RegisteredKeys(Facade));
        // Start-up leaves the timer manager out; its key stays free until something adds one.
        Assert.Null(Facade.GetManager<TimerManager>(ManagerName.TimerManager));
        // Searches the scene roots and fails if there is no host object or more than one.
        GameObject host = Assert.Single(Enumerable.Range(0, Scene.RootCount).Select(Scene.GetRoot), r => r.Name == "GameManager");
        // The component order on the host shows the creation order. The panel manager is missing
        // here because it is not a component.
        Assert.Equal(
            new[] { typeof(InputManager), typeof(PlayerManager), typeof(PlayerDataManager), typeof(CameraManager), typeof(AudioManager), typeof(GameManager) },
            host.GetComponents<MangerBase>().Select(m => m.GetType()));
        Assert.Same(host, Facade.GetManager<GameManager>(ManagerName.GameManager)!.GameObject);
    }

    [Fact]
    public void StartUp_UsesAnExistingHostObject()
    {
        GameObject existing = Scene.CreateObject("GameManager");
        Facade.StartUp();
        Assert.Same(existing, Facade.GetManager<InputManager>(ManagerName.InputManager)!.GameObject);
        Assert.Equal(1, Enumerable.Range(0, Scene.RootCount).Count(i => Scene.GetRoot(i).Name == "GameManager"));
    }

    [Fact]
    public void StartUp_Twice_CreatesTheManagersOnce()
    {
        Facade.StartUp();
        InputManager first = Facade.GetManager<InputManager>(ManagerName.InputManager)!;
        Facade.StartUp();
        Assert.Same(first, Facade.GetManager<InputManager>(ManagerName.InputManager));
        Assert.Single(first.GameObject.GetComponents<InputManager>());
        // The start-up command does not stay bound once start-up has run.
        Assert.False(Facade.HasCommand(NotiConstCommand.StartUp));
    }

    [Fact]
    public void GenericAddManager_RegistersAfterTheCreationHook_AndKeepsTheFirstManagerOfAKey()
    {
        // The list is static, so entries of an earlier test would shift the indexes used below.
        Witness.Seen.Clear();
        Facade.AddManager(ManagerName.UIManager, new UIManager());
        Facade.AddManager<Witness>(ManagerName.InputManager);
        Facade.AddManager<Witness>(ManagerName.PlayerManager);

        // The second manager's creation hook sees the panel manager and the first, but not itself.
        Assert.Equal(new[] { ManagerName.UIManager }, Witness.Seen[0]);
        // A manager is entered under its key only after Awake, so code in that hook cannot find
        // its own manager in the registry.
        Assert.Equal(new[] { ManagerName.UIManager, ManagerName.InputManager }, Witness.Seen[1]);

        // For a taken key the call returns the manager already registered, so callers can use the
        // result either way.
        Witness again = Facade.AddManager<Witness>(ManagerName.InputManager);
        Assert.Equal(2, Witness.Seen.Count); // no new component, no creation hook
        Assert.Same(Facade.GetManager<Witness>(ManagerName.InputManager), again);
    }

    [Fact]
    public void AddManager_UnderATakenKey_KeepsTheFirst()
    {
        Facade.StartUp();
        UIManager first = Facade.GetManager<UIManager>(ManagerName.UIManager)!;
        Facade.AddManager(ManagerName.UIManager, new UIManager());
        Assert.Same(first, Facade.GetManager<UIManager>(ManagerName.UIManager));
    }

    [Fact]
    public void RemoveManager_DestroysAComponentManager_AndIgnoresAbsentKeys()
    {
        Facade.StartUp();
        CameraManager camera = Facade.GetManager<CameraManager>(ManagerName.CameraManager)!;
        Facade.RemoveManager(ManagerName.CameraManager);
        Facade.RemoveManager("NoSuchKey");
        Assert.Null(Facade.GetManager<CameraManager>(ManagerName.CameraManager));
        // The component is gone as soon as the call returns; no frame has to pass first.
        Assert.False(camera.IsAlive());
    }

    [Fact]
    public void RegisterMultiCommand_BindsEachName_AndAnEmptyListDoesNothing()
    {
        // With no names given nothing is bound, not even under the empty name.
        Facade.RegisterMultiCommand(typeof(StartUpCommand));
        Assert.False(Facade.HasCommand(""));
        Facade.RegisterMultiCommand(typeof(ControllerCommand), "A", "B");
        Assert.True(Facade.HasCommand("A") && Facade.HasCommand("B"));
        Facade.RemoveMultiCommand("A", "B");
        Assert.False(Facade.HasCommand("A") || Facade.HasCommand("B"));
    }

    [Fact]
    public void AppGameManager_IsLookedUpAgainOnlyAfterItWasDestroyed()
    {
        // Nothing in this test creates the host object, so the lookup has to supply one when the
        // scene has none.
        GameObject first = Facade_AppGameManager();
        Assert.Same(first, Facade_AppGameManager());
        Scene.Destroy(first);
        Host.Step();
        // The remembered object is no longer alive, so it must not be handed out again; a live one
        // takes its place.
        GameObject second = Facade_AppGameManager();
        Assert.NotSame(first, second);
        Assert.True(second.IsAlive());
    }

    [Fact]
    public void GameMain_StartsTheFrameworkOnItsFirstFrame()
    {
        Scene.CreateObject("GameMain").AddComponent<GameMain>();
        // Adding the component alone starts nothing; the managers appear with the first frame.
        Assert.Null(Facade.GetManager<GameManager>(ManagerName.GameManager));
        Host.Step();
        Assert.Equal(AllKeys, RegisteredKeys(Facade));
    }

    private static GameObject Facade_AppGameManager() => Wildborn.Game.Facade.AppGameManager;
}
