using Wildborn.Engine;

namespace Wildborn.Content.Tests;

/// <summary>The four needs read apart without colour: each bar's icon has a shape of its own.</summary>
public class NeedIconTests
{
    private static readonly string[] Bars = { "HP_Slider", "Stamina_Slider", "VP_Slider", "Thirsty_Slider" };

    /// <summary>
    /// A player who cannot tell the bars' colours apart (or sees them in grey) has the icons' outlines alone: reduced to
    /// where they are drawn at all, any two must differ over a good part of their area.
    /// </summary>
    [Fact]
    public void The_needs_icons_differ_in_shape_when_reduced_to_one_colour()
    {
        using var ui = new UiFixture();
        Transform attributes = ui.Template("GamePanelView").Root.Transform.Find("Attribute")!;
        bool[][] masks = Bars.Select(bar =>
        {
            Sprite icon = attributes.Find(bar + "/Icon")!.GameObject.GetComponent<UIImage>()!.Sprite!;
            return icon.Pixels.Select(p => p.A > 0.5f).ToArray();
        }).ToArray();

        for (int a = 0; a < masks.Length; a++)
        {
            Assert.True(masks[a].Count(on => on) > masks[a].Length / 10, $"{Bars[a]}'s icon is nearly empty");
            for (int b = a + 1; b < masks.Length; b++)
            {
                int both = masks[a].Zip(masks[b]).Count(p => p.First && p.Second);
                int either = masks[a].Zip(masks[b]).Count(p => p.First || p.Second);
                float apart = 1f - (float)both / either;
                Assert.True(apart > 0.25f, $"{Bars[a]} and {Bars[b]} share {1f - apart:P0} of their shape");
            }
        }
    }
}
