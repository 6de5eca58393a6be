using Wildborn.Engine;
using Wildborn.Game;

namespace Wildborn.Content;

/// <summary>
/// The main menu "UI/MainMenuView": the main page over the parked camera's view of the map, the settings window with
/// its upgrades and sound tabs, the map page and the information page. Only the main page starts shown, so nothing
/// else flashes up in the frame before the menu sorts its pages.
/// </summary>
internal static class MainMenuLayout
{
    public const string Name = "MainMenuView";

    /// <summary>
    /// The settings window, its two screens and the pages are siblings under the root, not nested,
    /// so showing or hiding the window does not carry its screens along.
    /// </summary>
    public static Template Build()
    {
        GameObject root = Ui.PanelRoot(Name);
        BuildMainPage(root);
        BuildMapPage(root);
        // The window comes before the two screens it frames, so they draw over it.
        BuildSettingWindow(root);
        BuildUpgrades(root);
        BuildSound(root);
        // Added last, so the information page also covers the settings window, which holds
        // "Info_BTN".
        BuildInfo(root);
        return new Template(root);
    }

    private static void BuildMainPage(GameObject root)
    {
        GameObject page = Ui.Node(root, "MainMenuPanel", Place.Stretch);
        Ui.Image(page, "Shade", new Place(new(0, 0), new(0, 1), new(0, 0.5f), new(0, 0), new(980, 0)), UiLook.SideShade());
        Ui.Label(page, "Title", Place.At(0, 0, 90, 70, 800, 120), TextKey.MenuTitle, 104, TextAlignment.MiddleLeft, UiLook.Amber);
        Ui.Label(page, "Subtitle", Place.At(0, 0, 96, 190, 800, 50), TextKey.MenuSubtitle, 36, TextAlignment.MiddleLeft, UiLook.Muted);

        // The start buttons down the left, the most used first.
        GameObject buttons = Ui.Node(page, "Button", Place.At(0, 0.5f, 90, 60, 560, 560));
        Ui.TextButton(buttons, "Continue_BTN", Place.At(0, 0, 0, 0, 560, 96), TextKey.MenuContinue, ButtonKind.Primary, 44);
        Ui.TextButton(buttons, "NewGame_BTN", Place.At(0, 0, 0, 112, 560, 96), TextKey.MenuNewGame, ButtonKind.Secondary, 44);
        Wrapped(buttons, "GameStart_BTN", Place.At(0, 0, 0, 224, 560, 96), TextKey.MenuQuickStart, ButtonKind.Secondary, 44);
        Wrapped(buttons, "Character_BTN", Place.At(0, 0, 0, 464, 176, 96), TextKey.MenuCharacter, ButtonKind.Secondary, 40);
        Wrapped(buttons, "GameSetting_BTN", Place.At(0, 0, 192, 464, 176, 96), TextKey.MenuSound, ButtonKind.Secondary, 40);
        Wrapped(buttons, "Exit_BTN", Place.At(0, 0, 384, 464, 176, 96), TextKey.MenuQuit, ButtonKind.Danger, 40);
        // Between the start buttons and the small row, level with the "Button" block: 336 units down it.
        Ui.TextButton(page, "Setting_BTN", Place.At(0, 0.5f, 90, 60 - 280 + 336 + 48, 560, 96), TextKey.MenuUpgrades, ButtonKind.Secondary, 44);

        Wrapped(page, "MoreGame", "MoreGame_BTN", Place.At(1, 1, -300, -30, 250, 80), TextKey.MenuMoreGames, ButtonKind.Secondary, 34);
        Wrapped(page, "YinSiZhengCe", "YinSiZhengCe_BTN", Place.At(1, 1, -30, -30, 250, 80), TextKey.MenuPrivacy, ButtonKind.Secondary, 34);
    }

    private static void BuildMapPage(GameObject root)
    {
        GameObject page = Ui.Node(root, "MapPanel", Place.Stretch);
        page.SetActive(false);
        Ui.ModalPage(page);
        Ui.Image(page, "Dim", Place.Stretch, UiLook.Dimmer(), blocks: true);
        GameObject card = Ui.Node(page, "bg", Place.Center(0, 0, 1000, 1020));
        card.AddComponent<UIImage>().Sprite = UiLook.Panel(1000, 1020);
        Ui.Label(card, "Title", Place.At(0.5f, 0, 0, 24, 600, 70), TextKey.MenuMap, 52, color: UiLook.Amber);
        Ui.Image(card, "Map", Place.At(0.5f, 1, 0, -40, 860, 860), MiniMapLayout.MapSprite());
    }

