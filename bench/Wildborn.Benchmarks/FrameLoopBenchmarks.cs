using System.Numerics;
using BenchmarkDotNet.Attributes;
using Wildborn.Engine;

namespace Wildborn.Benchmarks;

/// <summary>The bare engine loop: hooks, invocations and routines of many components, without physics or drawing.</summary>
/// <remarks>The allocation column must read 0 B: the per-frame path allocates nothing.</remarks>
[MemoryDiagnoser]
public class FrameLoopBenchmarks
{
    private sealed class Spinner : Component
    {
        private float _angle;
        protected override void FixedUpdate() => _angle += 0.1f;
        protected override void Update() => Transform.RotateY(Time.DeltaTime * 30f);
        protected override void LateUpdate() => _ = Transform.Position + Vector3.UnitY * _angle;
        public void Tick() => _angle = 0f;
    }

    private GameEngine _engine = null!;

    [Params(100, 1000)]
    public int Objects;

    [GlobalSetup]
    public void Setup()
    {
        _engine = new GameEngine();
        for (int i = 0; i < Objects; i++)
        {
            GameObject parent = _engine.Scene.CreateObject("animal");
            _engine.Scene.CreateObject("model", parent.Transform);
            Spinner s = parent.AddComponent<Spinner>();
            s.InvokeRepeating(nameof(Spinner.Tick), 1f, 1f);
        }
        for (int i = 0; i < 120; i++)
            _engine.RunFrame(1f / 60f);
    }

    [Benchmark]
    public void Frame() => _engine.RunFrame(1f / 60f);
}
