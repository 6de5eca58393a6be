/*
 * Checks when coroutines resume and when they end, by having them write to a log that is compared
 * with the expected order. Runner supplies the iterators and also logs each LateUpdate, which
 * marks where in the frame a resumption fell. A test starts an iterator with StartCoroutine, steps
 * the host, and then reads the log or the returned Routine. StartCoroutine already runs the code
 * before the first wait, so those entries are there before any frame is stepped.
 */
using System.Collections;
using Wildborn.Engine;

namespace Wildborn.Engine.Tests;

public class RoutineTests
{
    private readonly HeadlessHost _host = new();

    private sealed class Runner : Component
    {
        public readonly List<string> Log = new();

        public IEnumerator EndOfFrameThrice()
        {
            for (int i = 0; i < 3; i++)
            {
                yield return Wait.EndOfFrame;
                // Records the frame number and engine phase at the moment of resuming, so a wait
                // that resumed in the wrong phase or twice in a frame would show in the text.
                Log.Add($"eof{i}:{Time.FrameCount}:{Engine.Phase}");
            }
        }

        public IEnumerator Seconds(float s)
        {
            Log.Add("begin");
            yield return new WaitForSeconds(s);
            Log.Add($"after:{Time.Time:0.00}");
        }

        public IEnumerator Outer()
        {
            Log.Add("outer-start");
            // Yielding another IEnumerator makes the outer routine wait until the inner one has
            // finished.
            yield return Inner();
            Log.Add("outer-end");
        }

        private IEnumerator Inner()
        {
            Log.Add("inner");
            yield return null;
            Log.Add("inner-resumed");
        }

        protected override void LateUpdate() => Log.Add($"late:{Time.FrameCount}");
    }

    private Runner MakeRunner() => _host.Scene.CreateObject("r").AddComponent<Runner>();

    [Fact]
    public void EndOfFrameWaits_ResumeAfterDrawing_OncePerFrame()
    {
        Runner r = MakeRunner();
        // Uses up frame 1, whose LateUpdate entry is then cleared, so the expected log starts at
        // frame 2.
        _host.Step();
        r.Log.Clear();
        r.StartCoroutine(r.EndOfFrameThrice());
        // One frame more than the three waits: frame 5 must log its LateUpdate and nothing else.
        _host.StepFrames(4);
        Assert.Equal(new[]
        {
            "late:2", "eof0:2:EndOfFrame",
            "late:3", "eof1:3:EndOfFrame",
            "late:4", "eof2:4:EndOfFrame",
            "late:5",
        }, r.Log);
    }

    [Fact]
    public void StartCoroutine_RunsToTheFirstWaitInsideTheCall()
    {
        Runner r = MakeRunner();
        Routine routine = r.StartCoroutine(r.Outer());
        Assert.Equal(new[] { "outer-start", "inner" }, r.Log);
        Assert.True(routine.IsRunning);
        // One frame is enough for both: Inner passes its null wait and ends, and Outer goes on in
        // the same frame.
        _host.Step();
        Assert.Equal(new[] { "outer-start", "inner", "inner-resumed", "outer-end" }, r.Log.Where(l => !l.StartsWith("late")));
        Assert.False(routine.IsRunning);
    }

    [Fact]
    public void WaitForSeconds_CountsGameTime_AndStandsStillAtTimeScaleZero()
    {
        Runner r = MakeRunner();
        _host.Engine.Time.TimeScale = 0f;
        r.StartCoroutine(r.Seconds(1f));
        _host.Advance(5, 0.05f);
        Assert.DoesNotContain(r.Log, l => l.StartsWith("after"));
        _host.Engine.Time.TimeScale = 1f;
        // One 0.05 s frame more than the 1 s wait, to leave room for rounding in the summed frame
        // times.
        _host.Advance(1.05, 0.05f);
        Assert.Contains(r.Log, l => l.StartsWith("after"));
    }

    [Theory]
    [InlineData("destroy")]
    [InlineData("hide")]
    [InlineData("stop")]
    public void Routine_StopsWithItsOwner(string how)
    {
        Runner r = MakeRunner();
        Routine routine = r.StartCoroutine(r.Seconds(0.5f));
        // Each way must end the routine for good; hiding doesn't merely pause it, as IsRunning is
        // false afterwards.
        switch (how)
        {
            case "destroy": _host.Scene.Destroy(r.GameObject); break;
            case "hide": r.GameObject.SetActive(false); break;
            default: r.StopCoroutine(routine); break;
        }
        // Twice the 0.5 s wait, so a routine that was still alive would have logged by now.
        _host.Advance(1, 0.05f);
        Assert.DoesNotContain(r.Log, l => l.StartsWith("after"));
        Assert.False(routine.IsRunning);
        Assert.Equal(0, _host.Engine.Routines.Count);
    }
}
