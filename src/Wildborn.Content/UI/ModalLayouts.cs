using Wildborn.Engine;
using Wildborn.Game;

namespace Wildborn.Content;

/// <summary>
/// The small panels that ask one thing ("UI/PausePanelView", "UI/GameExitPanelView", "UI/HintPanelView",
/// "UI/NewGamePanelView", "UI/GameOverView"): a dimmer over everything below, which also keeps presses from reaching
/// it, and a card.
/// </summary>
internal static class ModalLayouts
{
    /// <summary>What the game-over panel says when the run ended with no need at zero: the animal fell off the map.</summary>
    public const string FellText = "死因：坠落";

    public static Template Pause()
    {
        GameObject root = Ui.PanelRoot("PausePanelView", modal: true);
        GameObject bg = Card(root, "BG", 1000, 620, "暂停");
        Ui.Label(bg, "Message", Place.Center(0, -110, 900, 60), "游戏已暂停", 40, color: UiLook.Muted);
        Ui.Label(bg, "Hint", Place.Center(0, -45, 900, 50), "Esc 继续游戏", 32, color: UiLook.Muted);
        Ui.TextButton(bg, "Options_BTN", Place.Center(0, 50, 300, 92), OptionsTexts.OpenButton, ButtonKind.Secondary, 40);
        // Quitting sits apart from resuming, at the far end from it.
        Ui.TextButton(bg, "Quit_BTN", Place.At(0.5f, 1, -320, -50, 280, 110), "退出游戏", ButtonKind.Danger, 40);
        Ui.TextButton(bg, "Enter_BTN", Place.At(0.5f, 1, 0, -50, 280, 110), "返回主菜单", ButtonKind.Secondary, 38);
        Ui.TextButton(bg, "Cancel_BTN", Place.At(0.5f, 1, 320, -50, 280, 110), "继续游戏", ButtonKind.Primary, 44);
        return new Template(root);
    }

    public static Template Exit()
    {
        GameObject root = Ui.PanelRoot("GameExitPanelView", modal: true);
        GameObject bg = Card(root, "BG", 860, 520, "退出游戏");
        Ui.Label(bg, "Message", Place.Center(0, -40, 760, 60), "确定要退出游戏吗？", 40, color: UiLook.Muted);
        Ui.TextButton(bg, "Cancel_BTN", Place.At(0.5f, 1, -190, -50, 340, 110), "取消", ButtonKind.Secondary, 44);
        Ui.TextButton(bg, "Enter_BTN", Place.At(0.5f, 1, 190, -50, 340, 110), "退出", ButtonKind.Danger, 44);
        return new Template(root);
    }

    public static Template NewGame()
    {
        GameObject root = Ui.PanelRoot("NewGamePanelView", modal: true);
        GameObject bg = Card(root, "BG", 920, 540, "新游戏");
        Ui.Label(bg, "Message", Place.Center(0, -70, 820, 60), "确定要开始新游戏吗？", 44);
        Ui.Label(bg, "Detail", Place.Center(0, 20, 820, 100), "现在的等级、经验、冒险点数和升级都会清除，从一只兔子开始。", 34, color: UiLook.Muted);
        Ui.TextButton(bg, "Cancel_BTN", Place.At(0.5f, 1, -200, -50, 340, 110), "取消", ButtonKind.Secondary, 44);
        Ui.TextButton(bg, "Enter_BTN", Place.At(0.5f, 1, 200, -50, 340, 110), "确定", ButtonKind.Danger, 44);
        return new Template(root);
    }

    public static Template Hint()
    {
        GameObject root = Ui.PanelRoot("HintPanelView", modal: true);
        GameObject bg = Card(root, "BG", 820, 480, "提示");
        Ui.Label(bg, "HitText", Place.Center(0, -30, 720, 120), "已经达到上限！", 44);
        Ui.TextButton(bg, "Enter_BTN", Place.At(0.5f, 1, 0, -50, 340, 110), "确定", ButtonKind.Primary, 44);
        return new Template(root);
    }

    public static Template GameOver()
    {
        GameObject root = Ui.PanelRoot("GameOverView", modal: true);
        Ui.Image(root, "Dim", Place.Stretch, UiLook.Dimmer(), blocks: true);
        Ui.Image(root, "Card", Place.Center(0, 0, 960, 620), UiLook.Panel(960, 620), blocks: true);
        Ui.Label(root, "Title", Place.Center(0, -200, 860, 110), "游戏结束", 80, color: UiLook.Amber);
        Ui.Label(root, "textReason", Place.Center(0, -90, 860, 80), FellText, 52);
        // The run's tally, filled in when the panel shows.
        Ui.Label(root, "textSummary", Place.Center(0, -10, 860, 56), "", 38);
        Ui.Label(root, "textGains", Place.Center(0, 48, 860, 56), "", 38);
        Ui.TextButton(root, "Return_BTN", Place.Center(-210, 160, 360, 116), "返回主菜单", ButtonKind.Secondary, 42);
        // NOTE: the trailing blank is part of the name the panel looks up.
        Ui.TextButton(root, "ReStart_BTN ", Place.Center(210, 160, 360, 116), "再来一局", ButtonKind.Primary, 44);
        return new Template(root);
    }

    /// <summary>A dimmer over the whole screen and a centred card named <paramref name="name"/> with a title at its top.</summary>
    internal static GameObject Card(GameObject root, string name, float width, float height, string title)
    {
        Ui.Image(root, "Dim", Place.Stretch, UiLook.Dimmer(), blocks: true);
        GameObject card = Ui.Node(root, name, Place.Center(0, 0, width, height));
        UIImage image = card.AddComponent<UIImage>();
        image.Sprite = UiLook.Panel(width, height);
        image.RaycastTarget = true;
        Ui.Label(card, "Title", Place.At(0.5f, 0, 0, 36, width - 120, 90), title, 64, color: UiLook.Amber);
        return card;
    }
}
