/*
 * Drives the main menu through a launched UiWorld and checks what a player would notice: which
 * panels show, where the focus lies, what the record holds and what reaches the host, log and
 * audio. A test starts a world, presses buttons or Back, and steps frames where a newly opened
 * panel needs one before it can answer. Worlds started on a bare store open with the information
 * page up, so tests of Back must close or count it first. Tests that need earlier progress seed
 * the store before launch, while upgrade tests write straight into the live player data.
 */
using Wildborn.Engine;

namespace Wildborn.Game.Tests;

/// <summary>
/// The tests touch static state such as MainMenuView.IsNewGame. xUnit does not run the classes of
/// one collection in parallel, so sharing this name keeps them from disturbing each other.
/// </summary>
[Collection("Framework statics")]
public class MainMenuTests
{
    /// <summary>
    /// Asks for the panel's own ActiveSelf flag and looks at no parent, so the settings window and
    /// the page inside it have to be checked separately. A panel that was not wired up is null and
    /// fails the test by throwing.
    /// </summary>
    private static bool Shown(Transform? panel) => panel!.GameObject.ActiveSelf;

    /// <summary>
    /// Tabs and quality buttons show their choice by image opacity: 1 for the chosen one, 0.5 for
    /// the others. The button must carry a UIImage on its own object.
    /// </summary>
    private static float Alpha(Button? button) => button!.GetComponent<UIImage>()!.Color.A;

    /// <summary>A world whose store holds <see cref="Progress"/>, as an earlier launch saved it.</summary>
    private static UiWorld WithProgress()
        => new UiWorld(beforeLaunch: store => store.SetString(PlayerDataManager.svarPrefsName, Json.Serialize(Progress))).Start();

    // ---- Launch ----

