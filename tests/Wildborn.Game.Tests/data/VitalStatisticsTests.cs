/*
 * Checks how the player's four statistics start, drain, rise and fall, and when an empty one
 * counts as a death. A test launches a PlayerDataManager through the fixture, calls its methods or
 * steps the host, and then compares the stored values and the messages gathered in Events. Those
 * comparisons are exact and ordered, so a test clears Events when its setup has already sent
 * messages. The Stat record and the Statistic switch let the Lowering and Raising theories run one
 * body over the differently named methods of each statistic.
 */
using Wildborn.Engine;

namespace Wildborn.Game.Tests;

/// <summary>
/// xUnit runs the tests of one collection one after another, which keeps classes that share this
/// name from running side by side over static state.
/// </summary>
[Collection("Framework statics")]
public class VitalStatisticsTests : PlayerDataFixture
{
    /// <summary>Runs an action inside its first per-frame update, as the game manager starts a game inside a frame.</summary>
    private sealed class InFrame : Component
    {
        public Action? Once;

        protected override void Update()
        {
            // The action is taken out of the field before it runs, so a later frame finds null and
            // does nothing, even if the action threw.
            Action? once = Once;
            Once = null;
            once?.Invoke();
        }
    }

    [Fact]
    public void GameStart_ResetsTheStatisticsAtTheEndOfTheSecondFrameAfter_AndReportsThemInOrder()
    {
        // Level 2 with 500 points is what the last two expected messages show: 500 of 2000 gives a
        // bar of 0.25 and the text "2 500/2000".
        PutStoredText("{\"leve\":2,\"empirical\":500}");
        PlayerDataManager manager = Launch();
        Host.Scene.CreateObject("game start").AddComponent<InFrame>().Once = manager.InitPlayerProperty;

        // The first step runs InitPlayerProperty inside its update and the second is the first
        // frame after it, so no bar message may exist yet. The third step, below, ends the wait.
        Host.StepFrames(2);
        // The values hold from the start (the drain may tick in between); the bars hear of them after the waits.
        Assert.Equal((100f, 100f, 80f, 80f), (manager.HP, manager.Stamina, manager.VP, manager.Thirsty));
        Assert.Empty(Events);

        Host.Step();
        Assert.Equal((100f, 100f, 80f, 80f), (manager.HP, manager.Stamina, manager.VP, manager.Thirsty));
        Assert.Equal(
            new[]
            {
                "SetSliderValue HP 1", "SetSliderValue Stamina 1", "SetSliderValue VP 0.8", "SetSliderValue Thirsty 0.8",
                "SetSliderValue Empirical 0.25", "SetEmpiricalText 2 500/2000",
            },
            Events);
    }

    [Fact]
    public void RestartAfterADeathOfThirst_ADrainTickBeforeTheBarsAreSet_DoesNotKillAgain()
    {
        PlayerDataManager manager = Launch();
        manager.SetInGame(true);
        // Both drained statistics are put at zero, as a death of thirst would leave them. If the
        // restart restored them only along with the bars, the next drain tick would kill.
        manager.VP = 0f;
        manager.Thirsty = 0f;
        Host.Scene.CreateObject("game start").AddComponent<InFrame>().Once = manager.InitPlayerProperty;
        // A single step runs InitPlayerProperty but stops short of the frame that sends the bars,
        // which is the gap under test.
        Host.Step();
        Events.Clear();

        manager.Environmental();

        Assert.DoesNotContain("call PlayerDeath", Events);
        // 80 less one tick of 0.5: the tick worked on the restored start value, not on the zero
        // set above.
        Assert.Equal(79.5f, manager.VP);
    }

