using System.Numerics;
using Wildborn.Engine;

namespace Wildborn.Engine.Tests;

/// <summary>A headless engine with the real physics world, stepped one physics step per frame, and builders for the usual bodies.</summary>
internal sealed class PhysicsFixture : IDisposable
{
    public const float Step = 0.02f;

    public HeadlessHost Host { get; } = new();
    public GameEngine Engine => Host.Engine;
    public Scene Scene => Host.Scene;
    public PhysicsWorld World => Engine.World;

    /// <summary>"name enter other" and "name exit other" lines from every <see cref="TriggerProbe"/>.</summary>
    public List<string> Hooks { get; } = new();

    /// <summary>Runs <paramref name="steps"/> frames of one physics step each.</summary>
    public void Run(int steps) => Host.StepFrames(steps, Step);

    public void RunSeconds(float seconds) => Run((int)MathF.Round(seconds / Step));

    /// <summary>Flat ground at <paramref name="height"/> from (-half, -half) to (half, half), one sample a metre.</summary>
    public TerrainCollider Ground(float height = 0f, int half = 10)
    {
        GameObject ground = Scene.CreateObject("Ground");
        ground.Layer = TestLayers.Ground;
        ground.Transform.Position = new Vector3(-half, 0, -half);
        var terrain = ground.AddComponent<TerrainCollider>();
        int n = 2 * half + 1;
        var heights = new float[n, n];
        for (int x = 0; x < n; x++)
        {
            for (int z = 0; z < n; z++)
                heights[x, z] = height;
        }
        terrain.SetHeights(heights, 1f);
        return terrain;
    }

    /// <summary>A flat meadow mesh (20 m square centred on the origin, 1 m cells, two triangles a cell) as a mesh collider, lifted to <paramref name="height"/>.</summary>
    public MeshCollider MeshGround(float height = 0f)
    {
        GameObject ground = Scene.CreateObject("Ground");
        ground.Layer = TestLayers.Ground;
        ground.Transform.Position = new Vector3(0, height, 0);
        var collider = ground.AddComponent<MeshCollider>();
        collider.Mesh = FlatGrid(size: 20f, cells: 20);
        return collider;
    }

    /// <summary>One vertex per triangle corner and clockwise faces seen from above, as content builds its ground.</summary>
    private static Mesh FlatGrid(float size, int cells)
    {
        var positions = new List<Vector3>();
        float cell = size / cells, half = size / 2f;
        for (int z = 0; z < cells; z++)
        {
            for (int x = 0; x < cells; x++)
            {
                float x0 = -half + x * cell, z0 = -half + z * cell;
                Vector3 a = new(x0, 0, z0), b = new(x0, 0, z0 + cell), c = new(x0 + cell, 0, z0 + cell), d = new(x0 + cell, 0, z0);
                positions.AddRange([a, b, c, a, c, d]);
            }
        }
        int n = positions.Count;
        return new Mesh("Ground", positions.ToArray(), Enumerable.Repeat(Vector3.UnitY, n).ToArray(),
            Enumerable.Repeat(Color.White, n).ToArray(), Enumerable.Range(0, n).ToArray());
    }

    /// <summary>A box, simulated when <paramref name="simulated"/>, otherwise static.</summary>
    public BoxCollider Box(string name, Vector3 position, Vector3? size = null, bool simulated = true, int layer = Layers.Default)
    {
        GameObject obj = Scene.CreateObject(name);
        obj.Layer = layer;
        obj.Transform.Position = position;
        var box = obj.AddComponent<BoxCollider>();
        box.Size = size ?? Vector3.One;
        if (simulated)
            obj.AddComponent<Rigidbody>();
        return box;
    }

    /// <summary>Records the trigger hooks of its object into <see cref="Hooks"/>.</summary>
    public TriggerProbe Probe(Component on)
    {
        TriggerProbe probe = on.GameObject.AddComponent<TriggerProbe>();
        probe.Hooks = Hooks;
        return probe;
    }

    /// <summary>Sets a horizontal velocity every physics step, keeping the vertical part gravity built up.</summary>
    public Walker Walk(Component on, Vector3 horizontal)
    {
        Walker walker = on.GameObject.AddComponent<Walker>();
        walker.Speed = horizontal;
        return walker;
    }

    public void Dispose() => Host.Dispose();
}

internal sealed class TriggerProbe : Component
{
    public List<string> Hooks = null!;

    /// <summary>Names the probe in its lines; the object's name when empty.</summary>
    public string Label = "";

    private string Name => Label.Length > 0 ? Label : GameObject.Name;

    protected override void OnTriggerEnter(Collider other) => Hooks.Add($"{Name} enter {other.GameObject.Name}");

    protected override void OnTriggerExit(Collider other) => Hooks.Add($"{Name} exit {other.GameObject.Name}");
}

internal sealed class Walker : Component
{
    public Vector3 Speed;

    protected override void FixedUpdate()
    {
        Rigidbody body = GetComponent<Rigidbody>()!;
        body.Velocity = new Vector3(Speed.X, body.Velocity.Y, Speed.Z);
    }
}
