/*
 * Builds the object trees that stand behind the panels in the tests and registers them in a
 * ResourceCatalog under the paths the interface loads. Register calls one method per layout; these
 * go through Panel, which sets up the common root, and fill it with Press, Hold, Bar, Image and
 * Label, which all rest on Node. Node creates a path's missing objects and reuses existing ones,
 * so paths with a common start share their parents. Names and nesting are the contract with the
 * panels: a changed path means that a panel no longer finds its widget.
 */
using System.Numerics;
using Wildborn.Engine;

namespace Wildborn.Game.Tests;

/// <summary>
/// Small layouts of every panel, with exactly the child paths the panels look up, registered as "UI/&lt;name&gt;"; the
/// interface root "UI/UIRoot" with the reward prompt and the level-up panel; and the eight head icons.
/// </summary>
/// <remarks>
/// Everything the panel tests know about layouts comes from here: to run the same tests over the game's own layouts,
/// register those instead of calling <see cref="Register"/>. The widgets carry nothing but what the panels read; each
/// panel starts transparent and lets the pointer through, as the panel manager expects to find it.
/// </remarks>
public static class PanelLayouts
{
    /// <summary>The text the game-over panel's cause label has in its layout (a fall off the map leaves it).</summary>
    public const string LaidOutCause = "laid out";

    /// <summary>What the panel tests register their layouts with: these small ones, or the game's own (<c>UiContent.Register</c>).</summary>
    /// <remarks>The tests compare with what the layouts hold (laid-out texts, the catalog's icons), so they hold for either.</remarks>
    public static readonly Action<ResourceCatalog> Install = Register;

    /// <summary>
    /// The new-game and exit panels have just Cancel and Enter, while the pause panel adds Quit and
    /// Options. Head icons exist for levels 1 to 8 only, which is why the level-up tests expect no
    /// icon from level 9 on.
    /// </summary>
    public static void Register(ResourceCatalog resources)
    {
        resources.Register("UI/UIRoot", UIRoot());
        resources.Register("UI/" + UINameConst.GamePanelView, Hud());
        resources.Register("UI/" + UINameConst.MainMenuView, MainMenu());
        resources.Register("UI/" + UINameConst.PausePanelView, TwoButtons(UINameConst.PausePanelView, "BG/Quit_BTN", "BG/Options_BTN"));
        resources.Register("UI/" + UINameConst.OptionsPanelView, Options());
        resources.Register("UI/" + UINameConst.NewGamePanelView, TwoButtons(UINameConst.NewGamePanelView));
        resources.Register("UI/" + UINameConst.GameExitPanelView, TwoButtons(UINameConst.GameExitPanelView));
        resources.Register("UI/" + UINameConst.GameOverView, GameOver());
        resources.Register("UI/" + UINameConst.HintPanelView, Hint());
        for (int level = 1; level <= 8; level++)
            resources.Register("Image/HeadIcon/" + level, HeadIcon(level));
    }

    /// <summary>
    /// A single pixel whose red is level / 8, so level 2 gives 0.25 and level 8 gives 1. The name
    /// and colour tell the icons apart when a test fails.
    /// </summary>
    public static Sprite HeadIcon(int level) => new("head " + level, 1, 1, new[] { new Color(level / 8f, 0, 0) });

    private static Template UIRoot() => Template.Build("UIRoot", root =>
    {
        root.AddComponent<Canvas>();
        root.AddComponent<UIRect>().Stretch();

        // The prompt script gets its references assigned here rather than by path, so the object
        // names below it matter less than these assignments. Both of its panels end up inactive,
        // as they open only on demand.
        GameObject prompts = Node(root, "RewardPrompt");
        UIAdPanelScirpt script = prompts.AddComponent<UIAdPanelScirpt>();
        GameObject hint = Node(prompts, "HintPanel");
        script.HintPanel = hint;
        script.Hint_Text = Label(hint, "Hint_Text", "");
        hint.SetActive(false);

        GameObject levelUp = Node(prompts, "UpgradePanel");
        script.UpgradePanel = levelUp;
        Image(levelUp, "BG/Image/HeadIcon");
        Press(levelUp, "BG/Close_BTN");
        // Added after the icon and the close button, so both exist whenever the component looks
        // for them.
        levelUp.AddComponent<UpgradePanel>();
        levelUp.SetActive(false);
    });

