/*
 * Times one physics step of a scene whose bodies are steered by a small component rather than by
 * game logic. Setup builds ground, ponds, player and animals, then runs the engine long enough to
 * spread the herd; Step advances that same engine, so each measured frame continues from the one
 * before. Roamer sets velocities in FixedUpdate and turns bodies back near the edges, while Height
 * shapes the terrain and also places what stands on it.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Wildborn.Engine;
using Wildborn.Game;

namespace Wildborn.Benchmarks;

/// <summary>One physics step of a herd roaming hilly ground: a 3,200-triangle terrain, the player's capsule, box animals
/// walking with set velocities and turning through their transforms, and two ponds they wade through.</summary>
/// <remarks>Each frame of 0.02 s is exactly one physics step. The allocation column must read 0 B: the step allocates nothing.</remarks>
[MemoryDiagnoser]
public class PhysicsBenchmarks
{
    /// <summary>
    /// Half the ground's side in metres. Setup writes out 41 samples at 2 m, which span 80 m, so
    /// changing this alone would part the turning limits from the terrain's edge.
    /// </summary>
    private const float Half = 40f;

    private sealed class Roamer : Component
    {
        public Vector3 Heading;
        /// <summary>
        /// Steps between turns. It must be set before the first FixedUpdate, because a remainder by
        /// zero throws.
        /// </summary>
        public int TurnEvery;
        private Rigidbody _body = null!;
        private int _steps;

        protected override void Start() => _body = GetComponent<Rigidbody>()!;

        protected override void FixedUpdate()
        {
            Vector3 p = Transform.Position;
            bool turn = ++_steps % TurnEvery == 0;
            if (turn)
                Heading = Vector3.Transform(Heading, Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f));
            // Testing the heading's sign as well as the position makes the flip happen once: at X
            // = 37 a heading of 0.5 becomes -0.5, and the next step no longer matches. Position
            // alone would reverse the body on every step beyond 36 m.
            if ((p.X > Half - 4 && Heading.X > 0) || (p.X < -Half + 4 && Heading.X < 0))
            {
                Heading.X = -Heading.X;
                turn = true;
            }
            if ((p.Z > Half - 4 && Heading.Z > 0) || (p.Z < -Half + 4 && Heading.Z < 0))
            {
                Heading.Z = -Heading.Z;
                turn = true;
            }
            if (turn)
                Transform.Rotation = MathUtil.LookRotation(Heading, Vector3.UnitY);
            // Keeps the vertical speed the solver worked out, so falling and slopes still act,
            // while the horizontal speed is imposed afresh at 2 m/s for a unit heading.
            _body.Velocity = new Vector3(Heading.X * 2f, _body.Velocity.Y, Heading.Z * 2f);
        }
    }

    private GameEngine _engine = null!;

    [Params(30, 300)]
    public int Animals;

    [GlobalSetup]
    public void Setup()
    {
        _engine = new GameEngine();
        Scene scene = _engine.Scene;
        var random = new GameRandom(11);

        // 41 × 41 samples 2 m apart: 40 × 40 cells, 3,200 triangles.
        GameObject ground = scene.CreateObject("Ground");
        ground.Layer = GameLayers.Ground;
        ground.Transform.Position = new Vector3(-Half, 0, -Half);
        var heights = new float[41, 41];
        for (int x = 0; x < 41; x++)
        {
            for (int z = 0; z < 41; z++)
                heights[x, z] = Height(x * 2f - Half, z * 2f - Half);
        }
        ground.AddComponent<TerrainCollider>().SetHeights(heights, 2f);

        foreach (Vector3 at in new[] { new Vector3(-15, 0, 10), new Vector3(12, 0, -14) })
        {
            GameObject pond = scene.CreateObject("Pond");
            pond.Layer = GameLayers.Water;
            pond.Transform.Position = at with { Y = Height(at.X, at.Z) };
            var water = pond.AddComponent<BoxCollider>();
            water.Size = new Vector3(12, 3, 12);
            water.IsTrigger = true;
        }

        GameObject player = scene.CreateObject("Player");
        player.Layer = GameLayers.Player;
        player.Transform.Position = new Vector3(0, Height(0, 0) + 0.1f, 0);
        var capsule = player.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.4f;
        capsule.Height = 1.8f;
        capsule.Center = new Vector3(0, 0.9f, 0);
        player.AddComponent<Rigidbody>().Mass = 70f;
        player.AddComponent<Roamer>().Heading = Vector3.UnitZ;
        player.GetComponent<Roamer>()!.TurnEvery = 97;

        // Smallest square grid that holds the herd, with a 5 m margin: 30 animals give 6 a side,
        // 300 give 18, about 3.9 m apart.
        int side = (int)MathF.Ceiling(MathF.Sqrt(Animals));
        float spacing = (2 * Half - 10) / side;
        for (int i = 0; i < Animals; i++)
        {
            float x = -Half + 5 + (i % side + 0.5f) * spacing, z = -Half + 5 + (i / side + 0.5f) * spacing;
            GameObject animal = scene.CreateObject("Animal");
            animal.Layer = GameLayers.Enemy;
            animal.Transform.Position = new Vector3(x, Height(x, z) + 0.6f, z);
            animal.AddComponent<BoxCollider>().Size = new Vector3(0.8f, 1f, 1.4f);
            animal.AddComponent<Rigidbody>().Mass = 40f;
            var roamer = animal.AddComponent<Roamer>();
            float angle = random.Value * MathF.Tau;
            roamer.Heading = new Vector3(MathF.Sin(angle), 0, MathF.Cos(angle));
            // Gives periods of 40 to 76 steps, so the animals do not all turn in the same step.
            roamer.TurnEvery = 40 + i % 37;
        }

        // Settle, and let the herd spread far enough for the contact and pair sets to reach their working size.
        for (int i = 0; i < 1500; i++)
            _engine.RunFrame(0.02f);
    }

    private static float Height(float x, float z) => 1.5f * MathF.Sin(x * 0.12f) * MathF.Cos(z * 0.09f) + 0.6f * MathF.Sin((x + z) * 0.31f);

    [GlobalCleanup]
    public void Cleanup() => _engine.Shutdown();

    [Benchmark]
    public void Step() => _engine.RunFrame(0.02f);
}
