/*
 * Tests the battle HUD in a UiWorld: messages sent through the facade go in, and widget values,
 * sounds, log lines, host calls and the player's state come out. The first tests cover messages
 * that show controls and fill bars, then the low readings that open a prompt and stop time, then
 * the timed holds for eating, drinking and the portal, and last the buttons and panel navigation.
 * Time moves only through Step and Advance, so durations can be checked exactly. The HUD lives as
 * long as its run, so a test that starts a second run has to fetch it again.
 */
using System.Numerics;
using Wildborn.Engine;

namespace Wildborn.Game.Tests;

[Collection("Framework statics")]
public class HudTests
{
    /// <summary>
    /// Calls the pointer handler directly, with no hit test and default event data. The hold then
    /// lasts until Up is called or the HUD ends it.
    /// </summary>
    private static void Down(GameObject? button) => ((IPointerHandler)button!.GetComponent<PointerEventTrigger>()!).OnPointerDown(default);

    private static void Up(GameObject? button) => ((IPointerHandler)button!.GetComponent<PointerEventTrigger>()!).OnPointerUp(default);

    private static UIImage PortalImage(GamaPanelView hud) => hud.Through_BTN!.GetComponent<UIImage>()!;

    // ---- Messages ----

    [Fact]
    public void A_run_starts_with_the_context_controls_hidden_and_the_bars_as_the_statistics_stand()
    {
        using var w = new UiWorld().Start().StartBattle();
        GamaPanelView hud = w.Hud;

        Assert.False(hud.Pickup_BTN!.GameObject.ActiveSelf);
        Assert.False(hud.Discard_BTN!.GameObject.ActiveSelf);
        Assert.False(hud.Eat_Slider!.GameObject.ActiveSelf);
        Assert.False(hud.Drinking_BTN!.ActiveSelf);
        // Health and stamina start full, VP and Thirsty at 0.8 and experience at 0.
        Assert.Equal((1f, 1f, 0.8f, 0.8f, 0f), (hud.HP_Slider!.Value, hud.Stamina_Slider!.Value, hud.VP_Slider!.Value, hud.Thirsty_Slider!.Value, hud.Empirical_Slider!.Value));
        Assert.Equal(("1", "0/1000"), (hud.LeveText!.Value, hud.EmpiricalText!.Value));
        Assert.Same(w.Head(1), hud.headIcon!.Sprite);
        Assert.False(hud.RayCastBg!.ActiveSelf); // the intro's blocker is down once the battle begins
        Assert.DoesNotContain(w.LogLines, l => l.Contains("the layout has", StringComparison.Ordinal));
    }

    /// <summary>
    /// The messages add up: food followed by water shows both controls, and losing the target hides
    /// both. The pick-up column is false in all four rows, so meeting food does not bring up that
    /// button.
    /// </summary>
    public static TheoryData<string[], bool, bool, bool> ContextMessages => new()
    {
        // messages sent in order, then: eat control shown, drink button shown, pick-up button shown
        { new[] { "PlayerMeetFood" }, true, false, false },
        { new[] { "PlayerMeetWater" }, false, true, false },
        { new[] { "PlayerMeetFood", "PlayerMeetWater" }, true, true, false },
        { new[] { "PlayerMeetFood", "PlayerMeetWater", "PlayerLostTarger" }, false, false, false },
    };

    [Theory]
    [MemberData(nameof(ContextMessages))]
    public void Food_and_water_in_reach_show_their_controls_and_losing_the_target_hides_them(string[] messages, bool eat, bool drink, bool pickup)
    {
        using var w = new UiWorld().Start().StartBattle();
        foreach (string message in messages)
            w.Facade.SendMessageCommand(message);

        GamaPanelView hud = w.Hud;
        Assert.Equal((eat, drink, pickup), (hud.Eat_Slider!.GameObject.ActiveSelf, hud.Drinking_BTN!.ActiveSelf, hud.Pickup_BTN!.GameObject.ActiveSelf));
        Assert.Equal(eat, hud.Eat_BTN!.ActiveInHierarchy); // the eat button comes with its slider
    }

