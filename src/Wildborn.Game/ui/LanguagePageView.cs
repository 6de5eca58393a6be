using Wildborn.Engine;

namespace Wildborn.Game;

/// <summary>The options window's language page: a button per language; pressing one switches every text at once.</summary>
/// <remarks>The chosen language's button is fully opaque and the other half, as the window's tabs are.</remarks>
public class LanguagePageView : OptionsPageView
{
    public Button? Chinese_BTN;
    public Button? English_BTN;

    private const float Chosen = 1f;
    private const float Other = 0.5f;

    protected override void Awake()
    {
        Chinese_BTN = PanelWidgets.Find<Button>(this, Transform, "Choices/Chinese_BTN");
        English_BTN = PanelWidgets.Find<Button>(this, Transform, "Choices/English_BTN");
    }

    protected override void Start()
    {
        if (Chinese_BTN != null) Chinese_BTN.onClick += () => Choose(Texts.Chinese);
        if (English_BTN != null) English_BTN.onClick += () => Choose(Texts.English);
    }

    public override void OnShown() => Highlight();

    /// <summary>Makes <paramref name="language"/> the game's; the settings' listeners (every text, the file) follow at once.</summary>
    public void Choose(string language)
    {
        PlayClick();
        if (GameSettings.Current.Language != language)
        {
            GameSettings.Current.Language = language;
            GameSettings.NotifyChanged();
            ReportShownTexts(language);
        }
        Highlight();
    }

    /// <summary>One line on how the switch went: the texts on show, and any that did not follow (a fault; the window test reads it).</summary>
    private void ReportShownTexts(string language)
    {
        int shown = 0, stale = 0;
        foreach (LocalizedText text in Engine.Scene.FindAll<LocalizedText>())
        {
            if (!text.IsActiveAndEnabled || text.Key.Length == 0)
                continue;
            shown++;
            if (!text.ShowsCurrentLanguage)
                stale++;
        }
        Log.Info($"Options: language '{language}': {shown} texts on show, {stale} still in another.");
    }

    private void Highlight()
    {
        string current = Texts.Language;
        SetChosen(Chinese_BTN, current == Texts.Chinese);
        SetChosen(English_BTN, current == Texts.English);
    }

    private static void SetChosen(Button? button, bool chosen)
    {
        if (button?.GetComponent<UIImage>() is { } image)
            image.Color = image.Color.WithAlpha(chosen ? Chosen : Other);
    }
}
