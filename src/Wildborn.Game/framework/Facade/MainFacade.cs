namespace Wildborn.Game;

/// <summary>The game's facade: a singleton that binds the start-up command.</summary>
public class MainFacade : Facade
{
    private static MainFacade? _instance;

    /// <summary>The facade, made on first use (main thread only, so no lock).</summary>
    public static MainFacade Instance => _instance ??= new MainFacade();

    public override void InitFramework()
    {
        base.InitFramework();
        RegisterCommand(NotiConstCommand.StartUp, typeof(StartUpCommand));
    }

    /// <summary>Creates and registers the managers once; a second call finds "StartUp" unbound and changes nothing.</summary>
    public void StartUp()
    {
        SendMessageCommand(NotiConstCommand.StartUp, null);
        RemoveMultiCommand(new[] { NotiConstCommand.StartUp });
    }

    internal static new void ResetForTests()
    {
        _instance = null;
        Facade.ResetForTests();
        Controller.ResetForTests();
    }
}
