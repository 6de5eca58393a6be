using System.Diagnostics.CodeAnalysis;
using Wildborn.Engine;

namespace Wildborn.Game;

/// <summary>
/// The one message and command bus of the process. A message goes either to the command bound to
/// its name or, when none is bound, to every view registered for the name; never to both.
/// </summary>
/// <remarks>
/// The game only uses the bus from the main thread, but the maps are still guarded by a lock so a
/// stray caller cannot corrupt them. Handlers always run after the lock is released: they may send,
/// register and remove freely, and an exception from one of them reaches the sender with the bus
/// still usable. Unknown names and redundant registrations or removals are ignored silently.
/// </remarks>
public class Controller : IController
{
    private Dictionary<string, Type> m_commandMap;

    // Iteration order is the order of first registration, which decides the order views are called
    // in; a live view's key is never removed. Views are keyed by identity: two views that compare equal
    // are still two receivers. A view that is a destroyed component is dropped from the map the next time
    // the bus looks at it and is never called again, so a run's torn-down panels do not pile up here.
    private OrderedDictionary<IView, List<string>> m_viewCmdMap;

    private readonly Lock m_syncRoot;

    private static volatile Controller? m_instance;
    private static readonly Lock m_staticSyncRoot = new();

    protected Controller()
    {
        m_syncRoot = new Lock();
        InitializeController();
    }

    /// <summary>The bus, made on first use.</summary>
    public static Controller Instance
    {
        get
        {
            if (m_instance is null)
            {
                lock (m_staticSyncRoot)
                {
                    m_instance ??= new Controller();
                }
            }

            return m_instance;
        }
    }

    /// <summary>Whether the bus has been made yet (lets tests see that an operation left it alone).</summary>
    internal static bool IsCreated => m_instance is not null;

    /// <summary>Drops the bus so the next <see cref="Instance"/> starts empty.</summary>
    internal static void ResetForTests()
    {
        lock (m_staticSyncRoot)
        {
            m_instance = null;
        }
    }

    [MemberNotNull(nameof(m_commandMap), nameof(m_viewCmdMap))]
    protected virtual void InitializeController()
    {
        m_commandMap = new Dictionary<string, Type>(StringComparer.Ordinal);
        m_viewCmdMap = new OrderedDictionary<IView, List<string>>(ReferenceEqualityComparer.Instance);
    }

    public virtual void ExecuteCommand(IMessage message)
    {
        if (message is null)
        {
            return;
        }

        // Read once and outside the lock: Name is virtual and may be any code.
        string name = message.Name;
        if (name is null)
        {
            return;
        }

        Type? commandType;
        List<IView>? targets = null;
        lock (m_syncRoot)
        {
            if (!m_commandMap.TryGetValue(name, out commandType))
            {
                // A snapshot: handlers that change registrations do not alter this dispatch.
                targets = new List<IView>();
                bool gone = false;
                foreach (KeyValuePair<IView, List<string>> entry in m_viewCmdMap)
                {
                    if (IsGone(entry.Key))
                    {
                        gone = true;
                    }
                    else if (entry.Value.Contains(name))
                    {
                        targets.Add(entry.Key);
                    }
                }

                if (gone)
                {
                    DropGoneViews();
                }
            }
        }

        if (commandType is not null)
        {
            if (Activator.CreateInstance(commandType) is ICommand command)
            {
                command.Execute(message);
            }

            return;
        }

        // A throwing view ends the dispatch here; the views after it miss this message.
        foreach (IView view in targets!)
        {
            // An earlier handler may have destroyed it.
            if (!IsGone(view))
            {
                view.OnMessage(message);
            }
        }
    }

    public virtual void RegisterCommand(string messageName, Type commandType)
    {
        if (messageName is null || commandType is null)
        {
            return;
        }

        lock (m_syncRoot)
        {
            m_commandMap[messageName] = commandType;
        }
    }

    public virtual void RegisterViewCommand(IView view, string[] commandNames)
    {
        if (view is null || commandNames is null)
        {
            return;
        }

        lock (m_syncRoot)
        {
            DropGoneViews();
            if (!m_viewCmdMap.TryGetValue(view, out List<string>? names))
            {
                // The first registration keeps duplicates, so each copy needs its own removal.
                m_viewCmdMap.Add(view, new List<string>(commandNames));
                return;
            }

            foreach (string name in commandNames)
            {
                if (!names.Contains(name))
                {
                    names.Add(name);
                }
            }
        }
    }

    /// <summary>How many views the bus holds (for tests of what it keeps alive).</summary>
    internal int ViewCount
    {
        get
        {
            lock (m_syncRoot)
            {
                return m_viewCmdMap.Count;
            }
        }
    }

    private static bool IsGone(IView view) => view is Component component && component.IsDestroyed;

    // Callers hold the lock.
    private void DropGoneViews()
    {
        for (int i = m_viewCmdMap.Count - 1; i >= 0; i--)
        {
            if (IsGone(m_viewCmdMap.GetAt(i).Key))
            {
                m_viewCmdMap.RemoveAt(i);
            }
        }
    }

    public virtual bool HasCommand(string messageName)
    {
        if (messageName is null)
        {
            return false;
        }

        lock (m_syncRoot)
        {
            return m_commandMap.ContainsKey(messageName);
        }
    }

    public virtual void RemoveCommand(string messageName)
    {
        if (messageName is null)
        {
            return;
        }

        lock (m_syncRoot)
        {
            m_commandMap.Remove(messageName);
        }
    }

    public virtual void RemoveViewCommand(IView view, string[] commandNames)
    {
        if (view is null || commandNames is null)
        {
            return;
        }

        lock (m_syncRoot)
        {
            // The view stays a key even with an empty list, so it keeps its place in the call order.
            if (m_viewCmdMap.TryGetValue(view, out List<string>? names))
            {
                foreach (string name in commandNames)
                {
                    names.Remove(name);
                }
            }
        }
    }
}
