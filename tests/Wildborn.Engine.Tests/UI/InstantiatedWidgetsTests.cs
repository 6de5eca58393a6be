/*
 * Builds a small HUD in code with a slider, a joystick and a button with a key shortcut, wraps it
 * in a Template and instantiates it under the fixture's canvas. It then works the copy by value
 * and by key, and compares the copy's parts with those of the template. The template's own
 * components stay in local variables so that both sides can be read at the end.
 */
using System.Numerics;
using Wildborn.Engine;

namespace Wildborn.Engine.Tests;

public class InstantiatedWidgetsTests : UIFixture
{
    /// <summary>Panels come from templates: a copy's widgets must work their own parts, not the template's.</summary>
    [Fact]
    public void A_panel_copied_from_a_template_works_its_own_fill_knob_and_shortcut()
    {
        var root = new GameObject("HUD");
        root.AddComponent<UIRect>().Stretch();
        root.AddComponent<PanelGroup>();
        var barObj = new GameObject("HP_Slider");
        barObj.Transform.SetParent(root.Transform, false);
        barObj.AddComponent<UIRect>();
        var fillObj = new GameObject("Fill");
        fillObj.Transform.SetParent(barObj.Transform, false);
        Slider bar = barObj.AddComponent<Slider>();
        // FillRect points at another object in the same tree; in a copy it has to lead to the
        // copy's own Fill, and the same goes for Knob below.
        bar.FillRect = fillObj.AddComponent<UIRect>();
        var padObj = new GameObject("PadJoystick");
        padObj.Transform.SetParent(root.Transform, false);
        padObj.AddComponent<UIRect>();
        var knobObj = new GameObject("Knob");
        knobObj.Transform.SetParent(padObj.Transform, false);
        VirtualJoystick pad = padObj.AddComponent<VirtualJoystick>();
        pad.Knob = knobObj.AddComponent<UIRect>();
        var jumpObj = new GameObject("Jump_BTN");
        jumpObj.Transform.SetParent(root.Transform, false);
        jumpObj.AddComponent<UIRect>();
        jumpObj.AddComponent<Button>();
        jumpObj.AddComponent<KeyShortcut>().Key = Key.Space;
        var template = new Template(root);

        GameObject copy = Host.Scene.Instantiate(template, CanvasObject.Transform);
        int jumps = 0;
        // The handler is added to the copy's button after instantiating, so a jump is counted only
        // if the copied shortcut presses the copied button.
        copy.Transform.Find("Jump_BTN")!.GameObject.GetComponent<Button>()!.onClick += () => jumps++;
        Slider copiedBar = copy.Transform.Find("HP_Slider")!.GameObject.GetComponent<Slider>()!;
        VirtualJoystick copiedPad = copy.Transform.Find("PadJoystick")!.GameObject.GetComponent<VirtualJoystick>()!;
        // Gives the new copy a frame with the keys up, because a key already down when a control
        // appears doesn't press it.
        Host.Step();

        copiedBar.Value = 0.5f;
        Host.Input.Press(Key.Space);
        Host.Input.Press(Key.D);
        Host.Step();

        // The slider shows its value by moving the right anchor of its fill: 0.5 puts the edge
        // halfway across.
        Assert.Equal(0.5f, copiedBar.FillRect!.AnchorMax.X);
        // Still 0, so the copy's value did not reach the template through a shared reference.
        Assert.Equal(0f, bar.FillRect!.AnchorMax.X);
        Assert.Equal(new Vector2(100, 0), copiedPad.Knob!.AnchoredPosition);
        Assert.Equal(Vector2.Zero, pad.Knob!.AnchoredPosition);
        Assert.Equal(1, jumps);
    }
}