    private static Template Hud() => Panel(UINameConst.GamePanelView, root =>
    {
        foreach (string bar in new[] { "HP", "Stamina", "VP", "Thirsty" })
            Bar(root, $"Attribute/{bar}_Slider");
        // The level and experience labels are children of the slider, not of the panel root.
        GameObject experience = Bar(root, "Empirical_Slider");
        Label(experience, "head/LeveText", "1");
        Label(experience, "EmpiricalText", "0/1000");
        GameObject pad = Node(root, "PadJoystick");
        pad.AddComponent<UIImage>();
        pad.AddComponent<VirtualJoystick>();
        foreach (string button in new[] { "Attack_BTN", "Jump_BTN", "Unknow_BTN", "Pickup_BTN", "Discard_BTN" })
            Press(root, "Skill/" + button);
        // Tests read this image's FillAmount as the portal's recharge, so it is set up as a filled
        // image.
        Press(root, "Skill/Through_BTN").GetComponent<UIImage>()!.Filled = true;
        // Eat and Drinking react to being held, so they carry a PointerEventTrigger in place of a
        // Button. Eat_BTN sits inside its own slider.
        GameObject eat = Bar(root, "Skill/Eat_Slider");
        Hold(eat, "Eat_BTN");
        Hold(root, "Skill/Drinking_BTN");
        Image(root, "RayCastBg");
        Press(root, "Exit_BTN");
        Image(root, "Image/headIcon");
    });

    private static Template MainMenu() => Panel(UINameConst.MainMenuView, root =>
    {
        GameObject main = Node(root, "MainMenuPanel");
        // Several buttons lie in a holder of the same name, so the doubled last parts, as in
        // "Setting_BTN/Setting_BTN", are two objects and not a slip.
        foreach (string path in new[]
        {
            "Button/NewGame_BTN", "Button/Continue_BTN", "MoreGame/MoreGame_BTN", "YinSiZhengCe/YinSiZhengCe_BTN", "Setting_BTN",
            "Button/GameStart_BTN/GameStart_BTN", "Button/Character_BTN/Character_BTN", "Button/GameSetting_BTN/GameSetting_BTN",
            "Button/Exit_BTN/Exit_BTN",
        })
        {
            Press(main, path);
        }

        GameObject upgrades = Node(root, "UpgradesPanel");
        Label(upgrades, "AdventurePointsText", "");
        // For Attack this gives "AttackPanel/BG/Attack_Slider" and
        // "AttackPanel/BG/Attack_BTN/Attack_BTN", with the Cost label below the inner button. The
        // spelling "Stremgth" belongs to the path and has to stay.
        foreach ((string panel, string name) in new[] { ("StremgthPanel", "Stremgth"), ("AttackPanel", "Attack"), ("StaminaPanel", "Stamina") })
        {
            Bar(upgrades, $"{panel}/BG/{name}_Slider");
            GameObject button = Press(upgrades, $"{panel}/BG/{name}_BTN/{name}_BTN");
            Label(button, "Cost", "");
        }

        Node(root, "MapPanel");

        GameObject audio = Node(root, "AudioSettingPanel");
        // Both volume sliders start at 1 to agree with their "100%" labels.
        Bar(audio, "Background/Background_Slider").GetComponent<Slider>()!.Value = 1f;
        Label(audio, "Background/Background_Value", "100%");
        Bar(audio, "SFX/SFX_Slider").GetComponent<Slider>()!.Value = 1f;
        Label(audio, "SFX/SFX_Value", "100%");
        foreach (string quality in new[] { "Low_BTN", "Medium_BTN", "Hight_BTN" })
            Press(audio, $"Quality/{quality}/{quality}");

        GameObject settings = Node(root, "SettingPanel");
        Press(settings, "Upgrades_BTN/Upgrades_BTN");
        Press(settings, "SoundSetting_BTN/Setting_BTN");
        Press(settings, "bg/closebtn");
        Press(settings, "Info_BTN");
        Press(settings, "Options_BTN");

        GameObject info = Node(root, "InfoPanel");
        Press(info, "bg/closeBtn");
    });

    /// <summary>
    /// Every such panel has Cancel and Enter below BG; further button paths are optional and count
    /// from the panel's root.
    /// </summary>
    private static Template TwoButtons(string name, params string[] more) => Panel(name, root =>
    {
        Press(root, "BG/Cancel_BTN");
        Press(root, "BG/Enter_BTN");
        foreach (string path in more)
            Press(root, path);
    });

