using Wildborn.Engine;

namespace Wildborn.Game;

/// <summary>How panels find the widgets of their layouts by child path.</summary>
/// <remarks>
/// A layout that lacks a widget is a content fault, not a reason to crash the game: the widget reads as null, the
/// panel's code skips it, and one warning names the panel and the path.
/// </remarks>
internal static class PanelWidgets
{
    /// <summary>The <typeparamref name="T"/> on the object at <paramref name="path"/> below <paramref name="below"/>, or null with a warning.</summary>
    public static T? Find<T>(Component owner, Transform? below, string path) where T : class
    {
        Transform? found = below?.Find(path);
        T? widget = found?.GameObject.GetComponent<T>();
        if (widget == null)
            Missing(owner, below, path, found == null ? "no object" : "no " + typeof(T).Name);
        return widget;
    }

    /// <summary>The object at <paramref name="path"/> below <paramref name="below"/>, or null with a warning.</summary>
    public static GameObject? FindObject(Component owner, Transform? below, string path)
    {
        Transform? found = below?.Find(path);
        if (found == null)
            Missing(owner, below, path, "no object");
        return found?.GameObject;
    }

    /// <summary>The <typeparamref name="T"/> on the first child of <paramref name="parent"/> (a button's label), or null with a warning.</summary>
    public static T? FirstChild<T>(Component owner, Component? parent) where T : class
    {
        if (parent == null)
            return null; // its own lookup has already said so
        T? widget = parent.Transform.ChildCount > 0 ? parent.Transform.GetChild(0).GameObject.GetComponent<T>() : null;
        if (widget == null)
            Missing(owner, parent.Transform, "(first child)", "no " + typeof(T).Name);
        return widget;
    }

    private static void Missing(Component owner, Transform? below, string path, string what)
        => Log.Warning($"{owner.GetType().Name}: the layout has {what} at '{path}' below '{below?.GameObject.Name ?? "(nothing)"}'; " +
            "the control is left out.");
}
