/*
 * Checks the UI templates against what the game's code relies on: child paths and component types,
 * pages hidden at the start, button handlers, sort order and shortcut keys. Structure is read from
 * _ui.Template, while the tests of wiring and sort order work on instances from _ui.Root and
 * _ui.Panel. The path table in LookedUp, extended by WithGraphicsChoices, has to change together
 * with the panel classes that use the paths. Handler reads a button's private delegate to show
 * which object and method a press reaches.
 */
using System.Reflection;
using Wildborn.Engine;
using Wildborn.Game;

namespace Wildborn.Content.Tests;

public class PanelTemplateTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test case, so each theory row gets its own fixture and
    /// Dispose releases it.
    /// </summary>
    private readonly UiFixture _ui = new();

    public void Dispose() => _ui.Dispose();

    /// <summary>Every child each panel class looks up at creation, from its panel's root, with what it takes there.</summary>
    /// <remarks>A view does not guard against a missing widget, so one path missing here is a crash on first push.</remarks>
    public static TheoryData<string, string, Type> LookedUp => WithGraphicsChoices(new()
    {
        { "GamePanelView", "Attribute/HP_Slider", typeof(Slider) },
        { "GamePanelView", "Attribute/Stamina_Slider", typeof(Slider) },
        { "GamePanelView", "Attribute/VP_Slider", typeof(Slider) },
        { "GamePanelView", "Attribute/Thirsty_Slider", typeof(Slider) },
        { "GamePanelView", "Empirical_Slider", typeof(Slider) },
        { "GamePanelView", "Empirical_Slider/head/LeveText", typeof(Text) },
        { "GamePanelView", "Empirical_Slider/EmpiricalText", typeof(Text) },
        { "GamePanelView", "PadJoystick", typeof(VirtualJoystick) },
        { "GamePanelView", "Skill/Attack_BTN", typeof(Button) },
        { "GamePanelView", "Skill/Through_BTN", typeof(Button) },
        { "GamePanelView", "Skill/Jump_BTN", typeof(Button) },
        { "GamePanelView", "Skill/Unknow_BTN", typeof(Button) },
        { "GamePanelView", "Skill/Pickup_BTN", typeof(Button) },
        { "GamePanelView", "Skill/Discard_BTN", typeof(Button) },
        { "GamePanelView", "Skill/Eat_Slider", typeof(Slider) },
        { "GamePanelView", "Skill/Eat_Slider/Eat_BTN", typeof(PointerEventTrigger) },
        { "GamePanelView", "Skill/Drinking_BTN", typeof(PointerEventTrigger) },
        { "GamePanelView", "RayCastBg", typeof(UIImage) },
        { "GamePanelView", "Exit_BTN", typeof(Button) },
        { "GamePanelView", "Image/headIcon", typeof(UIImage) },

        { "MainMenuView", "MainMenuPanel", typeof(UIRect) },
        { "MainMenuView", "UpgradesPanel", typeof(UIRect) },
        { "MainMenuView", "MapPanel", typeof(UIRect) },
        { "MainMenuView", "AudioSettingPanel", typeof(UIRect) },
        { "MainMenuView", "SettingPanel", typeof(UIRect) },
        { "MainMenuView", "InfoPanel", typeof(UIRect) },
        { "MainMenuView", "MainMenuPanel/Button/NewGame_BTN", typeof(Button) },
        { "MainMenuView", "MainMenuPanel/Button/Continue_BTN", typeof(Button) },
        { "MainMenuView", "SettingPanel/Upgrades_BTN/Upgrades_BTN", typeof(Button) },
        { "MainMenuView", "SettingPanel/SoundSetting_BTN/Setting_BTN", typeof(Button) },
        { "MainMenuView", "SettingPanel/bg/closebtn", typeof(Button) },
        { "MainMenuView", "SettingPanel/Info_BTN", typeof(Button) },
        { "MainMenuView", "MainMenuPanel/MoreGame/MoreGame_BTN", typeof(Button) },
        { "MainMenuView", "MainMenuPanel/YinSiZhengCe/YinSiZhengCe_BTN", typeof(Button) },
        { "MainMenuView", "MainMenuPanel/Setting_BTN", typeof(Button) },
        { "MainMenuView", "MainMenuPanel/Button/GameStart_BTN/GameStart_BTN", typeof(Button) },
        { "MainMenuView", "MainMenuPanel/Button/Character_BTN/Character_BTN", typeof(Button) },
        { "MainMenuView", "MainMenuPanel/Button/GameSetting_BTN/GameSetting_BTN", typeof(Button) },
        { "MainMenuView", "MainMenuPanel/Button/Exit_BTN/Exit_BTN", typeof(Button) },
        { "MainMenuView", "UpgradesPanel/AdventurePointsText", typeof(Text) },
        { "MainMenuView", "UpgradesPanel/StremgthPanel/BG/Stremgth_Slider", typeof(Slider) },
        { "MainMenuView", "UpgradesPanel/StremgthPanel/BG/Stremgth_BTN/Stremgth_BTN", typeof(Button) },
        { "MainMenuView", "UpgradesPanel/AttackPanel/BG/Attack_Slider", typeof(Slider) },
        { "MainMenuView", "UpgradesPanel/AttackPanel/BG/Attack_BTN/Attack_BTN", typeof(Button) },
        { "MainMenuView", "UpgradesPanel/StaminaPanel/BG/Stamina_Slider", typeof(Slider) },
        { "MainMenuView", "UpgradesPanel/StaminaPanel/BG/Stamina_BTN/Stamina_BTN", typeof(Button) },
        { "MainMenuView", "AudioSettingPanel/Background/Background_Slider", typeof(Slider) },
        { "MainMenuView", "AudioSettingPanel/Background/Background_Value", typeof(Text) },
        { "MainMenuView", "AudioSettingPanel/SFX/SFX_Slider", typeof(Slider) },
        { "MainMenuView", "AudioSettingPanel/SFX/SFX_Value", typeof(Text) },
        { "MainMenuView", "AudioSettingPanel/Quality/Low_BTN/Low_BTN", typeof(Button) },
        { "MainMenuView", "AudioSettingPanel/Quality/Medium_BTN/Medium_BTN", typeof(Button) },
        { "MainMenuView", "AudioSettingPanel/Quality/Hight_BTN/Hight_BTN", typeof(Button) },
        { "MainMenuView", "InfoPanel/bg/closeBtn", typeof(Button) },
        { "MainMenuView", "SettingPanel/Options_BTN", typeof(Button) },

        { "PausePanelView", "BG/Cancel_BTN", typeof(Button) },
        { "PausePanelView", "BG/Enter_BTN", typeof(Button) },
        { "PausePanelView", "BG/Quit_BTN", typeof(Button) },
        { "PausePanelView", "BG/Options_BTN", typeof(Button) },
        { "OptionsPanelView", "Window/Tabs/Language_BTN", typeof(Button) },
        { "OptionsPanelView", "Window/Tabs/Controls_BTN", typeof(Button) },
        { "OptionsPanelView", "Window/Tabs/Graphics_BTN", typeof(Button) },
        { "OptionsPanelView", "Window/Close_BTN", typeof(Button) },
        { "OptionsPanelView", "Window/Pages/LanguagePage", typeof(UIRect) },
        { "OptionsPanelView", "Window/Pages/ControlsPage", typeof(UIRect) },
        { "OptionsPanelView", "Window/Pages/GraphicsPage", typeof(UIRect) },
        { "NewGamePanelView", "BG/Cancel_BTN", typeof(Button) },
        { "NewGamePanelView", "BG/Enter_BTN", typeof(Button) },
        { "GameExitPanelView", "BG/Cancel_BTN", typeof(Button) },
        { "GameExitPanelView", "BG/Enter_BTN", typeof(Button) },
        { "GameOverView", "Return_BTN", typeof(Button) },
        { "GameOverView", "ReStart_BTN ", typeof(Button) },
        { "GameOverView", "textReason", typeof(Text) },
        { "HintPanelView", "BG/HitText", typeof(Text) },
        { "HintPanelView", "BG/Enter_BTN", typeof(Button) },
    });

    /// <summary>The graphics page's view looks up a button per choice of each of its rows.</summary>
    private static TheoryData<string, string, Type> WithGraphicsChoices(TheoryData<string, string, Type> data)
    {
        // Rows are appended to the table handed in, one for each choice: an option with three
        // choices adds Choice0, Choice1 and Choice2 under its name. The table follows
        // GraphicsOptions.Rows, so a new option is checked without an edit here.
        foreach (GraphicsOptions.Row row in GraphicsOptions.Rows)
        {
            for (int c = 0; c < row.Choices.Length; c++)
                data.Add("OptionsPanelView", $"Window/Pages/GraphicsPage/{row.Name}/Choice{c}", typeof(Button));
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(LookedUp))]
    public void Every_child_a_panel_looks_up_is_at_its_path_with_the_component_it_takes(string panel, string path, Type component)
    {
        // The path is used exactly as written, odd spellings included; the space at the end of
        // "ReStart_BTN " is part of the object's name.
        Transform? found = _ui.Template(panel).Root.Transform.Find(path);

        Assert.True(found != null, $"'{panel}' has nothing at '{path}'.");
        // IsInstanceOfType accepts derived types as well, and one matching component among those
        // on the object is enough.
        Assert.True(found.GameObject.GetComponents<Component>().Any(component.IsInstanceOfType),
            $"'{panel}/{path}' has no {component.Name}.");
    }

    [Theory]
    [InlineData("Stremgth")]
    [InlineData("Attack")]
    [InlineData("Stamina")]
    public void The_upgrade_buttons_first_child_is_the_cost_label(string attribute)
    {
        // For Attack this gives UpgradesPanel/AttackPanel/BG/Attack_BTN/Attack_BTN: the button is
        // the inner of two objects with the same name.
        Transform button = _ui.Template("MainMenuView").Root.Transform.Find($"UpgradesPanel/{attribute}Panel/BG/{attribute}_BTN/{attribute}_BTN")!;

        // The label is reached by index and not by name, so an icon or frame placed before it in
        // the button would take its place.
        Assert.NotNull(button.GetChild(0).GameObject.GetComponent<Text>());
    }

    [Theory]
    [InlineData("Upgrades_BTN/Upgrades_BTN")]
    [InlineData("SoundSetting_BTN/Setting_BTN")]
    [InlineData("../AudioSettingPanel/Quality/Low_BTN/Low_BTN")]
    [InlineData("../AudioSettingPanel/Quality/Medium_BTN/Medium_BTN")]
    [InlineData("../AudioSettingPanel/Quality/Hight_BTN/Hight_BTN")]
    public void The_buttons_the_menu_highlights_carry_their_image_on_their_own_object(string path)
    {
        Transform menu = _ui.Template("MainMenuView").Root.Transform;
        // Paths are relative to SettingPanel, and a leading "../" steps out to the menu root. Find
        // is not given the dots: the three characters are cut off, so
        // "../AudioSettingPanel/Quality/Low_BTN/Low_BTN" is searched from the menu as
        // "AudioSettingPanel/Quality/Low_BTN/Low_BTN".
        Transform button = path.StartsWith("../", StringComparison.Ordinal) ? menu.Find(path[3..])! : menu.Find("SettingPanel/" + path)!;

        // Only the button's own object is asked, so an image on a child would not do.
        Assert.NotNull(button.GameObject.GetComponent<UIImage>());
    }

    public static TheoryData<string> Panels => new(UiContent.PanelNames);

    [Theory]
    [MemberData(nameof(Panels))]
    public void A_panel_root_is_stretched_with_a_panel_group_and_no_view_of_its_own(string panel)
    {
        GameObject root = _ui.Template(panel).Root;

        // A panel is later found under UIRoot by this name, as with Find("MainMenuView"), so the
        // root has to be called what the template is called.
        Assert.Equal(panel, root.Name);
        Assert.NotNull(root.GetComponent<PanelGroup>());
        UIRect rect = root.GetComponent<UIRect>()!;
        // Anchors at opposite corners with no size added make the panel fill its parent whatever
        // the window's shape. A size other than zero would make it larger or smaller than the
        // window.
        Assert.Equal((System.Numerics.Vector2.Zero, System.Numerics.Vector2.One, System.Numerics.Vector2.Zero), (rect.AnchorMin, rect.AnchorMax, rect.Size));
        // The panel manager adds the view; one in the template would be a second.
        Assert.Empty(root.GetComponentsInChildren<APanelViewBase>(includeInactive: true));
    }

    [Fact]
    public void The_main_menu_starts_with_only_its_main_page_shown()
    {
        Transform menu = _ui.Template("MainMenuView").Root.Transform;

        Assert.True(menu.Find("MainMenuPanel")!.GameObject.ActiveSelf);
        // ActiveSelf reads the page's own flag, and the page name is passed as the message to tell
        // which one was left on.
        foreach (string page in new[] { "UpgradesPanel", "MapPanel", "AudioSettingPanel", "SettingPanel", "InfoPanel" })
            Assert.False(menu.Find(page)!.GameObject.ActiveSelf, page);
    }

    [Fact]
    public void The_root_instance_wires_the_prompt_to_its_own_copies()
    {
        GameObject root = _ui.Root();
        UIAdPanelScirpt prompt = root.GetComponentInChildren<UIAdPanelScirpt>()!;

        Assert.Equal("UIRoot", root.Name);
        Assert.NotNull(root.GetComponent<Canvas>());
        // A reference that was copied without being redirected would still point into the
        // template, outside this root; IsChildOf tells the two apart.
        Assert.True(prompt.HintPanel!.Transform.IsChildOf(root.Transform));
        // The hint and the upgrade panel both have to start hidden, or they would cover the game
        // before anything calls for them.
        Assert.False(prompt.HintPanel.ActiveSelf);
        Assert.True(prompt.Hint_Text!.Transform.IsChildOf(prompt.HintPanel.Transform));
        Assert.True(prompt.UpgradePanel!.Transform.IsChildOf(root.Transform));
        Assert.False(prompt.UpgradePanel.ActiveSelf);
        Assert.NotNull(prompt.UpgradePanel.GetComponent<UpgradePanel>());
        Assert.NotNull(prompt.UpgradePanel.Transform.Find("BG/Image/HeadIcon")!.GameObject.GetComponent<UIImage>());

        // Each control calls the prompt of this root, not the template's.
        Assert.Equal((prompt, nameof(UIAdPanelScirpt.CloseHintPanel)), Handler(prompt.HintPanel.Transform.Find("BG/Watch_BTN")!));
        Assert.Equal((prompt, nameof(UIAdPanelScirpt.XBtn)), Handler(prompt.HintPanel.Transform.Find("BG/Close_BTN")!));
        Assert.Equal((prompt, nameof(UIAdPanelScirpt.CloseUpgradePanel)), Handler(prompt.UpgradePanel.Transform.Find("BG/Close_BTN")!));
    }

    [Fact]
    public void The_prompt_and_the_level_up_panel_sort_above_every_panel()
    {
        GameObject root = _ui.Root();
        // Both panels go to the end of the sibling order, the best place for covering the prompt,
        // so the canvas sort order alone has to keep it on top.
        _ui.Panel("GamePanelView").Transform.SetAsLastSibling();
        _ui.Panel("PausePanelView").Transform.SetAsLastSibling();

        Canvas overlay = root.GetComponentInChildren<UIAdPanelScirpt>()!.GetComponent<Canvas>()!;
        Assert.True(overlay.SortOrder > root.GetComponent<Canvas>()!.SortOrder);
        // The overlay is the root's first child, which rules out sibling order as the reason it
        // comes out on top.
        Assert.Same(overlay.Transform, root.Transform.GetChild(0));
    }

    [Fact]
    public void The_hud_has_its_stick_hold_controls_and_filled_portal()
    {
        Transform hud = _ui.Template("GamePanelView").Root.Transform;

        VirtualJoystick stick = hud.Find("PadJoystick")!.GameObject.GetComponent<VirtualJoystick>()!;
        Assert.NotNull(stick.Knob);
        // The knob has to lie under the stick in the hierarchy, or it would not follow when the
        // layout places the stick.
        Assert.True(stick.Knob.Transform.IsChildOf(stick.Transform));
        Assert.True(stick.GetComponent<UIImage>()!.RaycastTarget, "the stick's area must take the pointer");
        // Hold controls answer to pointer events, so their image has to accept the raycast.
        foreach (string hold in new[] { "Skill/Eat_Slider/Eat_BTN", "Skill/Drinking_BTN" })
            Assert.True(hud.Find(hold)!.GameObject.GetComponent<UIImage>()!.RaycastTarget, hold);
        UIImage portal = hud.Find("Skill/Through_BTN")!.GameObject.GetComponent<UIImage>()!;
        Assert.True(portal.Filled);
        // A radial fill shows a sector in proportion to FillAmount; at 1 the portal button starts
        // as a whole picture.
        Assert.Equal(ImageFillMethod.Radial360, portal.FillMethod);
        Assert.Equal(1f, portal.FillAmount);
        Assert.True(hud.Find("RayCastBg")!.GameObject.GetComponent<UIImage>()!.RaycastTarget);
        // Sibling indexes start at 0, so ChildCount - 1 is the last child: the blocker comes after
        // the controls it has to cover.
        Assert.Equal(hud.ChildCount - 1, hud.Find("RayCastBg")!.GetSiblingIndex());
    }

    /// <summary>
    /// Each row holds a control's path, its key and its gamepad button. A binding changed in the
    /// layout has to be changed here too, along with the label on its badge.
    /// </summary>
    public static TheoryData<string, Key, GamepadButton?> Shortcuts => new()
    {
        { "Skill/Jump_BTN", Key.Space, GamepadButton.South },
        { "Skill/Attack_BTN", Key.J, GamepadButton.West },
        { "Skill/Through_BTN", Key.Q, GamepadButton.North },
        { "Skill/Eat_Slider/Eat_BTN", Key.E, GamepadButton.East },
        { "Skill/Drinking_BTN", Key.F, GamepadButton.RightShoulder },
        { "Skill/Unknow_BTN", Key.K, GamepadButton.LeftShoulder },
        // Escape is the Back key, which the HUD reads itself: a shortcut as well would answer one press twice.
        { "Exit_BTN", Key.None, GamepadButton.Start },
    };

    [Theory]
    [MemberData(nameof(Shortcuts))]
    public void Each_hud_control_has_its_key_and_shows_it(string path, Key key, GamepadButton? pad)
    {
        Transform control = _ui.Template("GamePanelView").Root.Transform.Find(path)!;
        KeyShortcut shortcut = control.GameObject.GetComponent<KeyShortcut>()!;

        Assert.Equal((key, pad), (shortcut.Key, shortcut.Gamepad));
        string label = control.Find("Key/Label")!.GameObject.GetComponent<Text>()!.Value;
        // The badge shows the key's enum name, so Key.J expects "J". Exit_BTN has Key.None yet is
        // labelled "Esc", since the Back key works it without a shortcut.
        Assert.Equal(key == Key.None ? "Esc" : key == Key.Space ? "Space" : key.ToString(), label);
    }

    [Fact]
    public void The_level_up_icon_and_the_hud_head_show_the_first_animal_until_told_otherwise()
    {
        // Assert.Same compares references, so this relies on Load returning the very Sprite object
        // the templates hold; an equal copy would fail.
        Sprite first = _ui.Host.Engine.Resources.Load<Sprite>("Image/HeadIcon/1")!;

        Assert.Same(first, _ui.Template("GamePanelView").Root.Transform.Find("Image/headIcon")!.GameObject.GetComponent<UIImage>()!.Sprite);
        Assert.Same(first, _ui.Template("UIRoot").Root.Transform.Find("Overlay/UpgradePanel/BG/Image/HeadIcon")!.GameObject.GetComponent<UIImage>()!.Sprite);
    }

    /// <summary>
    /// Gives the object and the method name behind a button's press as one tuple. The target shows
    /// whether the handler belongs to this instance, which the method name alone could not.
    /// </summary>
    private static (object?, string) Handler(Transform button)
    {
        // The field is found by its name as a string, so renaming onClick in Button makes GetField
        // return null and breaks the tests that call this, with no error at compile time.
        FieldInfo field = typeof(Button).GetField("onClick", BindingFlags.Instance | BindingFlags.NonPublic)!;
        var handler = (Action?)field.GetValue(button.GameObject.GetComponent<Button>());
        // Single fails on a second subscriber, which would make one press run two actions.
        // Handlers have to be subscribed as plain methods, since a lambda would not bear the name
        // that nameof gives.
        Delegate only = Assert.Single(handler!.GetInvocationList());
        return (only.Target, only.Method.Name);
    }
}
