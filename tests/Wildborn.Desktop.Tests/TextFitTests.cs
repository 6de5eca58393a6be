/*
 * Builds the interface in a HostWorld, gathers its Text components with their paths, and measures
 * each value against its box with a UiText layout. The strings in FilledIn join that list under
 * the path of the text that shows them, so they are measured in the same box. Both theories end in
 * the Overflow overload that takes plain numbers, which returns null for a fit or the reason for a
 * misfit; the second theory checks that measure on known boxes. The language is a shared static
 * setting, set before the panels are built.
 */
using Wildborn.Content;
using Wildborn.Desktop.Tests.Host;
using Wildborn.Engine;
using Wildborn.Game;

namespace Wildborn.Desktop.Tests;

/// <summary>
/// Every text of every panel and host screen, in each language, laid out with the interface font's own metrics at its
/// size in its box: none runs past the box's bottom or sides, and no word of a language with spaces is cut in two.
/// </summary>
[Collection("Framework statics")]
public sealed class TextFitTests
{
    /// <summary>What the views and the host put into texts that the layouts leave empty or hold a first value in: the longest they say.</summary>
    private static readonly (string Path, string Key, object?[] Args)[] FilledIn =
    {
        ("UIRoot/GameOverView/textReason", TextKey.DeathKilled, Array.Empty<object?>()),
        ("UIRoot/GameOverView/textReason", TextKey.DeathThirst, Array.Empty<object?>()),
        ("UIRoot/GameOverView/textReason", TextKey.DeathHunger, Array.Empty<object?>()),
        ("UIRoot/GameOverView/textSummary", TextKey.GameOverSummary, new object?[] { 35999, 999, 999 }),
        ("UIRoot/GameOverView/textGains", TextKey.GameOverGains, new object?[] { 999999f, 99999f }),
        ("UIRoot/Overlay/HintPanel/BG/Hint_Text", TextKey.PromptHpLow, Array.Empty<object?>()),
        ("UIRoot/Overlay/HintPanel/BG/Hint_Text", TextKey.PromptVpLow, Array.Empty<object?>()),
        ("UIRoot/Overlay/HintPanel/BG/Hint_Text", TextKey.PromptThirstyLow, Array.Empty<object?>()),
        ("UIRoot/Overlay/HintPanel/BG/Hint_Text", TextKey.PromptPoints, Array.Empty<object?>()),
        ("UIRoot/MainMenuView/UpgradesPanel/AdventurePointsText", TextKey.UpgradesPoints, new object?[] { 9999999f }),
        ("DesktopHostScreens/Reward/Card/Countdown", TextKey.HostRewardCountdown, new object?[] { 5 }),
        ("DesktopHostScreens/Privacy/Card/Body", TextKey.HostPrivacy,
            new object?[] { "/home/someone-with-a-long-name/.local/share/wildborn", new TextRef(TextKey.HostPrivacyReadOnly) }),
        ("DesktopHostScreens/About/Card/Body", TextKey.HostAbout,
            new object?[] { "0.1.0+abcdef0", "5.5", "7.0.2", "2.13.0", ".NET 10.0.0", "/opt/wildborn/THIRD-PARTY-NOTICES.txt" }),
    };

    /// <summary>
    /// Taken from Texts.Languages, so a language added there gets its own run.
    /// </summary>
    public static TheoryData<string> Languages => new(Texts.Languages);

    [Theory]
    [MemberData(nameof(Languages))]
    public void No_text_overflows_its_box(string language)
    {
        // The content must be registered with the engine's resources before the templates below
        // are loaded from them.
        using var world = new HostWorld(engine => UiContent.Register(engine.Resources));
        GameSettings.Current.Language = language;
        GameSettings.NotifyChanged();
        GameObject root = world.Engine.Scene.Instantiate(world.Engine.Resources.Load<Template>("UI/UIRoot")!);
        // Hung under the root, the panels are reached by the search below and their paths start
        // with "UIRoot/", as FilledIn expects.
        foreach (string name in UiContent.PanelNames)
            world.Engine.Scene.Instantiate(world.Engine.Resources.Load<Template>("UI/" + name)!).Transform.SetParent(root.Transform, false);
        world.Screens.ShowPrivacy();
        world.Screens.ShowAbout();
        world.Step();
        using var font = new UiFont(null);
        // Measurements in another font would say nothing about the interface, so the test stops
        // here without its own.
        Assert.True(font.IsOwnFont);
        font.Prepare(1f);

        var texts = new List<(string Where, Text Text, string Value)>();
        // Inactive objects count too: a panel that is hidden now still has to fit once shown.
        foreach (GameObject top in new[] { root, world.Screens.GameObject })
            foreach (Text text in top.GetComponentsInChildren<Text>(includeInactive: true))
                texts.Add((PathOf(text.Transform), text, text.Value));
        // Single throws when a path is missing or occurs twice, so a renamed object fails the test
        // instead of going unmeasured. The added entries carry the key in their name, so three
        // rows for textReason still find just the one original.
        foreach ((string path, string key, object?[] args) in FilledIn)
        {
            (string Where, Text Text, string Value) shown = texts.Single(t => t.Where == path);
            texts.Add((path + " (" + key + ")", shown.Text, Texts.Format(key, args)));
        }

        var overflows = new List<string>();
        foreach ((string where, Text text, string value) in texts)
        {
            // Misfits are collected, not asserted one by one, so a failure lists them all.
            if (Overflow(font, text, value) is { } why)
                overflows.Add($"{where} \"{value}\": {why}");
        }
        Assert.True(overflows.Count == 0, $"{overflows.Count} texts overflow in '{language}':\n" + string.Join("\n", overflows));
    }

