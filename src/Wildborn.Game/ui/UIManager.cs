using Wildborn.Engine;

namespace Wildborn.Game;

/// <summary>The panel manager, a plain object registered under "UIManager" at start-up.</summary>
/// <remarks>
/// It owns every loaded panel (the cache) and the stack of panels entered, top last pushed. Panels are loaded from the
/// templates under "UI/" on first use, placed under the interface root and kept until released; the manager never
/// shows or hides their objects, it only enters and leaves them. A panel that is cached and stands lower in the stack
/// can be pushed again and then stands in it twice.
/// </remarks>
public class UIManager
{
    /// <summary>Loaded panels by name; a name maps to at most one panel.</summary>
    public readonly Dictionary<string, APanelViewBase> panelDict;

    /// <summary>The panels entered, the last pushed on top.</summary>
    public readonly Stack<APanelViewBase> panelStack;

    /// <summary>The interface root every panel is placed under; null when there is no running scene.</summary>
    public Transform? uiRootView;

    private readonly string uiRootName = "UIRoot";
    private readonly string uiResorucePath = "UI/";
    private readonly HashSet<string> _reportedMissing = new(StringComparer.Ordinal);

    public UIManager()
    {
        panelDict = new Dictionary<string, APanelViewBase>(StringComparer.Ordinal);
        panelStack = new Stack<APanelViewBase>();
        InitUIRoot();
        if (GameEngine.Current is { } engine)
            engine.UI.BackKey = HandBackKey;
    }

    /// <summary>Hands this frame's Back key to the panel on top that listens for it; the panels it passes over (pause, game over) leave it to the one below.</summary>
    /// <remarks>
    /// One panel answers a press, so a panel that the answer opens or uncovers does not take the same press. A panel
    /// that has not had its first frame yet, or is hidden or gone, answers nothing, and the press goes unanswered.
    /// </remarks>
    public void HandBackKey()
    {
        foreach (APanelViewBase panel in panelStack)
        {
            if (panel is not IBackKeyListener listener)
                continue;
            if (panel.HasStarted && panel.IsActiveAndEnabled)
                listener.OnBackKey();
            return;
        }
    }

    /// <summary>Finds the scene's "UIRoot", or makes one from the template "UI/UIRoot".</summary>
    public void InitUIRoot()
    {
        GameEngine? engine = GameEngine.Current;
        if (engine == null)
        {
            Log.Warning("UIManager: no running engine, so no interface root; panels cannot be shown.");
            return;
        }
        GameObject? root = engine.Scene.Find(uiRootName);
        if (root == null)
        {
            Template? template = LoadTemplate(engine, uiResorucePath + uiRootName);
            if (template != null)
            {
                root = engine.Scene.Instantiate(template);
            }
            else
            {
                // Panels still need somewhere to live: a bare full-screen canvas.
                root = engine.Scene.CreateObject(uiRootName);
                root.AddComponent<Canvas>();
                root.AddComponent<UIRect>().Stretch();
            }
        }
        uiRootView = root.Transform;
    }

    /// <summary>Enters the panel named <paramref name="panelType"/>, loading it with a <typeparamref name="T"/> component on first use.</summary>
    /// <remarks>The panel already on top is left as it is. A panel whose template is missing is not pushed (one log line).</remarks>
    public void PushPanel<T>(string panelType) where T : APanelViewBase, new()
    {
        panelDict.TryGetValue(panelType, out APanelViewBase? cached);
        if (panelStack.Count > 0 && panelStack.Peek() == cached)
            return;
        // Look for the template first, so that a panel that cannot load leaves the stack as it was.
        if (!cached.IsAlive() && !HasTemplate(panelType))
            return;

        if (panelStack.Count > 0)
            panelStack.Peek().OnPause();
        APanelViewBase? panel = GetPanel<T>(panelType);
        if (panel == null)
            return;
        Transform t = panel.Transform;
        t.SetSiblingIndex(t.Parent != null ? t.Parent.ChildCount - 1 : int.MaxValue);
        panel.OnEnter();
        panelStack.Push(panel);
    }

    /// <summary>Leaves the top panel and resumes the one below it; nothing on an empty stack.</summary>
    public void PopPanel()
    {
        if (panelStack.Count == 0)
            return;
        APanelViewBase top = panelStack.Pop();
        if (panelDict.ContainsValue(top))
            top.OnExit();
        if (panelStack.Count > 0)
            panelStack.Peek().OnResume();
    }

    /// <summary>Whether the panel on top of the stack is the loaded panel named <paramref name="panelType"/>; false on an empty stack.</summary>
    public bool IsPanelShow(string panelType)
        => panelStack.Count > 0 && panelDict.TryGetValue(panelType, out APanelViewBase? panel) && panelStack.Peek() == panel;

    private APanelViewBase? GetPanel<T>(string panelName) where T : APanelViewBase, new()
    {
        if (panelDict.TryGetValue(panelName, out APanelViewBase? panel) && panel.IsAlive())
            return panel;
        return LoadPanel<T>(panelName);
    }

    /// <summary>Loads a new panel from the template "UI/" + <paramref name="name"/>, attaches a <typeparamref name="T"/>, places it under the root and caches it.</summary>
    /// <returns>The panel, or null (with one log line) when there is no such template.</returns>
    public T? LoadPanel<T>(string name) where T : APanelViewBase, new()
    {
        GameEngine? engine = GameEngine.Current;
        if (engine == null)
        {
            Log.Warning($"UIManager: no running engine to load panel '{name}' in.");
            return null;
        }
        Template? template = LoadTemplate(engine, uiResorucePath + name);
        if (template == null)
            return null;
        GameObject obj = engine.Scene.Instantiate(template);
        // The panel's creation hook runs here, before it is placed or cached: it registers its messages and finds its widgets.
        T panel = obj.AddComponent<T>();
        if (!(uiRootView?.GameObject).IsAlive())
            InitUIRoot();
        if (uiRootView != null)
            obj.Transform.SetParent(uiRootView, worldPositionStays: false);
        panelDict[name] = panel;
        return panel;
    }

    /// <summary>Destroys the loaded panel named <paramref name="panelName"/> unless it stands in the stack.</summary>
    public void ReleasePanel(string panelName)
    {
        if (!panelDict.TryGetValue(panelName, out APanelViewBase? panel) || panelStack.Contains(panel))
            return;
        panel.GameObject?.Scene?.Destroy(panel.GameObject);
        panelDict.Remove(panelName);
    }

    /// <summary>Empties the stack without calling any panel hook, then destroys every loaded panel.</summary>
    public void ReleaseAllPanel()
    {
        panelStack.Clear();
        foreach (string name in panelDict.Keys.ToArray())
            ReleasePanel(name);
    }

    private bool HasTemplate(string name)
    {
        GameEngine? engine = GameEngine.Current;
        return engine != null && LoadTemplate(engine, uiResorucePath + name) != null;
    }

    private Template? LoadTemplate(GameEngine engine, string path)
    {
        if (engine.Resources.Contains(path))
            return engine.Resources.Load<Template>(path); // a resource of another kind is reported by the catalog
        // Info, not a warning: a world without layouts (a headless run) is a normal state, and nothing breaks.
        if (_reportedMissing.Add(path))
            Log.Info($"UIManager: no template at '{path}'; nothing is loaded from it.");
        return null;
    }
}
