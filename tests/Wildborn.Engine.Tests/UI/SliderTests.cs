using System.Numerics;
using Wildborn.Engine;

namespace Wildborn.Engine.Tests;

public class SliderTests : UIFixture
{
    /// <summary>A bar 400 units wide from x 760 to 1160, with a fill and a handle under it.</summary>
    private (Slider slider, UIRect fill, UIRect handle, List<float> changes) Bar(bool interactable = true)
    {
        GameObject bar = Element("Volume_Slider", new(960, 540), new(400, 40));
        Slider slider = bar.AddComponent<Slider>();
        UIRect fill = Element("Fill", Vector2.Zero, Vector2.Zero, bar.Transform).GetComponent<UIRect>()!;
        UIRect handle = Element("Handle", Vector2.Zero, new(30, 60), bar.Transform).GetComponent<UIRect>()!;
        slider.FillRect = fill;
        slider.HandleRect = handle;
        slider.Interactable = interactable;
        var changes = new List<float>();
        slider.OnValueChanged += changes.Add;
        return (slider, fill, handle, changes);
    }

    public static TheoryData<string, float, float, float, float> Layouts => new()
    {
        // what, minimum, maximum, value -> fraction the fill reaches and the handle sits at
        { "empty", 0, 1, 0, 0 },
        { "half", 0, 1, 0.5f, 0.5f },
        { "full", 0, 1, 1, 1 },
        { "range of its own", 10, 30, 15, 0.25f },
        { "below the range clamps to empty", 0, 1, -2, 0 },
        { "range of no width", 5, 5, 5, 0 },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void The_fill_spans_from_the_left_to_the_value_and_the_handle_sits_at_it(string _, float min, float max, float value, float fraction)
    {
        var (slider, fill, handle, _) = Bar();
        slider.MaxValue = max;
        slider.MinValue = min;
        slider.Value = value;

        Assert.Equal(Vector2.Zero, fill.AnchorMin);
        Assert.Equal(new Vector2(fraction, 1f), fill.AnchorMax);
        Assert.Equal(new Vector2(fraction, 0f), handle.AnchorMin);
        Assert.Equal(new Vector2(fraction, 1f), handle.AnchorMax);
        // The fill keeps the author's size beyond its anchors: here none, so it covers exactly the value's share.
        Assert.Equal(new ScreenRect(760, 520, 400 * fraction, 40), fill.CanvasRect);
    }

    [Fact]
    public void A_change_of_range_alone_moves_the_fill_and_parts_given_later_are_laid_out_at_once()
    {
        var (slider, fill, _, changes) = Bar();
        slider.MaxValue = 10;
        slider.Value = 5;
        Assert.Equal(0.5f, fill.AnchorMax.X);

        slider.MaxValue = 20; // the value stays 5 and fires nothing, but the bar is only a quarter full now
        Assert.Equal(0.25f, fill.AnchorMax.X);
        slider.MinValue = -20;
        Assert.Equal(0.625f, fill.AnchorMax.X);
        Assert.Equal(new[] { 5f }, changes);

        UIRect late = Element("Late", Vector2.Zero, Vector2.Zero, slider.Transform).GetComponent<UIRect>()!;
        slider.FillRect = late;
        Assert.Equal(new Vector2(0.625f, 1f), late.AnchorMax);
    }

    [Fact]
    public void A_pointer_pressed_on_the_bar_or_its_handle_sets_the_value_and_drags_it()
    {
        var (slider, _, handle, changes) = Bar();
        Host.Step();

        Press(new(860, 540));          // a quarter in
        Assert.Equal(0.25f, slider.Value, 4);
        MoveTo(new(1060, 900));        // dragged off the bar vertically: x still counts
        Assert.Equal(0.75f, slider.Value, 4);
        MoveTo(new(1500, 540));        // past the right end
        Assert.Equal(1f, slider.Value);
        Release(new(1500, 540));
        MoveTo(new(760, 540));         // released: moving on does nothing
        Assert.Equal(new[] { 0.25f, 0.75f, 1f }, changes);

        ScreenRect h = handle.ScreenRect; // the handle now sits at the right end; a press on it counts as on the bar
        Press(new(h.X + 5, h.Y + 5));
        Release(new(h.X + 5, h.Y + 5));
        Assert.True(slider.Value > 0.95f);
    }

    [Fact]
    public void A_bar_that_only_shows_a_value_ignores_the_pointer_and_leaves_it_to_the_button_it_sits_in()
    {
        var clicks = new List<string>();
        Button button = LoggingButton("Upgrade_BTN", new(960, 540), clicks, size: new(600, 200));
        GameObject barObj = Element("Level_Slider", new(300, 100), new(400, 40), button.Transform);
        Slider bar = barObj.AddComponent<Slider>();
        Host.Step();

        Press(new(900, 540));
        Release(new(900, 540));

        Assert.Equal(0f, bar.Value);
        Assert.Equal(new[] { "Upgrade_BTN" }, clicks);
    }

    [Fact]
    public void A_slider_in_a_group_that_is_not_interactable_does_not_follow_the_pointer()
    {
        var (slider, _, _, changes) = Bar();
        CanvasObject.AddComponent<PanelGroup>().Interactable = false;
        Host.Step();

        Press(new(1000, 540));
        Release(new(1000, 540));

        Assert.False(slider.IsInteractable);
        Assert.Empty(changes);
    }

    [Fact]
    public void A_focused_slider_moves_a_tenth_of_its_range_with_left_and_right_and_stops_at_the_ends()
    {
        var (slider, _, _, changes) = Bar();
        slider.MaxValue = 50;
        slider.SetValueWithoutNotify(45);
        UI.Focused = slider.GameObject;
        Host.Step();

        Tap(Key.Right);                      // 50
        Tap(Key.Right);                      // already full: nothing
        Tap(GamepadButton.DPadLeft);         // 45
        Tap(Key.Left);                       // 40

        Assert.Equal(new[] { 50f, 45f, 40f }, changes);
        Assert.Equal(slider.GameObject, UI.Focused);
    }
}
