/*
 * Runs the built game scene headlessly and checks that physics agrees with the map data. A dropped
 * body must settle at HeightAt, a downward ray must hit that same height, and a body driven across
 * a lake must get both water trigger events. The constructor resets the static facade, builds the
 * scene and starts time; Dispose clears both again. Animal makes the capsule bodies, and
 * WaterProbe drives one and counts its water triggers.
 */
using System.Numerics;
using Wildborn.Engine;
using Wildborn.Game;

namespace Wildborn.Content.Tests;

[Collection("Framework statics")]
public class MapPhysicsTests : IDisposable
{
    private readonly HeadlessHost _host;

    public MapPhysicsTests()
    {
        MainFacade.ResetForTests();
        _host = new HeadlessHost();
        GameScene.Build(_host.Scene, GameContent.Map);
        // The game starts in its main menu, which stops game time; these tests want the world running.
        _host.StepFrames(2, 0.02f);
        // Set after the stepped frames: a scale set before them would be lost when the menu stops
        // time.
        _host.Engine.Time.TimeScale = 1f;
    }

    public void Dispose()
    {
        _host.Dispose();
        MainFacade.ResetForTests();
    }

    private sealed class WaterProbe : Component
    {
        public int Entered, Left;
        public Vector3 Walk;
        protected override void FixedUpdate()
        {
            Rigidbody body = GetComponent<Rigidbody>()!;
            // Only X and Z are forced. Y keeps the body's own velocity, so gravity and ground
            // contact still act on the walker.
            body.Velocity = new Vector3(Walk.X, body.Velocity.Y, Walk.Z);
        }
        protected override void OnTriggerEnter(Collider other)
        {
            if (other.Layer == Layers.Water)
                Entered++;
        }
        protected override void OnTriggerExit(Collider other)
        {
            if (other.Layer == Layers.Water)
                Left++;
        }
    }

    private GameObject Animal(Vector3 at)
    {
        GameObject a = _host.Scene.CreateObject("animal");
        a.Transform.Position = at;
        a.AddComponent<Rigidbody>();
        CapsuleCollider c = a.AddComponent<CapsuleCollider>();
        c.Radius = 0.4f;
        c.Height = 1.2f;
        // Half of the 1.2 height, so the capsule's bottom sits at the object's origin and
        // Position.Y can be compared with the ground height directly.
        c.Center = new Vector3(0, 0.6f, 0);
        return a;
    }

    [Fact]
    public void DroppedAnimal_RestsOnTheDrawnGround()
    {
        Vector2 spawn = GameScene.SpawnPoints[0];
        // A spawn point is a ground position: its Y is the world's Z.
        float ground = GameContent.Map.HeightAt(spawn.X, spawn.Y);
        GameObject a = Animal(new Vector3(spawn.X, 10f, spawn.Y));
        _host.Advance(4, 0.02f);
        Assert.Equal(ground, a.Transform.Position.Y, 1);
    }

    [Theory]
    [InlineData(300f, 420f)]
    [InlineData(510f, 505f)]
    [InlineData(12.5f, 990f)]
    public void DownwardRay_HitsTheTerrainAtItsHeight(float x, float z)
    {
        Assert.True(_host.Engine.World.Raycast(new Vector3(x, 100f, z), -Vector3.UnitY, out RaycastHit hit));
        Assert.Equal(GameContent.Map.HeightAt(x, z), hit.Point.Y, 2);
        // The spawner's ray is one unit long: from height 100 it never reaches this ground.
        Assert.False(_host.Engine.World.Raycast(new Vector3(x, 100f, z), -Vector3.UnitY, out _, 1f));
    }

    [Fact]
    public void AnimalWalkingThroughALake_EntersAndLeavesTheWater()
    {
        MapTerrain.Lake lake = GameContent.Map.Lakes[1];
        Vector3 start = new(lake.Center.X - lake.Radius * 1.6f, 0f, lake.Center.Y);
        start.Y = GameContent.Map.HeightAt(start.X, start.Z) + 0.5f;
        GameObject a = Animal(start);
        WaterProbe probe = a.AddComponent<WaterProbe>();
        probe.Walk = new Vector3(8f, 0, 0);
        // Starting 1.6 radii before the centre, 3.2 radii at 8 units a second end 1.6 radii beyond
        // it. A radius of 20 gives 64 units in 8 seconds. The last assertion asks for one radius
        // only, which leaves room for being slowed on the way.
        _host.Advance(lake.Radius * 3.2f / 8f, 0.02f);
        Assert.True(probe.Entered >= 1, "never entered the water");
        Assert.True(probe.Left >= 1, "never left the water");
        Assert.True(a.Transform.Position.X > lake.Center.X + lake.Radius);
    }
}
