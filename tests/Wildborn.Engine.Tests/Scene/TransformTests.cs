/*
 * Checks the transform's maths and hierarchy: turning, Euler angles, reparenting, change tracking
 * and aiming. Objects are created in the scene of a host that belongs to the single test, then
 * read back in world or local space. Near does most comparisons with a tolerance, since rotations
 * and scales pass through float arithmetic. The conventions fixed here are +Z forward, +Y up and
 * +X right, with a positive yaw turning right.
 */
using System.Numerics;
using Wildborn.Engine;

namespace Wildborn.Engine.Tests;

public class TransformTests
{
    private readonly HeadlessHost _host = new();

    /// <summary>
    /// Compares by distance, so the tolerance covers the whole vector rather than each axis. The
    /// message prints both vectors, which a bare True check would not show.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float eps = 1e-4f)
        => Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    public static TheoryData<float, Vector3> YawCases => new()
    {
        { 0f, new Vector3(0, 0, 1) },
        { 90f, new Vector3(1, 0, 0) },   // turning right from +Z faces +X
        { 180f, new Vector3(0, 0, -1) },
        { -90f, new Vector3(-1, 0, 0) },
    };

    [Theory]
    [MemberData(nameof(YawCases))]
    public void RotateY_TurnsForwardTowardsRight(float degrees, Vector3 forward)
    {
        GameObject obj = _host.Scene.CreateObject("a");
        obj.Transform.RotateY(degrees);
        Near(forward, obj.Transform.Forward);
        Near(Vector3.UnitY, obj.Transform.Up);
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(30f, 45f, 10f)]
    [InlineData(350f, 200f, 90f)]
    [InlineData(10f, 359.5f, 0f)]
    public void EulerAngles_RoundTrip(float x, float y, float z)
    {
        GameObject obj = _host.Scene.CreateObject("a");
        obj.Transform.EulerAngles = new Vector3(x, y, z);
        Vector3 back = obj.Transform.EulerAngles;
        Quaternion q1 = MathUtil.FromEulerDegrees(new Vector3(x, y, z));
        Quaternion q2 = MathUtil.FromEulerDegrees(back);
        // The angles may come back as a different triple for the same rotation, so rotations are
        // compared instead. A quaternion and its negation describe the same turn, hence the
        // absolute value: a dot product near 1 or -1 both count as equal.
        Assert.True(MathF.Abs(Quaternion.Dot(q1, q2)) > 0.9999f, $"{back} is not the rotation of ({x},{y},{z})");
        Assert.All(new[] { back.X, back.Y, back.Z }, a => Assert.InRange(a, 0f, 360f - 1e-6f));
    }

    [Fact]
    public void SetParent_KeepsWorldPlacement_OrLocalPlacement()
    {
        GameObject parent = _host.Scene.CreateObject("parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.RotateY(90);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);

        GameObject keepWorld = _host.Scene.CreateObject("w");
        keepWorld.Transform.Position = new Vector3(1, 2, 3);
        // To stay in place under a parent at x = 10, turned 90 degrees and scaled by 2, the child
        // needs local position (-1.5, 1, -4.5) and local scale 0.5.
        keepWorld.Transform.SetParent(parent.Transform, worldPositionStays: true);
        Near(new Vector3(1, 2, 3), keepWorld.Transform.Position);
        Near(Vector3.UnitZ, keepWorld.Transform.Forward);
        Near(Vector3.One, keepWorld.Transform.LossyScale);

        GameObject keepLocal = _host.Scene.CreateObject("l");
        keepLocal.Transform.Position = new Vector3(1, 0, 0);
        keepLocal.Transform.SetParent(parent.Transform, worldPositionStays: false);
        Near(new Vector3(1, 0, 0), keepLocal.Transform.LocalPosition);
        // Local +X of a parent turned 90 degrees right is world -Z, scaled by 2.
        Near(new Vector3(10, 0, -2), keepLocal.Transform.Position);
    }

    [Fact]
    public void MovingAParent_MovesItsChildren()
    {
        GameObject parent = _host.Scene.CreateObject("parent");
        GameObject child = _host.Scene.CreateObject("child", parent.Transform);
        child.Transform.LocalPosition = new Vector3(0, 1, 0);
        _ = child.Transform.Position; // cache the world matrix
        parent.Transform.Position = new Vector3(5, 0, 5);
        // A matrix cached before the move would still give (0, 1, 0) here.
        Near(new Vector3(5, 1, 5), child.Transform.Position);
    }

    [Fact]
    public void MovingAParentTwice_ChangesTheChildsVersionEachTime()
    {
        // A carried carcass is re-synced by version: the second of two unread moves must not go unnoticed.
        GameObject parent = _host.Scene.CreateObject("parent");
        GameObject child = _host.Scene.CreateObject("child", parent.Transform);
        _ = child.Transform.Position;
        uint v0 = child.Transform.WorldVersion;
        parent.Transform.Position = new Vector3(1, 0, 0);
        // Only the version is read between the two moves, not the position. The child's cached
        // matrix therefore stays out of date, and an update that skipped children already marked
        // stale would leave the version unchanged on the second move.
        uint v1 = child.Transform.WorldVersion;
        parent.Transform.Position = new Vector3(2, 0, 0);
        Assert.True(v1 != v0 && child.Transform.WorldVersion != v1);
        Assert.Equal(new Vector3(2, 0, 0), child.Transform.Position);
    }

    [Fact]
    public void LookAt_PointsForwardAtTheTarget_WithWorldUp()
    {
        GameObject cam = _host.Scene.CreateObject("cam");
        cam.Transform.Position = new Vector3(0, 10, -10);
        cam.Transform.LookAt(Vector3.Zero);
        Near(Vector3.Normalize(new Vector3(0, -10, 10)), cam.Transform.Forward);
        Assert.True(cam.Transform.Up.Y > 0);
        // The target lies straight ahead in yaw, so the camera only pitches down and its right
        // axis stays on +X.
        Near(Vector3.UnitX, cam.Transform.Right);

        // Forward becomes parallel to world up here, so a cross product of the two is zero and
        // cannot be normalised to give a right axis.
        cam.Transform.LookAt(cam.Transform.Position + new Vector3(0, -5, 0)); // straight down: no NaN
        Assert.False(float.IsNaN(cam.Transform.Forward.X));
        Near(-Vector3.UnitY, cam.Transform.Forward);
    }

    [Fact]
    public void SetParent_UnderOwnDescendant_IsRefused()
    {
        GameObject a = _host.Scene.CreateObject("a");
        GameObject b = _host.Scene.CreateObject("b", a.Transform);
        // b is a child of a, so accepting this would close a loop in the hierarchy.
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(b.Transform));
    }
}
