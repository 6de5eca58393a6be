using Wildborn.Engine;
using Wildborn.Game;

namespace Wildborn.Content;

/// <summary>
/// The options window "UI/OptionsPanelView": a dimmer, a window with a tab per page along its top and a close button,
/// and the three pages one above the other in "Window/Pages", each built by its own file. Every page starts hidden;
/// the view shows the one whose tab is chosen.
/// </summary>
internal static class OptionsLayout
{
    public const string Name = "OptionsPanelView";

    public const float Width = 1440, Height = 940;

    /// <summary>The pages' area inside the window, in canvas units: what a page's builder has to fill.</summary>
    public const float PageWidth = Width - 2 * 50, PageHeight = Height - 170 - 40;

    public static Template Build()
    {
        GameObject root = Ui.PanelRoot(Name, modal: true);
        Ui.Image(root, "Dim", Place.Stretch, UiLook.Dimmer(), blocks: true);
        GameObject window = Ui.Node(root, "Window", Place.Center(0, 0, Width, Height));
        window.AddComponent<UIImage>().Sprite = UiLook.Panel(Width, Height);
        window.GetComponent<UIImage>()!.RaycastTarget = true;

        GameObject tabs = Ui.Node(window, "Tabs", Place.At(0, 0, 60, 40, 960, 96));
        (string Name, string Caption)[] tabList =
        {
            ("Language_BTN", OptionsTexts.LanguageTab), ("Controls_BTN", OptionsTexts.ControlsTab), ("Graphics_BTN", OptionsTexts.GraphicsTab),
        };
        for (int i = 0; i < tabList.Length; i++)
            Ui.TextButton(tabs, tabList[i].Name, Place.At(0, 0, i * 320, 0, 300, 96), tabList[i].Caption, ButtonKind.Tab, 44);
        Ui.IconButton(window, "Close_BTN", Place.At(1, 0, -30, 30, 100, 100), "Close", UiLook.Rim, 0.5f);

        GameObject pages = Ui.Node(window, "Pages", Place.Inset(50, 170, 50, 40));
        OptionsLanguagePage.Build(Page(pages, "LanguagePage"));
        OptionsControlsPage.Build(Page(pages, "ControlsPage"));
        OptionsGraphicsPage.Build(Page(pages, "GraphicsPage"));
        return new Template(root);
    }

    private static GameObject Page(GameObject pages, string name)
    {
        GameObject page = Ui.Node(pages, name, Place.Stretch);
        page.SetActive(false);
        return page;
    }
}
