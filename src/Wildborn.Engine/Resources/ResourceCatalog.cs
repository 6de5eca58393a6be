namespace Wildborn.Engine;

/// <summary>Templates, sprites and audio clips by path ("Prefab/Player", "UI/MainMenuView", "Image/HeadIcon/3", "AudioClip/Jump").</summary>
/// <remarks>
/// Content registers resources, or factories that build them on first load (the result is kept). Paths are
/// case-sensitive, separated by '/'. A missing path or a resource of another kind yields null and one log line per path.
/// </remarks>
public sealed class ResourceCatalog
{
    private readonly Dictionary<string, object> _loaded = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Func<object>> _factories = new(StringComparer.Ordinal);
    private readonly SortedSet<string> _paths = new(StringComparer.Ordinal);
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);

    /// <summary>Registers a ready resource under <paramref name="path"/>, replacing any earlier one.</summary>
    public void Register(string path, object resource)
    {
        ArgumentNullException.ThrowIfNull(resource);
        _factories.Remove(path);
        _loaded[path] = resource;
        _paths.Add(path);
    }

    /// <summary>Registers a resource built on first load.</summary>
    public void Register<T>(string path, Func<T> factory) where T : class
    {
        _loaded.Remove(path);
        _factories[path] = factory;
        _paths.Add(path);
    }

    public bool Contains(string path) => _paths.Contains(path);

    /// <summary>The resource at <paramref name="path"/> if it is a <typeparamref name="T"/>; otherwise null and a log line.</summary>
    public T? Load<T>(string path) where T : class
    {
        object? resource = Get(path);
        if (resource is T t)
            return t;
        Report(path, resource == null
            ? $"Resources: nothing at '{path}'."
            : $"Resources: '{path}' is a {resource.GetType().Name}, not a {typeof(T).Name}.");
        return null;
    }

    /// <summary>Every <typeparamref name="T"/> directly or indirectly under <paramref name="folder"/>, in path order; empty (with a log line) when there is none.</summary>
    public T[] LoadAll<T>(string folder) where T : class
    {
        string prefix = folder.EndsWith('/') ? folder : folder + "/";
        var found = new List<T>();
        foreach (string path in _paths.GetViewBetween(prefix, prefix + char.MaxValue))
        {
            if (Get(path) is T t)
                found.Add(t);
        }
        if (found.Count == 0)
            Report(prefix, $"Resources: no {typeof(T).Name} under '{folder}'.");
        return found.ToArray();
    }

    private object? Get(string path)
    {
        if (_loaded.TryGetValue(path, out object? r))
            return r;
        if (!_factories.Remove(path, out Func<object>? factory))
            return null;
        object built;
        try
        {
            built = factory();
        }
        catch (Exception e)
        {
            // A broken piece of content must not take the game down; whoever loads it gets nothing.
            Log.Error($"Resources: building '{path}' failed: {e.GetType().Name}: {e.Message}");
            _reported.Add(path);
            return null;
        }
        _loaded[path] = built;
        return built;
    }

    private void Report(string key, string message)
    {
        if (_reported.Add(key))
            Log.Warning(message);
    }
}
