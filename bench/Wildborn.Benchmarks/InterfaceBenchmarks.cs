/*
 * Measures one engine frame of 1/60 s with an interface on screen, under three kinds of input.
 * Setup builds the tree for the chosen scenario, puts the held keys or buttons into the scripted
 * input and runs 120 frames through the timed method, so measuring starts on a warmed engine.
 * Nothing here releases those keys, so they stay held for the whole run. Frame itself only moves
 * the pointer or restores focus before it runs the engine.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Wildborn.Engine;

namespace Wildborn.Benchmarks;

/// <summary>A frame of interface input: a HUD with a stick, shortcut buttons and bars, a menu panel, and many world health bars.</summary>
/// <remarks>The allocation column must read 0 B: routing, shortcuts, navigation and the stick allocate nothing per frame.</remarks>
[MemoryDiagnoser]
public class InterfaceBenchmarks
{
    public enum Play
    {
        /// <summary>Nothing held.</summary>
        Idle,
        /// <summary>WASD steering while a finger drags the stick.</summary>
        Steering,
        /// <summary>A focused menu with the d-pad held, repeating.</summary>
        Navigating,
    }

    private GameEngine _engine = null!;
    private readonly ScriptedInput _input = new();
    /// <summary>
    /// Switches the pointer between two points, so successive steering frames move it by (20, -20)
    /// and back again.
    /// </summary>
    private bool _flip;

    [Params(Play.Idle, Play.Steering, Play.Navigating)]
    public Play Scenario;

    [GlobalSetup]
    public void Setup()
    {
        _engine = new GameEngine(new EngineOptions { Input = _input });
        _engine.ScreenWidth = 1920;
        _engine.ScreenHeight = 1080;
        GameObject root = _engine.Scene.CreateObject("UIRoot");
        root.AddComponent<Canvas>();
        root.AddComponent<UIRect>();

        GameObject hud = Panel(root, "HUD");
        GameObject pad = Element(hud, "PadJoystick", new(300, 800), new(300, 300));
        VirtualJoystick stick = pad.AddComponent<VirtualJoystick>();
        stick.Knob = Element(pad, "Knob", new(150, 150), new(80, 80)).GetComponent<UIRect>();
        // An empty handler gives the event a subscriber to call, so raising it is part of the
        // measured frame.
        stick.onMove += _ => { };
        Key[] keys = { Key.Space, Key.J, Key.Q, Key.E, Key.F, Key.K };
        for (int i = 0; i < keys.Length; i++)
        {
            GameObject b = Element(hud, $"Skill{i}", new(1200 + i * 110, 950), new(100, 100));
            b.AddComponent<Button>();
            b.AddComponent<KeyShortcut>().Key = keys[i];
        }
        for (int i = 0; i < 5; i++)
            Element(hud, $"Bar{i}", new(300, 60 + i * 40), new(400, 30)).AddComponent<Slider>();

        GameObject menu = Panel(root, "Menu");
        for (int i = 0; i < 6; i++)
            Element(menu, $"Item{i}", new(960, 200 + i * 120), new(400, 100)).AddComponent<Button>();
        // The menu stretches over the same root as the HUD. Outside navigation it stays in the
        // tree, but is transparent and lets the pointer through.
        if (Scenario != Play.Navigating)
        {
            PanelGroup group = menu.GetComponent<PanelGroup>()!;
            group.Alpha = 0f;
            group.BlocksRaycasts = false;
        }

        for (int i = 0; i < 60; i++)
        {
            GameObject bar = _engine.Scene.CreateObject("HPCanvas");
            bar.AddComponent<Canvas>().RenderMode = CanvasRenderMode.World;
            _engine.Scene.CreateObject("HPSlider", bar.Transform).AddComponent<Slider>();
        }

        switch (Scenario)
        {
            case Play.Steering:
                _input.Press(Key.W);
                // The pointer moves before the button goes down, so the press starts at (320,
                // 780), 20 units off the pad's centre on each axis.
                _input.MoveMouse(new(320, 780));
                _input.Press(MouseButton.Left);
                break;
            case Play.Navigating:
                _input.Press(GamepadButton.DPadDown);
                break;
        }
        for (int i = 0; i < 120; i++)
            Frame();
    }

    [Benchmark]
    public void Frame()
    {
        if (Scenario == Play.Steering)
        {
            _flip = !_flip;
            _input.MoveMouse(_flip ? new Vector2(340, 760) : new Vector2(320, 780)); // a drag every frame
        }
        else if (Scenario == Play.Navigating && _engine.UI.Focused == null)
        {
            // Searches by name only while nothing has focus, which keeps the lookup out of frames
            // where focus holds.
            _engine.UI.Focused = _engine.Scene.Find("Item0");
        }
        _engine.RunFrame(1f / 60f);
    }

    private GameObject Panel(GameObject root, string name)
    {
        GameObject panel = _engine.Scene.CreateObject(name, root.Transform);
        panel.AddComponent<UIRect>().Stretch();
        panel.AddComponent<PanelGroup>();
        return panel;
    }

    private GameObject Element(GameObject parent, string name, Vector2 centre, Vector2 size)
    {
        GameObject obj = _engine.Scene.CreateObject(name, parent.Transform);
        UIRect rect = obj.AddComponent<UIRect>();
        // With both anchors at the parent's zero corner, the position is an offset from it: the
        // knob at (150, 150) sits mid-way in its 300 by 300 pad.
        rect.AnchorMin = rect.AnchorMax = Vector2.Zero;
        rect.AnchoredPosition = centre;
        rect.Size = size;
        obj.AddComponent<UIImage>();
        return obj;
    }
}
