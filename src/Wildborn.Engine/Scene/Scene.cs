using System.Numerics;

namespace Wildborn.Engine;

/// <summary>The live scene graph of one engine: its root objects, the components that receive hooks, and deferred destruction.</summary>
public sealed class Scene
{
    internal readonly List<Transform> RootList = new();

    // Components are visited in the order they joined the scene. Destroyed ones are skipped and swept in the
    // deferred-destruction phase, so the per-frame loops never reshuffle or allocate.
    private readonly List<Component> _fixedUpdaters = new();
    private readonly List<Component> _updaters = new();
    private readonly List<Component> _lateUpdaters = new();
    private readonly List<Component> _quitters = new();
    private readonly List<Component> _pendingStart = new();
    private readonly List<EngineObject> _destroyQueue = new();
    private readonly List<EngineObject> _destroying = new();
    private bool _sweepNeeded;

    internal Scene(GameEngine engine)
    {
        Engine = engine;
    }

    /// <summary>The engine that runs this scene.</summary>
    public GameEngine Engine { get; }

    /// <summary>The root objects in order.</summary>
    public int RootCount => RootList.Count;

    public GameObject GetRoot(int index) => RootList[index].GameObject;

    /// <summary>Creates an empty, shown scene object, as a root or under <paramref name="parent"/> (local placement at the origin).</summary>
    public GameObject CreateObject(string name, Transform? parent = null)
    {
        var obj = new GameObject(name);
        if (parent != null)
        {
            if (parent.GameObject.Scene != this)
                throw new InvalidOperationException($"Parent '{parent.GameObject.Name}' is not in this scene.");
            obj.Transform.SetParent(parent, false);
        }
        else
        {
            AttachTree(obj);
        }
        return obj;
    }

    /// <summary>
    /// Finds a shown object by name anywhere in the scene (depth first, roots in order), or by a slash path whose first
    /// name is a root ("ENV/InitPoint"). Hidden objects, and objects under hidden ones, are not found.
    /// </summary>
    public GameObject? Find(string nameOrPath)
    {
        if (string.IsNullOrEmpty(nameOrPath))
            return null;
        int slash = nameOrPath.IndexOf('/');
        if (slash >= 0)
        {
            string rootName = nameOrPath[..slash];
            foreach (Transform root in RootList)
            {
                GameObject r = root.GameObject;
                if (r.Name != rootName || !r.ActiveInHierarchy || r.IsDestroyed)
                    continue;
                Transform? t = root.Find(nameOrPath[(slash + 1)..]);
                if (t != null && t.GameObject.ActiveInHierarchy)
                    return t.GameObject;
            }
            return null;
        }
        foreach (Transform root in RootList)
        {
            GameObject? found = FindByName(root, nameOrPath);
            if (found != null)
                return found;
        }
        return null;
    }

    private static GameObject? FindByName(Transform t, string name)
    {
        GameObject obj = t.GameObject;
        if (!obj.ActiveInHierarchy || obj.IsDestroyed)
            return null;
        if (obj.Name == name)
            return obj;
        List<Transform> children = t.Children;
        for (int i = 0; i < children.Count; i++)
        {
            GameObject? found = FindByName(children[i], name);
            if (found != null)
                return found;
        }
        return null;
    }

