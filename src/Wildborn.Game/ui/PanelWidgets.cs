using System.Runtime.CompilerServices;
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

/// <summary>The Back key (Escape, the gamepad's Back) as one answer per press.</summary>
/// <remarks>
/// Several panels listen for Back and all of them run in the same frame: a press that one of them has answered (by
/// opening or closing a panel) must not reach the panel that answer put on top.
/// </remarks>
internal static class BackKey
{
    private sealed class Taken
    {
        public long Frame = -1;
    }

    private static readonly ConditionalWeakTable<GameEngine, Taken> Frames = new();

    /// <summary>True once per frame in which Back was pressed: the caller answers the press.</summary>
    public static bool Take(Component listener)
    {
        GameEngine engine = listener.Engine;
        if (!engine.Input.BackPressed)
            return false;
        Taken taken = Frames.GetValue(engine, static _ => new Taken());
        if (taken.Frame == engine.Time.FrameCount)
            return false;
        taken.Frame = engine.Time.FrameCount;
        return true;
    }

    /// <summary>Whether this frame's Back came from the gamepad's Back button (not from Escape).</summary>
    public static bool IsPadBack(Component listener) => listener.Engine.Input.WasPressed(GamepadButton.Back);
}
