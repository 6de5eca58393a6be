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
        GameObject card = ModalLayouts.Card(hint, "BG", 900, 540, "福利");
        prompt.HintPanel = hint;
        prompt.Hint_Text = Ui.Label(card, "Hint_Text", Place.Center(0, -30, 800, 130), "观看视频领取奖励！", 44);
        Button watch = Ui.TextButton(card, "Watch_BTN", Place.At(0.5f, 1, 0, -50, 380, 116), "观看视频", ButtonKind.Primary, 44);
        watch.onClick += prompt.CloseHintPanel;
        Button close = Ui.IconButton(card, "Close_BTN", Place.At(1, 0, -26, 26, 96, 96), "Close", UiLook.Rim, 0.5f);
        close.onClick += prompt.XBtn;

        // The level-up panel: the head of the animal the player has just become.
        GameObject upgrade = Ui.Node(overlay, "UpgradePanel", Place.Stretch);
        upgrade.SetActive(false);
        Ui.ModalPage(upgrade);
        prompt.UpgradePanel = upgrade;
        GameObject bg = ModalLayouts.Card(upgrade, "BG", 800, 700, "升级了！");
        UIImage frame = Ui.Image(bg, "Image", Place.Center(0, -40, 280, 280), UiLook.PortraitFrame(280));
        UIImage head = Ui.Image(frame.GameObject, "HeadIcon", Place.Center(0, 0, 236, 236), HeadIcons.Get(1));
        upgrade.AddComponent<UpgradePanel>().HeadIcon = head;
        Ui.Label(bg, "Message", Place.At(0.5f, 1, 0, -190, 700, 60), "你变成了更强大的动物！", 40, color: UiLook.Muted);
        Button ok = Ui.TextButton(bg, "Close_BTN", Place.At(0.5f, 1, 0, -50, 340, 110), "太好了", ButtonKind.Primary, 44);
        ok.onClick += prompt.CloseUpgradePanel;
        // Enter closes it at once, focused or not: the run goes on behind it.
        ok.GameObject.AddComponent<KeyShortcut>().Key = Key.Enter;
        return new Template(root);
    }
}