    [Fact]
    public void The_input_blocker_follows_its_message_and_other_bodies_leave_it()
    {
        using var w = new UiWorld().Start().StartBattle();
        GameObject blocker = w.Hud.RayCastBg!;

        w.Facade.SendMessageCommand("SetRaycastBgState", true);
        Assert.True(blocker.ActiveSelf);
        // The text "false" is not a bool and must be ignored. The blocker is up at this point, so
        // a wrongly accepted body would show.
        w.Facade.SendMessageCommand("SetRaycastBgState", "false");
        Assert.True(blocker.ActiveSelf);
        w.Facade.SendMessageCommand("SetRaycastBgState", false);
        Assert.False(blocker.ActiveSelf);
    }

    /// <summary>
    /// There are icons for levels 1 to 8, so levels 9 and 27 both get the eighth. Elements after
    /// the second are ignored. With an unusable body the label still reads "1", so the icon of
    /// level 1 is set again.
    /// </summary>
    public static TheoryData<object?, string, string, int> LevelTexts => new()
    {
        // body, then: level label, experience label, level of the head icon
        { new[] { "3", "1400/3000" }, "3", "1400/3000", 3 },
        { new[] { "8", "0/8000" }, "8", "0/8000", 8 },
        { new[] { "9", "700/9000" }, "9", "700/9000", 8 },
        { new[] { "27", "0/27000" }, "27", "0/27000", 8 },
        { new object[] { "2", "0/2000", "extra" }, "2", "0/2000", 2 },
        // too short or no array: the labels stay, the icon is taken from the level label as it stands
        { new[] { "5" }, "1", "0/1000", 1 },
        { "4", "1", "0/1000", 1 },
        { null, "1", "0/1000", 1 },
    };

    [Theory]
    [MemberData(nameof(LevelTexts))]
    public void The_level_texts_set_the_labels_and_the_head_icon_of_the_level(object? body, string level, string experience, int icon)
    {
        using var w = new UiWorld().Start().StartBattle();
        GamaPanelView hud = w.Hud;
        // Cleared first, so that the rows expecting icon 1, which the HUD already shows at the
        // start, prove that the message sets it.
        hud.headIcon!.Sprite = null;

        w.Facade.SendMessageCommand("SetEmpiricalText", body);

        Assert.Equal((level, experience), (hud.LeveText!.Value, hud.EmpiricalText!.Value));
        Assert.Same(w.Head(icon), hud.headIcon.Sprite);
    }