    private static void BuildSettingWindow(GameObject root)
    {
        GameObject window = Ui.Node(root, "SettingPanel", Place.Center(0, 0, 1280, 900));
        window.SetActive(false);
        // Reaches past the window on every screen shape: the menu behind goes dark.
        Ui.Image(window, "Dim", Place.Inset(-1800, -1800, -1800, -1800), UiLook.Dimmer(), blocks: true);
        Ui.Image(window, "Frame", Place.Stretch, UiLook.Panel(1280, 900), blocks: true);
        Wrapped(window, "Upgrades_BTN", "Upgrades_BTN", Place.At(0, 0, 60, 40, 300, 96), TextKey.MenuUpgrades, ButtonKind.Tab, 44);
        Wrapped(window, "SoundSetting_BTN", "Setting_BTN", Place.At(0, 0, 380, 40, 300, 96), TextKey.MenuSound, ButtonKind.Tab, 44);
        GameObject bg = Ui.Node(window, "bg", Place.Stretch);
        Ui.IconButton(bg, "closebtn", Place.At(1, 0, -30, 30, 100, 100), "Close", UiLook.Rim, 0.5f);
        Ui.TextButton(window, "Info_BTN", Place.At(0, 1, 60, -34, 280, 84), TextKey.MenuGuide, ButtonKind.Secondary, 38);
        Ui.TextButton(window, "Options_BTN", Place.At(0, 1, 360, -34, 280, 84), TextKey.OptionsOpen, ButtonKind.Secondary, 38);
    }

    private static void BuildUpgrades(GameObject root)
    {
        GameObject screen = Ui.Node(root, "UpgradesPanel", Place.Center(0, 10, 1160, 600));
        screen.SetActive(false);
        Ui.Image(screen, "Card", Place.Stretch, UiLook.Rounded(1160, 600, 24, new Color(0, 0, 0, 0.28f)));
        Ui.Label(screen, "AdventurePointsText", Place.At(0.5f, 0, 0, 26, 1000, 60), TextKey.UpgradesPoints, 42, color: UiLook.Amber, args: 0f);
        (string Panel, string Field, string Caption, Color Color)[] rows =
        {
            ("StremgthPanel", "Stremgth", TextKey.UpgradesStrength, UiLook.HpColor),
            ("AttackPanel", "Attack", TextKey.UpgradesAttack, UiLook.FoodColor),
            ("StaminaPanel", "Stamina", TextKey.UpgradesStamina, UiLook.StaminaColor),
        };
        for (int i = 0; i < rows.Length; i++)
        {
            var r = rows[i];
            GameObject panel = Ui.Node(screen, r.Panel, Place.At(0, 0, 50, 120 + i * 156, 1060, 136));
            Ui.Label(panel, "Name", Place.At(0, 0.5f, 0, 0, 200, 60), r.Caption, 48, TextAlignment.MiddleLeft);
            GameObject bg = Ui.Node(panel, "BG", Place.Inset(210, 0, 0, 0));
            Ui.Bar(bg, r.Field + "_Slider", Place.At(0, 0.5f, 0, 0, 500, 40), r.Color, value: 0f);
            GameObject wrap = Ui.Node(bg, r.Field + "_BTN", Place.At(1, 0.5f, 0, 0, 300, 136));
            Ui.Label(wrap, "Caption", Place.At(0.5f, 0, 0, 0, 300, 40), TextKey.UpgradesCost, 32, color: UiLook.Muted);
            // The cost is the button's first child: the menu writes the price of the next step into it.
            Ui.TextButton(wrap, r.Field + "_BTN", Place.At(0.5f, 1, 0, 0, 300, 90), "0", ButtonKind.Primary, 44, plain: true);
        }
    }

    private static void BuildSound(GameObject root)
    {
        GameObject screen = Ui.Node(root, "AudioSettingPanel", Place.Center(0, 10, 1160, 600));
        screen.SetActive(false);
        Ui.Image(screen, "Card", Place.Stretch, UiLook.Panel(1160, 600), blocks: true);
        (string Row, string Caption)[] volumes = { ("Background", TextKey.SoundMusic), ("SFX", TextKey.SoundEffects) };
        for (int i = 0; i < volumes.Length; i++)
        {
            GameObject row = Ui.Node(screen, volumes[i].Row, Place.At(0, 0, 70, 50 + i * 140, 1020, 110));
            Ui.Label(row, "Caption", Place.At(0, 0.5f, 0, 0, 160, 70), volumes[i].Caption, 44, TextAlignment.MiddleLeft);
            Ui.DragBar(row, volumes[i].Row + "_Slider", Place.At(0, 0.5f, 180, 0, 640, 40), UiLook.Amber, 1f);
            Ui.Figure(row, volumes[i].Row + "_Value", Place.At(1, 0.5f, 0, 0, 160, 70), "100%", 44, TextAlignment.MiddleRight);
        }
        GameObject quality = Ui.Node(screen, "Quality", Place.At(0, 0, 70, 330, 1020, 120));
        Ui.Label(quality, "Caption", Place.At(0, 0.5f, 0, 0, 160, 70), TextKey.SoundQuality, 44, TextAlignment.MiddleLeft);
        (string Name, string Caption)[] levels = { ("Low_BTN", TextKey.QualityLow), ("Medium_BTN", TextKey.QualityMedium), ("Hight_BTN", TextKey.QualityHigh) };
        for (int i = 0; i < levels.Length; i++)
            Wrapped(quality, levels[i].Name, Place.At(0, 0.5f, 180 + i * 230, 0, 200, 96), levels[i].Caption, ButtonKind.Tab, 44);
    }

