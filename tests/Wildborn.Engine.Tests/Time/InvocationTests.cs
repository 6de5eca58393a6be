/*
 * Drives delayed and repeating calls on a Component through HeadlessHost, which steps the engine
 * clock by hand so that no real time passes. A test adds a Counter to a scene object, schedules
 * its methods by name, then advances time in 0.05 s frames or one long frame. The calls land in
 * the Counter's own fields, and the assertions read those afterwards. Scheduling has to come
 * before the stepping, since only frames stepped after it can fire the call.
 */
using Wildborn.Engine;

namespace Wildborn.Engine.Tests;

public class InvocationTests
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so every case starts with its
    /// own host and clock.
    /// </summary>
    private readonly HeadlessHost _host = new();

    private sealed class Counter : Component
    {
        public readonly List<double> Fired = new();
        public int SelfCancelling;
        public void Tick() => Fired.Add(Time.Time);
        /// <summary>
        /// Cancels its own repeat while that very call is running, so the scheduler loses an entry
        /// in the middle of firing it.
        /// </summary>
        public void TickAndCancel()
        {
            SelfCancelling++;
            CancelInvoke(nameof(TickAndCancel));
        }
    }

    private Counter MakeCounter() => _host.Scene.CreateObject("c").AddComponent<Counter>();

    /// <summary>
    /// Calls fall due at delay, delay + period and so on, and one due exactly at the end counts: 2
    /// s, then every 0.5 s, over 3 s gives 2.0, 2.5 and 3.0, so three.
    /// </summary>
    public static TheoryData<float, float, double, int> RepeatCases => new()
    {
        // delay, period, seconds stepped, expected calls
        { 1f, 1f, 0.9, 0 },
        { 1f, 1f, 1.0, 1 },
        { 1f, 1f, 5.0, 5 },
        { 0f, 1f, 2.5, 3 },   // delay 0 fires in the first frame
        { 2f, 0.5f, 3.0, 3 },
    };

    [Theory]
    [MemberData(nameof(RepeatCases))]
    public void InvokeRepeating_FiresAfterTheDelayThenEveryPeriod(float delay, float period, double seconds, int expected)
    {
        Counter c = MakeCounter();
        c.InvokeRepeating(nameof(Counter.Tick), delay, period);
        _host.Advance(seconds, 0.05f);
        Assert.Equal(expected, c.Fired.Count);
    }

    [Fact]
    public void Invoke_FiresOnceOnly()
    {
        Counter c = MakeCounter();
        c.Invoke(nameof(Counter.Tick), 0.5f);
        _host.Advance(3, 0.05f);
        Assert.Single(c.Fired);
        Assert.False(c.IsInvoking(nameof(Counter.Tick)));
    }

    [Fact]
    public void TimeScaleZero_FiresNothing_AndResumingKeepsTheSchedule()
    {
        Counter c = MakeCounter();
        c.InvokeRepeating(nameof(Counter.Tick), 0f, 1f);
        _host.Engine.Time.TimeScale = 0f;
        _host.Advance(10, 0.05f);
        Assert.Empty(c.Fired);

        _host.Engine.Time.TimeScale = 1f;
        // The extra 0.01 s carries the clock past the call due one period after the first.
        _host.Advance(1.01, 0.05f);
        Assert.Equal(2, c.Fired.Count); // the delay-0 call, then one period later
    }

    [Fact]
    public void CancelInvoke_StopsOnlyTheNamedMethod_EvenFromInsideIt()
    {
        Counter c = MakeCounter();
        c.InvokeRepeating(nameof(Counter.Tick), 0f, 1f);
        c.InvokeRepeating(nameof(Counter.TickAndCancel), 0f, 1f);
        _host.Advance(3.01, 0.05f);
        Assert.Equal(1, c.SelfCancelling);
        Assert.Equal(4, c.Fired.Count); // at 0, 1, 2 and 3 s
        c.CancelInvoke(nameof(Counter.Tick));
        // Two more seconds would have brought two more calls had the cancel failed.
        _host.Advance(2, 0.05f);
        Assert.Equal(4, c.Fired.Count);
    }

    [Fact]
    public void DestroyedOwner_GetsNoFurtherCalls()
    {
        Counter c = MakeCounter();
        c.InvokeRepeating(nameof(Counter.Tick), 0.1f, 0.1f);
        _host.Advance(0.5, 0.05f);
        // Taken as a count, not a fixed number, so the test doesn't depend on which calls fall
        // within the first 0.5 s.
        int before = c.Fired.Count;
        _host.Scene.Destroy(c.GameObject);
        _host.Advance(1, 0.05f);
        Assert.Equal(before, c.Fired.Count);
        // An empty scheduler shows that the entry was removed, not just skipped on each frame.
        Assert.Equal(0, _host.Engine.Scheduler.Count);
    }

    [Fact]
    public void UnknownMethod_IsLoggedAndIgnored()
    {
        Counter c = MakeCounter();
        c.InvokeRepeating("NoSuchMethod", 0f, 1f);
        _host.Advance(2, 0.05f);
        Assert.False(c.IsInvoking("NoSuchMethod"));
    }

    [Fact]
    public void LongFrame_OwesEveryPeriodItCovers()
    {
        // Drain and spawn ticks run per second of game time; a frame of 0.1 s at a period of 0.02 s owes five calls.
        Counter c = MakeCounter();
        c.InvokeRepeating(nameof(Counter.Tick), 0.02f, 0.02f);
        // A single frame, so the calls due at 0.02, 0.04, 0.06, 0.08 and 0.10 s must all come out
        // of one step.
        _host.Step(0.1f);
        Assert.Equal(5, c.Fired.Count);
    }
}
