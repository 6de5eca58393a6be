using System.Numerics;
using Wildborn.Engine;

namespace Wildborn.Engine.Tests;

/// <summary>A 1920x1080 window with one screen canvas, and the mouse, keys and pad as a player works them.</summary>
public abstract class UIFixture : IDisposable
{
    protected readonly HeadlessHost Host = new();
    protected readonly GameObject CanvasObject;

    protected UIFixture()
    {
        Host.Engine.ScreenWidth = 1920;
        Host.Engine.ScreenHeight = 1080;
        CanvasObject = Host.Scene.CreateObject("Canvas");
        CanvasObject.AddComponent<Canvas>();
        CanvasObject.AddComponent<UIRect>();
    }

    public void Dispose() => Host.Dispose();

    /// <summary>A screen canvas in <paramref name="scene"/> with one button at its top left that <paramref name="key"/> works.</summary>
    internal static Button KeyedButton(Scene scene, Key key)
    {
        GameObject canvas = scene.CreateObject("canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<UIRect>().Stretch();
        GameObject obj = scene.CreateObject("button", canvas.Transform);
        obj.AddComponent<UIRect>().Size = new Vector2(100, 100);
        obj.AddComponent<UIImage>();
        Button button = obj.AddComponent<Button>();
        obj.AddComponent<KeyShortcut>().Key = key;
        return button;
    }

    protected UIInput UI => Host.Engine.UI;

    /// <summary>An element of <paramref name="size"/> centred at <paramref name="centre"/> (canvas units from the top left of its parent).</summary>
    protected GameObject Element(string name, Vector2 centre, Vector2 size, Transform? parent = null)
    {
        GameObject obj = Host.Scene.CreateObject(name, parent ?? CanvasObject.Transform);
        UIRect rect = obj.AddComponent<UIRect>();
        rect.AnchorMin = rect.AnchorMax = Vector2.Zero;
        rect.AnchoredPosition = centre;
        rect.Size = size;
        obj.AddComponent<UIImage>();
        return obj;
    }

    /// <summary>A full-screen panel with a group, as the panel manager shows them.</summary>
    protected (GameObject panel, PanelGroup group) Panel(string name)
    {
        GameObject panel = Host.Scene.CreateObject(name, CanvasObject.Transform);
        panel.AddComponent<UIRect>().Stretch();
        return (panel, panel.AddComponent<PanelGroup>());
    }

    /// <summary>A button that writes its name into <paramref name="log"/> when clicked.</summary>
    protected Button LoggingButton(string name, Vector2 centre, List<string> log, Transform? parent = null, Vector2? size = null)
    {
        Button button = Element(name, centre, size ?? new Vector2(200, 80), parent).AddComponent<Button>();
        button.onClick += () => log.Add(name);
        return button;
    }

    protected void Press(Vector2 at)
    {
        Host.Input.MoveMouse(at);
        Host.Input.Press(MouseButton.Left);
        Host.Step();
    }

    protected void MoveTo(Vector2 at)
    {
        Host.Input.MoveMouse(at);
        Host.Step();
    }

    protected void Release(Vector2 at)
    {
        Host.Input.MoveMouse(at);
        Host.Input.Release(MouseButton.Left);
        Host.Step();
    }

    protected void KeyDown(Key key)
    {
        Host.Input.Press(key);
        Host.Step();
    }

    protected void KeyUp(Key key)
    {
        Host.Input.Release(key);
        Host.Step();
    }

    protected void Tap(Key key)
    {
        KeyDown(key);
        KeyUp(key);
    }

    protected void Tap(GamepadButton button)
    {
        Host.Input.Press(button);
        Host.Step();
        Host.Input.Release(button);
        Host.Step();
    }
}
