/*
 * Checks what becomes of an exception thrown in a component's hook or a UI callback. With
 * isolateHookFaults on, the host carries on with the frame, counts the fault and logs it once;
 * without it, the exception comes out of the step call. A listener on the shared log gathers the
 * matching error lines, while a healthy component beside the failing one counts its calls to show
 * that the frame went on.
 */
using System.Collections;

namespace Wildborn.Engine.Tests;

public sealed class HookFaultTests : IDisposable
{
    private readonly HeadlessHost _host = new(isolateHookFaults: true);
    private readonly List<string> _errors = new();
    /// <summary>
    /// Kept in a field so that Dispose hands RemoveListener the same delegate that was added.
    /// </summary>
    private readonly Action<LogLevel, string> _listener;

    public HookFaultTests()
    {
        _listener = (level, message) =>
        {
            // The log is shared, so errors from elsewhere can arrive here. Only lines with
            // "Faulty" count, whether from the component's type name or from a message thrown
            // below.
            if (level == LogLevel.Error && message.Contains("Faulty", StringComparison.Ordinal))
            {
                lock (_errors)
                    _errors.Add(message);
            }
        };
        Log.AddListener(_listener);
    }

    public void Dispose()
    {
        // The log outlives the test, so a listener left on it would go on collecting.
        Log.RemoveListener(_listener);
        _host.Dispose();
    }

    private sealed class Faulty : Component
    {
        /// <summary>
        /// Null means nothing fails. The values are also searched for in the logged line, hence "a
        /// routine" rather than the method's name.
        /// </summary>
        public string? FailIn;
        public int Updates;
        public int LateUpdates;
        public int Ticks;

        protected override void Start()
        {
            // Throws before the timer and the routine are set up, so a failed Start leaves neither
            // behind.
            if (FailIn == "Start")
                throw new InvalidOperationException("start failed");
            InvokeRepeating(nameof(Tick), 0f, 0.1f);
            StartCoroutine(Routine());
        }

        protected override void Update()
        {
            // Counted before the throw, so a failing call is counted too.
            Updates++;
            if (FailIn == "Update")
                throw new InvalidOperationException("update failed");
        }

        protected override void LateUpdate() => LateUpdates++;

        private void Tick()
        {
            Ticks++;
            if (FailIn == "Tick")
                throw new InvalidOperationException("tick failed");
        }

        private IEnumerator Routine()
        {
            // Puts the throw in a later resume, outside the call to Start.
            yield return null;
            if (FailIn == "a routine")
                throw new InvalidOperationException("routine failed");
        }
    }

    [Theory]
    [InlineData("Start")]
    [InlineData("Update")]
    [InlineData("Tick")]
    [InlineData("a routine")]
    public void AThrowingHook_IsLoggedOnce_AndTheFrameGoesOnForEveryOtherComponent(string hook)
    {
        // Guards against one faulty script ending the run, or flooding the log once a frame.
        Faulty bad = _host.Scene.CreateObject("bad").AddComponent<Faulty>();
        // Set after AddComponent but before the first step, when Start reads it.
        bad.FailIn = hook;
        Faulty good = _host.Scene.CreateObject("good").AddComponent<Faulty>();

        _host.StepFrames(30, 0.05f);

        Assert.Equal(30, good.Updates);
        Assert.Equal(30, good.LateUpdates);
        // 30 frames of 0.05 s make 1.5 s, about 15 ticks at 0.1 s; 14 leaves room for rounding.
        Assert.True(good.Ticks >= 14);
        string line = Assert.Single(_errors);
        Assert.Contains(hook, line);
        Assert.Contains("'bad'", line);
        Assert.True(_host.Engine.Faults.Count >= 1);
    }

    [Fact]
    public void AThrowingButtonHandlerOrBackKeyAnswer_IsLoggedOnceEach_AndTheFrameGoesOn()
    {
        UIFixture.KeyedButton(_host.Scene, Key.Enter).onClick += () => throw new InvalidOperationException("Faulty click");
        _host.Engine.UI.BackKey = () => throw new InvalidOperationException("Faulty back");
        Faulty good = _host.Scene.CreateObject("good").AddComponent<Faulty>();

        // Each round is one frame down and one frame up, so every round makes a fresh press of
        // both keys.
        for (int i = 0; i < 5; i++)
        {
            _host.Input.Press(Key.Enter);
            _host.Input.Press(Key.Escape);
            _host.Step();
            _host.Input.Release(Key.Enter);
            _host.Input.Release(Key.Escape);
            _host.Step();
        }

        Assert.Equal(10, good.Updates);
        // Five rounds with two throws each: every throw is counted, though only two lines are
        // logged. It also shows that the failed click did not keep the back key from being
        // answered in the same frame.
        Assert.Equal(10, _host.Engine.Faults.Count);
        Assert.Equal(2, _errors.Count);
        Assert.Contains(_errors, e => e.Contains("Faulty click", StringComparison.Ordinal) && e.Contains("UIInput threw in Process", StringComparison.Ordinal));
        Assert.Contains(_errors, e => e.Contains("Faulty back", StringComparison.Ordinal) && e.Contains("threw in BackKey", StringComparison.Ordinal));
    }

    [Fact]
    public void ATestHost_RethrowsTheFaultAsItWasThrown()
    {
        using var strict = new HeadlessHost();
        strict.Scene.CreateObject("bad").AddComponent<Faulty>().FailIn = "Update";

        // Assert.Throws takes only the exact type, so a wrapped exception would fail here.
        var error = Assert.Throws<InvalidOperationException>(() => strict.StepFrames(1));
        Assert.Equal("update failed", error.Message);
    }
}