    [Fact]
    public void The_information_page_opens_by_itself_at_the_first_launch_only()
    {
        // Both worlds below use this one folder, so the second launch reads the store the first
        // one left behind.
        string folder = Directory.CreateTempSubdirectory("wildborn-ui-").FullName;
        try
        {
            // The block form of using ends the first world before the second opens the same
            // folder.
            using (var first = new UiWorld(folder).Start())
            {
                MainMenuView menu = first.Menu;
                Assert.True(Shown(menu.InfoPanel));
                // The key is already 1 while the page is still open, so the launch itself marks it
                // as seen, not the close button.
                Assert.Equal(1, first.Engine.Store!.GetInt(MainMenuView.FirstLoginKey));
                Assert.True(Shown(menu.MainMenuPanel));
                Assert.False(Shown(menu.SettingPanel));
                Assert.False(Shown(menu.UpgradesPanel) || Shown(menu.MapPanel) || Shown(menu.AudioSettingPanel));
                Assert.Equal(0f, first.TimeScale);
            }
            using (var second = new UiWorld(folder).Start())
            {
                // Nothing closed the page in the first world, so only the stored key can keep it
                // hidden here.
                Assert.False(Shown(second.Menu.InfoPanel));
                Assert.True(Shown(second.Menu.MainMenuPanel));
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_first_login_value_other_than_one_counts_as_the_first_launch()
    {
        string folder = Directory.CreateTempSubdirectory("wildborn-ui-").FullName;
        try
        {
            // The callback writes 7 before launch. The page still opens and the key is rewritten
            // to 1, which shows that the test is for exactly 1 and not for a key that merely
            // exists. The declaration is scoped to the try block, so the world is disposed before
            // the finally clause deletes its folder.
            using var w = new UiWorld(folder, store => store.SetInt(MainMenuView.FirstLoginKey, 7)).Start();
            Assert.True(Shown(w.Menu.InfoPanel));
            Assert.Equal(1, w.Engine.Store!.GetInt(MainMenuView.FirstLoginKey));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void The_information_page_opens_and_closes_with_its_buttons_without_a_sound()
    {
        using var w = new UiWorld().Start();
        MainMenuView menu = w.Menu;

        // A fresh store has the page open from launch, so closing it comes first and opening it by
        // button second.
        menu.InfoPanelCloseBtn!.Press();
        Assert.False(Shown(menu.InfoPanel));
        menu.SettingPanel!.GameObject.SetActive(true); // where its button is
        menu.Info_BTN!.Press();
        Assert.True(Shown(menu.InfoPanel));
        Assert.DoesNotContain("Button-Sound", w.Effects());
    }

    // ---- Starting a run ----

    private static readonly PlayerData Progress = new() { leve = 3, adventurePoints = 530f, strengthUI = 2f, empirical = 100f };

    /// <summary>
    /// The saved record is level 3 with 530 points. "new" must end at level 1 with 0 points, while
    /// "continue" and "start" must both keep 3 and 530.
    /// </summary>
    [Theory]
    [InlineData("new", 1, 0f)]
    [InlineData("continue", 3, 530f)]
    [InlineData("start", 3, 530f)]
    public void The_start_buttons_start_a_run_with_a_fresh_or_the_saved_record(string button, int level, float points)
    {
        using UiWorld w = WithProgress();
        MainMenuView menu = w.Menu;

        // "start" has no arm of its own and falls to the discard, so a misspelt case name would
        // silently test the plain start button.
        Button pressed = button switch { "new" => menu.NewGame_BTN!, "continue" => menu.Continue_BTN!, _ => menu.GameStart_BTN! };
        pressed.Press();
        if (button == "new")
        {
            w.Step(); // the question's buttons are wired on its first frame
            w.Panel<NewGamePanelView>(UINameConst.NewGamePanelView).Enter_BTN!.Press();
        }

        Assert.Equal(GameState.GameInit, w.Game.gameState);
        Assert.Equal(UINameConst.GamePanelView, w.TopPanel);
        Assert.Equal((level, points), (w.Data.playerData.leve, w.Data.playerData.adventurePoints));
        Assert.Contains("Button-Sound", w.Effects());
        // The choice must be used up by the start itself. Left set, it would make a later start or
        // restart begin from a fresh record again.
        Assert.False(MainMenuView.IsNewGame);
    }

    /// <summary>
    /// Cancel and Back are separate cases with the same expected outcome; only Ok may touch the
    /// record.
    /// </summary>
    public enum NewGameAnswer { Cancel, Back, Ok }

    /// <summary>One click on new game used to wipe every level and point with no question.</summary>
    [Theory]
    [InlineData(NewGameAnswer.Cancel)]
    [InlineData(NewGameAnswer.Back)]
    [InlineData(NewGameAnswer.Ok)]
    public void A_new_game_over_progress_asks_first_and_only_OK_replaces_the_record(NewGameAnswer answer)
    {
        using UiWorld w = WithProgress();
        // The record is captured twice, from the live store and from the file on disk, so that a
        // refusal can be shown to have written to neither.
        string stored = w.Engine.Store!.GetString(PlayerDataManager.svarPrefsName);
        string file = File.ReadAllText(Path.Combine(w.DataFolder, "store.json"));

        w.Menu.NewGame_BTN!.Press();
        w.Step();

        Assert.Equal(UINameConst.NewGamePanelView, w.TopPanel);
        Assert.Equal(GameState.MainMenu, w.Game.gameState);
        NewGamePanelView ask = w.Panel<NewGamePanelView>(UINameConst.NewGamePanelView);
        // The focus begins on the harmless answer, so a key player who presses Enter without
        // reading keeps the record.
        Assert.Same(ask.Cancel_BTN!.GameObject, w.Engine.UI.Focused);
        switch (answer)
        {
            case NewGameAnswer.Cancel:
                ask.Cancel_BTN.Press();
                break;
            case NewGameAnswer.Back:
                w.PressBack();
                break;
            case NewGameAnswer.Ok:
                ask.Enter_BTN!.Press();
                break;
        }
        // Gives the answer a frame to settle, so a second reaction to the same Back press would
        // show up in the checks below.
        w.Step();

        if (answer == NewGameAnswer.Ok)
        {
            Assert.Equal(GameState.GameInit, w.Game.gameState);
            // The seeded strength level is 2, so a 0 here shows that upgrades are reset along with
            // level and points.
            Assert.Equal((1, 0f, 0f), (w.Data.playerData.leve, w.Data.playerData.adventurePoints, w.Data.playerData.strengthUI));
            return;
        }
        Assert.Equal(UINameConst.MainMenuView, w.TopPanel);
        Assert.Equal(GameState.MainMenu, w.Game.gameState);
        Assert.Equal((3, 530f), (w.Data.playerData.leve, w.Data.playerData.adventurePoints));
        Assert.Equal(stored, w.Engine.Store.GetString(PlayerDataManager.svarPrefsName));
        Assert.Equal(file, File.ReadAllText(Path.Combine(w.DataFolder, "store.json")));
        // Back on the modal is its Cancel, not the menu's Back as well: no exit question follows.
        Assert.False(w.UI.panelDict.ContainsKey(UINameConst.GameExitPanelView) && w.TopPanel == UINameConst.GameExitPanelView);
    }

    /// <summary>
    /// With nothing to lose there is no question: the run starts within the press itself, with no
    /// frame stepped in between, and the panel is not even created.
    /// </summary>
    [Fact]
    public void A_new_game_over_a_fresh_record_starts_without_asking()
    {
        using UiWorld w = new UiWorld().Start();

        w.Menu.NewGame_BTN!.Press();

        Assert.Equal(GameState.GameInit, w.Game.gameState);
        Assert.False(w.UI.panelDict.ContainsKey(UINameConst.NewGamePanelView));
    }

    /// <summary>
    /// Needs a world whose record has progress. Over a fresh record the run starts straight away
    /// and there would be no question panel to fetch. The step between opening and answering is
    /// required because the panel's buttons are wired on its first frame.
    /// </summary>
    private static void ConfirmNewGame(UiWorld w)
    {
        w.Menu.NewgameButtonClick();
        w.Step();
        w.Panel<NewGamePanelView>(UINameConst.NewGamePanelView).Enter_BTN!.Press();
    }

    /// <summary>The new-game choice stayed on for later starts, so a restart after dying threw away all the new game had earned.</summary>
    [Fact]
    public void A_restart_after_a_new_game_keeps_what_the_new_game_earned()
    {
        using UiWorld w = WithProgress();
        ConfirmNewGame(w);
        w.Step(5);
        w.Data.AddAdventurePoints(210f); // a kill's points, saved at once
        w.Game.gameState = GameState.GameOver;
        // The game-over panel appears in response to the state change, so a frame must pass before
        // its restart button can be pressed.
        w.Step();

        w.Panel<GameOverView>(UINameConst.GameOverView).ReStart_BTN!.Press();

        Assert.Equal(GameState.GameInit, w.Game.gameState);
        // The three possible outcomes differ: 210 means the new game's record was kept, 0 that it
        // was wiped again, and 530 that the old save came back.
        Assert.Equal(210f, w.Data.playerData.adventurePoints);
        Assert.Equal(1, w.Data.playerData.leve);
    }

    /// <summary>
    /// Same rule as for the restart, but by way of the main menu: the plain start must go on with
    /// the record the new game created.
    /// </summary>
    [Fact]
    public void The_plain_start_after_a_return_to_the_menu_continues_the_new_game()
    {
        using UiWorld w = WithProgress();
        ConfirmNewGame(w);
        w.Step(5);
        // Level 2 is neither the fresh record's 1 nor the old save's 3, so the final check can
        // tell continuing from both resetting and reloading.
        w.Data.playerData.leve = 2;
        w.Game.gameState = GameState.MainMenu;
        w.Step(2);

        w.Menu.GameStart_BTN!.Press();

        Assert.Equal(2, w.Data.playerData.leve);
    }

    // ---- Settings window and tabs ----

    [Fact]
    public void The_settings_window_opens_on_the_upgrades_tab_and_closes_back_to_the_main_page()
    {
        using var w = new UiWorld().Start();
        MainMenuView menu = w.Menu;

        menu.Setting_BTN!.Press();
        Assert.True(Shown(menu.SettingPanel));
        Assert.True(Shown(menu.UpgradesPanel));
        Assert.False(Shown(menu.MainMenuPanel));
        Assert.Equal((1f, 0.5f), (Alpha(menu.Upgrades_BTN), Alpha(menu.SoundSetting_BTN)));

        menu.SoundSetting_BTN!.Press();
        Assert.True(Shown(menu.AudioSettingPanel));
        Assert.False(Shown(menu.UpgradesPanel));
        Assert.Equal((0.5f, 1f), (Alpha(menu.Upgrades_BTN), Alpha(menu.SoundSetting_BTN)));

        menu.CloseBtn!.Press();
        // The pages are switched off themselves, not merely hidden by the closed window, so none
        // is left on when the window opens again.
        Assert.False(Shown(menu.SettingPanel) || Shown(menu.UpgradesPanel) || Shown(menu.AudioSettingPanel));
        Assert.True(Shown(menu.MainMenuPanel));
    }

    /// <summary>
    /// Four requests come from four selections: opening the window selects the upgrades tab once,
    /// the two presses select it twice more although it is already showing, and the audio tab adds
    /// the fourth. The log must carry one line for each.
    /// </summary>
    [Fact]
    public void Each_selection_of_the_upgrades_or_audio_tab_asks_the_host_for_its_ad()
    {
        using var w = new UiWorld().Start();
        MainMenuView menu = w.Menu;

        menu.Setting_BTN!.Press();
        menu.Upgrades_BTN!.Press();
        menu.Upgrades_BTN.Press();
        menu.SoundSetting_BTN!.Press();

        Assert.Equal(Enumerable.Repeat("ADShowNative", 4), w.HostApp.Calls);
        Assert.Equal(4, w.LogLines.Count(l => l == "ADShowNative"));
    }

    /// <summary>The audio button used to hide the main page and show the audio screen alone, with no close button: a dead end.</summary>
    [Fact]
    public void The_audio_button_opens_the_settings_window_on_its_audio_tab()
    {
        using var w = new UiWorld().Start();
        MainMenuView menu = w.Menu;

        menu.GameSetting_BTN!.Press();
        Assert.True(Shown(menu.SettingPanel));
        Assert.True(Shown(menu.AudioSettingPanel));
        Assert.False(Shown(menu.MainMenuPanel));

        menu.CloseBtn!.Press();
        Assert.True(Shown(menu.MainMenuPanel));
        Assert.False(Shown(menu.AudioSettingPanel));
    }

    [Fact]
    public void Every_valid_sub_panel_choice_shows_exactly_its_page_and_another_value_none()
    {
        using var w = new UiWorld().Start();
        MainMenuView menu = w.Menu;
        // The order matters: a page's index here must equal the number of its MenuPanelType value,
        // because the check below compares the two.
        Transform?[] pages = { menu.MainMenuPanel, menu.UpgradesPanel, menu.MapPanel, menu.AudioSettingPanel };

        foreach (MenuPanelType type in Enum.GetValues<MenuPanelType>())
        {
            menu.SetMenuPanelState(type);
            // Compares whole rows of flags. For the value 1 the expected row is false, true,
            // false, false, so a second page left open fails as surely as the right one missing.
            Assert.Equal(pages.Select((_, i) => i == (int)type), pages.Select(Shown));
        }
        // 7 matches none of the four indexes. All the pages go dark instead of the last one
        // staying up.
        menu.SetMenuPanelState((MenuPanelType)7);
        Assert.DoesNotContain(pages, Shown);
    }

    [Fact]
    public void The_quality_buttons_only_highlight_themselves_and_the_audio_tab_opens_on_high()
    {
        using var w = new UiWorld().Start();
        MainMenuView menu = w.Menu;
        menu.GameSetting_BTN!.Press();
        Assert.Equal((0.5f, 0.5f, 1f), (Alpha(menu.Low_BTN), Alpha(menu.Medium_BTN), Alpha(menu.Hight_BTN)));

        menu.Low_BTN!.Press();
        Assert.Equal((1f, 0.5f, 0.5f), (Alpha(menu.Low_BTN), Alpha(menu.Medium_BTN), Alpha(menu.Hight_BTN)));
        menu.Medium_BTN!.Press();
        Assert.Equal((0.5f, 1f, 0.5f), (Alpha(menu.Low_BTN), Alpha(menu.Medium_BTN), Alpha(menu.Hight_BTN)));

        // Medium is the choice at this point. Reopening the tab shows high again, so the highlight
        // is not remembered between visits.
        menu.CloseBtn!.Press();
        menu.GameSetting_BTN.Press();
        Assert.Equal((0.5f, 0.5f, 1f), (Alpha(menu.Low_BTN), Alpha(menu.Medium_BTN), Alpha(menu.Hight_BTN)));
    }

    [Fact]
    public void The_character_exit_more_games_and_privacy_buttons()
    {
        using var w = new UiWorld().Start();
        MainMenuView menu = w.Menu;

        menu.Character_BTN!.Press();
        Assert.Contains("Character_BTNOnClick", w.LogLines);
        menu.MoreGame_BTN!.Press();
        menu.YinSiZhengCe_BTN!.Press();
        // Compares the host's complete call list in order, so the character button must not have
        // reached the host.
        Assert.Equal(new[] { "MoreExciting", "YinSiZhengCe" }, w.HostApp.Calls);
        Assert.Single(w.Effects(), e => e == "Button-Sound"); // only the character button clicked

        menu.Exit_BTN!.Press();
        Assert.Contains("Exit_BTNOnClick", w.LogLines);
        Assert.Equal(UINameConst.GameExitPanelView, w.TopPanel);
    }

    // ---- Upgrades screen ----

    public static TheoryData<float, float, string, string, float, string?> Upgrades => new()
    {
        // points, strength level before, then: points text, strength cost, strength bar, what opened (null: nothing)
        { 250f, 0f, "当前冒险点数：50", "400", 1f / 8f, null },
        { 200f, 0f, "当前冒险点数：0", "400", 1f / 8f, null },
        { 199f, 0f, "当前冒险点数：199", "200", 0f, "points" },
        { 12.5f, 0f, "当前冒险点数：12.5", "200", 0f, "points" },
        { 60000f, 8f, "当前冒险点数：60000", "51200", 1f, "cap" },
        // at the cap with too few for the next step the points come first
        { 50000f, 8f, "当前冒险点数：50000", "51200", 1f, "points" },
        { 1234567.5f, 3f, "当前冒险点数：1232968", "3200", 4f / 8f, null },
    };

    /// <summary>
    /// The cost starts at 200 and doubles with each level, and the bar is the level over 8. From
    /// level 3 the price is 200 × 8 = 1600, which leaves 1232967.5 of 1234567.5 points, shown as
    /// 1232968; the next cost is 3200 and the bar 4/8. At level 8 the step would cost 51200, so
    /// 60000 points meet the cap while 50000 are too few and bring up the points offer first.
    /// </summary>
    [Theory]
    [MemberData(nameof(Upgrades))]
    public void The_upgrades_screen_shows_the_points_bars_and_costs_after_each_outcome(
        float points, float level, string pointsText, string cost, float bar, string? opened)
    {
        using var w = new UiWorld().Start();
        w.Data.playerData.adventurePoints = points;
        w.Data.playerData.strengthUI = level;
        MainMenuView menu = w.Menu;
        menu.Setting_BTN!.Press();

        menu.Stremgth_BTN!.Press();

        Assert.Equal(pointsText, menu.AdventurePointsText!.Value);
        Assert.Equal(cost, menu.Stremgth_Text!.Value);
        Assert.Equal(bar, menu.Stremgth_Slider!.Value, 5);
        // Buying strength must leave the other two attributes at their starting cost.
        Assert.Equal(("200", "200"), (menu.Attack_Text!.Value, menu.Stamina_Text!.Value));
        Assert.Equal(opened == "points", w.Prompt.IsOpen);
        if (opened == "points")
            Assert.Equal("点数不足，观看后获得100点数！", w.Prompt.Hint_Text!.Value);
        // The points offer is not a panel on the stack: while it is open the menu is still the top
        // panel. Only the cap hint is pushed above it.
        Assert.Equal(opened == "cap" ? UINameConst.HintPanelView : UINameConst.MainMenuView, w.TopPanel);
        Assert.Equal(0f, w.TimeScale);
    }

    [Fact]
    public void The_points_of_a_video_watched_from_the_upgrades_screen_show_on_it_at_once()
    {
        using var w = new UiWorld().Start();
        MainMenuView menu = w.Menu;
        menu.Setting_BTN!.Press();
        menu.Stremgth_BTN!.Press(); // too few points: the offer opens over the screen
        Assert.True(w.Prompt.IsOpen);

        // Calls the reward callback directly, as if the video had been watched to its end. The
        // label must then go from 0 to 100 without the window being reopened.
        w.Prompt.Call_back();
        w.Step();

        Assert.Equal(UIAdPanelScirpt.PointsReward, w.Data.playerData.adventurePoints);
        Assert.Equal("当前冒险点数：100", menu.AdventurePointsText!.Value);
    }

    /// <summary>
    /// 600 points pay for exactly two steps, 200 + 400. That leaves 0 points, a next cost of 800
    /// and a bar of 2/8 = 0.25, with strength still at 200.
    /// </summary>
    [Theory]
    [InlineData("attack")]
    [InlineData("stamina")]
    public void The_attack_and_stamina_buttons_buy_their_own_attribute(string attribute)
    {
        using var w = new UiWorld().Start();
        w.Data.playerData.adventurePoints = 600f;
        MainMenuView menu = w.Menu;
        menu.Setting_BTN!.Press();

        (attribute == "attack" ? menu.Attack_BTN! : menu.Stamina_BTN!).Press();
        (attribute == "attack" ? menu.Attack_BTN! : menu.Stamina_BTN!).Press();

        Assert.Equal("当前冒险点数：0", menu.AdventurePointsText!.Value);
        Text bought = attribute == "attack" ? menu.Attack_Text! : menu.Stamina_Text!;
        Slider bar = attribute == "attack" ? menu.Attack_Slider! : menu.Stamina_Slider!;
        Assert.Equal(("800", 0.25f), (bought.Value, bar.Value));
        Assert.Equal("200", menu.Stremgth_Text!.Value);
    }

    [Fact]
    public void Two_cap_hits_in_a_row_show_one_hint_panel_with_the_cap_text()
    {
        using var w = new UiWorld().Start();
        w.Data.playerData.adventurePoints = 60000f;
        w.Data.playerData.strengthUI = 8f;
        MainMenuView menu = w.Menu;
        menu.Setting_BTN!.Press();

        menu.Stremgth_BTN!.Press();
        // Press goes straight to the button, so it works although the hint already lies over the
        // menu.
        menu.Stremgth_BTN.Press();

        // Two entries are the menu and a single hint; a second hint would make it three.
        Assert.Equal(2, w.UI.panelStack.Count);
        Assert.Equal("已经达到上限！", w.Panel<HintPanelView>(UINameConst.HintPanelView).HitText!.Value);
    }

    // ---- Audio screen ----

    [Theory]
    [InlineData(0.505f, "50%")]
    [InlineData(0.5099f, "50%")]
    [InlineData(1f, "100%")]
    [InlineData(0.999f, "99%")]
    [InlineData(0.29f, "29%")]
    [InlineData(0f, "0%")]
    public void The_volume_labels_show_the_whole_percent_cut_off_and_the_audio_manager_takes_the_volume(float volume, string label)
    {
        // Labels are cut, not rounded: 0.999 gives 99% and not 100%. The 0.29 case guards the
        // arithmetic, because the nearest float lies just under 0.29 and cutting its product in
        // double precision would give 28%.
        using var w = new UiWorld().Start();
        MainMenuView menu = w.Menu;
        menu.GameSetting_BTN!.Press();
        // Off the value first, so that setting the case's value is a change the slider reports.
        menu.Background_Slider!.Value = 0.333f;
        menu.SFX_Slider!.Value = 0.333f;

        menu.Background_Slider.Value = volume;
        menu.SFX_Slider.Value = volume;

        Assert.Equal((label, label), (menu.Background_Value!.Value, menu.SFX_Value!.Value));
        // The manager must get the slider's exact value; only the label loses the fraction.
        Assert.Equal((volume, volume), (w.Audio.bgVolume, w.Audio.sfxVolume));
    }

    [Fact]
    public void The_audio_tab_shows_the_volumes_the_audio_manager_holds()
    {
        using var w = new UiWorld().Start();
        // Set before the tab is opened, so the sliders and labels have to pick the values up on
        // opening and not from a slider's change event.
        w.Audio.SetBGVolume(0.25f);
        w.Audio.SetSFXVolume(0.75f);
        MainMenuView menu = w.Menu;

        menu.GameSetting_BTN!.Press();

        Assert.Equal((0.25f, 0.75f), (menu.Background_Slider!.Value, menu.SFX_Slider!.Value));
        Assert.Equal(("25%", "75%"), (menu.Background_Value!.Value, menu.SFX_Value!.Value));
    }

    // ---- Keys' focus ----

    /// <summary>The windows lie over the main page, whose buttons stay in the focus's reach: a key player started under the page.</summary>
    [Fact]
    public void A_window_the_menu_opens_takes_the_focus_and_gives_it_back_to_its_opener_when_closed()
    {
        using var w = new UiWorld().Start();
        MainMenuView menu = w.Menu;
        UIInput ui = w.Engine.UI;
        Assert.Same(menu.InfoPanelCloseBtn!.GameObject, ui.Focused); // the first-launch page

        // Closed by a key, the page that opened by itself leaves the focus on the main page's first button, so the
        // next Enter presses it instead of only showing the ring.
        menu.InfoPanelCloseBtn.Press();
        Assert.Same(menu.Continue_BTN!.GameObject, ui.Focused);

        // Windows nest here: the information page is opened from inside the settings window. Each
        // close hands the focus back one level, first to the information button and then to the
        // settings button.
        menu.Setting_BTN!.Press();
        Assert.Same(menu.Upgrades_BTN!.GameObject, ui.Focused);
        menu.Info_BTN!.Press();
        Assert.Same(menu.InfoPanelCloseBtn.GameObject, ui.Focused);
        menu.InfoPanelCloseBtn.Press();
        Assert.Same(menu.Info_BTN.GameObject, ui.Focused);
        menu.CloseBtn!.Press();
        Assert.Same(menu.Setting_BTN.GameObject, ui.Focused);

        menu.GameSetting_BTN!.Press();
        Assert.Same(menu.SoundSetting_BTN!.GameObject, ui.Focused);
        // Back has to return the focus to the opener just as the close button does.
        w.PressBack();
        Assert.Same(menu.GameSetting_BTN.GameObject, ui.Focused);
    }

    /// <summary>
    /// The focus is handed back only when the closing window held it. Giving it to the opener
    /// regardless would put a focus ring in front of someone using a pointer.
    /// </summary>
    [Fact]
    public void Closing_a_window_leaves_a_focus_that_is_elsewhere_alone()
    {
        using var w = new UiWorld().Start();
        MainMenuView menu = w.Menu;
        menu.Setting_BTN!.Press();
        w.Engine.UI.Focused = null; // a pointer user

        menu.CloseBtn!.Press();

        Assert.Null(w.Engine.UI.Focused);
    }

    // ---- Back ----

    [Fact]
    public void Back_closes_the_information_page_then_the_settings_window_then_asks_to_quit()
    {
        using var w = new UiWorld().Start();
        MainMenuView menu = w.Menu;
        // The information page from the first launch is still open, so two layers now lie over the
        // main page and each Back press must remove just one.
        menu.Setting_BTN!.Press();
        Assert.True(Shown(menu.InfoPanel));

        w.PressBack();
        Assert.False(Shown(menu.InfoPanel));
        Assert.True(Shown(menu.SettingPanel));

        w.PressBack();
        Assert.False(Shown(menu.SettingPanel));
        Assert.True(Shown(menu.MainMenuPanel));
        Assert.Equal(UINameConst.MainMenuView, w.TopPanel);

        w.PressBack();
        Assert.Equal(UINameConst.GameExitPanelView, w.TopPanel);
        // Back only brings up the question; quitting needs the player's answer.
        Assert.False(w.Engine.QuitRequested);
    }

    [Fact]
    public void Back_closes_an_open_points_prompt_first()
    {
        using var w = new UiWorld().Start();
        // Closes the first-launch page by its handler, so the Back press under test is not spent
        // on that page.
        w.Menu.InfoPanelCloseBtnClick();
        w.Menu.Setting_BTN!.Press();
        w.Menu.Stremgth_BTN!.Press();
        Assert.True(w.Prompt.IsOpen);

        w.PressBack();

        Assert.False(w.Prompt.IsOpen);
        // Backing out must also drop the pending points offer, not just hide the prompt, and the
        // settings window beneath stays open.
        Assert.False(w.Prompt.point);
        Assert.True(Shown(w.Menu.SettingPanel));
    }

    /// <summary>All the panels that listen for Back run in the same frame: the exit panel Back opened must not hear that same press.</summary>
    [Fact]
    public void Back_on_the_exit_confirmation_cancels_it_and_one_press_is_one_answer()
    {
        using var w = new UiWorld().Start();
        w.Menu.InfoPanelCloseBtnClick();

        // The second round shows that the panel answers Back again after being closed and
        // reopened. If one press were heard twice, the panel would open and close within it and
        // the first check would fail.
        for (int round = 0; round < 2; round++)
        {
            w.PressBack();
            Assert.Equal(UINameConst.GameExitPanelView, w.TopPanel);
            w.PressBack();
            Assert.Equal(UINameConst.MainMenuView, w.TopPanel);
        }
        Assert.Equal(0f, w.TimeScale);
        Assert.False(w.Engine.QuitRequested);
    }

    /// <summary>The exit panel Enter opens has not had its first frame when the same frame's Back is handed out: it stays open.</summary>
    [Fact]
    public void Back_in_the_frame_a_press_opens_the_exit_confirmation_leaves_it_open()
    {
        using var w = new UiWorld().Start();
        w.Menu.InfoPanelCloseBtnClick();
        // Enter presses the focused button, so this makes the key open the exit panel in the same
        // frame in which Escape is down.
        w.Engine.UI.Focused = w.Menu.Exit_BTN!.GameObject;

        w.Host.Input.Press(Key.Enter);
        w.Host.Input.Press(Key.Escape);
        w.Step();
        // Both keys are let go and a frame passes, so the PressBack below counts as a new press
        // and must close the panel.
        w.Host.Input.Release(Key.Enter);
        w.Host.Input.Release(Key.Escape);
        w.Step();

        Assert.Equal(UINameConst.GameExitPanelView, w.TopPanel);
        w.PressBack();
        Assert.Equal(UINameConst.MainMenuView, w.TopPanel);
    }

    [Fact]
    public void Back_on_the_hint_panel_confirms_it()
    {
        using var w = new UiWorld().Start();
        w.Menu.InfoPanelCloseBtnClick();
        // At level 8 the next step costs 51200. 60000 points cover that, so the press meets the
        // cap and opens the hint, not the points offer.
        w.Data.playerData.adventurePoints = 60000f;
        w.Data.playerData.strengthUI = 8f;
        w.Menu.Setting_BTN!.Press();
        w.Menu.Stremgth_BTN!.Press();
        // The hint needs its first frame before it can hear Back.
        w.Step();

        w.PressBack();

        Assert.Equal(UINameConst.MainMenuView, w.TopPanel);
        // The same press must not reach the menu below, where it would have closed the settings
        // window too.
        Assert.True(Shown(w.Menu.SettingPanel));
    }
}
