namespace Wildborn.Engine;

/// <summary>A node of the scene graph: a name, a layer, a shown flag, a transform and components.</summary>
/// <remarks>
/// <c>new GameObject(name)</c> makes a detached object that belongs to no scene (templates are built this way; no hooks
/// run on it). <see cref="Scene.CreateObject"/> makes one in a scene, where components get their lifecycle hooks.
/// </remarks>
public sealed class GameObject : EngineObject
{
    internal readonly List<Component> Components = new();
    private bool _activeSelf = true;

    private string _name;

    public GameObject(string name = "GameObject")
    {
        _name = name;
        Transform = new Transform(this);
    }

    public string Name
    {
        get => _name;
        set
        {
            if (ReferenceEquals(_name, value))
                return;
            _name = value;
            Transform.StructureChanged();
        }
    }

    /// <summary>The layer number (see <see cref="Layers"/>).</summary>
    public int Layer { get; set; }

    public Transform Transform { get; }

    /// <summary>The scene this object lives in, or null for a detached object.</summary>
    public Scene? Scene { get; internal set; }

    /// <summary>The object's own shown flag.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>Shown in the hierarchy: this object and every ancestor are shown (and it is not destroyed).</summary>
    public bool ActiveInHierarchy { get; private set; } = true;

    /// <summary>Shows or hides the object; components of objects whose effective state changes get their shown or hidden hooks inside this call.</summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value)
            return;
        _activeSelf = value;
        RefreshActiveInHierarchy();
    }

    /// <summary>Adds a component of class <typeparamref name="T"/>.</summary>
    /// <remarks>On a scene object, the component's creation hook, and its shown hook when the object is shown, run inside this call.</remarks>
    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    /// <summary>Adds a component of class <paramref name="type"/>, which must derive from <see cref="Component"/> and have a public parameterless constructor.</summary>
    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"'{type.Name}' is not a concrete component class.", nameof(type));
        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    private Component AddComponent(Component component)
    {
        if (IsDestroyed)
            throw new InvalidOperationException($"Cannot add a component to destroyed object '{Name}'.");
        component.GameObject = this;
        Components.Add(component);
        Scene?.OnComponentAdded(component);
        return component;
    }

    /// <summary>The first live component assignable to <typeparamref name="T"/> (a class or an interface), or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < Components.Count; i++)
        {
            Component c = Components[i];
            if (!c.IsDestroyed && c is T t)
                return t;
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    /// <summary>Every live component assignable to <typeparamref name="T"/>, in the order they were added.</summary>
    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    /// <summary>Appends every live component assignable to <typeparamref name="T"/> to <paramref name="results"/> (no allocation of its own).</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        for (int i = 0; i < Components.Count; i++)
        {
            if (!Components[i].IsDestroyed && Components[i] is T t)
                results.Add(t);
        }
    }

    /// <summary>The first component of <typeparamref name="T"/> on this object or a descendant, depth first.</summary>
    /// <param name="includeInactive">Also look on hidden objects (this one included).</param>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (IsDestroyed || (!includeInactive && !ActiveInHierarchy))
            return null;
        T? own = GetComponent<T>();
        if (own != null)
            return own;
        List<Transform> children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            T? found = children[i].GameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null)
                return found;
        }
        return null;
    }

    /// <summary>Every component of <typeparamref name="T"/> on this object and its descendants, depth first.</summary>
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    internal void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (IsDestroyed || (!includeInactive && !ActiveInHierarchy))
            return;
        GetComponents(list);
        List<Transform> children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
            children[i].GameObject.CollectInChildren(list, includeInactive);
    }

    /// <summary>The first component of <typeparamref name="T"/> on this object or an ancestor.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (Transform? t = Transform; t != null; t = t.Parent)
        {
            T? found = t.GameObject.GetComponent<T>();
            if (found != null)
                return found;
        }
        return null;
    }

    public override string ToString() => IsDestroyed ? $"{Name} (destroyed)" : Name;

    internal void RefreshActiveInHierarchy()
    {
        bool parentActive = Transform.Parent?.GameObject.ActiveInHierarchy ?? true;
        UpdateActive(parentActive);
    }

    private void UpdateActive(bool parentActive)
    {
        bool now = _activeSelf && parentActive && !IsDestroyed;
        if (now != ActiveInHierarchy)
        {
            ActiveInHierarchy = now;
            Scene?.OnActiveChanged(this, now);
        }
        List<Transform> children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
            children[i].GameObject.UpdateActive(now);
    }

    internal void SetActiveInHierarchyQuiet(bool value) => ActiveInHierarchy = value;
}
