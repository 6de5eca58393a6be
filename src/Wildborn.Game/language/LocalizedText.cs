using Wildborn.Engine;

namespace Wildborn.Game;

/// <summary>Keeps the <see cref="Text"/> beside it showing the text of <see cref="Key"/> in the current language.</summary>
/// <remarks>
/// <para>It writes the text each time it is shown and, while shown, whenever the settings change to another language,
/// so panels built before a switch, panels the panel manager keeps hidden and pages shown later all follow it without
/// their views setting a label again. A view that puts in a text of its own calls <see cref="Show"/> or
/// <see cref="ShowPlain"/>, never the label's <c>Value</c> alone, which the next switch would write over.</para>
/// <para>A label with no key (a number, a key's name) is left as it is.</para>
/// </remarks>
public sealed class LocalizedText : Component
{
    /// <summary>The text's key (<see cref="TextKey"/>); empty for a label this component leaves alone.</summary>
    public string Key = "";

    /// <summary>What goes into the text's format, if it is one; a <see cref="TextRef"/> is looked up too.</summary>
    public object?[] Args = Array.Empty<object?>();

    private Text? _label;
    private string? _shownLanguage;
    private Action<GameSettings>? _onChanged;

    /// <summary>Binds <paramref name="label"/> to <paramref name="key"/> (with <paramref name="args"/>) and shows it now.</summary>
    public static void Show(Text label, string key, params object?[] args)
    {
        LocalizedText bound = label.GetComponent<LocalizedText>() ?? label.GameObject.AddComponent<LocalizedText>();
        bound.Key = key;
        bound.Args = args;
        bound._shownLanguage = null;
        bound.Refresh();
    }

    /// <summary>Shows <paramref name="text"/> on <paramref name="label"/>, following the language when it is one of the tables' texts.</summary>
    public static void ShowText(Text label, string text)
    {
        if (Texts.KeyOf(text) is { } key)
            Show(label, key);
        else
            ShowPlain(label, text);
    }

    /// <summary>Shows <paramref name="value"/> as it is, in every language: the label's key, if any, is dropped.</summary>
    public static void ShowPlain(Text label, string value)
    {
        if (label.GetComponent<LocalizedText>() is { } bound)
        {
            bound.Key = "";
            bound.Args = Array.Empty<object?>();
        }
        label.Value = value;
    }

    protected override void OnEnable()
    {
        _onChanged ??= _ => Refresh();
        GameSettings.Changed += _onChanged;
        Refresh();
    }

    protected override void OnDisable()
    {
        if (_onChanged != null)
            GameSettings.Changed -= _onChanged;
    }

    /// <summary>Whether the label reads as its key's text in the current language (always, for a label without a key).</summary>
    public bool ShowsCurrentLanguage
        => Key.Length == 0 || (_label ?? GetComponent<Text>())?.Value == Texts.Format(Key, Args);

    /// <summary>Writes the text again if the language moved since it was last written.</summary>
    public void Refresh()
    {
        if (Key.Length == 0)
            return;
        string language = Texts.Language;
        if (language == _shownLanguage)
            return;
        _label ??= GetComponent<Text>();
        if (_label == null)
            return;
        _label.Value = Texts.Format(Key, Args);
        _shownLanguage = language;
    }
}