    private static void BuildInfo(GameObject root)
    {
        GameObject page = Ui.Node(root, "InfoPanel", Place.Stretch);
        page.SetActive(false);
        Ui.ModalPage(page);
        // Light: the first thing a new player sees should still show the world behind the page.
        Ui.Image(page, "Dim", Place.Stretch, UiLook.Dimmer(0.4f), blocks: true);
        GameObject bg = Ui.Node(page, "bg", Place.Center(0, 0, 1640, 960));
        bg.AddComponent<UIImage>().Sprite = UiLook.Panel(1640, 960);
        bg.GetComponent<UIImage>()!.RaycastTarget = true;
        Ui.Label(bg, "Title", Place.At(0.5f, 0, 0, 30, 900, 80), TextKey.MenuGuide, 60, color: UiLook.Amber);
        Ui.IconButton(bg, "closeBtn", Place.At(1, 0, -30, 30, 100, 100), "Close", UiLook.Rim, 0.5f);

        Ui.Label(bg, "PlayTitle", Place.At(0, 0, 70, 140, 700, 56), TextKey.InfoPlayTitle, 44, TextAlignment.MiddleLeft, UiLook.Amber);
        Ui.Label(bg, "PlayText", Place.At(0, 0, 70, 206, 720, 700), TextKey.InfoHowToPlay, 34, TextAlignment.UpperLeft);

        Ui.Label(bg, "KeysTitle", Place.At(0, 0, 860, 140, 700, 56), TextKey.InfoKeysTitle, 44, TextAlignment.MiddleLeft, UiLook.Amber);
        const float pitch = 58;
        for (int i = 0; i < InfoTexts.Controls.Length; i++)
        {
            (string action, string keys) = InfoTexts.Controls[i];
            Text name = Ui.Label(bg, "Action" + i, Place.At(0, 0, 860, 206 + i * pitch, 260, 54), action, 34, TextAlignment.MiddleLeft);
            Text shown = Ui.Label(bg, "Keys" + i, Place.At(0, 0, 1120, 206 + i * pitch, 470, 54), keys, 34, TextAlignment.MiddleLeft, UiLook.Muted);
            // A row of a bindable action says what the player bound, not what the game came with.
            if (InfoTexts.BoundRows[i] is { } bound)
            {
                shown.GameObject.AddComponent<BoundKeysText>().Action = bound;
                // Eating and drinking may be set to toggle: their names say which.
                if (bound is PlayerAction.Eat or PlayerAction.Drink)
                {
                    BoundKeysText hold = name.GameObject.AddComponent<BoundKeysText>();
                    hold.Action = bound;
                    hold.NamesHold = true;
                }
            }
        }
    }

    /// <summary>A button inside a holder of the same name, where the menu looks it up one level down ("Exit_BTN/Exit_BTN").</summary>
    private static void Wrapped(GameObject parent, string name, Place place, string caption, ButtonKind kind, float textSize)
        => Wrapped(parent, name, name, place, caption, kind, textSize);

    /// <summary>
    /// The holder takes the place and the button fills it from the corner. The button's size is
    /// read from place.Size, so the place needs a fixed width and height, not stretched anchors.
    /// </summary>
    private static void Wrapped(GameObject parent, string holder, string name, Place place, string caption, ButtonKind kind, float textSize)
    {
        GameObject wrap = Ui.Node(parent, holder, place);
        Ui.TextButton(wrap, name, Place.At(0, 0, 0, 0, place.Size.X, place.Size.Y), caption, kind, textSize);
    }
}

/// <summary>The information page's rows of controls.</summary>
internal static class InfoTexts
{
    /// <summary>The action each row of <see cref="Controls"/> names the bound keys of, where it is one.</summary>
    public static readonly PlayerAction?[] BoundRows =
    {
        PlayerAction.MoveForward, PlayerAction.Jump, PlayerAction.Attack, PlayerAction.Portal, PlayerAction.Eat,
        PlayerAction.Drink, PlayerAction.Skill, PlayerAction.Pause, null, null, null, null,
    };

    /// <summary>Each action with its keyboard key and gamepad button, as the HUD's badges show them, as text keys.</summary>
    public static readonly (string Action, string Keys)[] Controls =
    {
        (TextKey.InfoMove, TextKey.InfoMoveKeys),
        (TextKey.InfoJump, TextKey.InfoJumpKeys),
        (TextKey.InfoAttack, TextKey.InfoAttackKeys),
        (TextKey.InfoPortal, TextKey.InfoPortalKeys),
        (TextKey.InfoEat, TextKey.InfoEatKeys),
        (TextKey.InfoDrink, TextKey.InfoDrinkKeys),
        (TextKey.InfoSkill, TextKey.InfoSkillKeys),
        (TextKey.InfoPause, TextKey.InfoPauseKeys),
        (TextKey.InfoResume, TextKey.InfoResumeKeys),
        (TextKey.InfoQuit, TextKey.InfoQuitKeys),
        (TextKey.InfoLook, TextKey.InfoLookKeys),
        (TextKey.InfoMenus, TextKey.InfoMenusKeys),
    };
}
