/*
 * Builds a scene of twenty animals, lets it run until caches and lists have reached their size,
 * then counts the bytes allocated over further frames and expects none. Busy supplies the load
 * through hooks, a repeating invocation and a coroutine, and must itself allocate nothing per
 * frame, or the engine would be blamed for it.
 */
using System.Collections;
using System.Numerics;
using Wildborn.Engine;

namespace Wildborn.Engine.Tests;

/// <summary>A settled frame allocates nothing: the engine's own per-frame path must not feed the collector.</summary>
/// <remarks>Allocation is counted, not timed, so it is a fact a test can hold to.</remarks>
public class FrameAllocationTests
{
    private sealed class Busy : Component
    {
        /// <summary>
        /// One shared instance, because creating a wait inside the loop would allocate on each
        /// pass.
        /// </summary>
        private static readonly WaitForSeconds Pause = new(0.25f);
        private float _angle;

        protected override void Start()
        {
            InvokeRepeating(nameof(Tick), 0.1f, 0.1f);
            StartCoroutine(Loop());
        }

        protected override void FixedUpdate() => _angle += 0.1f;
        protected override void Update() => Transform.RotateY(Time.DeltaTime * 30f);
        protected override void LateUpdate() => Transform.LocalPosition = new Vector3(0, MathF.Sin(_angle), 0);
        public void Tick() => _angle = 0f;

        /// <summary>
        /// Goes through three kinds of wait in turn: next frame, timed, and end of frame.
        /// </summary>
        private IEnumerator Loop()
        {
            while (true)
            {
                yield return null;
                yield return Pause;
                yield return Wait.EndOfFrame;
            }
        }
    }

    public static TheoryData<string> Scenes => new() { "hooks, invocations and routines", "with rigid bodies on ground", "with canvases" };

    [Theory]
    [MemberData(nameof(Scenes))]
    public void SettledFrame_AllocatesNothing(string scene)
    {
        using var host = new HeadlessHost();
        Scene s = host.Scene;
        for (int i = 0; i < 20; i++)
        {
            GameObject animal = s.CreateObject("animal");
            animal.Transform.Position = new Vector3(i * 2f, 1f, 0f);
            // Busy sits on a child object, so its movement does not disturb the parent that
            // carries the collider and body.
            s.CreateObject("model", animal.Transform).AddComponent<Busy>();
            if (scene == "with rigid bodies on ground")
            {
                animal.AddComponent<BoxCollider>().Size = new Vector3(0.8f, 1f, 1.4f);
                animal.AddComponent<Rigidbody>().Mass = 40f;
            }
        }
        if (scene == "with rigid bodies on ground")
        {
            GameObject ground = s.CreateObject("ground");
            ground.Transform.Position = new Vector3(-10f, 0f, -10f);
            ground.AddComponent<TerrainCollider>().SetHeights(new float[11, 11], 6f);
        }
        if (scene == "with canvases")
        {
            for (int i = 0; i < 3; i++)
            {
                GameObject canvas = s.CreateObject("canvas");
                // The orders run 2, 1, 0, the reverse of creation, so the canvases do not arrive
                // already sorted.
                canvas.AddComponent<Canvas>().SortOrder = 2 - i;
                s.CreateObject("button", canvas.Transform).AddComponent<UIImage>();
            }
        }

        // Settle: first calls fill caches, lists grow to their working size, bodies come to rest.
        host.StepFrames(300, 0.02f);
        // The counter covers only the current thread, which keeps tests running in parallel out of
        // the result. The 200 measured frames span 4 s, long enough for the 0.1 s invocation and
        // the 0.25 s wait to come round many times.
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.StepFrames(200, 0.02f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
