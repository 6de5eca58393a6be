/*
 * Checks the text tables and the lookups in Texts: that the tables agree with the TextKey
 * constants and with each other, and that Get, Format and KeyOf give the right text or key for the
 * language in GameSettings. A log listener collects warnings that start with "Texts: ", so tests
 * can count them. The constructor resets the statics and attaches the listener; Dispose detaches
 * it and resets again.
 */
using System.Reflection;
using System.Text.RegularExpressions;
using Wildborn.Engine;

namespace Wildborn.Game.Tests;

[Collection("Framework statics")]
public sealed class TextsTests : IDisposable
{
    private readonly List<string> _warnings = new();
    /// <summary>
    /// Held in a field so that Dispose hands RemoveListener the same delegate that was added.
    /// </summary>
    private readonly Action<LogLevel, string> _listener;

    public TextsTests()
    {
        GameStatics.Reset();
        _listener = (level, line) =>
        {
            // The prefix filter keeps warnings from other code, logged while a test runs, out of
            // the counts.
            if (level == LogLevel.Warning && line.StartsWith("Texts: ", StringComparison.Ordinal))
                lock (_warnings)
                    _warnings.Add(line);
        };
        Log.AddListener(_listener);
    }

    // Other test classes log on their own threads while these run.
    private string[] Warnings
    {
        // Returns a copy made under the lock, so an assertion never walks the list while another
        // thread adds to it.
        get
        {
            lock (_warnings)
                return _warnings.ToArray();
        }
    }

    public void Dispose()
    {
        Log.RemoveListener(_listener);
        GameStatics.Reset();
    }

    /// <summary>
    /// Reads the public constants of TextKey by reflection, so a newly added key is covered without
    /// touching the tests. Duplicate values are kept, which the uniqueness test depends on.
    /// </summary>
    private static readonly string[] Keys = typeof(TextKey).GetFields(BindingFlags.Public | BindingFlags.Static)
        .Where(f => f.IsLiteral).Select(f => (string)f.GetRawConstantValue()!).ToArray();

    public static TheoryData<string> Languages => new(Texts.Languages);

    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_table_holds_exactly_the_keys_there_are(string language)
    {
        IReadOnlyDictionary<string, string> table = Texts.Table(language);

        Assert.Empty(Keys.Except(table.Keys));
        // Except works one way, so both directions are needed: the line above finds keys without a
        // text, this one finds texts without a key.
        Assert.Empty(table.Keys.Except(Keys));
        Assert.All(table, entry => Assert.False(string.IsNullOrWhiteSpace(entry.Value), entry.Key));
    }

    [Fact]
    public void Every_key_is_one_of_its_own()
    {
        // The table comparison cannot see two constants that share a value, because Except treats
        // its input as sets.
        Assert.Equal(Keys.Length, Keys.Distinct().Count());
    }

    /// <summary>A translation that drops or adds a value would show a number in the wrong place, or throw at run time.</summary>
    [Fact]
    public void Both_languages_put_the_same_values_into_a_text()
    {
        // Captures the index of a placeholder and skips any alignment or format, so {0}, {0,5} and
        // {0:F1} all yield 0.
        var holes = new Regex(@"\{(\d+)(?:[:,][^}]*)?\}");
        foreach (string key in Keys)
        {
            // Distinct and Order let a translation move or repeat a value: "{1} of {0}" and "{0}:
            // {1}, {0}" both give 0, 1.
            string[] Holes(string language) => holes.Matches(Texts.Table(language)[key]).Select(m => m.Groups[1].Value).Distinct().Order().ToArray();
            Assert.True(Holes(Texts.Chinese).SequenceEqual(Holes(Texts.English)), key);
        }
    }

    [Theory]
    [InlineData("zh", "死因：击杀")]
    [InlineData("en", "Cause of death: killed")]
    public void A_key_reads_in_the_language_the_settings_name(string language, string expected)
    {
        GameSettings.Current.Language = language;

        Assert.Equal(expected, Texts.Get(TextKey.DeathKilled));
        Assert.Empty(Warnings);
    }

    [Theory]
    [InlineData("zh", "存活 75 秒 · 击杀 3 · 进食 2", "经验 +2100 · 冒险点数 +630", "当前冒险点数：210")]
    [InlineData("en", "Survived 75 s · Kills 3 · Meals 2", "Experience +2100 · Points +630", "Adventure points: 210")]
    public void Texts_built_from_numbers_put_them_in_their_place_in_each_language(string language, string summary, string gains, string points)
    {
        GameSettings.Current.Language = language;

        Assert.Equal(summary, Texts.Format(TextKey.GameOverSummary, 75, 3, 2));
        Assert.Equal(gains, Texts.Format(TextKey.GameOverGains, 2100f, 630f));
        Assert.Equal(points, Texts.Format(TextKey.UpgradesPoints, 210f));
    }

    [Fact]
    public void A_text_given_by_reference_is_looked_up_in_the_language_too()
    {
        GameSettings.Current.Language = Texts.English;

        string body = Texts.Format(TextKey.HostPrivacy, "/data", new TextRef(TextKey.HostPrivacyReadOnly));
        // An empty reference fills its hole with nothing, which leaves the two line breaks around
        // it side by side in the expected text.
        string saving = Texts.Format(TextKey.HostPrivacy, "/data", TextRef.None);

        Assert.Contains("/data\n(This folder cannot be written now", body);
        Assert.Contains("/data\n\nThe game sends nothing", saving);
    }

    [Fact]
    public void A_language_the_game_does_not_have_reads_as_chinese_with_one_log_line()
    {
        GameSettings.Current.Language = "fr";

        Assert.Equal("死因：击杀", Texts.Get(TextKey.DeathKilled));
        Assert.Equal("游戏结束", Texts.Get(TextKey.GameOverTitle));
        Assert.Equal(Texts.Chinese, Texts.Language);
        // Two lookups and a read of Texts.Language happen under the unknown setting, yet the
        // warning is logged once.
        Assert.Single(Warnings);
    }

    [Fact]
    public void An_unknown_key_shows_itself_with_one_log_line_and_a_bad_format_shows_as_it_stands()
    {
        Assert.Equal("no.such.key", Texts.Get("no.such.key"));
        Assert.Equal("no.such.key", Texts.Get("no.such.key"));
        Assert.Single(Warnings);

        // Three holes and one value: the text, not an exception in the middle of a frame.
        Assert.Equal(ChineseTexts.Table[TextKey.GameOverSummary], Texts.Format(TextKey.GameOverSummary, 1));
        // One warning for the unknown key, asked for twice, plus one for the failed format.
        Assert.Equal(2, Warnings.Length);
    }

    [Theory]
    [InlineData("已经达到上限！", TextKey.HintCapReached)]
    [InlineData("Already at the maximum!", TextKey.HintCapReached)]
    [InlineData("a hint from elsewhere", null)]
    public void A_text_that_arrives_as_a_string_finds_its_key_in_either_language(string text, string? key)
    {
        // The lookup runs from text back to key without regard to the current language, and gives
        // null for text that is in no table.
        Assert.Equal(key, Texts.KeyOf(text));
    }
}