    /// <summary>
    /// VP loses 0.5 a tick and Thirsty 1.05. From 80, VP is empty at tick 80 / 0.5 = 160. Thirsty
    /// needs 80 / 1.05 = 76.2 ticks, so the 77th takes it to zero.
    /// </summary>
    [Fact]
    public void Drain_TenTicksFromTheStartValues_ThenEachEmptiesAtItsTick_AndKillsAfterItsBar()
    {
        PlayerDataManager manager = Launch();
        StartValues();
        manager.SetInGame(true);
        var firstEmpty = new Dictionary<string, int>();
        int firstDeathTick = 0;

        // 170 ticks reach past the later of the two expected ticks, 160.
        for (int tick = 1; tick <= 170; tick++)
        {
            // Clearing on each tick leaves only that tick's messages, which the exact comparison
            // at the first death relies on.
            Events.Clear();
            manager.Environmental();
            if (tick == 10)
            {
                Assert.Equal(75f, manager.VP);
                Assert.Equal(69.5f, manager.Thirsty, 0.001f);
            }
            // An emptied statistic stays at zero on later ticks; TryAdd keeps the first tick and
            // ignores the rest.
            if (manager.VP == 0f)
                firstEmpty.TryAdd("VP", tick);
            if (manager.Thirsty == 0f)
                firstEmpty.TryAdd("Thirsty", tick);
            if (firstDeathTick == 0 && Events.Contains("call PlayerDeath"))
            {
                firstDeathTick = tick;
                // Both statistics drain in the tick that kills, and the death follows the bar that showed 0.
                Assert.Equal(new[] { $"SetSliderValue VP {F(manager.VP / 100f)}", "SetSliderValue Thirsty 0", "call PlayerDeath" }, Events);
            }
        }

        Assert.Equal(160, firstEmpty["VP"]);
        Assert.Equal(77, firstEmpty["Thirsty"]);
        Assert.Equal(77, firstDeathTick);
    }

    [Fact]
    public void Drain_RunsEverySecondOfGameTimeFromTheFirstBattle_AndStandsStillAtTimeScaleZero()
    {
        PlayerDataManager manager = Launch();
        StartValues();

        Host.Advance(3.0, 0.05f);
        Assert.Equal(80f, manager.VP); // idle until the first battle

        manager.SetInGame(true);
        // The extra hundredth of a second lets the third tick fall inside the span despite
        // rounding in the summed frame times: 80 - 3 x 0.5 = 78.5.
        Host.Advance(3.01, 0.05f);
        Assert.Equal(78.5f, manager.VP);

        Host.Engine.Time.TimeScale = 0f;
        Host.Advance(5.0, 0.05f);
        Assert.Equal(78.5f, manager.VP);

        Host.Engine.Time.TimeScale = 1f;
        Host.Advance(1.0, 0.05f);
        Assert.Equal(78f, manager.VP);
        // Four ticks in all, so the five seconds at time scale zero added none: 80 - 4.2 = 75.8.
        Assert.Equal(80f - 4 * 1.05f, manager.Thirsty, 0.001f);
    }

    /// <summary>
    /// The rows cover an amount below, equal to and above the current value. Reaching zero exactly
    /// already counts as a death: 25 - 25 dies, and so does 10 - 25, stored as 0 and not as -15.
    /// </summary>
    public static TheoryData<string, float, float, float, bool> Lowering => new()
    {
        // statistic, current, amount, stored after, dies
        { "HP", 100f, 25f, 75f, false },
        { "HP", 25f, 25f, 0f, true },
        { "HP", 10f, 25f, 0f, true },
        { "Stamina", 30f, 40f, 0f, true },
        { "Stamina", 100f, 40f, 60f, false },
        { "VP", 0.3f, 0.5f, 0f, true },
        { "VP", 50f, 0.5f, 49.5f, false },
        { "Thirsty", 1.05f, 1.05f, 0f, true },
        { "Thirsty", 2f, 1.5f, 0.5f, false },
    };

    [Theory]
    [MemberData(nameof(Lowering))]
    public void Lowering_StoresNoLessThanZero_SendsTheBar_ThenChecksForDeath(string statistic, float current, float amount, float stored, bool dies)
    {
        PlayerDataManager manager = Launch();
        var stat = Statistic(manager, statistic);
        stat.Set(current);

        stat.Lower(amount);

        Assert.Equal(stored, stat.Get());
        var expected = new List<string> { $"SetSliderValue {statistic} {F(stored / 100f)}" };
        if (dies)
            expected.Add("call PlayerDeath");
        // Events is not cleared before the call, so the exact list also shows that setting the
        // property sends no message of its own.
        Assert.Equal(expected, Events);
    }

