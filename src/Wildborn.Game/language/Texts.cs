using System.Globalization;
using Wildborn.Engine;

namespace Wildborn.Game;

/// <summary>The on-screen texts in the language the settings name, looked up by <see cref="TextKey"/>.</summary>
/// <remarks>
/// Chinese is the game's own language: a code other than "zh" or "en" (a hand-edited settings file) reads as Chinese,
/// and a key the English table lacks shows its Chinese text, each with one log line. Main thread only.
/// </remarks>
public static class Texts
{
    public const string Chinese = "zh";
    public const string English = "en";

    /// <summary>The languages a player can choose, in the order they are offered.</summary>
    public static readonly IReadOnlyList<string> Languages = new[] { Chinese, English };

    private static readonly HashSet<string> Reported = new(StringComparer.Ordinal);
    private static Dictionary<string, string>? _keysByText;

    /// <summary>The language the texts are in now: the settings' code, or Chinese for one the game does not have.</summary>
    public static string Language
    {
        get
        {
            string code = GameSettings.Current.Language;
            if (code == Chinese || code == English)
                return code;
            Report("language:" + code, $"Texts: no language '{code}'; the texts stay in Chinese.");
            return Chinese;
        }
    }

    /// <summary>A language's name as its own speakers write it, the same in every language ("中文", "English").</summary>
    public static string NativeName(string language) => language == English ? "English" : "中文";

    /// <summary>The table of <paramref name="language"/> ("zh" or "en"); Chinese for any other.</summary>
    public static IReadOnlyDictionary<string, string> Table(string language)
        => language == English ? EnglishTexts.Table : ChineseTexts.Table;

    /// <summary>The text of <paramref name="key"/> in the current language.</summary>
    public static string Get(string key)
    {
        string language = Language;
        if (Table(language).TryGetValue(key, out string? text))
            return text;
        if (language != Chinese && ChineseTexts.Table.TryGetValue(key, out text))
        {
            Report(language + ":" + key, $"Texts: no {language} text for '{key}'; showing the Chinese one.");
            return text;
        }
        Report(key, $"Texts: no text '{key}'; showing the key.");
        return key;
    }

    /// <summary>The text of <paramref name="key"/> with <paramref name="args"/> put in, formatted without regard to the machine's culture.</summary>
    /// <remarks>An argument that is a <see cref="TextRef"/> is itself looked up, so a text made of texts follows the language too.</remarks>
    public static string Format(string key, params object?[] args)
    {
        string format = Get(key);
        if (args.Length == 0)
            return format;
        var values = new object?[args.Length];
        for (int i = 0; i < args.Length; i++)
            values[i] = args[i] is TextRef part ? (part.Key.Length == 0 ? "" : Get(part.Key)) : args[i];
        try
        {
            return string.Format(CultureInfo.InvariantCulture, format, values);
        }
        catch (FormatException)
        {
            Report("format:" + key, $"Texts: the text '{key}' is not a format for {args.Length} values; showing it as it stands.");
            return format;
        }
    }

    /// <summary>The key whose text, in either language, is <paramref name="text"/>; null when none is (a text from elsewhere).</summary>
    /// <remarks>For texts that arrive as strings (a hint's message body), so that they still follow a change of language.</remarks>
    public static string? KeyOf(string text)
    {
        if (_keysByText == null)
        {
            _keysByText = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (string language in Languages)
                foreach ((string key, string value) in Table(language))
                    _keysByText.TryAdd(value, key);
        }
        return _keysByText.TryGetValue(text, out string? found) ? found : null;
    }

    internal static void ResetForTests()
    {
        Reported.Clear();
        _keysByText = null;
    }

    private static void Report(string what, string line)
    {
        if (Reported.Add(what))
            Log.Warning(line);
    }
}
