/*
 * Covers the timer manager and its entries: the regular run, the countdown entry with its
 * callbacks, and stopping, resuming and removing entries. Time reaches the manager in two ways.
 * Tests about cadence move the host's clock, while tests about entries call Run directly, where
 * one call is one tick. Entries act on the manager registered in the facade, so it has to be added
 * before an entry is used.
 */
using Wildborn.Engine;

namespace Wildborn.Game.Tests;

[Collection("Framework statics")]
public class TimerTests : FrameworkFixture
{
    /// <summary>
    /// Counts its updates and can remove another entry in the middle of a run.
    /// </summary>
    private sealed class CountingEntry : TimerBehaviour
    {
        public int Updates;
        public TimerBehaviour? RemoveOnUpdate;
        public override void TimerUpdate()
        {
            Updates++;
            RemoveOnUpdate?.Remove();
        }
    }

    private TimerManager StartManager()
    {
        // The game registers no timer manager; the entries reach one only when it is registered under its key.
        TimerManager manager = Facade.AddManager<TimerManager>(ManagerName.TimerManager);
        return manager;
    }

    [Fact]
    public void Manager_RunsAtStartUpAndThenOncePerSecondOfGameTime()
    {
        TimerManager manager = StartManager();
        var entry = new CountingEntry();
        manager.AddTimerEvent(entry);
        manager.AddTimerEvent(entry); // a second add keeps one copy

        // The first frame starts the timer and runs it at once, without waiting for the first
        // interval.
        Host.Step(0.05f);
        Assert.Equal(1, entry.Updates);
        Host.Advance(2.0, 0.05f);
        // One run at the start plus two in the following 2 s makes three.
        Assert.Equal(3, entry.Updates);
        Assert.Equal(3, entry.tick);
        Assert.Single(manager.Objects);

        // Intervals are measured in scaled game time, so at scale 0 three more seconds bring no
        // run.
        Host.Engine.Time.TimeScale = 0f;
        Host.Advance(3.0, 0.05f);
        Assert.Equal(3, entry.Updates);

        // The scale goes back to 1 first, so that only StopTimer can be what holds the count at 3.
        Host.Engine.Time.TimeScale = 1f;
        manager.StopTimer();
        Host.Advance(3.0, 0.05f);
        Assert.Equal(3, entry.Updates);
    }

    [Fact]
    public void CountDown_ReportsEachTick_AndEndsInsideTheTickThatReachesZero()
    {
        TimerManager manager = StartManager();
        var reports = new List<int>();
        int ended = 0;
        var countDown = new GameTimeBehaviour(3) { updateEvent = reports.Add, deleteEvent = () => ended++ };
        var zero = new GameTimeBehaviour(0);
        var zeroReports = new List<int>();
        zero.updateEvent = zeroReports.Add;
        manager.AddTimerEvent(countDown);
        manager.AddTimerEvent(zero);

        manager.Run();
        // The count drops before it is reported, so an entry that starts at 0 reports -1 and ends
        // in its first tick.
        Assert.Equal(new[] { -1 }, zeroReports);
        Assert.DoesNotContain(zero, manager.Objects);
        manager.Run();
        // Two ticks take the count from 3 to 1, so the end callback is still to come.
        Assert.Equal(0, ended);
        manager.Run();
        Assert.Equal(new[] { 2, 1, 0 }, reports);
        // The tick that reports 0 also calls the end callback and removes the entry; there is no
        // extra tick in between.
        Assert.Equal(1, ended);
        Assert.Empty(manager.Objects);
    }

    [Fact]
    public void CountDown_ResetFromItsCallback_KeepsItRunning()
    {
        TimerManager manager = StartManager();
        GameTimeBehaviour? entry = null;
        // Declared as null first so that the callback can refer to the entry itself. The callback
        // runs before the check for the end, so a reset at 0 raises the count to 2 in time and the
        // entry stays.
        entry = new GameTimeBehaviour(1) { updateEvent = left => { if (left == 0) entry!.Reset(2); } };
        manager.AddTimerEvent(entry);
        manager.Run();
        Assert.Contains(entry, manager.Objects);
        Assert.Equal(2, entry.currentTime);
    }

    [Fact]
    public void StoppedEntry_KeepsItsCount_AndResumesWhereItWas()
    {
        TimerManager manager = StartManager();
        var entry = new GameTimeBehaviour(5);
        manager.AddTimerEvent(entry);
        manager.Run();
        entry.Stop();
        manager.Run();
        manager.Run();
        // Only the first of the three runs counts: 5 becomes 4 and tick becomes 1. While stopped,
        // neither value moves.
        Assert.Equal((4, 1L), (entry.currentTime, entry.tick));
        entry.Resume();
        manager.Run();
        Assert.Equal((3, 2L), (entry.currentTime, entry.tick));
    }

    [Fact]
    public void EntryRemovedDuringARun_IsNotUpdatedLaterInThatRun()
    {
        TimerManager manager = StartManager();
        var later = new CountingEntry();
        var first = new CountingEntry { RemoveOnUpdate = later };
        manager.AddTimerEvent(first);
        manager.AddTimerEvent(later);
        manager.Run();
        // Entries run in the order they were added, so the removal by the first comes before the
        // turn of the second.
        Assert.Equal(0, later.Updates);
        Assert.Equal(new TimerBehaviour[] { first }, manager.Objects);
    }

    [Fact]
    public void EntryOperations_IgnoreNullAndUnknownEntries()
    {
        TimerManager manager = StartManager();
        var stranger = new CountingEntry();
        manager.StopTimerEvent(stranger);
        manager.ResumeTimerEvent(null);
        manager.RemoveTimerEvent(stranger);
        manager.DeleteTimerEvent(null);
        // Requests for an entry the manager does not hold leave its flags unset, so it could still
        // be added later in a clean state.
        Assert.False(stranger.stop || stranger.remove);
        Assert.Empty(manager.Objects);

        var entry = new CountingEntry();
        manager.AddTimerEvent(entry);
        // Outside a run a deletion takes effect at once.
        entry.Delete();
        Assert.Empty(manager.Objects);
    }

    [Fact]
    public void Interval_ChangeTakesEffectAtTheNextStart()
    {
        TimerManager manager = StartManager();
        var entry = new CountingEntry();
        manager.AddTimerEvent(entry);
        Host.Step(0.05f); // started with 1 s
        manager.Interval = 0.5f;
        Host.Advance(1.0, 0.05f);
        // The running timer keeps its 1 s interval: one run at the start and one at 1 s. An
        // interval of 0.5 s would have given three.
        Assert.Equal(2, entry.Updates);
        manager.StopTimer();
        manager.StartTimer();
        Host.Advance(1.0, 0.05f);
        Assert.Equal(5, entry.Updates); // once at restart, then at 0.5 and 1.0 s
    }
}
