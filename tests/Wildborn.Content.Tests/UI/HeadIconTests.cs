using Wildborn.Engine;

namespace Wildborn.Content.Tests;

public class HeadIconTests : IDisposable
{
    private readonly UiFixture _ui = new();

    public void Dispose() => _ui.Dispose();

    public static TheoryData<int> Levels => new(Enumerable.Range(1, 8));

    [Theory]
    [MemberData(nameof(Levels))]
    public void Each_level_has_a_head_icon_that_shows_a_shaded_head(int level)
    {
        Sprite? icon = _ui.Host.Engine.Resources.Load<Sprite>("Image/HeadIcon/" + level);

        Assert.NotNull(icon);
        Assert.Equal(icon.Width, icon.Height);
        float opaque = icon.Pixels.Count(p => p.A > 0.9f) / (float)icon.Pixels.Length;
        // The disc is about 78% of the square: a head fills a good part of it, never all of it.
        Assert.InRange(opaque, 0.2f, 0.78f);
        // Flat shading gives each facet its own tone; a flat silhouette would have a handful.
        int tones = icon.Pixels.Where(p => p.A > 0.9f).Select(p => ((int)(p.R * 31), (int)(p.G * 31), (int)(p.B * 31))).Distinct().Count();
        Assert.True(tones >= 12, $"level {level}: {tones} tones");
        // Cut round for the frame: the corners are clear.
        Assert.Equal(0f, icon.Pixels[0].A);
        Assert.Equal(0f, icon.Pixels[^1].A);
    }

    [Fact]
    public void Every_level_looks_different()
    {
        var icons = Enumerable.Range(1, 8).Select(l => _ui.Host.Engine.Resources.Load<Sprite>("Image/HeadIcon/" + l)!).ToArray();

        for (int a = 0; a < icons.Length; a++)
        {
            for (int b = a + 1; b < icons.Length; b++)
            {
                float difference = icons[a].Pixels.Zip(icons[b].Pixels).Average(p =>
                    MathF.Abs(p.First.R * p.First.A - p.Second.R * p.Second.A) + MathF.Abs(p.First.G * p.First.A - p.Second.G * p.Second.A));
                Assert.True(difference > 0.03f, $"levels {a + 1} and {b + 1} differ by only {difference}");
            }
        }
    }
}