    [Fact]
    public void FourEnemyAttacksFromFullHealth_TheFourthKills_AfterTheBarAtZero()
    {
        PlayerDataManager manager = Launch();
        // AddHP fills the health to 100 and sends its own bar message, which is cleared so that
        // only the four attacks are compared.
        manager.AddHP();
        Events.Clear();

        for (int i = 0; i < 4; i++)
            manager.SubHP(25f);

        Assert.Equal(
            new[] { "SetSliderValue HP 0.75", "SetSliderValue HP 0.5", "SetSliderValue HP 0.25", "SetSliderValue HP 0", "call PlayerDeath" },
            Events);
    }

    public static TheoryData<string, float, float?, float> Raising => new()
    {
        // statistic, current, amount (none: fill), stored after
        { "VP", 99.9f, 0.5f, 100f },
        { "VP", 40f, 0.25f, 40.25f },
        { "VP", 10f, null, 100f },
        { "VP", 50f, -60f, -10f }, // a negative amount lowers without a death check
        { "Thirsty", 30f, null, 100f },
        { "Thirsty", 50f, 3f, 53f },
        { "Stamina", 97f, 5f, 100f },
        { "HP", 0f, null, 100f },
    };

    [Theory]
    [MemberData(nameof(Raising))]
    public void Raising_StopsAtTheMaximum_SendsTheBar_AndNeverKills(string statistic, float current, float? amount, float stored)
    {
        PlayerDataManager manager = Launch();
        var stat = Statistic(manager, statistic);
        stat.Set(current);

        // Raise and Fill are null where Statistic offers no such operation. A row with an amount
        // for HP, or without one for Stamina, would therefore throw here.
        if (amount is float a)
            stat.Raise!(a);
        else
            stat.Fill!();

        Assert.Equal(stored, stat.Get());
        // The single expected message also rules out a death call, even for the row that ends at
        // -10 and sends a bar of -0.1.
        Assert.Equal(new[] { $"SetSliderValue {statistic} {F(stored / 100f)}" }, Events);
    }

    /// <summary>
    /// A comparison with NaN is false, so a test for zero or below does not hold for it and nobody
    /// dies.
    /// </summary>
    [Theory]
    [InlineData(0f, true)]
    [InlineData(-1f, true)]
    [InlineData(0.01f, false)]
    [InlineData(float.NaN, false)]
    public void DeathCheck_KillsAtZeroOrBelow_ButNotForANonNumber(float value, bool dies)
    {
        PlayerDataManager manager = Launch();

        manager.PlayerDeath(value);

        Assert.Equal(dies, Events.Contains("call PlayerDeath"));
    }

    /// <summary>
    /// One statistic's operations behind common delegates. Get reads the manager anew on each call,
    /// so it sees the value after a change.
    /// </summary>
    private record Stat(Func<float> Get, Action<float> Set, Action<float> Lower, Action<float>? Raise, Action? Fill);

    /// <summary>
    /// AddVP and AddThirsty appear twice on purpose: the delegate type picks the overload, the one
    /// with an amount for Raise and the one without parameters for Fill.
    /// </summary>
    private static Stat Statistic(PlayerDataManager m, string name) => name switch
    {
        "HP" => new Stat(() => m.HP, v => m.HP = v, m.SubHP, null, m.AddHP),
        "Stamina" => new Stat(() => m.Stamina, v => m.Stamina = v, m.SubStamina, m.AddStamina, null),
        "VP" => new Stat(() => m.VP, v => m.VP = v, m.SubVP, m.AddVP, m.AddVP),
        "Thirsty" => new Stat(() => m.Thirsty, v => m.Thirsty = v, m.SubThirsty, m.AddThirsty, m.AddThirsty),
        _ => throw new ArgumentException(name),
    };
}
