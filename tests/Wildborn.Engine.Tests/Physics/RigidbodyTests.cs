/*
 * Runs rigid bodies through a PhysicsFixture world and checks where they end up, how fast they
 * move, how many bodies the world counts and what rays meet. The usual course is to build a scene,
 * let it settle with a short Run, change something through a transform or component, run again and
 * compare. The short first run matters, because the change must then reach a body that the world
 * already simulates. Some checks come straight after the change with no run between, where the
 * effect must be immediate. VectorTolerance and Turner at the end are helpers, one for comparing
 * positions and one for turning an object as the world runs.
 */
using System.Numerics;
using Wildborn.Engine;

namespace Wildborn.Engine.Tests;

public class RigidbodyTests
{
    /// <summary>
    /// Downward acceleration in m/s² that the free-fall test expects from a world whose Gravity was
    /// not set.
    /// </summary>
    private const float Gravity = 9.81f;

    [Theory]
    [InlineData("box", "terrain", 5.5f)]
    [InlineData("sphere", "terrain", 5.5f)]
    [InlineData("capsule", "terrain", 6f)]
    [InlineData("capsule with its origin at the feet", "terrain", 5f)]
    [InlineData("box", "mesh", 5.5f)]
    public void ABodyDroppedOntoTheGround_ComesToRestOnIt(string shape, string ground, float restingHeight)
    {
        using var f = new PhysicsFixture();
        if (ground == "terrain")
            f.Ground(height: 5f);
        else
            f.MeshGround(height: 5f);
        GameObject animal = f.Scene.CreateObject("animal");
        animal.Transform.Position = new Vector3(0.3f, 9f, -0.2f);
        // With the ground at 5, the box and sphere rest with their centre 0.5 m higher at 5.5, and
        // the capsule with its centre 1 m higher at 6.
        switch (shape)
        {
            case "box":
                animal.AddComponent<BoxCollider>();
                break;
            case "sphere":
                animal.AddComponent<SphereCollider>();
                break;
            default:
                var capsule = animal.AddComponent<CapsuleCollider>();
                // Raising the shape by 1 m puts the object's origin at the capsule's lowest point,
                // so it rests at 5 instead of 6.
                if (shape.EndsWith("feet"))
                    capsule.Center = new Vector3(0, 1, 0);
                break;
        }
        var body = animal.AddComponent<Rigidbody>();

        // The longest fall, 4 m from 9 to 5, takes about 0.9 s, which leaves some two seconds to
        // come to rest.
        f.RunSeconds(3f);

        Vector3 p = animal.Transform.Position;
        Assert.Equal(restingHeight, p.Y, 0.05f);
        Assert.Equal(0.3f, p.X, 0.01f);
        Assert.Equal(-0.2f, p.Z, 0.01f);
        Assert.True(body.Velocity.Length() < 0.05f, $"still moving at {body.Velocity}");
    }

