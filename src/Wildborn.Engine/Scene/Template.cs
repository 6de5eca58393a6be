namespace Wildborn.Engine;

/// <summary>A stored tree of scene objects with components and their field values, to be copied into a scene.</summary>
/// <remarks>
/// The tree is detached: it belongs to no scene and its components never get hooks. Content builds one with
/// <c>new GameObject(...)</c>, <c>AddComponent</c> and <c>SetParent</c>, and registers it in the resource catalog.
/// </remarks>
public sealed class Template
{
    public Template(GameObject root)
    {
        if (root.Scene != null)
            throw new ArgumentException($"A template's root must be detached; '{root.Name}' is in a scene.", nameof(root));
        Root = root;
    }

    /// <summary>Builds a template from a function that makes the detached root.</summary>
    public static Template Build(string name, Action<GameObject> build)
    {
        var root = new GameObject(name);
        build(root);
        return new Template(root);
    }

    public GameObject Root { get; }

    public string Name => Root.Name;
}
