using Wildborn.Engine;

namespace Wildborn.Content;

/// <summary>The language page of the options window.</summary>
internal static class OptionsLanguagePage
{
    /// <summary>Builds the page's widgets under <paramref name="page"/>, a stretched rect of <see cref="OptionsLayout.PageWidth"/> x <see cref="OptionsLayout.PageHeight"/>.</summary>
    public static void Build(GameObject page)
    {
        Ui.Label(page, "Placeholder", Place.Center(0, 0, 800, 60), "即将推出", 40, color: UiLook.Muted);
    }
}