    [Fact]
    public void AHorizontalVelocitySetEveryStep_KeepsTheVerticalPartGravityBuildsUp()
    {
        using var f = new PhysicsFixture();
        BoxCollider box = f.Box("deer", new Vector3(0, 50, 0));
        Rigidbody body = box.AttachedRigidbody!;
        f.Walk(box, new Vector3(3, 0, -1));
        f.Run(5);
        // Taken after the walk has begun, so the differences below cover only the half second that
        // follows.
        Vector3 p0 = box.Transform.Position, v0 = body.Velocity;

        f.RunSeconds(0.5f);

        Vector3 p = box.Transform.Position, v = body.Velocity;
        Assert.Equal(3f * 0.5f, p.X - p0.X, 0.01f);
        Assert.Equal(-1f * 0.5f, p.Z - p0.Z, 0.01f);
        Assert.Equal(-Gravity * 0.5f, v.Y - v0.Y, 0.01f);
        // This is v0·t - ½·g·t² with t = 0.5, hence the 0.25. The tolerance is wider than for the
        // velocity because a stepped simulation only approximates the parabola.
        Assert.Equal(v0.Y * 0.5f - 0.5f * Gravity * 0.25f, p.Y - p0.Y, 0.05f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheWorldsGravity_PullsEveryBodyThatUsesIt(bool setBeforeTheFirstBody)
    {
        using var f = new PhysicsFixture();
        Vector3 moon = new(0, -1.6f, 0);
        // Gravity is set either before bodies exist or after both are made, since a change must
        // also reach bodies already in the world.
        if (setBeforeTheFirstBody)
            f.World.Gravity = moon;
        BoxCollider falling = f.Box("falling", new Vector3(0, 50, 0));
        BoxCollider floating = f.Box("floating", new Vector3(5, 50, 0));
        floating.AttachedRigidbody!.UseGravity = false;
        if (!setBeforeTheFirstBody)
            f.World.Gravity = moon;
        f.Run(5);
        float v0 = falling.AttachedRigidbody!.Velocity.Y;

        f.RunSeconds(1f);

        Assert.Equal(moon, f.World.Gravity);
        // The speed gained in one second equals the acceleration, so the difference from v0 is
        // -1.6 whatever speed the box had by then.
        Assert.Equal(-1.6f, falling.AttachedRigidbody.Velocity.Y - v0, 0.01f);
        // Compared without a tolerance: a body that does not use gravity may not drift at all.
        Assert.Equal(50f, floating.Transform.Position.Y);
    }

    [Fact]
    public void AWalkerOnTheGround_KeepsItsSpeedAndStaysOnTheGround()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        BoxCollider box = f.Box("deer", new Vector3(-5, 0.5f, 0));
        f.Run(20);
        f.Walk(box, new Vector3(2, 0, 0));

        f.RunSeconds(2f);

        // Two seconds at 2 m/s from x = -5 ends at -1. A walker slowed by friction with the ground
        // would fall short of that.
        Assert.Equal(-1f, box.Transform.Position.X, 0.15f);
        Assert.Equal(0.5f, box.Transform.Position.Y, 0.05f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void FreezeRotation_KeepsTheTransformsOwnTilt_OtherwiseContactsTurnTheBody(bool freeze)
    {
        using var f = new PhysicsFixture();
        f.Ground();
        BoxCollider box = f.Box("crate", new Vector3(0, 2, 0));
        Quaternion tilted = MathUtil.FromEulerDegrees(new Vector3(0, 20, 30));
        box.Transform.Rotation = tilted;
        box.AttachedRigidbody!.FreezeRotation = freeze;

        f.RunSeconds(3f);

        // The angle between two rotations is twice the arc cosine of their dot product. Abs is
        // needed because q and -q are the same rotation, and Min because rounding can lift the dot
        // just above 1, where Acos gives NaN. A dot of 0.9962 gives 2 x 5 = 10 degrees.
        float turned = MathF.Acos(Math.Min(1f, MathF.Abs(Quaternion.Dot(tilted, box.Transform.Rotation)))) * 2f * MathUtil.Rad2Deg;
        if (freeze)
        {
            // Kept exactly as game code set it, and the shape stood upright, facing the transform's heading.
            Assert.Equal(0f, turned, 0.01f);
            // A 1 m cube rolled by 30 degrees would rest with its centre near 0.5 x (cos 30 + sin
            // 30) = 0.68, so 0.5 shows that the colliding shape does not share the transform's
            // tilt.
            Assert.Equal(0.5f, box.Transform.Position.Y, 0.05f);
        }
        else
        {
            // Dropped on an edge, it tips onto a face.
            Assert.True(turned > 10f, $"turned only {turned} degrees");
            Assert.Equal(0.5f, box.Transform.Position.Y, 0.05f);
        }
    }

    [Fact]
    public void TurningAnUprightBodyThroughItsTransform_TurnsItsShapeAndIsNotUndone()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        BoxCollider log = f.Box("log", new Vector3(0, 0.5f, 0), size: new Vector3(4, 1, 1));
        f.Run(20);

        Quaternion heading = MathUtil.FromEulerDegrees(new Vector3(0, 90, 0));
        log.Transform.Rotation = heading;
        f.Run(2);

        // No Abs here, so the quaternion must also keep the sign it was given. The limit allows
        // about half a degree of turn.
        Assert.True(Quaternion.Dot(heading, log.Transform.Rotation) > 0.99999f);
        // Lying along Z now: it is under a ray at z = 1.5 and no longer under one at x = 1.5.
        Assert.True(f.World.Raycast(new Vector3(0, 10, 1.5f), -Vector3.UnitY, out RaycastHit alongZ));
        Assert.Same(log, alongZ.Collider);
        // Turned, the log reaches only 0.5 m from the centre along X, so this ray passes it by a
        // metre and must go on to the ground.
        Assert.True(f.World.Raycast(new Vector3(1.5f, 10, 0), -Vector3.UnitY, out RaycastHit alongX));
        Assert.IsType<TerrainCollider>(alongX.Collider);
    }

    [Fact]
    public void TurningALongBodyIntoAWall_PushesItOutOfTheWall()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        BoxCollider log = f.Box("log", new Vector3(0, 0.5f, 0), size: new Vector3(4, 1, 1));
        f.Box("wall", new Vector3(0, 1, 2), size: new Vector3(6, 2, 1), simulated: false); // near face at z = 1.5
        f.Run(20);
        // Before the turn the log's side is at z = 0.5, a metre short of the wall, so any later
        // movement along Z comes from the turn.
        Assert.Equal(0f, log.Transform.Position.Z, 0.01f);

        // Now 4 m along Z, half a metre into the wall: only a collision with the turned shape moves it back.
        log.Transform.Rotation = MathUtil.FromEulerDegrees(new Vector3(0, 90, 0));
        f.RunSeconds(1f);

        // Z + 2 is the end of the log nearest the wall, which stands at 2 right after the turn. It
        // must come back to the face at 1.5, with at most 0.05 m still inside and without being
        // thrown more than 0.2 m clear.
        Assert.InRange(log.Transform.Position.Z + 2f, 1.3f, 1.55f);
        // The way out must be sideways, not up over the wall or down into the ground.
        Assert.Equal(0.5f, log.Transform.Position.Y, 0.05f);
    }

    [Fact]
    public void ABodyTurningEveryStep_StillStopsAtAWall_AndStaysOnTheGround()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        BoxCollider deer = f.Box("deer", new Vector3(0, 0.5f, -3), size: new Vector3(0.6f, 1, 1.4f));
        f.Box("wall", new Vector3(0, 1, 0), size: new Vector3(6, 2, 1), simulated: false); // near face at z = -0.5
        f.Run(20);
        f.Walk(deer, new Vector3(0, 0, 3));
        deer.GameObject.AddComponent<Turner>();

        // Three seconds at 3 m/s would carry it 9 m, far beyond the wall. The bounds below are the
        // face at -0.5 less the farthest reach of 0.76 m, and less the nearest of 0.3 m, each with
        // about 0.05 m to spare.
        f.RunSeconds(3f);

        // However it faces, the box reaches at most 0.76 m from its centre.
        Assert.InRange(deer.Transform.Position.Z, -1.3f, -0.75f);
        Assert.Equal(0.5f, deer.Transform.Position.Y, 0.05f);
    }

