/*
 * Casts rays through a small scene and checks whether they hit, at what distance, point and
 * normal, and on which collider. Each test builds its own PhysicsFixture, adds ground and
 * sometimes boxes, and then calls World.Raycast without stepping the world itself, so colliders
 * must answer rays as soon as they are made. The theory rows vary length, position, layer mask and
 * trigger flag around that one call.
 */
using System.Numerics;
using Wildborn.Engine;

namespace Wildborn.Engine.Tests;

public class RaycastTests
{
    private static readonly Vector3 Down = -Vector3.UnitY;

    [Theory]
    [InlineData("terrain", 1f, false)]
    [InlineData("terrain", float.PositiveInfinity, true)]
    [InlineData("terrain", 95.5f, true)]
    [InlineData("terrain", 94.9f, false)]
    [InlineData("mesh", 1f, false)]
    [InlineData("mesh", float.PositiveInfinity, true)]
    public void ARayFromHeight100_ReachesGroundAt5_OnlyIfItIsLongEnough(string ground, float length, bool hits)
    {
        using var f = new PhysicsFixture();
        Collider expected = ground == "terrain" ? f.Ground(height: 5f) : f.MeshGround(height: 5f);

        // The ground lies 100 - 5 = 95 m below the start, so a length of 94.9 ends 0.1 m short and
        // 95.5 reaches 0.5 m past it.
        bool hit = f.World.Raycast(new Vector3(2.3f, 100, -1.6f), Down, out RaycastHit h, length);

        Assert.Equal(hits, hit);
        if (!hits)
            return;
        Assert.Same(expected, h.Collider);
        Assert.Equal(95f, h.Distance, 0.001f);
        Assert.Equal(new Vector3(2.3f, 5, -1.6f), h.Point, new VectorTolerance(0.001f));
        Assert.Equal(Vector3.UnitY, h.Normal, new VectorTolerance(0.001f));
        Assert.Null(h.Rigidbody);
    }

    [Theory]
    [InlineData(0f, 0f)]     // a vertex shared by six triangles
    [InlineData(3f, 3f)]     // on a cell's diagonal
    [InlineData(2f, 0.4f)]   // on a grid line
    [InlineData(-10f, -10f)] // the ground's very corner
    [InlineData(0.3f, 0.8f)] // inside a triangle
    public void ARayDownAGridLineOrThroughAVertex_StillMeetsTheGround(float x, float z)
    {
        using var f = new PhysicsFixture();
        f.Ground(height: 2f);

        // The listed points lie mostly on edges or vertices shared by triangles, where a ray could
        // slip between neighbours. From y = 10 to the ground at 2 is 8 m.
        Assert.True(f.World.Raycast(new Vector3(x, 10, z), Down, out RaycastHit hit));
        Assert.Equal(8f, hit.Distance, 0.001f);
    }

    [Theory]
    [InlineData("from below the ground", "nothing")]
    [InlineData("with the ground masked out", "nothing")]
    [InlineData("at a trigger over the ground", "ground")]
    [InlineData("at a trigger over the ground, triggers counted", "trigger")]
    [InlineData("from inside a crate on the ground", "ground")]
    [InlineData("at a crate destroyed this frame", "ground")]
    [InlineData("at a crate on the ground", "crate")]
    public void ARay_StopsOnlyAtWhatItMayHit(string ray, string stopsAt)
    {
        using var f = new PhysicsFixture();
        f.Ground();
        BoxCollider trigger = f.Box("trigger", new Vector3(0, 2, 0), simulated: false);
        trigger.IsTrigger = true;
        BoxCollider crate = f.Box("crate", new Vector3(5, 0.5f, 0), simulated: false);
        Vector3 overTrigger = new(0.2f, 10, 0.1f), overCrate = new(5.2f, 10, 0.1f);
        // No frame runs between this call and the ray, so the crate must stop answering rays
        // before its destruction is completed.
        if (ray == "at a crate destroyed this frame")
            f.Scene.Destroy(crate.GameObject);

        (Vector3 origin, Vector3 direction, float length, int mask, bool triggers) = ray switch
        {
            "from below the ground" => (new Vector3(0.2f, -3, 0.1f), Vector3.UnitY, 4f, Layers.All, false),
            "with the ground masked out" => (overTrigger, Down, float.PositiveInfinity, ~(1 << TestLayers.Ground), false),
            "at a trigger over the ground" => (overTrigger, Down, float.PositiveInfinity, Layers.All, false),
            "at a trigger over the ground, triggers counted" => (overTrigger, Down, float.PositiveInfinity, Layers.All, true),
            "from inside a crate on the ground" => (new Vector3(5.2f, 0.5f, 0.1f), Down, float.PositiveInfinity, Layers.All, false),
            _ => (overCrate, Down, float.PositiveInfinity, Layers.All, false),
        };
        // The upward ray starts at y = -3 with length 4 and so ends at y = 1, past the ground but
        // short of the trigger above. The mask ~(1 << Ground) clears only the ground's bit.
        bool hit = f.World.Raycast(origin, direction, out RaycastHit h, length, mask, triggers);

        // Ground is told by its type and the two boxes by reference. Another collider would give
        // its object's name, which then shows in the failed assertion.
        string actual = !hit ? "nothing" : h.Collider switch
        {
            TerrainCollider => "ground",
            _ when ReferenceEquals(h.Collider, trigger) => "trigger",
            _ when ReferenceEquals(h.Collider, crate) => "crate",
            _ => h.Collider.GameObject.Name,
        };
        Assert.Equal(stopsAt, actual);
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 1f)]
    [InlineData(float.NaN, 0f, -1f, 1f)]
    [InlineData(0f, 0f, -1f, float.NaN)]
    public void ANonsenseRay_HitsNothing_AndSaysSo(float dx, float dy, float dz, float length)
    {
        using var f = new PhysicsFixture();
        using var log = LogCapture.Warnings();
        f.Ground();

        // A zero direction, a NaN in the direction and a NaN length must each give a plain miss
        // and a warning, not an exception.
        Assert.False(f.World.Raycast(new Vector3(0.5f, 5, 0.5f), new Vector3(dx, dy, dz), out _, length));
        Assert.Contains(log.Lines, l => l.Contains("is not a ray"));
    }
}