    [Fact]
    public void A_level_text_that_is_no_number_leaves_the_icon_with_one_warning()
    {
        using var w = new UiWorld().Start().StartBattle();
        GamaPanelView hud = w.Hud;

        w.Facade.SendMessageCommand("SetEmpiricalText", new[] { "three", "0/3000" });
        // A second bad text of different wording must not add a second warning, and the icon stays
        // at level 1 throughout.
        w.Facade.SendMessageCommand("SetEmpiricalText", new[] { "four", "0/4000" });

        Assert.Same(w.Head(1), hud.headIcon!.Sprite);
        Assert.Single(w.LogLines, l => l.Contains("is not a whole number", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("HP", 0.25f)]
    [InlineData("Stamina", 0.75f)]
    [InlineData("VP", 0.5f)]
    [InlineData("Thirsty", 0.6f)]
    [InlineData("Empirical", 0.7f)]
    [InlineData("Eat", 0.4f)]
    public void Each_bar_name_sets_its_own_bar(string name, float value)
    {
        using var w = new UiWorld().Start().StartBattle();
        GamaPanelView hud = w.Hud;
        var bars = new Dictionary<string, Slider>
        {
            ["HP"] = hud.HP_Slider!, ["Stamina"] = hud.Stamina_Slider!, ["VP"] = hud.VP_Slider!,
            ["Thirsty"] = hud.Thirsty_Slider!, ["Empirical"] = hud.Empirical_Slider!, ["Eat"] = hud.Eat_Slider!,
        };
        // Taken before the message, so the loop can show that the named bar changes and the other
        // five keep their values. The HP row lies below the prompt's line, which does not matter
        // here because only bar values are compared.
        Dictionary<string, float> before = bars.ToDictionary(b => b.Key, b => b.Value.Value);

        w.Bar(name, value);

        foreach ((string bar, Slider slider) in bars)
            Assert.Equal(bar == name ? value : before[bar], slider.Value);
    }

    /// <summary>
    /// Each array is a single message body and not a row of arguments, because the table has one
    /// column of type object. The rows are too short, without a name, with an unknown name, with
    /// text for the number, no array at all, and null.
    /// </summary>
    public static TheoryData<object?> BadBarBodies => new()
    {
        new object[] { "HP" },
        new object?[] { null, 0.1f },
        new object[] { "Health", 0.1f },
        new object[] { "HP", "0.1" },
        "HP",
        null,
    };

    [Theory]
    [MemberData(nameof(BadBarBodies))]
    public void A_bar_message_without_a_known_name_and_a_number_changes_nothing(object? body)
    {
        using var w = new UiWorld().Start().StartBattle();

        w.Facade.SendMessageCommand("SetSliderValue", body);

        Assert.Equal(1f, w.Hud.HP_Slider!.Value);
        // A health reading of 0.1 would open the prompt, so a closed prompt is a second sign that
        // the body was refused.
        Assert.False(w.Prompt.IsOpen);
    }

    // ---- Low readings and their prompts ----

    public static TheoryData<string, float, bool, string?> LowReadings => new()
    {
        // bar, fraction, health prompt armed, then the prompt text shown (null: none)
        { "HP", 0.5f, true, "危险，观看视频增加生命值！" },
        { "HP", 0.1f, true, "危险，观看视频增加生命值！" },
        { "HP", 0.5f, false, null },
        { "HP", 0.51f, true, null },
        { "VP", 0.3f, true, "太渴了，观看视频喝水！" },
        { "VP", 0f, true, "太渴了，观看视频喝水！" },
        { "VP", 0.30001f, true, null },
        { "Thirsty", 0.35f, true, "太饿了，观看视频吃东西！" },
        { "Thirsty", 0.35001f, true, null },
        // the Thirsty test reads the bar back, clamped to its range
        { "Thirsty", -1f, true, "太饿了，观看视频吃东西！" },
        { "Thirsty", 2f, true, null },
    };

    /// <summary>
    /// The lines are 0.5 for HP, 0.3 for VP and 0.35 for Thirsty, and a reading equal to the line
    /// counts as low. The rows just above them, 0.51, 0.30001 and 0.35001, open nothing. Thirsty is
    /// judged after clamping: -1 becomes 0 and prompts, while 2 becomes 1 and does not.
    /// </summary>
    [Theory]
    [MemberData(nameof(LowReadings))]
    public void A_low_reading_at_or_below_its_line_opens_its_prompt_and_stops_the_world(string bar, float value, bool armed, string? prompt)
    {
        using var w = new UiWorld().Start().StartBattle();
        // Set in each row, though the table turns it off only for health, where a reading of 0.5
        // then opens nothing.
        w.Prompt.timm2 = armed;

        w.Bar(bar, value);

        Assert.Equal(prompt != null, w.Prompt.IsOpen);
        if (prompt != null)
        {
            Assert.Equal(prompt, w.Prompt.Hint_Text!.Value);
            Assert.Equal(0f, w.TimeScale);
            // Opening a prompt also asks the host for one advertisement; without a prompt the host
            // hears nothing.
            Assert.Equal(new[] { "ADShowTable" }, w.HostApp.Calls);
        }
        else
        {
            Assert.Equal(1f, w.TimeScale);
            Assert.Empty(w.HostApp.Calls);
        }
    }

    [Fact]
    public void The_health_prompt_opens_once_until_a_kill_re_arms_it()
    {
        using var w = new UiWorld().Start().StartBattle();

        w.Bar("HP", 0.5f);
        Assert.True(w.Prompt.IsOpen);
        // Opening the prompt disarms it. The next reading is lower still, 0.25, and stays silent
        // until timm2 is set again.
        Assert.False(w.Prompt.timm2);
        w.Prompt.XBtn();
        w.Bar("HP", 0.25f);
        Assert.False(w.Prompt.IsOpen);

        w.Prompt.timm2 = true; // what an enemy's death does
        w.Bar("HP", 0.25f);
        Assert.True(w.Prompt.IsOpen);
    }

    [Theory]
    [InlineData("VP", 0.3f)]
    [InlineData("Thirsty", 0.35f)]
    public void The_first_low_reading_of_a_run_prompts_and_the_next_ones_only_count(string bar, float low)
    {
        using var w = new UiWorld().Start().StartBattle();
        GamaPanelView hud = w.Hud;
        // A local function rather than a variable, so that each use reads the counter's present
        // value: timm for VP, timm1 for Thirsty.
        int Count() => bar == "VP" ? hud.timm : hud.timm1;

        w.Bar(bar, low);
        Assert.True(w.Prompt.IsOpen);
        Assert.Equal(1, Count());
        w.Prompt.XBtn();

        // Thirty more low readings raise the count from 1 to 31 while the prompt stays closed. The
        // host's list still holds the single call from the first prompt.
        for (int i = 0; i < 30; i++)
            w.Bar(bar, low);
        Assert.False(w.Prompt.IsOpen);
        Assert.Equal(31, Count());
        Assert.Equal(new[] { "ADShowTable" }, w.HostApp.Calls);
    }

    /// <summary>
    /// The third value lies just above each line, 0.31 against 0.3 and 0.36 against 0.35, so a
    /// small recovery is enough.
    /// </summary>
    [Theory]
    [InlineData("VP", 0.3f, 0.31f)]
    [InlineData("Thirsty", 0.35f, 0.36f)]
    public void A_later_prompt_needs_the_statistic_back_above_its_line_and_a_minute_since_the_last(string bar, float low, float above)
    {
        using var w = new UiWorld().Start().StartBattle();
        w.Bar(bar, low);
        w.Prompt.XBtn();

        // Still low a minute on: the offer was turned down and is not made again.
        w.Advance(GamaPanelView.PromptRepeatSpacing + 1);
        // The minute has passed but the statistic has not been above its line since the prompt, so
        // one condition alone does not reopen it.
        w.Bar(bar, low);
        Assert.False(w.Prompt.IsOpen);

        // Back above, then down again: the last prompt was over a minute ago, so it asks.
        w.Bar(bar, above);
        w.Bar(bar, low);
        Assert.True(w.Prompt.IsOpen);
        w.Prompt.XBtn();

        // Back above and down again within a minute of that prompt (a sip of water): not yet.
        w.Bar(bar, above);
        w.Advance(GamaPanelView.PromptRepeatSpacing - 5);
        // Refused because just the spacing less 5 seconds has gone by. The refusal does not use up
        // the recovery: 6 seconds later, 1 past the spacing, another low reading prompts without
        // the bar having risen again.
        w.Bar(bar, low);
        Assert.False(w.Prompt.IsOpen);
        w.Advance(6);
        w.Bar(bar, low);
        Assert.True(w.Prompt.IsOpen);
    }

    [Fact]
    public void A_new_run_counts_its_low_readings_from_zero()
    {
        using var w = new UiWorld().Start().StartBattle();
        w.Bar("VP", 0.2f);
        w.Prompt.XBtn();
        w.Game.gameState = GameState.MainMenu;
        // The return to the main menu needs frames to run before a new battle starts, because the
        // old HUD is released as the state change is handled.
        w.Step(2);

        w.StartBattle();
        // Read from w.Hud anew, since the HUD of the first run is gone. The prompt then opens
        // although far less than a minute has passed since the last one, so the spacing does not
        // carry over between runs.
        Assert.Equal(0, w.Hud.timm);
        w.Bar("VP", 0.2f);
        Assert.True(w.Prompt.IsOpen);
    }

    // ---- Eating, drinking, the portal ----

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void Holding_the_eat_button_completes_the_meal_after_about_a_second_of_game_time(float timeScale)
    {
        using var w = new UiWorld().Start().StartBattle();
        GamaPanelView hud = w.Hud;
        w.Facade.SendMessageCommand("PlayerMeetFood");
        // The scale is set after the food message and before the hold starts, so the whole hold
        // runs at it. At 0 the frames still pass but the meal must not advance.
        w.TimeScale = timeScale;

        Down(hud.Eat_BTN);
        Assert.Equal(PlayerStateConst.PlayerEatingState, w.PlayerState);
        Assert.Contains("Eat-Sound", w.Effects());
        w.Step(49);
        Assert.True(hud.isPaserEatBtn);
        // A step adds 0.02 at normal speed, so 49 steps give 0.98 and the fiftieth completes the
        // meal. With time stopped the expected value is 0.98 * 0 = 0.
        Assert.Equal(0.98f * timeScale, hud.Eat_Slider!.Value, 4);

        w.Step(1);
        // In stopped time the button still counts as held, but nothing has been eaten, so the
        // checks for a finished meal do not apply.
        if (timeScale == 0f)
        {
            Assert.True(hud.isPaserEatBtn);
            Assert.DoesNotContain("Food-Eaten-Completely", w.Effects());
            return;
        }
        Assert.False(hud.isPaserEatBtn);
        Assert.Equal(0f, hud.Eat_Slider.Value);
        // A finished meal takes the control away with the food, unlike a hold let go early, which
        // leaves it up.
        Assert.False(hud.Eat_Slider.GameObject.ActiveSelf);
        Assert.Contains("Food-Eaten-Completely", w.Effects());
        Assert.Equal(PlayerStateConst.PlayerIdleState, w.PlayerState);
    }

    [Fact]
    public void Letting_go_of_the_eat_button_early_drops_the_progress()
    {
        using var w = new UiWorld().Start().StartBattle();
        GamaPanelView hud = w.Hud;
        w.Facade.SendMessageCommand("PlayerMeetFood");

        Down(hud.Eat_BTN);
        w.Advance(0.5);
        Assert.Equal(0.5f, hud.Eat_Slider!.Value, 4);
        // Released half-way: the bar goes from 0.5 to 0, so the next hold starts from the
        // beginning instead of resuming.
        Up(hud.Eat_BTN);

        Assert.Equal(0f, hud.Eat_Slider.Value);
        Assert.False(hud.isPaserEatBtn);
        Assert.Equal(PlayerStateConst.PlayerIdleState, w.PlayerState);
        Assert.True(hud.Eat_Slider.GameObject.ActiveSelf); // the food is still there
    }

    [Theory]
    [InlineData(1f, 10f)]
    [InlineData(0f, 0f)]
    public void Holding_the_drink_button_raises_VP_by_ten_a_second_of_game_time(float timeScale, float gained)
    {
        using var w = new UiWorld().Start().StartBattle();
        GamaPanelView hud = w.Hud;
        w.Facade.SendMessageCommand("PlayerMeetWater");
        // Starts well below full, so the gain of ten cannot be cut off by an upper limit.
        w.Data.VP = 40f;
        w.TimeScale = timeScale;

        Down(hud.Drinking_BTN);
        Assert.Contains("Drink-Sound", w.Effects());
        Assert.Equal(PlayerStateConst.PlayerEatingState, w.PlayerState);
        // Fifty steps of 0.02 seconds are one second, so VP goes from 40 to 50 at normal speed and
        // stays at 40 in stopped time.
        w.Step(50);
        Up(hud.Drinking_BTN);
        float after = w.Data.VP;
        w.Step(10);

        Assert.Equal(40f + gained, after, 3);
        // Exact equality after ten more steps shows that the release ended the gain. The bar shows
        // VP as a fraction of 100, so 50 reads 0.5.
        Assert.Equal(after, w.Data.VP);
        Assert.Equal(after / 100f, hud.VP_Slider!.Value, 5);
        Assert.Equal(PlayerStateConst.PlayerIdleState, w.PlayerState);
    }

    [Fact]
    public void Drinking_stops_a_meal_and_its_progress_is_dropped_when_the_drink_button_is_released()
    {
        using var w = new UiWorld().Start().StartBattle();
        GamaPanelView hud = w.Hud;
        w.Facade.SendMessageCommand("PlayerMeetFood");
        w.Facade.SendMessageCommand("PlayerMeetWater");

        Down(hud.Eat_BTN);
        w.Advance(0.5);
        // The eat button is not released first, so both holds overlap. Drinking takes over and the
        // meal waits at 0.5.
        Down(hud.Drinking_BTN);
        w.Advance(1.0);
        Assert.Equal(0.5f, hud.Eat_Slider!.Value, 4); // stands still while drinking
        // Only the drink button is released, yet both holds end and the progress of the meal is
        // lost. The eat button must be pressed anew to go on eating.
        Up(hud.Drinking_BTN);

        Assert.Equal(0f, hud.Eat_Slider.Value);
        Assert.False(hud.isPaserEatBtn);
        Assert.False(hud.isPaserDrinkingBtn);
    }

    /// <summary>A hidden button hears no release, so a hold that lost its button went on for good: the player drank forever.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_hold_ends_when_its_control_is_hidden(bool drink)
    {
        using var w = new UiWorld().Start().StartBattle();
        GamaPanelView hud = w.Hud;
        w.Facade.SendMessageCommand(drink ? "PlayerMeetWater" : "PlayerMeetFood");
        Down(drink ? hud.Drinking_BTN : hud.Eat_BTN);
        w.Advance(0.3);

        // Hides the control without any Up being sent, so the HUD has to end the hold itself.
        w.Facade.SendMessageCommand("PlayerLostTarger");
        // Read after the control is hidden, so that whatever was drunk in the first 0.3 seconds
        // does not count and a later gain would show.
        float vp = w.Data.VP;
        w.Advance(0.5);

        Assert.False(hud.isPaserEatBtn || hud.isPaserDrinkingBtn);
        Assert.Equal(0f, hud.Eat_Slider!.Value);
        Assert.Equal(vp, w.Data.VP);
        Assert.Equal(PlayerStateConst.PlayerIdleState, w.PlayerState);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void The_portal_teleports_at_once_then_refills_in_about_twelve_seconds_of_game_time(float timeScale)
    {
        using var w = new UiWorld().Start().StartBattle();
        GamaPanelView hud = w.Hud;
        Transform player = w.Scene.Find("Player")!.Transform;
        player.Position = new Vector3(1, 2, 3);

        // The press moves the player within the call, with no frame stepped, and starts the refill
        // from an empty image.
        hud.Through_BTN!.Press();
        Assert.Contains(player.Position, RunWorld.SpawnPoints);
        Assert.Equal(new[] { "Portal-Sound" }, w.Effects().Where(e => e == "Portal-Sound"));
        Assert.False(hud.isClcikThrough_BTN);
        Assert.Equal(0f, PortalImage(hud).FillAmount);

        w.TimeScale = timeScale;
        // The player is put back, so that a second teleport during the refill could be told from
        // standing still.
        player.Position = new Vector3(1, 2, 3);
        w.Advance(12.2);
        hud.Through_BTN.Press(); // still refilling: nothing, not even a sound
        Assert.Equal((1f, 3f), (player.Position.X, player.Position.Z)); // it only fell to the ground
        Assert.Single(w.Effects(), e => e == "Portal-Sound");
        // The image fills by 0.08 a second of game time, so 12.2 seconds give 0.976, or 0 when
        // time is stopped.
        Assert.Equal(12.2f * 0.08f * timeScale, PortalImage(hud).FillAmount, 3);

        w.Advance(0.1);
        // At 12.3 seconds the rate alone would give 0.984, yet the portal is ready and the image
        // reads 1. The refill therefore jumps to full shortly before the 12.5 seconds that 1 /
        // 0.08 would take.
        Assert.Equal(timeScale == 1f, hud.isClcikThrough_BTN);
        Assert.Equal(timeScale == 1f ? 1f : 0f, PortalImage(hud).FillAmount);
    }

    // ---- Buttons, joystick, Back ----

    [Fact]
    public void The_action_buttons_reach_the_player()
    {
        using var w = new UiWorld().Start().StartBattle();
        GamaPanelView hud = w.Hud;

        hud.Jump_BTN!.Press();
        Assert.Equal(PlayerStateConst.PlayerJumpState, w.PlayerState);
        // Back to idle between presses, so that the state read next comes from the next button and
        // not from the jump.
        w.Player.PlayerIdle();
        hud.Attack_BTN!.Press();
        Assert.Equal(PlayerStateConst.PlayerAttackState, w.PlayerState);
        w.Player.PlayerIdle();
        // This button leaves the player idle; pressing it must neither change the state nor throw.
        hud.Unknow_BTN!.Press();
        Assert.Equal(PlayerStateConst.PlayerIdleState, w.PlayerState);
    }

    [Fact]
    public void Pick_up_and_drop_carry_the_food_and_hide_their_buttons()
    {
        using var w = new UiWorld().Start().StartBattle();
        GamaPanelView hud = w.Hud;
        w.Facade.SendMessageCommand("PlayerMeetFood");

        // Meeting food does not show the pick-up button, so the click handlers are called directly
        // instead of pressing it.
        hud.Pickup_BTNBTNOnClick();
        Assert.True(w.Player.isTackWay);
        // The eat control goes away while the food is carried.
        Assert.False(hud.Eat_Slider!.GameObject.ActiveSelf);
        hud.Discard_BTNOnClick();
        Assert.False(w.Player.isTackWay);
        Assert.Equal(new[] { "Player-Food-Pickup", "Player-Food-Drop" }, w.Effects().Where(e => e.StartsWith("Player-Food", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_joystick_writes_the_steering_axis_and_zeroes_it_on_release()
    {
        using var w = new UiWorld().Start().StartBattle();

        w.Host.Input.Press(Key.W);
        w.Step();
        Assert.Equal((0f, 1f), (w.Input.horizontalValue, w.Input.verticalValue));
        w.Host.Input.Press(Key.D);
        w.Step();
        // Two keys together give a diagonal of length 1, so each axis is the square root of 0.5,
        // about 0.707. Without that scaling the axes would read (1, 1) and steering would be
        // stronger on the diagonal.
        Assert.Equal(MathF.Sqrt(0.5f), w.Input.horizontalValue, 5);
        Assert.Equal(MathF.Sqrt(0.5f), w.Input.verticalValue, 5);

        w.Host.Input.Release(Key.W);
        w.Host.Input.Release(Key.D);
        w.Step();
        Assert.Equal((0f, 0f), (w.Input.horizontalValue, w.Input.verticalValue));
    }

    [Fact]
    public void The_pause_button_freezes_the_world_asks_the_host_for_its_ad_and_opens_the_pause_panel()
    {
        using var w = new UiWorld().Start().StartBattle();

        w.Hud.Exit_BTN!.Press();

        Assert.Equal(0f, w.TimeScale);
        // The host method and the log line have different names for the same operation, so both
        // are checked.
        Assert.Equal(new[] { "ShowCpVideoAd" }, w.HostApp.Calls);
        Assert.Contains("ADShowCpVideoAd", w.LogLines);
        Assert.Equal(UINameConst.PausePanelView, w.TopPanel);
        Assert.Contains("Button-Sound", w.Effects());
    }

    /// <summary>Escape pressed twice, as desktop players do to resume, used to quit the game.</summary>
    [Fact]
    public void Escape_pauses_and_Escape_on_the_pause_panel_resumes()
    {
        using var w = new UiWorld().Start().StartBattle();

        w.PressBack();
        Assert.Equal(UINameConst.PausePanelView, w.TopPanel);
        Assert.Equal(0f, w.TimeScale);
        Assert.Contains("show", w.LogLines);

        // The same key now meets a different top panel: it closes the pause panel and restarts
        // time, and the state stays Battle.
        w.PressBack();
        Assert.Equal(UINameConst.GamePanelView, w.TopPanel);
        Assert.Equal(1f, w.TimeScale);
        Assert.Equal(GameState.Battle, w.Game.gameState);
        Assert.False(w.Engine.QuitRequested);
        Assert.DoesNotContain("quit", w.LogLines);
    }

    /// <summary>
    /// Names the two ways to quit, so that each runs as its own case.
    /// </summary>
    public enum PauseQuit { PadBack, QuitButton }

    [Theory]
    [InlineData(PauseQuit.PadBack)]
    [InlineData(PauseQuit.QuitButton)]
    public void The_pads_Back_and_the_quit_button_quit_from_the_pause_panel(PauseQuit how)
    {
        using var w = new UiWorld().Start().StartBattle();
        w.PressBack();
        Assert.Equal(UINameConst.PausePanelView, w.TopPanel);

        // On the pause panel the pad's Back and Escape part ways: Back quits, while Escape
        // resumes. That is why this branch sends the pad button itself and does not use PressBack.
        if (how == PauseQuit.PadBack)
        {
            w.Host.Input.Press(GamepadButton.Back);
            w.Step();
            w.Host.Input.Release(GamepadButton.Back);
        }
        else
        {
            w.Panel<PausePanelView>(UINameConst.PausePanelView).Quit_BTN!.Press();
        }

        Assert.Contains("quit", w.LogLines);
        Assert.True(w.Engine.QuitRequested);
    }

    [Fact]
    public void Back_on_the_game_over_panel_opens_the_pause_panel_too()
    {
        using var w = new UiWorld().Start().StartBattle();
        // Set by hand instead of letting the player die; the panel follows on the next frame.
        w.Game.gameState = GameState.GameOver;
        w.Step();
        Assert.Equal(UINameConst.GameOverView, w.TopPanel);

        // Game over does not stop time by itself, so the 0 read afterwards comes from the pause
        // panel.
        Assert.Equal(1f, w.TimeScale);
        w.PressBack();

        Assert.Equal(UINameConst.PausePanelView, w.TopPanel);
        Assert.Equal(0f, w.TimeScale);
        Assert.False(w.Engine.QuitRequested);
    }

    [Fact]
    public void The_gamepad_back_button_is_the_Back_key()
    {
        using var w = new UiWorld().Start().StartBattle();

        // Over the running HUD this button pauses, just as Escape does.
        w.Host.Input.Press(GamepadButton.Back);
        w.Step();
        w.Host.Input.Release(GamepadButton.Back);
        w.Step();

        Assert.Equal(UINameConst.PausePanelView, w.TopPanel);
    }

    [Fact]
    public void A_released_hud_hears_no_more_messages()
    {
        using var w = new UiWorld().Start().StartBattle();
        // Kept in a local so that the released object can still be examined after the return to
        // the menu.
        GamaPanelView hud = w.Hud;
        w.Game.gameState = GameState.MainMenu;
        w.Step();
        Assert.False(hud.IsAlive());

        // A VP of 0.1 would open the prompt if the old HUD were still listening, so a closed
        // prompt shows that it has been detached.
        w.Bar("VP", 0.1f);
        w.Facade.SendMessageCommand("PlayerMeetFood");

        Assert.False(w.Prompt.IsOpen);
    }
}