    /// <summary>Every shown component of <typeparamref name="T"/> in the scene, depth first.</summary>
    public T[] FindAll<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        FindAll(list, includeInactive);
        return list.ToArray();
    }

    /// <summary>Appends every shown component of <typeparamref name="T"/> in the scene, depth first, to <paramref name="results"/>; no allocation of its own.</summary>
    public void FindAll<T>(List<T> results, bool includeInactive = false) where T : class
    {
        for (int i = 0; i < RootList.Count; i++)
            RootList[i].GameObject.CollectInChildren(results, includeInactive);
    }

    /// <summary>Destroys a scene object (with its children) or a component.</summary>
    /// <remarks>
    /// The object reads as absent from this call on; its hidden and destroyed hooks run, and it leaves the hierarchy,
    /// in the deferred-destruction phase at the end of the frame. Null or an already destroyed object is ignored.
    /// </remarks>
    public void Destroy(EngineObject? obj)
    {
        if (obj == null || obj.IsDestroyed)
            return;
        if (obj is GameObject go)
        {
            MarkDestroyed(go);
            go.Transform.StructureChanged();
        }
        else if (obj is Component c)
            MarkDestroyed(c);
        else
            obj.IsDestroyed = true;
        _destroyQueue.Add(obj);
    }

    /// <summary>Copies a template (or any object tree) into the scene at the template's own placement.</summary>
    public GameObject Instantiate(Template template, Transform? parent = null)
        => Instantiate(template.Root, parent, null, null);

    /// <summary>Copies a template into the scene at a world position and rotation, optionally under a parent (the placement stays world).</summary>
    public GameObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent = null)
        => Instantiate(template.Root, parent, position, rotation);

    /// <summary>Copies any object tree (a template's root or a live object) into the scene.</summary>
    public GameObject Instantiate(GameObject original, Transform? parent, Vector3? position, Quaternion? rotation)
    {
        if (parent != null && parent.GameObject.Scene != this)
            throw new InvalidOperationException($"Parent '{parent.GameObject.Name}' is not in this scene.");
        GameObject copy = Instantiation.CopyTree(original);
        Transform t = copy.Transform;
        if (parent != null)
        {
            // Copy the local placement under the parent first; a given world placement then overrides it.
            t.SetParentDetached(parent);
        }
        if (position.HasValue)
            t.Position = position.Value;
        if (rotation.HasValue)
            t.Rotation = rotation.Value;
        AttachTree(copy);
        return copy;
    }

    /// <summary>The first shown, enabled camera in the scene (depth first), or null.</summary>
    public Camera? MainCamera
    {
        get
        {
            foreach (Transform root in RootList)
            {
                Camera? cam = root.GameObject.GetComponentInChildren<Camera>();
                if (cam != null && cam.Enabled)
                    return cam;
            }
            return null;
        }
    }

    internal List<Transform>? RootListIfRoot(Transform t) => t.Parent == null && t.GameObject.Scene == this ? RootList : null;

    /// <summary>Brings a detached tree into this scene and runs its creation and shown hooks, object by object, depth first.</summary>
    internal void AttachTree(GameObject root)
    {
        if (root.Transform.Parent == null && !RootList.Contains(root.Transform))
            RootList.Add(root.Transform);
        bool parentActive = root.Transform.Parent?.GameObject.ActiveInHierarchy ?? true;
        AssignScene(root, parentActive);
        RunCreationHooks(root);
    }

    private void AssignScene(GameObject obj, bool parentActive)
    {
        obj.Scene = this;
        bool active = obj.ActiveSelf && parentActive && !obj.IsDestroyed;
        obj.SetActiveInHierarchyQuiet(active);
        foreach (Transform child in obj.Transform.Children)
            AssignScene(child.GameObject, active);
    }

    private void RunCreationHooks(GameObject obj)
    {
        // Index loops: a creation hook may add components or children.
        for (int i = 0; i < obj.Components.Count; i++)
            OnComponentAdded(obj.Components[i]);
        List<Transform> children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++)
            RunCreationHooks(children[i].GameObject);
    }

    internal void OnComponentAdded(Component c)
    {
        if (c.Stage != LifeStage.Created)
            return;
        HookSet hooks = HookSets.Of(c.GetType());
        if ((hooks & HookSet.FixedUpdate) != 0)
            _fixedUpdaters.Add(c);
        if ((hooks & HookSet.Update) != 0)
            _updaters.Add(c);
        if ((hooks & HookSet.LateUpdate) != 0)
            _lateUpdaters.Add(c);
        if ((hooks & HookSet.ApplicationQuit) != 0)
            _quitters.Add(c);
        c.Stage = LifeStage.Awake;
        c.CallAwake();
        if (c.IsActiveAndEnabled)
            Show(c);
    }

    internal void OnActiveChanged(GameObject obj, bool active)
    {
        List<Component> comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            Component c = comps[i];
            if (!c.IsAwake || !c.Enabled)
                continue;
            if (active)
                Show(c);
            else
                Hide(c);
        }
    }

    internal void OnComponentEnabledChanged(Component c, bool enabled)
    {
        if (enabled)
            Show(c);
        else
            Hide(c);
    }

    private void Show(Component c)
    {
        if (c.ShownHookRan)
            return;
        c.ShownHookRan = true;
        if (c.Stage == LifeStage.Awake)
        {
            c.Stage = LifeStage.StartPending;
            _pendingStart.Add(c);
        }
        c.CallOnEnable();
    }

    private void Hide(Component c)
    {
        if (!c.ShownHookRan)
            return;
        c.ShownHookRan = false;
        Engine.Routines.StopAll(c);
        c.CallOnDisable();
    }

    private void MarkDestroyed(GameObject obj)
    {
        obj.IsDestroyed = true;
        foreach (Component c in obj.Components)
            MarkDestroyed(c);
        foreach (Transform child in obj.Transform.Children)
            MarkDestroyed(child.GameObject);
    }

    // One that never woke has no teardown to wait for.
    private static void MarkDestroyed(Component c)
    {
        if (c.Stage < LifeStage.Destroying)
            c.Stage = c.Stage == LifeStage.Created ? LifeStage.Destroyed : LifeStage.Destroying;
    }

    // ---- Frame phases (called by Engine in the documented order) ----

    private enum HookNames
    {
        Start,
        FixedUpdate,
        Update,
        LateUpdate,
        OnApplicationQuit,
    }

    // One component's fault stays with it: the loop goes on with the next one.
    private void Guard(Component c, HookNames hook)
    {
        try
        {
            switch (hook)
            {
                case HookNames.Start:
                    c.CallStart();
                    break;
                case HookNames.FixedUpdate:
                    c.CallFixedUpdate();
                    break;
                case HookNames.Update:
                    c.CallUpdate();
                    break;
                case HookNames.LateUpdate:
                    c.CallLateUpdate();
                    break;
                default:
                    c.CallOnApplicationQuit();
                    break;
            }
        }
        catch (Exception e)
        {
            Engine.Faults.Report(c, HookNameText[(int)hook], e);
        }
    }

    private static readonly string[] HookNameText = ["Start", "FixedUpdate", "Update", "LateUpdate", "OnApplicationQuit"];

    internal void RunStarts()
    {
        // Index loop with a re-read count: a Start may create components, which then start in this same phase.
        for (int i = 0; i < _pendingStart.Count; i++)
        {
            Component c = _pendingStart[i];
            if (c.Stage != LifeStage.StartPending)
                continue;
            if (!c.IsActiveAndEnabled)
            {
                // Hidden again before its first frame: it is queued again when next shown.
                c.Stage = LifeStage.Awake;
                continue;
            }
            c.Stage = LifeStage.Started;
            Guard(c, HookNames.Start);
        }
        _pendingStart.Clear();
    }

    internal void RunFixedUpdates()
    {
        for (int i = 0; i < _fixedUpdaters.Count; i++)
        {
            Component c = _fixedUpdaters[i];
            if (c.Stage == LifeStage.Started && c.IsActiveAndEnabled)
                Guard(c, HookNames.FixedUpdate);
        }
    }

    internal void RunUpdates()
    {
        for (int i = 0; i < _updaters.Count; i++)
        {
            Component c = _updaters[i];
            if (c.Stage == LifeStage.Started && c.IsActiveAndEnabled)
                Guard(c, HookNames.Update);
        }
    }

    internal void RunLateUpdates()
    {
        for (int i = 0; i < _lateUpdaters.Count; i++)
        {
            Component c = _lateUpdaters[i];
            if (c.Stage == LifeStage.Started && c.IsActiveAndEnabled)
                Guard(c, HookNames.LateUpdate);
        }
    }

    internal void RunQuitHooks()
    {
        for (int i = 0; i < _quitters.Count; i++)
        {
            Component c = _quitters[i];
            if (!c.IsDestroyed)
                Guard(c, HookNames.OnApplicationQuit);
        }
    }

    /// <summary>Completes every destruction requested so far: hidden and destroyed hooks, then removal from the hierarchy.</summary>
    internal void FlushDestroyed()
    {
        // A destroyed hook may destroy more; keep going until nothing is queued.
        while (_destroyQueue.Count > 0)
        {
            _destroying.Clear();
            _destroying.AddRange(_destroyQueue);
            _destroyQueue.Clear();
            foreach (EngineObject obj in _destroying)
            {
                if (obj is GameObject go)
                    TearDownTree(go, go.ActiveInHierarchy, isTopOfTree: true);
                else if (obj is Component c)
                    TearDownComponent(c);
            }
            _sweepNeeded = true;
        }
        _destroying.Clear();
        if (_sweepNeeded)
        {
            _sweepNeeded = false;
            _fixedUpdaters.RemoveAll(IsGone);
            _updaters.RemoveAll(IsGone);
            _lateUpdaters.RemoveAll(IsGone);
            _quitters.RemoveAll(IsGone);
        }
    }

    private static readonly Predicate<Component> IsGone = c => c.IsDestroyed;

    private void TearDownTree(GameObject go, bool wasShown, bool isTopOfTree)
    {
        if (go.Scene != this)
            return; // already torn down as part of an ancestor
        for (int i = 0; i < go.Components.Count; i++)
        {
            Component c = go.Components[i];
            if (wasShown)
                Hide(c);
            FinishComponent(c);
        }
        // The subtree stays linked below its top, which alone leaves its parent's child list.
        List<Transform> children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++)
            TearDownTree(children[i].GameObject, wasShown && children[i].GameObject.ActiveSelf, isTopOfTree: false);
        if (isTopOfTree)
            go.Transform.DetachFromParentList();
        go.Scene = null;
        go.SetActiveInHierarchyQuiet(false);
    }

    private void TearDownComponent(Component c)
    {
        GameObject? owner = c.GameObject;
        if (owner == null || owner.Scene != this)
            return;
        Hide(c);
        FinishComponent(c);
        owner.Components.Remove(c);
    }

    private void FinishComponent(Component c)
    {
        Engine.Scheduler.Cancel(c, null);
        Engine.Routines.StopAll(c);
        if (c.Stage is >= LifeStage.Awake and <= LifeStage.Destroying)
        {
            c.Stage = LifeStage.Destroyed;
            c.CallOnDestroy();
        }
    }
}
