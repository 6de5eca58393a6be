using Wildborn.Engine;

namespace Wildborn.Game.Tests;

[Collection("Framework statics")]
public class RewardPromptTests
{
    /// <summary>
    /// Turns the first column of the Prompts rows into a call. An unknown key calls nothing, so a
    /// new row needs its own case here.
    /// </summary>
    private static void Open(UIAdPanelScirpt prompt, string which)
    {
        switch (which)
        {
            case "HP": prompt.HPLow(); break;
            case "VP": prompt.VPLow(); break;
            case "Thirsty": prompt.ThirstyLow(); break;
            case "points": prompt.AddAdventurePoint(); break;
        }
    }

    public static TheoryData<string, bool, bool, string?, string, float> Prompts => new()
    {
        // prompt, player dead, then: opens, text (null: as it was), host method, time scale after
        { "HP", false, true, "危险，观看视频增加生命值！", "ADShowTable", 0f },
        { "VP", false, true, "太渴了，观看视频喝水！", "ADShowTable", 0f },
        { "Thirsty", false, true, "太饿了，观看视频吃东西！", "ADShowTable", 0f },
        { "points", false, true, "点数不足，观看后获得100点数！", "ADShowSceneNative", 1f },
        { "HP", true, false, null, "", 1f },
        { "VP", true, false, null, "", 1f },
        { "Thirsty", true, false, null, "", 1f },
        { "points", true, true, "点数不足，观看后获得100点数！", "ADShowSceneNative", 1f },
    };

    [Theory]
    [MemberData(nameof(Prompts))]
    public void A_prompt_opens_with_its_text_asks_the_host_and_the_low_ones_stop_the_world(
        string which, bool dead, bool opens, string? text, string method, float timeScale)
    {
        using var w = new UiWorld().Start().StartBattle();
        UIAdPanelScirpt prompt = w.Prompt;
        prompt.deathflag = dead;
        // A prompt that is refused must leave the label alone, so its earlier text is kept for the
        // rows whose expected text is null.
        string before = prompt.Hint_Text!.Value;

        Open(prompt, which);

        Assert.Equal(opens, prompt.IsOpen);
        Assert.Equal(text ?? before, prompt.Hint_Text.Value);
        Assert.Equal(opens ? new[] { method } : Array.Empty<string>(), w.HostApp.Calls);
        Assert.Equal(timeScale, w.TimeScale);
        // The pending flag that belongs to the prompt is set exactly when the prompt opens; a flag
        // set by a refused prompt would be paid out by a later callback.
        Assert.Equal(opens, which switch { "HP" => prompt.HP, "VP" => prompt.VP, "Thirsty" => prompt.Thirsty, _ => prompt.point });
        // Only an HP prompt that really opened disarms timm2. A refused one, and the prompts for
        // other needs, leave it armed.
        Assert.Equal(!(which == "HP" && opens), prompt.timm2);
    }

    [Fact]
    public void One_callback_grants_every_pending_reward_whichever_prompt_was_shown_last()
    {
        using var w = new UiWorld().Start().StartBattle();
        UIAdPanelScirpt prompt = w.Prompt;
        w.Data.VP = 10f;
        w.Data.Thirsty = 12f;
        w.Data.HP = 25f;

        prompt.VPLow();
        prompt.ThirstyLow();
        Assert.Equal("太饿了，观看视频吃东西！", prompt.Hint_Text!.Value);
        prompt.CloseHintPanel();
        Assert.True(prompt.IsOpen); // the watch control only asks the host; its answer closes the prompt
        prompt.Call_back();

        Assert.False(prompt.IsOpen);
        Assert.Equal((100f, 100f, 25f), (w.Data.VP, w.Data.Thirsty, w.Data.HP));
        Assert.Equal((1f, 1f), (w.Hud.VP_Slider!.Value, w.Hud.Thirsty_Slider!.Value));
        Assert.False(prompt.VP || prompt.Thirsty || prompt.HP || prompt.point);
        Assert.Equal(1f, w.TimeScale);
        Assert.Equal(new[] { "ADShowTable", "ADShowTable", "ADShowAward" }, w.HostApp.Calls);
        Assert.Equal(new object[] { "1" }, w.HostApp.Arguments[2]);
    }

    [Fact]
    public void The_health_reward_refills_health()
    {
        using var w = new UiWorld().Start().StartBattle();
        w.Data.HP = 50f;
        // No prompt method is called here: the reading of one half is what opens the HP prompt and
        // sets its flag, and the callback then has something to grant.
        w.Bar("HP", 0.5f);

        w.Prompt.Call_back();

        Assert.Equal(100f, w.Data.HP);
        Assert.Equal(1f, w.Hud.HP_Slider!.Value);
    }

    [Theory]
    [InlineData(true, 100f)]
    [InlineData(false, 0f)]
    public void The_points_prompt_gives_a_hundred_points_for_the_video_and_none_when_closed(bool watched, float gained)
    {
        using var w = new UiWorld().Start();
        w.Data.playerData.adventurePoints = 50f;
        w.Prompt.AddAdventurePoint();

        if (watched)
            w.Prompt.Call_back();
        else
            w.Prompt.XBtn();
        // A later callback for another prompt does not bring back a dropped points reward.
        w.Prompt.VPLow();
        // This callback may grant VP only. Had the points flag outlived the first answer, the
        // total would be 100 higher: 250 after a watched video, or 150 after a closed prompt.
        w.Prompt.Call_back();

        Assert.Equal(50f + gained, w.Data.playerData.adventurePoints);
        Assert.False(w.Prompt.point);
        string stored = w.Engine.Store!.GetString(PlayerDataManager.svarPrefsName);
        if (watched)
        {
            // Reads the stored record back, since the points must be in the saved data and not
            // only in memory.
            Assert.True(Json.TryDeserialize(stored, out PlayerData? record, out _));
            Assert.Equal(150f, record!.adventurePoints); // saved with the points
        }
        else
        {
            Assert.Equal("", stored);
        }
    }

