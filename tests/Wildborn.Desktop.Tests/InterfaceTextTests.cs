using System.Text;
using Wildborn.Engine;

namespace Wildborn.Desktop.Tests;

/// <summary>The interface's text and sprite preparation that needs no window: line breaking, the charset, the atlas size, sprite edges.</summary>
public sealed class InterfaceTextTests
{
    [Theory]
    [InlineData("hello world", 8f, "hello|world")]
    [InlineData("hello world", 20f, "hello world")]
    [InlineData("hello   world", 7f, "hello|world")]
    [InlineData("abcdefghij", 4f, "abcd|efgh|ij")]
    [InlineData("中文没有空格", 4f, "中文没有|空格")]
    [InlineData("死因：击杀", 2f, "死|因：|击杀")]
    [InlineData("得分（高）", 3f, "得分|（高）")]
    [InlineData("Score：210", 6f, "Score：|210")]
    [InlineData("a\nb", 20f, "a|b")]
    [InlineData("a\n", 20f, "a|")]
    [InlineData("", 20f, "")]
    [InlineData("no wrap at all here", float.PositiveInfinity, "no wrap at all here")]
    public void LinesBreakAtSpacesBetweenCjkCharactersAndWhereAWordOverflows(string text, float width, string expected)
    {
        int[] cp = text.EnumerateRunes().Select(r => r.Value).ToArray();
        float[] advance = cp.Select(_ => 1f).ToArray();
        var lines = new (int Start, int End, float Width)[1];

        int count = UiText.BreakLines(cp, advance, cp.Length, width, ref lines);

        string Line((int Start, int End, float Width) l)
        {
            var sb = new StringBuilder();
            for (int i = l.Start; i < l.End; i++)
                sb.Append(new Rune(cp[i]).ToString());
            return sb.ToString().TrimEnd(' ');
        }
        Assert.Equal(expected, string.Join('|', lines.Take(count).Select(Line)));
        // Trailing spaces at a break hang past the edge and do not count.
        for (int i = 0; i < count; i++)
            Assert.Equal(Line(lines[i]).EnumerateRunes().Count(), lines[i].Width);
    }

    [Theory]
    [InlineData(1f, 100, 64)]     // 1920x1080: 64 px glyphs
    [InlineData(0.6667f, 100, 40)] // 1280x720
    [InlineData(2f, 100, 128)]    // 4K, or 1080p on a 2x screen
    [InlineData(4f, 100, 160)]    // capped
    [InlineData(1f, 3000, 48)]    // a big charset gets smaller glyphs to stay in one atlas
    [InlineData(1f, 50000, 24)]   // but never below legible
    [InlineData(float.NaN, 100, 64)]
    public void TheAtlasFollowsTheWindowsPixelsWithinTheTextureBudget(float pixelsPerUnit, int glyphs, int expected)
    {
        Assert.Equal(expected, UiFont.WantedBaseSize(pixelsPerUnit, glyphs));
    }

    [Fact]
    public void TheCharsetHoldsItsCharactersAndAsciiButNoControlsAndAMissingFileGivesAscii()
    {
        string path = Path.Combine(Path.GetTempPath(), "wildborn-charset-" + Guid.NewGuid().ToString("N") + ".txt");
        try
        {
            File.WriteAllText(path, "\uFEFF当前冒险点数：\r\n死因：击杀\t", new UTF8Encoding(false));
            int[] set = UiFont.ReadCharset(path);
            foreach (Rune r in "当前冒险点数：死因击杀 AZaz09?".EnumerateRunes())
                Assert.Contains(r.Value, set);
            Assert.DoesNotContain('\n', set);
            Assert.DoesNotContain('\t', set);
            Assert.DoesNotContain(0xFEFF, set);
            Assert.Equal(set.Distinct().Count(), set.Length);
        }
        finally
        {
            File.Delete(path);
        }

        Assert.Equal(95, UiFont.ReadCharset(path).Length);
    }

    [Fact]
    public void TransparentSpritePixelsTakeTheirNeighboursColourSoFilteringLeavesNoDarkFringe()
    {
        var red = new Color(1f, 0f, 0f);
        var sprite = new Sprite("Edge", 4, 1, new[] { Color.Clear, red, Color.Clear, Color.Clear });

        byte[] rgba = UiSpritePixels.Bleed(sprite);

        Assert.Equal(new byte[] { 255, 0, 0, 0 }, rgba[0..4]);
        Assert.Equal(new byte[] { 255, 0, 0, 255 }, rgba[4..8]);
        Assert.Equal(new byte[] { 255, 0, 0, 0 }, rgba[8..12]);
        // Two pixels away nothing is borrowed: it stays fully transparent either way.
        Assert.Equal(0, rgba[15]);
    }
}
