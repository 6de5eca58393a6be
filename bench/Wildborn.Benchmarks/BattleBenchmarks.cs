using BenchmarkDotNet.Attributes;

namespace Wildborn.Benchmarks;

/// <summary>
/// One frame of a battle on the real map with the real animals: the engine, physics, animation and all game logic
/// (input, the player's state machine, every enemy's decision, chase and bite, the camera, the drain), no drawing.
/// </summary>
/// <remarks>
/// The set-up is <see cref="BattleRig"/>'s. Bytes per frame include the bites' bar messages, which the game sends as
/// boxed values; everything else in a settled battle allocates nothing.
/// </remarks>
[MemoryDiagnoser]
[MedianColumn]
public class BattleBenchmarks
{
    private BattleRig _rig = null!;

    [Params(30, 100, 300)]
    public int Enemies;

    [GlobalSetup]
    public void Setup() => _rig = new BattleRig(Enemies);

    [GlobalCleanup]
    public void Cleanup() => _rig.Dispose();

    [Benchmark(Description = "battle frame")]
    public void BattleFrame() => _rig.PlayOneFrame();
}
