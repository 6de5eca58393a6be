/*
 * Runs a GameEngine for a frame or more with fakes in place of its devices, then checks the order
 * of the phases, the number of physics steps and the limits on the clock. In the order test the
 * recorder, the components and the UI callbacks write to one shared list, so the list itself is
 * the order of the frame. The other two tests need no script: one counts physics steps, the other
 * reads the engine's Time after each frame.
 */
using System.Collections;
using Wildborn.Engine;

namespace Wildborn.Engine.Tests;

public class FrameOrderTests
{
    /// <summary>
    /// Stands in for input, physics and renderer at once, so that their calls land in one list in
    /// the order the engine makes them.
    /// </summary>
    private sealed class Recorder : IRenderer, IPhysicsWorld, IInputSource
    {
        public readonly List<string> Log = new();
        private readonly float[] _heard = new float[32768];

        public void Render(GameEngine engine)
        {
            // What the device would play next: a sound started in the after-update hooks is in it already.
            int n = engine.Audio.Output!.Read(_heard);
            // Logged only when a sample is nonzero, so "heard" before "draw" shows that the mix
            // ran between the late updates and the render.
            if (_heard.AsSpan(0, n).ContainsAnyExcept(0f))
                Log.Add("heard");
            Log.Add("draw");
        }

        public void Step(float dt) => Log.Add("physics");

        public void Poll(InputFrame frame, long frameNumber)
        {
            Log.Add("input");
            // The presses are made in the first poll only, which is why "click" and "back" stand
            // only in the first frame's part of the expected log.
            if (frameNumber != 1)
                return;
            frame.Keys[(int)Key.Enter] = true;
            frame.Keys[(int)Key.Escape] = true;
            frame.MouseButtons[(int)MouseButton.Left] = true;
            frame.MousePosition = new System.Numerics.Vector2(600, 600);
        }
    }

    private sealed class Phases : Component
    {
        public List<string> Log = null!;
        protected override void Start()
        {
            Log.Add("start");
            // With no delay this still waits until after this frame's Update, so "invoke" comes
            // between "update" and "late".
            Invoke(nameof(Invoked), 0f);
            StartCoroutine(Routine());
        }
        protected override void FixedUpdate() => Log.Add("fixed");
        protected override void Update() => Log.Add("update");
        protected override void LateUpdate()
        {
            Log.Add("late");
            if (Time.FrameCount != 1)
                return;
            // The object is only marked here: "destroyed" is expected after "draw", at the end of
            // the same frame.
            Engine.Scene.Destroy(Engine.Scene.Find("doomed"));
            AudioSource speaker = Engine.Scene.CreateObject("speaker").AddComponent<AudioSource>();
            // A second of constant 0.5 outlasts both 0.02 s frames, so the second frame is heard
            // too.
            speaker.Clip = new AudioClip("tone", Enumerable.Repeat(0.5f, AudioMixer.OutputSampleRate).ToArray(), AudioMixer.OutputSampleRate);
            speaker.Play();
        }
        public void Invoked() => Log.Add("invoke");
        private IEnumerator Routine()
        {
            // Resumes in the second frame, after Update and before LateUpdate; the next yield then
            // holds it until that frame is drawn.
            yield return null;
            Log.Add("routine");
            yield return Wait.EndOfFrame;
            Log.Add("end-of-frame");
        }
    }

    private sealed class Doomed : Component
    {
        public List<string> Log = null!;
        protected override void OnDestroy() => Log.Add("destroyed");
    }

    [Fact]
    public void Frame_RunsPhasesInTheDocumentedOrder()
    {
        var rec = new Recorder();
        var engine = new GameEngine(new EngineOptions { Input = rec, Renderer = rec });
        engine.Physics = rec;
        engine.Audio.AttachOutput();
        // A button worked by Enter, a press of the mouse on the world beside it, and Back.
        UIFixture.KeyedButton(engine.Scene, Key.Enter).onClick += () => rec.Log.Add("click");
        // The gesture in the text shows that the mouse press has already become a TouchStart when
        // the back key is answered.
        engine.UI.BackKey = () => rec.Log.Add(engine.Gestures.TryGetCurrent(out TouchGesture g) ? $"back, gesture {g.Kind}" : "back, no gesture");
        // Log is set after AddComponent returns. That is early enough because Start runs inside
        // the first frame.
        engine.Scene.CreateObject("p").AddComponent<Phases>().Log = rec.Log;
        engine.Scene.CreateObject("doomed").AddComponent<Doomed>().Log = rec.Log;

        engine.RunFrame(0.02f);
        engine.RunFrame(0.02f);

        Assert.Equal(new[]
        {
            "input", "start", "click", "back, gesture TouchStart", "fixed", "physics", "update", "invoke", "late", "heard", "draw", "destroyed",
            "input", "fixed", "physics", "update", "routine", "late", "heard", "draw", "end-of-frame",
        }, rec.Log);
    }

    [Theory]
    [InlineData(1f, 0.02f, 1)]
    [InlineData(1f, 0.05f, 2)]   // 2 steps, 0.01 s carried over
    [InlineData(0f, 0.05f, 0)]   // no physics while paused
    [InlineData(1f, 1.0f, 5)]    // a hitch is capped to 0.1 s: five steps, not fifty
    [InlineData(2f, 0.1f, 5)]    // at double speed the cap on steps holds
    public void PhysicsSteps_FollowScaledTime_WithCaps(float timeScale, float dt, int expectedSteps)
    {
        var rec = new Recorder();
        // No input or renderer is passed in, so the recorder logs physics steps alone and the
        // length of its list is their number. A step is 0.02 s: at double speed 0.1 s becomes 0.2
        // s, which would be ten steps, but five are expected.
        var engine = new GameEngine();
        engine.Physics = rec;
        engine.Time.TimeScale = timeScale;
        engine.RunFrame(dt);
        Assert.Equal(expectedSteps, rec.Log.Count);
    }

    [Fact]
    public void Time_ScalesDelta_CapsHitches_AndRejectsOddValues()
    {
        var engine = new GameEngine();
        engine.Time.TimeScale = 0.5f;
        engine.RunFrame(0.04f);
        Assert.Equal(0.02f, engine.Time.DeltaTime, 5);
        Assert.Equal(0.04f, engine.Time.UnscaledDeltaTime, 5);

        // The cap applies to the unscaled delta as well, not just to the scaled one.
        engine.RunFrame(3f);
        Assert.Equal(engine.Time.MaximumDeltaTime, engine.Time.UnscaledDeltaTime);

        engine.Time.TimeScale = float.NaN;
        Assert.Equal(0f, engine.Time.TimeScale);
        // An infinite delta counts as zero, not as the maximum, yet the frame is still counted:
        // three frames in all.
        engine.RunFrame(float.PositiveInfinity);
        Assert.Equal(0f, engine.Time.UnscaledDeltaTime);
        Assert.Equal(3, engine.Time.FrameCount);
    }
}