    /// <summary>The measure itself, on boxes that hold their text and boxes that do not.</summary>
    [Theory]
    [InlineData("Strength", 48f, 200f, 60f, true, null)]
    [InlineData("Strength", 48f, 100f, 200f, true, "the word")]
    [InlineData("Strength", 48f, 100f, 60f, false, "wide in a box")]
    [InlineData("Watch a video to restore your health", 44f, 300f, 60f, true, "lines at 44")]
    [InlineData("Watch a video to restore your health", 44f, 300f, 130f, true, null)]
    [InlineData("死因：击杀死因：击杀死因：击杀", 52f, 200f, 80f, true, "lines at 52")]
    public void The_measure_finds_a_text_too_big_for_its_box(string value, float size, float width, float height, bool wrap, string? found)
    {
        using var font = new UiFont(null);
        font.Prepare(1f);

        string? why = Overflow(font, value, size, width, height, TextAlignment.MiddleCenter, wrap);

        if (found == null)
            Assert.Null(why);
        else
            Assert.Contains(found, why);
    }

    /// <summary>
    /// The value is passed apart from the component, so a filled-in string can be tried in a box
    /// that holds something else.
    /// </summary>
    private static string? Overflow(UiFont font, Text text, string value)
    {
        ScreenRect box = text.GetComponent<UIRect>()!.CanvasRect;
        return Overflow(font, value, text.FontSize, box.Width, box.Height, text.Alignment, text.Wrap);
    }

    /// <summary>
    /// Checks height, then width, then single words, and returns the first misfit.
    /// </summary>
    private static string? Overflow(UiFont font, string value, float size, float boxWidth, float boxHeight, TextAlignment alignment, bool wrap)
    {
        var box = (Width: boxWidth, Height: boxHeight);
        var layout = new UiText();
        layout.Update(font, value, size, box.Width, box.Height, alignment, wrap);
        // The last line's glyphs fill the font size; the pitch's extra lies between lines.
        float height = layout.Lines == 0 ? 0f : (layout.Lines - 1) * size * UiText.LineSpacing + size;
        // One line at size 44 needs 44 and fits a box 60 high; a second adds at least its pitch
        // and does not. Half a unit is allowed for rounding.
        if (height > box.Height + 0.5f)
            return $"{layout.Lines} lines at {size} are {height:0} high in a box {box.Height:0} high";
        if (layout.Width > box.Width + 0.5f)
            return $"{layout.Width:0} wide in a box {box.Width:0} wide";
        // Wrapping can break a long word to stay inside the width, which passes the check above.
        // Measuring each word alone finds it: "Strength" at 48 in a box 100 by 200.
        var word = new UiText();
        foreach (string w in value.Split(' ', '\n'))
        {
            // Neighbouring separators give empty pieces. A piece with any CJK character is skipped
            // whole, as such text may break between characters.
            if (w.Length == 0 || w.Any(c => UiText.IsCjk(c)))
                continue;
            // Unlimited width and no wrapping give the word's full length on one line.
            word.Update(font, w, size, float.PositiveInfinity, box.Height, alignment, wrap: false);
            if (word.Width > box.Width + 0.5f)
                return $"the word \"{w}\" is {word.Width:0} wide in a box {box.Width:0} wide";
        }
        return null;
    }

    /// <summary>
    /// Climbs to the object without a parent and joins the names downwards with "/".
    /// </summary>
    private static string PathOf(Transform t) => t.Parent == null ? t.GameObject.Name : PathOf(t.Parent) + "/" + t.GameObject.Name;
}
