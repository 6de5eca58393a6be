using Wildborn.Engine;
using Wildborn.Game;

namespace Wildborn.Content;

/// <summary>
/// The language page of the options window: a line saying what it is for and one big button per language, side by
/// side under it ("Chinese_BTN", "English_BTN"), each named in its own language so that a player lost in the other one
/// still finds theirs.
/// </summary>
internal static class OptionsLanguagePage
{
    /// <summary>The button of each language, by its code, in the order <see cref="Texts.Languages"/> offers them.</summary>
    public static readonly (string Code, string Button)[] Buttons = { (Texts.Chinese, "Chinese_BTN"), (Texts.English, "English_BTN") };

    /// <summary>Builds the page's widgets under <paramref name="page"/>, a stretched rect of <see cref="OptionsLayout.PageWidth"/> x <see cref="OptionsLayout.PageHeight"/>.</summary>
    public static void Build(GameObject page)
    {
        Ui.Label(page, "Caption", Place.At(0.5f, 0, 0, 60, 1000, 70), TextKey.LanguageChoose, 44, color: UiLook.Muted);
        GameObject choices = Ui.Node(page, "Choices", Place.At(0.5f, 0, 0, 200, 1000, 140));
        for (int i = 0; i < Buttons.Length; i++)
        {
            (string code, string name) = Buttons[i];
            Ui.TextButton(choices, name, Place.At(0, 0, i * 520, 0, 480, 140), Texts.NativeName(code), ButtonKind.Tab, 56, plain: true);
        }
    }
}