    [Fact]
    public void The_close_control_drops_every_pending_reward()
    {
        using var w = new UiWorld().Start().StartBattle();
        w.Data.VP = 10f;
        w.Prompt.VPLow();
        // Two rewards are pending, so XBtn has to clear both, not just the one whose text is
        // showing.
        w.Prompt.ThirstyLow();

        w.Prompt.XBtn();

        Assert.False(w.Prompt.IsOpen);
        Assert.Equal(10f, w.Data.VP);
        Assert.False(w.Prompt.VP || w.Prompt.Thirsty || w.Prompt.HP || w.Prompt.point);
        Assert.Equal(1f, w.TimeScale);
    }

    /// <summary>Closing set the time scale to 1 wherever it happened: a points prompt closed in the menu let the world run behind it.</summary>
    [Theory]
    [InlineData("menu", true, 0f)]
    [InlineData("menu", false, 0f)]
    [InlineData("pause", true, 0f)]
    [InlineData("pause", false, 0f)]
    [InlineData("battle", true, 1f)]
    [InlineData("battle", false, 1f)]
    [InlineData("game over", false, 1f)]
    public void Closing_a_prompt_lets_the_world_run_only_where_it_is_meant_to(string where, bool watched, float timeScale)
    {
        // The scale expected after closing follows the place: 0 in the menu and under the pause
        // panel, 1 in battle and at game over. In battle VPLow takes it from 1 to 0 and closing
        // must bring it back, while under the pause panel closing must leave it at 0.
        using var w = new UiWorld().Start();
        if (where == "menu")
        {
            w.Prompt.AddAdventurePoint();
        }
        else
        {
            w.StartBattle();
            w.Prompt.VPLow();
            if (where == "pause")
                w.Hud.Exit_BTN!.Press();
            if (where == "game over")
            {
                // The prompt is still open when the run ends, so it is closed over the game-over
                // panel.
                w.Game.gameState = GameState.GameOver;
                w.Step();
            }
        }

        if (watched)
            w.Prompt.Call_back();
        else
            w.Prompt.XBtn();

        Assert.False(w.Prompt.IsOpen);
        Assert.Equal(timeScale, w.TimeScale);
    }

    [Fact]
    public void A_prompt_left_open_when_the_run_ends_is_closed_by_the_menu()
    {
        using var w = new UiWorld().Start().StartBattle();
        w.Prompt.VPLow();
        w.Hud.Exit_BTN!.Press();
        w.Step();
        w.Panel<PausePanelView>(UINameConst.PausePanelView).Enter_BTN!.Press();
        // Neither Call_back nor XBtn is called in this test, so the closed prompt and the cleared
        // flag can only come from the return to the menu.
        w.Step(2);

        Assert.Equal(UINameConst.MainMenuView, w.TopPanel);
        Assert.False(w.Prompt.IsOpen);
        Assert.False(w.Prompt.VP);
        Assert.Equal(0f, w.TimeScale);
    }

    [Fact]
    public void The_first_prompt_component_stays_the_instance_and_start_up_arms_it()
    {
        using var w = new UiWorld().Start();
        UIAdPanelScirpt first = w.Prompt;
        // A component created while an instance exists does not take its place.
        UIAdPanelScirpt second = w.Scene.CreateObject("second prompt").AddComponent<UIAdPanelScirpt>();
        Assert.Same(first, UIAdPanelScirpt.Instance);

        w.Scene.Destroy(first.GameObject);
        // The step lets the destruction finish, so the slot is free when the third component is
        // created. The second one, though still in the scene, does not move up into it.
        w.Step();
        UIAdPanelScirpt third = w.Scene.CreateObject("third prompt").AddComponent<UIAdPanelScirpt>();
        Assert.Same(third, UIAdPanelScirpt.Instance);
        (third.deathflag, third.HP, third.timm2) = (true, true, false);
        // Start-up runs in this step, after the values written just above, and must overwrite
        // them: every flag false and timm2 true.
        w.Step();
        Assert.Equal((false, false, false, false, false, true), (third.VP, third.Thirsty, third.deathflag, third.HP, third.point, third.timm2));
        Assert.NotSame(second, third);
    }

    [Fact]
    public void A_prompt_without_its_panel_or_text_in_the_scene_still_keeps_its_rewards()
    {
        using var w = new UiWorld().Start().StartBattle();
        // With both references gone nothing can be shown, yet VPLow must still set its flag,
        // because the callback pays out by the flag and not by what is on screen.
        w.Prompt.HintPanel = null;
        w.Prompt.Hint_Text = null;
        w.Data.VP = 10f;

        w.Prompt.VPLow();
        w.Prompt.Call_back();

        Assert.Equal(100f, w.Data.VP);
    }
}