    private static Template Options() => Panel(UINameConst.OptionsPanelView, root =>
    {
        foreach (string tab in new[] { "Language_BTN", "Controls_BTN", "Graphics_BTN" })
            Press(root, "Window/Tabs/" + tab);
        Press(root, "Window/Close_BTN");
        Press(root, "Window/Pages/LanguagePage/Choices/Chinese_BTN");
        Press(root, "Window/Pages/LanguagePage/Choices/English_BTN");
        // LanguagePage already exists through its two buttons, so Node returns that object here
        // and creates only the other two pages. All start hidden, leaving it to the window to show
        // one.
        foreach (string page in new[] { "LanguagePage", "ControlsPage", "GraphicsPage" })
            Node(root, "Window/Pages/" + page).SetActive(false);
        // The buttons follow the GraphicsOptions table, so a new row or choice appears here by
        // itself, as "Shadows/Choice0", "Shadows/Choice1" and so on. They go into the GraphicsPage
        // just hidden, so Node has to find inactive children too, or a second page would be made.
        foreach (GraphicsOptions.Row row in GraphicsOptions.Rows)
        {
            for (int c = 0; c < row.Choices.Length; c++)
                Press(root, $"Window/Pages/GraphicsPage/{row.Name}/Choice{c}");
        }
    });

    private static Template GameOver() => Panel(UINameConst.GameOverView, root =>
    {
        Press(root, "Return_BTN");
        // The space at the end is part of the object's name; trimming it would break the lookup.
        Press(root, "ReStart_BTN ");
        Label(root, "textReason", LaidOutCause);
        Label(root, "textSummary", "");
        Label(root, "textGains", "");
    });

    private static Template Hint() => Panel(UINameConst.HintPanelView, root =>
    {
        Label(root, "BG/HitText", "");
        Press(root, "BG/Enter_BTN");
    });

    // ---- Builders ----

    private static Template Panel(string name, Action<GameObject> build) => Template.Build(name, root =>
    {
        // The common root of all stack panels. The build callback runs last, so it adds its
        // widgets to a root that is already complete.
        root.AddComponent<UIRect>().Stretch();
        PanelGroup group = root.AddComponent<PanelGroup>();
        group.Alpha = 0f;
        group.BlocksRaycasts = false;
        build(root);
    });

    /// <summary>The object at <paramref name="path"/> below <paramref name="parent"/>, made with every object on the way.</summary>
    private static GameObject Node(GameObject parent, string path)
    {
        // Walks the path one name at a time. "BG/Cancel_BTN" followed by "BG/Enter_BTN" therefore
        // gives one BG with two children. Each object made on the way gets a UIRect of 100 by 50,
        // including those that only hold others.
        GameObject current = parent;
        foreach (string name in path.Split('/'))
        {
            Transform? child = current.Transform.Find(name);
            if (child == null)
            {
                var made = new GameObject(name);
                made.AddComponent<UIRect>().Size = new Vector2(100, 50);
                made.Transform.SetParent(current.Transform, false);
                child = made.Transform;
            }
            current = child.GameObject;
        }
        return current;
    }

    /// <summary>
    /// Returns the object so that callers can add to it. Use each path once: Node would reuse the
    /// object, but the image and the button would be added again.
    /// </summary>
    private static GameObject Press(GameObject parent, string path)
    {
        GameObject obj = Image(parent, path);
        obj.AddComponent<Button>();
        return obj;
    }

    /// <summary>
    /// Like Press, but for buttons that need pointer down and up rather than a click.
    /// </summary>
    private static GameObject Hold(GameObject parent, string path)
    {
        GameObject obj = Image(parent, path);
        obj.AddComponent<PointerEventTrigger>();
        return obj;
    }

    private static GameObject Bar(GameObject parent, string path)
    {
        GameObject obj = Node(parent, path);
        obj.AddComponent<Slider>();
        return obj;
    }

    private static GameObject Image(GameObject parent, string path)
    {
        GameObject obj = Node(parent, path);
        obj.AddComponent<UIImage>();
        return obj;
    }

    /// <summary>
    /// Returns the Text itself, unlike the other builders, so that UIRoot can assign it to the
    /// prompt script.
    /// </summary>
    private static Text Label(GameObject parent, string path, string text)
    {
        Text label = Node(parent, path).AddComponent<Text>();
        label.Value = text;
        return label;
    }
}