    [Fact]
    public void PlacingABodyThroughItsTransform_MovesItThere()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        BoxCollider box = f.Box("hare", new Vector3(0, 0.5f, 0));
        f.Run(20);

        // The body has settled at the origin by now. If the world wrote its own pose back over the
        // transform, the box would return there.
        box.Transform.Position = new Vector3(6, 0.5f, -4);
        f.Run(10);

        Assert.Equal(new Vector3(6, 0.5f, -4), box.Transform.Position, new VectorTolerance(0.02f));
    }

    [Theory]
    [InlineData("object")]
    [InlineData("rigid body and collider")]
    public void ADestroyedBody_IsGoneFromTheWorld_AndSteppingGoesOn(string destroyed)
    {
        using var f = new PhysicsFixture();
        f.Ground();
        BoxCollider doomed = f.Box("doomed", new Vector3(0, 0.5f, 0));
        BoxCollider other = f.Box("other", new Vector3(3, 4, 0));
        f.Run(5);
        int before = f.World.BodyCount;

        if (destroyed == "object")
        {
            f.Scene.Destroy(doomed.GameObject);
        }
        else
        {
            // Both must go: with only the rigid body destroyed, the collider would stay behind as
            // a static one and still stop the ray below.
            f.Scene.Destroy(doomed.AttachedRigidbody);
            f.Scene.Destroy(doomed);
        }
        // Absent at once, before the frame that completes the destruction.
        Assert.True(f.World.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out RaycastHit hit));
        Assert.IsType<TerrainCollider>(hit.Collider);
        // The run completes the destruction and also lets the other box land, which shows that
        // stepping still works.
        f.Run(60);

        Assert.Equal(before - 1, f.World.BodyCount);
        Assert.Equal(0.5f, other.Transform.Position.Y, 0.05f);
    }

    [Fact]
    public void DestroyingOnlyTheRigidbody_LeavesAStaticCollider()
    {
        using var f = new PhysicsFixture();
        BoxCollider box = f.Box("crate", new Vector3(0, 10, 0));
        f.Run(10);
        // The box is in mid-air and falling at this point, so its height must freeze exactly here
        // once the rigid body is gone.
        float y = box.Transform.Position.Y;

        f.Scene.Destroy(box.AttachedRigidbody);
        f.Run(30);

        Assert.Equal(y, box.Transform.Position.Y);
        Assert.True(f.World.Raycast(new Vector3(0, 20, 0), -Vector3.UnitY, out RaycastHit hit));
        Assert.Same(box, hit.Collider);
        // The collider is the same one as before, but a hit on it no longer reports a body.
        Assert.Null(hit.Rigidbody);
    }

    [Fact]
    public void HidingABody_TakesItOut_AndShowingItPutsItBackAtItsTransformAtRest()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        BoxCollider box = f.Box("fox", new Vector3(0, 8, 0));
        f.Run(20);
        int before = f.World.BodyCount;

        box.GameObject.SetActive(false);
        // Counted with no run in between: hiding takes the body out at once, and showing it below
        // puts it back at once.
        Assert.Equal(before - 1, f.World.BodyCount);
        Assert.True(f.World.Raycast(new Vector3(0, 20, 0), -Vector3.UnitY, out RaycastHit hidden));
        Assert.IsType<TerrainCollider>(hidden.Collider);

        // Moved while hidden, when no body follows the transform, so showing it must read the new
        // position.
        box.Transform.Position = new Vector3(4, 3, 0);
        box.GameObject.SetActive(true);
        Assert.Equal(before, f.World.BodyCount);
        Assert.Equal(Vector3.Zero, box.AttachedRigidbody!.Velocity);
        f.Run(5);
        Assert.Equal(4f, box.Transform.Position.X, 0.01f);
        // Falling less than 0.1 m from 3 shows that the fall began again from rest and did not
        // keep the speed the box had when hidden.
        Assert.True(box.Transform.Position.Y is < 3f and > 2.9f, $"at {box.Transform.Position}");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AStaticColliderCarriedUnderAMovingBody_FollowsIt_AndNeverPushesItsCarrier(bool pickedUpAtRunTime)
    {
        using var f = new PhysicsFixture();
        f.Ground();
        GameObject player = f.Scene.CreateObject("player");
        player.Transform.Position = new Vector3(-6, 0, 0);
        var capsule = player.AddComponent<CapsuleCollider>();
        // Puts the player's origin at its feet, with the top of the capsule at 2 m. The carcass,
        // 0.6 m high and centred at 1.9, spans 1.6 to 2.2 and so overlaps it by 0.4 m.
        capsule.Center = new Vector3(0, 1, 0);
        player.AddComponent<Rigidbody>();
        // The carcass overlaps the top of the capsule: were it solid against its carrier, it would shove it around.
        GameObject carcass = f.Scene.CreateObject("carcass", pickedUpAtRunTime ? null : player.Transform);
        // A layer of its own lets the rays below see the carcass alone, without the capsule it
        // overlaps.
        carcass.Layer = TestLayers.Enemy;
        carcass.Transform.LocalPosition = pickedUpAtRunTime ? new Vector3(5, 0.3f, 5) : new Vector3(0, 1.9f, 0);
        carcass.AddComponent<BoxCollider>().Size = new Vector3(1.2f, 0.6f, 0.6f);
        f.Run(10);
        // By now the carcass has been in the world as a separate static collider, so parenting it
        // must attach something that already exists.
        if (pickedUpAtRunTime)
        {
            carcass.Transform.SetParent(player.Transform, worldPositionStays: false);
            // SetParent with worldPositionStays false keeps the old local offset of (5, 0.3, 5),
            // so the carrying place has to be set afterwards.
            carcass.Transform.LocalPosition = new Vector3(0, 1.9f, 0);
        }
        f.Walk(capsule, new Vector3(2, 0, 0));

        f.RunSeconds(3f);

        Vector3 p = player.Transform.Position;
        // Three seconds at 2 m/s from x = -6 ends at 0. A push from the carcass would show here,
        // in the height or in the sideways Z.
        Assert.Equal(0f, p.X, 0.2f);
        Assert.Equal(0f, p.Y, 0.05f);
        Assert.Equal(0f, p.Z, 0.01f);
        Assert.True(f.World.Raycast(p + new Vector3(0, 10, 0), -Vector3.UnitY, out RaycastHit hit, layerMask: 1 << TestLayers.Enemy));
        Assert.Equal(carcass.Name, hit.Collider.GameObject.Name);
        // The top of the carcass is its local height of 1.9 plus half its 0.6 m height.
        Assert.Equal(p.Y + 2.2f, hit.Point.Y, 0.01f);
        // Caught up within the step that moved the carrier, not one step behind it.
        Assert.True(f.World.Raycast(p + new Vector3(5, 1.9f, 0), -Vector3.UnitX, out RaycastHit side, layerMask: 1 << TestLayers.Enemy));
        // The side is half of 1.2 m from the centre. At 2 m/s the tolerance of 0.005 m is only 2.5
        // ms of walking, which is what makes a lag of one step visible.
        Assert.Equal(p.X + 0.6f, side.Point.X, 0.005f);
    }

    [Fact]
    public void CopyingALiveBody_GivesTheCopyABodyOfItsOwn()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        BoxCollider original = f.Box("wolf", new Vector3(0, 0.5f, 0));
        f.Run(5);
        int before = f.World.BodyCount;

        GameObject copy = f.Scene.Instantiate(original.GameObject, null, new Vector3(4, 3, 0), Quaternion.Identity);
        f.Run(60);

        Assert.Equal(before + 1, f.World.BodyCount);
        // Starting at 3 m and landing at 0.5 shows that the copy is simulated by itself, apart
        // from the original resting at the origin.
        Assert.Equal(0.5f, copy.Transform.Position.Y, 0.05f);
        f.Scene.Destroy(copy);
        f.Run(1);
        // Destroying the copy may remove only the copy's body; the ray then checks that the
        // original still answers.
        Assert.Equal(before, f.World.BodyCount);
        Assert.True(f.World.Raycast(new Vector3(0.1f, 10, 0), -Vector3.UnitY, out RaycastHit hit));
        Assert.Same(original, hit.Collider);
    }

    [Fact]
    public void AStaticColliderParentedAtRunTime_FollowsItsNewParent()
    {
        using var f = new PhysicsFixture();
        f.Ground();
        BoxCollider player = f.Box("player", new Vector3(-4, 0.5f, 0));
        BoxCollider carcass = f.Box("carcass", new Vector3(-2, 0.25f, 3), size: new Vector3(1, 0.5f, 1), simulated: false, layer: TestLayers.Enemy);
        f.Run(10);

        carcass.Transform.SetParent(player.Transform, worldPositionStays: false);
        // Centred 1.5 m above the player's centre, the carcass has its underside 0.75 m above the
        // player's top, so the two do not touch.
        carcass.Transform.LocalPosition = new Vector3(0, 1.5f, 0);
        f.Walk(player, new Vector3(0, 0, 2));
        f.RunSeconds(1f);

        Vector3 top = player.Transform.Position + new Vector3(0, 10, 0);
        Assert.True(f.World.Raycast(top, -Vector3.UnitY, out RaycastHit hit, layerMask: 1 << TestLayers.Enemy));
        Assert.Same(carcass, hit.Collider);
        // The place where the carcass first stood must be empty: it moved with its parent and left
        // no collider behind.
        Assert.False(f.World.Raycast(new Vector3(-2, 10, 3), -Vector3.UnitY, out _, layerMask: 1 << TestLayers.Enemy));
    }

    [Fact]
    public void TheSameSceneRunTwice_EndsInTheSamePlaceToTheBit()
    {
        // Builds a new world on each call and shares nothing with the other call, so equal results
        // can come only from the simulation being repeatable.
        static Vector3[] Run()
        {
            using var f = new PhysicsFixture();
            f.Ground();
            var boxes = new List<BoxCollider>();
            for (int i = 0; i < 8; i++)
            {
                // i / 3 is whole-number division, so the boxes climb in rows of three: i = 5
                // stands at x = 1.4, y = 6.5, z = 0.6. Spaced closer than their width, they land
                // on one another and make many contacts.
                BoxCollider box = f.Box($"box {i}", new Vector3(i % 3 * 0.7f, 1 + i * 1.1f, i / 3 * 0.6f));
                box.AttachedRigidbody!.FreezeRotation = i % 2 == 0;
                boxes.Add(box);
            }
            f.Walk(boxes[0], new Vector3(1, 0, 0.5f));
            f.RunSeconds(3f);
            return boxes.Select(b => b.Transform.Position).ToArray();
        }

        // Exact equality with no tolerance, because small differences in contact order or rounding
        // grow as the boxes tumble.
        Assert.Equal(Run(), Run());
    }

    [Theory]
    [InlineData("velocity NaN", "velocity")]
    [InlineData("mass -2", "mass")]
    [InlineData("box size 0", "size")]
    [InlineData("capsule radius NaN", "radius")]
    [InlineData("position NaN", "not finite")]
    public void AnOddValue_LogsOneLine_AndTheWorldGoesOn(string oddity, string logged)
    {
        using var f = new PhysicsFixture();
        using var log = LogCapture.Warnings();
        f.Ground();
        // The oddity is part of the name, so the log can be searched for lines about this object
        // alone.
        string name = "odd " + oddity;
        BoxCollider box = f.Box(name, new Vector3(0, 3, 0));
        f.Run(2);

        switch (oddity)
        {
            case "velocity NaN":
                box.AttachedRigidbody!.Velocity = new Vector3(float.NaN, 0, 0);
                break;
            case "mass -2":
                box.AttachedRigidbody!.Mass = -2f;
                break;
            case "box size 0":
                box.Size = new Vector3(0, 1, 1);
                break;
            case "capsule radius NaN":
                // This goes on the box's object as a second collider, so the body still has its
                // sound box shape.
                box.GameObject.AddComponent<CapsuleCollider>().Radius = float.NaN;
                break;
            case "position NaN":
                box.Transform.Position = new Vector3(float.NaN, 1, 0);
                break;
        }
        f.RunSeconds(2f);

        // Single also fails on repeats: a warning written at every step would give many lines in
        // these two seconds.
        string line = Assert.Single(log.Lines, l => l.Contains($"'{name}'"));
        Assert.Contains(logged, line);
        // Whatever the odd value was, no NaN may have reached the body's velocity.
        Assert.True(float.IsFinite(box.AttachedRigidbody!.Velocity.X));
        Assert.True(f.World.Raycast(new Vector3(0.01f, 10, 0), -Vector3.UnitY, out _));
    }
}

/// <summary>Compares vectors component by component within a tolerance.</summary>
internal sealed class VectorTolerance(float tolerance) : IEqualityComparer<Vector3>
{
    /// <summary>
    /// The tolerance holds for each axis, not for the distance. A NaN on either side makes its
    /// comparison false, so such vectors are never equal.
    /// </summary>
    public bool Equals(Vector3 a, Vector3 b) => MathF.Abs(a.X - b.X) <= tolerance && MathF.Abs(a.Y - b.Y) <= tolerance && MathF.Abs(a.Z - b.Z) <= tolerance;

    /// <summary>
    /// Vectors that are equal within a tolerance must share a hash code, and no rounding of the
    /// components can promise that, so all get the same one.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}

/// <summary>Turns its object 3 degrees about the vertical every frame, as game code turns an animal.</summary>
internal sealed class Turner : Component
{
    /// <summary>
    /// Changes the transform only, so the body has to take up each turn from there.
    /// </summary>
    protected override void Update() => Transform.RotateY(3f);
}
