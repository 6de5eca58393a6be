using Wildborn.Engine;

namespace Wildborn.Game;

/// <summary>The one way into the framework: fronts the bus and keeps the process-wide registry of managers by key.</summary>
public class Facade
{
    protected IController? m_controller;

    /// <summary>The host scene object on which every manager component lives.</summary>
    private static GameObject? m_GameManager;

    private static readonly Dictionary<string, object?> m_Managers = new(StringComparer.Ordinal);

    private const string HostObjectName = "GameManager";

    public Facade()
    {
        // Last step of construction, so the most-derived override (and the base part it calls first) runs.
        InitFramework();
    }

    public virtual void InitFramework()
    {
        m_controller ??= Controller.Instance;
    }

    public virtual void RegisterCommand(string commandName, Type commandType) => m_controller!.RegisterCommand(commandName, commandType);

    public virtual void RemoveCommand(string commandName) => m_controller!.RemoveCommand(commandName);

    public virtual bool HasCommand(string commandName) => m_controller!.HasCommand(commandName);

    public void RegisterMultiCommand(Type commandType, params string[] commandNames)
    {
        foreach (string name in commandNames)
            RegisterCommand(name, commandType);
    }

    public void RemoveMultiCommand(params string[] commandName)
    {
        foreach (string name in commandName)
            RemoveCommand(name);
    }

    /// <summary>Sends a message with no type to its command or to the views registered for it.</summary>
    public void SendMessageCommand(string message, object? body = null) => m_controller!.ExecuteCommand(new Message(message, body));

    /// <summary>The host scene object "GameManager": the cached one while it lives, else found by name, else created.</summary>
    /// <exception cref="InvalidOperationException">No engine runs on this thread.</exception>
    public static GameObject AppGameManager
    {
        get
        {
            if (m_GameManager.IsAlive())
                return m_GameManager;
            Scene scene = GameEngine.Current?.Scene ?? throw new InvalidOperationException("No engine is running on this thread.");
            m_GameManager = scene.Find(HostObjectName) ?? scene.CreateObject(HostObjectName);
            return m_GameManager;
        }
    }

    /// <summary>Registers <paramref name="obj"/> under <paramref name="typeName"/> unless the key is taken (then <paramref name="obj"/> is dropped).</summary>
    public void AddManager(string typeName, object obj) => m_Managers.TryAdd(typeName, obj);

    /// <summary>The manager under <paramref name="typeName"/>, or a new <typeparamref name="T"/> added to the host object and registered there.</summary>
    /// <remarks>The new component's creation hook runs inside this call, before it is registered.</remarks>
    public T AddManager<T>(string typeName) where T : Component, new()
    {
        if (m_Managers.TryGetValue(typeName, out object? existing))
            return (T)existing!;
        T manager = AppGameManager.AddComponent<T>();
        m_Managers[typeName] = manager;
        return manager;
    }

    /// <summary>The manager under <paramref name="typeName"/>, or null while the key is not registered.</summary>
    public T? GetManager<T>(string typeName) where T : class
        => m_Managers.TryGetValue(typeName, out object? manager) ? (T?)manager : null;

    /// <summary>Unregisters a key, destroying its manager when it is a scene component.</summary>
    public void RemoveManager(string typeName)
    {
        if (!m_Managers.Remove(typeName, out object? manager))
            return;
        if (manager is Component component)
            component.GameObject.Scene?.Destroy(component);
    }

    /// <summary>Forgets the registry and the host object, so that each test starts from a fresh process state.</summary>
    internal static void ResetForTests()
    {
        m_Managers.Clear();
        m_GameManager = null;
    }
}
