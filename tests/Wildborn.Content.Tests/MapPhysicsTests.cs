/*
 * Drops capsule bodies into the built game scene on a headless host and checks where physics
 * brings them to rest: at the map's ground height on land, or on the shore when they walk or fall
 * into water. The constructor builds a new scene for each test case and Dispose takes it down,
 * with the shared game statics reset at both ends. A test makes a body with Animal, advances
 * simulated time in 0.02 s steps, then compares the body's position with GameContent.Map, so the
 * colliders are held against the map's own height and shore functions.
 */
using System.Numerics;
using Wildborn.Engine;
using Wildborn.Game;

namespace Wildborn.Content.Tests;

/// <summary>
/// Test classes in one xUnit collection run one after another, which matters here because the tests
/// reset and use static game state.
/// </summary>
[Collection("Framework statics")]
public class MapPhysicsTests : IDisposable
{
    private readonly HeadlessHost _host;

    public MapPhysicsTests()
    {
        // The reset comes before the host and scene are built, so neither starts with state left
        // by an earlier test.
        GameStatics.Reset();
        _host = new HeadlessHost();
        GameScene.Build(_host.Scene, GameContent.Map);
        // The game starts in its main menu, which stops game time; these tests want the world running.
        _host.StepFrames(2, 0.02f);
        // Set after the two frames, since the menu's start could overwrite a value set before
        // them.
        _host.Engine.Time.TimeScale = 1f;
    }

    public void Dispose()
    {
        // The statics are reset last, so whatever the host's teardown leaves in them is cleared
        // too.
        _host.Dispose();
        GameStatics.Reset();
    }

    /// <summary>
    /// Pushes its body along at a fixed horizontal velocity and counts the water triggers it goes
    /// into and out of. Entered greater than Left means it still touches water: 2 entered and 1
    /// left leaves one.
    /// </summary>
    private sealed class WaterProbe : Component
    {
        public int Entered, Left;
        public Vector3 Walk;
        protected override void FixedUpdate()
        {
            Rigidbody body = GetComponent<Rigidbody>()!;
            // X and Z are written again at each fixed step, so a collision cannot end the walk; Y
            // is kept so that falling and slopes still work.
            body.Velocity = new Vector3(Walk.X, body.Velocity.Y, Walk.Z);
        }
        protected override void OnTriggerEnter(Collider other)
        {
            if (other.Layer == GameLayers.Water)
                Entered++;
        }
        protected override void OnTriggerExit(Collider other)
        {
            if (other.Layer == GameLayers.Water)
                Left++;
        }
    }

    /// <summary>
    /// The centre is half the height up (0.6 - 1.2 / 2 = 0), so the capsule's foot is at the
    /// object's origin and Position.Y can be compared with the ground height directly.
    /// </summary>
    private GameObject Animal(Vector3 at)
    {
        GameObject a = _host.Scene.CreateObject("animal");
        a.Transform.Position = at;
        a.AddComponent<Rigidbody>();
        CapsuleCollider c = a.AddComponent<CapsuleCollider>();
        c.Radius = 0.4f;
        c.Height = 1.2f;
        c.Center = new Vector3(0, 0.6f, 0);
        return a;
    }

    [Fact]
    public void DroppedAnimal_RestsOnTheDrawnGround()
    {
        // Spawn points are map positions: their Y is the world's Z.
        Vector2 spawn = GameScene.SpawnPoints[0];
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

    /// <summary>
    /// Each row is a name, a start x and z, and a walking direction in x and z. Lake starts are 1.6
    /// radii from the centre, so a radius of 40 would put the animal 24 outside the circle. The
    /// fourth lake is approached from +X, hence its direction of -1.
    /// </summary>
    public static TheoryData<string, float, float, float, float> Shores => new()
    {
        // Towards the middle of each lake from its west, and across the river from its side.
        { "lake 1", GameContent.Map.Lakes[0].Center.X - GameContent.Map.Lakes[0].Radius * 1.6f, GameContent.Map.Lakes[0].Center.Y, 1f, 0f },
        { "lake 2", GameContent.Map.Lakes[1].Center.X - GameContent.Map.Lakes[1].Radius * 1.6f, GameContent.Map.Lakes[1].Center.Y, 1f, 0f },
        { "lake 3", GameContent.Map.Lakes[2].Center.X - GameContent.Map.Lakes[2].Radius * 1.6f, GameContent.Map.Lakes[2].Center.Y, 1f, 0f },
        { "lake 4", GameContent.Map.Lakes[3].Center.X + GameContent.Map.Lakes[3].Radius * 1.6f, GameContent.Map.Lakes[3].Center.Y, -1f, 0f },
        { "river", 535f, 490f, -1f, -1f },
    };

    [Theory]
    [MemberData(nameof(Shores))]
    public void AnimalWalkingIntoTheWater_StopsOnTheShoreAboveTheSurface_WhereItCanDrink(string water, float x, float z, float dx, float dz)
    {
        var start = new Vector3(x, GameContent.Map.HeightAt(x, z) + 0.3f, z);
        GameObject a = Animal(start);
        WaterProbe probe = a.AddComponent<WaterProbe>();
        // Normalizing gives every row a speed of 8; the river's diagonal (-1, -1) becomes about
        // -5.66 on each axis.
        probe.Walk = Vector3.Normalize(new Vector3(dx, 0, dz)) * 8f;
        _host.Advance(12f, 0.02f);
        Vector3 p = a.Transform.Position;
        Assert.True(probe.Entered > probe.Left, $"{water}: no drinking at {p}");
        Assert.True(p.Y > MapTerrain.WaterLevel, $"{water}: the animal stands at {p}, under the surface");
        Assert.False(GameContent.Map.Shore.UnderWater(p.X, p.Z, 0f), $"{water}: the animal stands in the water at {p}");
        // It got as far as the water's edge: a few metres from the spot where a drink is nearest.
        Assert.True(Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(GameContent.Map.Shore.NearestSpot(p).X, GameContent.Map.Shore.NearestSpot(p).Z)) < 4f, $"{water}: stopped short at {p}");
    }

    [Fact]
    public void AnimalDroppedIntoALake_ComesOutOnTheShore()
    {
        MapTerrain.Lake lake = GameContent.Map.Lakes[1];
        GameObject a = Animal(new Vector3(lake.Center.X, 10f, lake.Center.Y));
        // The parent is set before time advances, so the whole simulated second runs with the
        // animal under EnemyPoint.
        a.Transform.SetParent(_host.Scene.Find("EnemyPoint")!.Transform, true);
        _host.Advance(1f, 0.02f);
        Vector3 p = a.Transform.Position;
        Assert.False(GameContent.Map.Shore.UnderWater(p.X, p.Z, 0f), $"the animal is still in the lake at {p}");
        Assert.True(p.Y > MapTerrain.WaterLevel, $"the animal stands at {p}, under the surface");
    }
}
