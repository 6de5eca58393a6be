using Wildborn.Engine;
using Wildborn.Game;

namespace Wildborn.Content;

/// <summary>
/// The interface root "UI/UIRoot": the screen canvas the panel manager puts every panel under, and over it a canvas
/// of its own for the reward prompt and the level-up panel. Panels are moved to the last place among the root's
/// children whenever one is pushed, so only a canvas that sorts higher keeps those two above every panel.
/// </summary>
internal static class RootLayout
{
    public const string Name = "UIRoot";

    /// <summary>Sort order of the overlay canvas; the root's is 0.</summary>
    public const int OverlayOrder = 10;

    public static Template Build()
    {
        var root = new GameObject(Name) { Layer = Layers.UI };
        root.AddComponent<Canvas>();
        root.AddComponent<UIRect>().Stretch();

        GameObject overlay = Ui.Node(root, "Overlay", Place.Stretch);
        overlay.AddComponent<Canvas>().SortOrder = OverlayOrder;
        UIAdPanelScirpt prompt = overlay.AddComponent<UIAdPanelScirpt>();

        // The reward prompt: an offer, a button to watch and a button to say no.
        GameObject hint = Ui.Node(overlay, "HintPanel", Place.Stretch);
        hint.SetActive(false);
        Ui.ModalPage(hint);
        GameObject card = ModalLayouts.Card(hint, "BG", 900, 540, TextKey.PromptTitle);
        prompt.HintPanel = hint;
        prompt.Hint_Text = Ui.Label(card, "Hint_Text", Place.Center(0, -30, 800, 130), TextKey.PromptDefault, 44);
        Button watch = Ui.TextButton(card, "Watch_BTN", Place.At(0.5f, 1, 0, -50, 380, 116), TextKey.PromptWatch, ButtonKind.Primary, 44);
        watch.onClick += prompt.CloseHintPanel;
        Button close = Ui.IconButton(card, "Close_BTN", Place.At(1, 0, -26, 26, 96, 96), "Close", UiLook.Rim, 0.5f);
        close.onClick += prompt.XBtn;

        // The level-up panel: the head of the animal the player has just become. A card under the bars with no
        // dimmer, which leaves the stick, the action keys and the buttons to the run going on behind it: hunters
        // still bite while it shows. Enter, a click or the pad's Start closes it.
        GameObject upgrade = Ui.Node(overlay, "UpgradePanel", Place.Stretch);
        upgrade.SetActive(false);
        upgrade.AddComponent<PanelGroup>();
        prompt.UpgradePanel = upgrade;
        const float width = 820, height = 300;
        GameObject bg = Ui.Node(upgrade, "BG", Place.At(0.5f, 0, 0, 236, width, height));
        UIImage plate = bg.AddComponent<UIImage>();
        plate.Sprite = UiLook.Panel(width, height);
        plate.RaycastTarget = true;
        UIImage frame = Ui.Image(bg, "Image", Place.At(0, 0.5f, 36, 0, 228, 228), UiLook.PortraitFrame(228));
        UIImage head = Ui.Image(frame.GameObject, "HeadIcon", Place.Center(0, 0, 192, 192), HeadIcons.Get(1));
        upgrade.AddComponent<UpgradePanel>().HeadIcon = head;
        Ui.Label(bg, "Title", Place.At(0, 0, 290, 26, 500, 80), TextKey.LevelUpTitle, 60, color: UiLook.Amber);
        Ui.Label(bg, "Message", Place.At(0, 0, 290, 110, 500, 56), TextKey.LevelUpMessage, 36, color: UiLook.Muted);
        Button ok = Ui.TextButton(bg, "Close_BTN", Place.At(0, 1, 410, -26, 260, 96), TextKey.LevelUpOk, ButtonKind.Primary, 40);
        ok.onClick += prompt.CloseUpgradePanel;
        // Keys no action of the run uses, so closing it never costs a jump or a bite.
        Ui.Key(ok.GameObject, Key.Enter, GamepadButton.Start);
        return new Template(root);
    }
}
