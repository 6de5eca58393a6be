using Wildborn.Engine;
using Wildborn.Game;

namespace Wildborn.Content.Tests;

/// <summary>Every text of every template is the language's: bound to its key, and changed at once by a switch.</summary>
[Collection("Framework statics")]
public sealed class LanguageSwitchTests : IDisposable
{
    public LanguageSwitchTests() => GameStatics.Reset();

    public void Dispose() => GameStatics.Reset();

    private static IEnumerable<string> Templates => UiContent.PanelNames.Append("UIRoot");

    private static void Switch(string language)
    {
        GameSettings.Current.Language = language;
        GameSettings.NotifyChanged();
    }

    /// <summary>A label left as a literal would stay Chinese in English: only numbers, key names and the like may.</summary>
    [Fact]
    public void Every_label_with_words_is_bound_to_a_key()
    {
        using var ui = new UiFixture();
        var unbound = new List<string>();
        foreach (string name in Templates)
        {
            foreach (Text text in ui.Template(name).Root.GetComponentsInChildren<Text>(includeInactive: true))
            {
                bool bound = text.GetComponent<LocalizedText>() is { Key.Length: > 0 };
                if (!bound && text.Value.Any(char.IsLetter) && !IsTheSameInEveryLanguage(text.Value))
                    unbound.Add($"{name}: {text.GameObject.Name} \"{text.Value}\"");
            }
        }
        Assert.True(unbound.Count == 0, string.Join("\n", unbound));
    }

    /// <summary>The names of keys and buttons on the badges, and each language's own name on the language page.</summary>
    private static bool IsTheSameInEveryLanguage(string value)
        => value.All(c => c < 0x80) || Texts.Languages.Any(l => Texts.NativeName(l) == value);

    [Fact]
    public void A_switch_changes_every_shown_text_at_once_and_a_hidden_page_when_it_shows()
    {
        using var ui = new UiFixture();
        GameObject[] panels = Templates.Select(n => n == "UIRoot" ? ui.Root() : ui.Panel(n)).ToArray();
        ui.Host.StepFrames(1, 0.02f);
        LocalizedText[] bound = panels.SelectMany(p => p.GetComponentsInChildren<LocalizedText>(includeInactive: true)).Distinct().ToArray();
        Dictionary<LocalizedText, string> chinese = bound.ToDictionary(b => b, Shown);
        Assert.All(bound, b => Assert.Equal(Texts.Format(b.Key, b.Args), chinese[b]));

        Switch(Texts.English);

        // The pages that start hidden (the menu's windows, the prompt) take the language when shown.
        foreach (GameObject panel in panels)
            ShowAll(panel.Transform);
        var unchanged = bound.Where(b => Shown(b) != English(b)).Select(b => b.Key).ToList();
        Assert.True(unchanged.Count == 0, "Still in Chinese: " + string.Join(", ", unchanged));
        Assert.Contains(bound, b => Shown(b) != chinese[b]);
        // The information page's rows of bound keys write themselves, in the language too.
        Text moveKeys = panels.Select(p => p.Transform.Find("InfoPanel/bg/Keys0")).First(t => t != null)!.GameObject.GetComponent<Text>()!;
        Assert.Contains("Arrow keys", moveKeys.Value);

        Switch(Texts.Chinese);

        Assert.All(bound, b => Assert.Equal(chinese[b], Shown(b)));
    }

    [Fact]
    public void A_page_hidden_during_a_switch_shows_the_new_language()
    {
        using var ui = new UiFixture();
        GameObject menu = ui.Panel("MainMenuView");
        GameObject info = menu.Transform.Find("InfoPanel")!.GameObject;
        Text title = info.Transform.Find("bg/Title")!.GameObject.GetComponent<Text>()!;

        Switch(Texts.English);
        info.SetActive(true);

        Assert.Equal("Guide", title.Value);
    }

    private static void ShowAll(Transform t)
    {
        t.GameObject.SetActive(true);
        for (int i = 0; i < t.ChildCount; i++)
            ShowAll(t.GetChild(i));
    }

    private static string Shown(LocalizedText b) => b.GetComponent<Text>()!.Value;

    private static string English(LocalizedText b)
    {
        // A label a view has made plain (the information page's bound keys) writes itself; it is not the tables' to check.
        if (b.Key.Length == 0)
            return Shown(b);
        IReadOnlyDictionary<string, string> table = Texts.Table(Texts.English);
        object?[] values = b.Args.Select(a => a is TextRef part ? table[part.Key] : a).ToArray();
        return values.Length == 0 ? table[b.Key] : string.Format(System.Globalization.CultureInfo.InvariantCulture, table[b.Key], values);
    }
}
