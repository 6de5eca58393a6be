/*
 * Drives the game's static advertising calls, and the activity's Call directly, to check how the
 * desktop host answers them. Plain advertisement calls and unknown ones end as a single log line,
 * while ADShowAward("1") opens a reward screen that holds the game and calls Screens.Grant when
 * its wait ends. Tests put their own Grant in place before asking for the reward, then advance
 * frames with Step. The expected numbers rest on 60 steps to a second, so the five-second wait is
 * 300 steps.
 */
using Wildborn.Desktop.Host;
using Wildborn.Engine;
using Wildborn.Game;

namespace Wildborn.Desktop.Tests.Host;

/// <summary>
/// The name must match the collection definition that turns parallel running off, because the calls
/// under test go through class-wide game state.
/// </summary>
[Collection("Framework statics")]
public class HostActivityTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each row gets its own world, and Dispose
    /// ends it before the next case in the collection.
    /// </summary>
    private readonly HostWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The text is the name expected in the log line, which can differ from the C# method:
    /// ADShowCpVideoAd is logged as "ShowCpVideoAd".
    /// </summary>
    public static TheoryData<string, Action> AdvertisementCalls => new()
    {
        { "ADShowTable", AdvertisingSystem.ADShowTable },
        { "ADShowSceneNative", AdvertisingSystem.ADShowSceneNative },
        { "ADShowNative", AdvertisingSystem.ADShowNative },
        { "ShowCpVideoAd", AdvertisingSystem.ADShowCpVideoAd },
        { "ADShowQuit", AdvertisingSystem.ADShowQuit },
        { "ADShowMobileType", AdvertisingSystem.ADShowMobileType },
    };

    [Theory]
    [MemberData(nameof(AdvertisementCalls))]
    public void An_advertisement_call_writes_one_line_and_shows_nothing(string method, Action call)
    {
        _world.Step();
        // Half speed is neither paused nor normal, so a host that stopped time or reset it to 1
        // would be caught by the last assertion.
        _world.Engine.Time.TimeScale = 0.5f;

        call();
        _world.Step(3);

        Assert.Equal(new[] { $"Host: {method}: the desktop shows no advertisements." }, _world.HostLog);
        Assert.False(_world.Screens.AnyOpen);
        Assert.False(_world.Holding);
        Assert.Equal(0.5f, _world.Engine.Time.TimeScale);
    }

    /// <summary>
    /// The award call is accepted only with one non-empty string: no argument, an empty one, a
    /// number or two strings all count as unknown.
    /// </summary>
    [Theory]
    [InlineData("NoSuchMethod", new object[0])]
    [InlineData("ADShowAward", new object[0])]
    [InlineData("ADShowAward", new object[] { "" })]
    [InlineData("ADShowAward", new object[] { 1 })]
    [InlineData("ADShowAward", new object[] { "1", "2" })]
    public void A_call_the_host_does_not_know_is_logged_and_starts_nothing(string method, object[] args)
    {
        int grants = 0;
        _world.Screens.Grant = () => grants++;

        _world.Activity.Call(method, args);
        // Longer than the 300 steps of a reward wait, so a wait started by mistake would have
        // granted by now.
        _world.Step(400);

        Assert.Single(_world.HostLog);
        Assert.False(_world.Screens.AnyOpen);
        Assert.Equal(0, grants);
    }

    [Fact]
    public void The_reward_comes_once_after_five_seconds_of_real_time_while_game_time_stands_still()
    {
        var grants = new List<(int Thread, FramePhase Phase, long Frame)>();
        // Notes where and when the grant runs, since it must come on the engine's own thread,
        // during Update.
        _world.Screens.Grant = () => grants.Add((Environment.CurrentManagedThreadId, _world.Engine.Phase, _world.Engine.Time.FrameCount));
        _world.Step();
        _world.Engine.Time.TimeScale = 0f;
        double gameTime = _world.Engine.Time.Time;
        long asked = _world.Engine.Time.FrameCount;

        AdvertisingSystem.ADShowAward("1");
        RewardScreen screen = _world.Screens.Reward;
        Assert.True(screen.IsOpen);
        Assert.True(_world.Holding);
        Assert.Equal("5", screen.Seconds.Value);

        // One second of five: the count falls to 4 and the ring fills to 1/5 = 0.2.
        _world.Step(60);
        Assert.Equal("4", screen.Seconds.Value);
        Assert.Equal("4 秒后获得奖励", screen.Countdown.Value);
        Assert.Equal(0.2f, screen.Ring.FillAmount, 3);

        // 60 + 239 = 299 steps, one short of the end: no grant yet, the count still at 1 and the
        // ring at about 299/300.
        _world.Step(239);
        Assert.Empty(grants);
        Assert.Equal("1", screen.Seconds.Value);
        Assert.True(screen.Ring.FillAmount > 0.99f);

        _world.Step();
        var grant = Assert.Single(grants);
        Assert.Equal(Environment.CurrentManagedThreadId, grant.Thread);
        Assert.Equal(FramePhase.Update, grant.Phase);
        Assert.Equal(asked + 300, grant.Frame);
        Assert.False(screen.IsOpen);
        Assert.False(_world.Holding);

        // Time for two more waits, to show that the grant does not repeat and that the host leaves
        // the game's zero time scale alone.
        _world.Step(600);
        Assert.Single(grants);
        Assert.Equal(gameTime, _world.Engine.Time.Time);
        Assert.Equal(0f, _world.Engine.Time.TimeScale);
    }

    [Fact]
    public void A_second_request_during_the_wait_neither_restarts_it_nor_adds_a_reward()
    {
        var grantFrames = new List<long>();
        _world.Screens.Grant = () => grantFrames.Add(_world.Engine.Time.FrameCount);
        _world.Step();
        long first = _world.Engine.Time.FrameCount;

        AdvertisingSystem.ADShowAward("1");
        _world.Step(150);
        AdvertisingSystem.ADShowAward("1");
        // After 150 steps 2.5 seconds remain, shown rounded up as 3; a restarted wait would show
        // 5.
        Assert.Equal("3", _world.Screens.Reward.Seconds.Value);
        // Reaches step 600, past step 450, where a restarted wait would have granted.
        _world.Step(450);

        Assert.Equal(new[] { first + 300 }, grantFrames);

        // Once the first is granted, the next request is a new wait of its own.
        long second = _world.Engine.Time.FrameCount;
        AdvertisingSystem.ADShowAward("1");
        Assert.Equal("5", _world.Screens.Reward.Seconds.Value);
        _world.Step(300);
        Assert.Equal(new[] { first + 300, second + 300 }, grantFrames);
    }

    [Fact]
    public void Keys_held_while_the_reward_wait_runs_do_not_reach_the_game()
    {
        BackKeyReader reader = _world.Engine.Scene.CreateObject("HUD").AddComponent<BackKeyReader>();
        _world.Screens.Grant = () => { };
        _world.Step();

        AdvertisingSystem.ADShowAward("1");
        // Escape does not cancel a reward wait, unlike the host's pages.
        _world.Tap(Key.Escape);
        Assert.True(_world.Screens.RewardRunning);
        _world.Input.Press(Key.J);
        _world.Step();
        Assert.False(_world.Engine.Input.IsDown(Key.J));
        _world.Input.Release(Key.J);
        // Carries the wait past its 300 steps, so the host has closed before the next tap.
        _world.Step(300);

        Assert.Empty(reader.Frames);
        // With the host gone from the front, the game has its keys back.
        _world.Tap(Key.Escape);
        Assert.Single(reader.Frames);
    }
}
