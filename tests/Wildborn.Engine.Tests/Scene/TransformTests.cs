/*
 * Checks the transform hierarchy: axes and angles, reparenting, cached world placement with its
 * version number, and LookAt. World matrices are cached and marked dirty by changes above them, so
 * many tests turn on which transform was read between two moves: a read makes it clean again, and
 * only a clean one can show that a later move failed to reach it. The caching tests compare
 * against Reference, which rebuilds the world matrix from local values alone and so cannot be
 * stale.
 */
using System.Numerics;
using Wildborn.Engine;

namespace Wildborn.Engine.Tests;

public class TransformTests
{
    private readonly HeadlessHost _host = new();

    /// <summary>
    /// Compares by distance because rotations leave small rounding errors; the message shows both
    /// points when it fails.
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

    /// <summary>
    /// Compares rotations rather than the angles themselves, since different angle triples can
    /// describe the same rotation.
    /// </summary>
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
        // A quaternion and its negative are the same rotation, so a dot product near -1 counts as
        // equal as well.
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
        keepWorld.Transform.SetParent(parent.Transform, worldPositionStays: true);
        Near(new Vector3(1, 2, 3), keepWorld.Transform.Position);
        Near(Vector3.UnitZ, keepWorld.Transform.Forward);
        // The parent is scaled by 2, so a world scale of one means that SetParent halved the local
        // scale.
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
        // The child's cached matrix is now out of date. Without the read above there would be
        // nothing stale to return, and a move that failed to reach the child would go unnoticed.
        parent.Transform.Position = new Vector3(5, 0, 5);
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
        // Only the version is read between the two moves, never the position. The child may
        // therefore still be dirty when the second move comes, and its version must change even
        // so.
        uint v1 = child.Transform.WorldVersion;
        parent.Transform.Position = new Vector3(2, 0, 0);
        Assert.True(v1 != v0 && child.Transform.WorldVersion != v1);
        Assert.Equal(new Vector3(2, 0, 0), child.Transform.Position);
    }

    // A dirty walk stops at the first transform already dirty, which is only right while a dirty transform never has
    // a clean one below it. Each case ends by moving the top again and reading the bottom: a clean transform left
    // under a dirty one keeps a stale world there.
    public static TheoryData<string> StaleCases => new()
    {
        "reparented clean under a dirty parent",
        "parent read between two moves",
        "bottom read, then the middle moved twice",
        "moved under a dirty parent, then back",
    };

    [Theory]
    [MemberData(nameof(StaleCases))]
    public void WorldPlacement_FollowsEveryMoveAbove(string sequence)
    {
        Transform top = _host.Scene.CreateObject("top").Transform;
        Transform mid = _host.Scene.CreateObject("mid", top).Transform;
        Transform bottom = _host.Scene.CreateObject("bottom", mid).Transform;
        Transform other = _host.Scene.CreateObject("other").Transform;
        // The offset makes the final turn of the top visible: a bottom at the origin of its
        // parents would stay in place under any rotation.
        bottom.LocalPosition = new Vector3(0, 0, 1);
        // Reading the bottom brings the whole chain up to date, so each case starts from clean
        // transforms.
        _ = bottom.Position;
        switch (sequence)
        {
            case "reparented clean under a dirty parent":
                other.LocalPosition = new Vector3(7, 0, 0); // dirty, unread
                mid.SetParent(other, worldPositionStays: false);
                // Moves the new parent again while it is still unread, so a walk that stops there
                // would miss the transforms just attached below it.
                other.LocalPosition = new Vector3(9, 0, 0);
                // The closing rotation must act on the transform that is now above the bottom, not
                // on the old top.
                top = other;
                break;
            case "parent read between two moves":
                top.LocalPosition = new Vector3(1, 0, 0);
                // Reads the middle but not the bottom, which leaves clean transforms above a dirty
                // one. The next move has to mark the clean ones again.
                _ = mid.Position;
                top.LocalPosition = new Vector3(2, 0, 0);
                break;
            case "bottom read, then the middle moved twice":
                mid.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);
                _ = bottom.Position;
                mid.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 2f);
                mid.LocalPosition = new Vector3(0, 3, 0);
                break;
            case "moved under a dirty parent, then back":
                other.LocalPosition = new Vector3(5, 0, 0);
                mid.SetParent(other, worldPositionStays: false);
                // Only the other parent is read. The middle and the bottom go back under the top
                // without a read between the two reparentings.
                _ = other.Position;
                mid.SetParent(top, worldPositionStays: false);
                break;
        }
        top.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);
        // Transforming the origin by the world matrix yields its translation, which is the
        // expected world position.
        Near(Vector3.Transform(Vector3.Zero, Reference(bottom)), bottom.Position);
    }

    [Fact]
    public void RandomMovesReadsAndReparentings_KeepEveryWorldPlacementAndVersionTrue()
    {
        // The fixed seed repeats the same sequence in every run, so the step named in a failure
        // can be reached again.
        var random = new Random(11);
        var nodes = new List<Transform>();
        // Each node after the first takes its parent from the nodes before it, so the start is one
        // tree with n0 as its root.
        for (int i = 0; i < 7; i++)
            nodes.Add(_host.Scene.CreateObject($"n{i}", i == 0 ? null : nodes[random.Next(i)]).Transform);
        // Holds, for each node, the version last seen and the true world matrix at that moment, as
        // a poller would remember them.
        var seen = nodes.ToDictionary(n => n, n => (n.WorldVersion, Reference(n)));
        for (int step = 0; step < 3000; step++)
        {
            Transform n = nodes[random.Next(nodes.Count)];
            // Cases 0 to 3 each come up one time in six; 4 and 5 both fall to the default, so a
            // third of the steps are reads. The rest leave dirty transforms behind for later
            // steps.
            switch (random.Next(6))
            {
                case 0:
                    n.LocalPosition = new Vector3(random.Next(-3, 4), random.Next(-3, 4), random.Next(-3, 4));
                    break;
                case 1:
                    n.LocalRotation = Quaternion.CreateFromYawPitchRoll(random.Next(8), random.Next(8), 0);
                    break;
                case 2:
                    Transform to = nodes[random.Next(nodes.Count)];
                    // SetParent throws for a parent inside the node's own subtree, so such a draw
                    // is skipped. Otherwise one in three detaches the node to the root, and half
                    // keep the world placement.
                    if (!to.IsChildOf(n))
                        n.SetParent(random.Next(3) == 0 ? null : to, worldPositionStays: random.Next(2) == 0);
                    break;
                case 3:
                    // Placed in world space: through the parent's world-to-local matrix, which must be the current one.
                    var world = new Vector3(random.Next(-5, 6), random.Next(-5, 6), random.Next(-5, 6));
                    n.Position = world;
                    Near(world, Vector3.Transform(Vector3.Zero, Reference(n)), 1e-3f);
                    // A node's own world position is the origin of its local space, which tests
                    // the inverse matrix right after the move.
                    Near(n.InverseTransformPoint(world), Vector3.Zero, 1e-3f);
                    break;
                default:
                    Matrix4x4 expected = Reference(n);
                    Matrix4x4 actual = n.WorldMatrix;
                    // Walks the 16 elements row by row: k = 6 is row 1, column 2.
                    for (int k = 0; k < 16; k++)
                        Assert.True(MathF.Abs(expected[k / 4, k % 4] - actual[k / 4, k % 4]) < 1e-3f, $"step {step}: {n.GameObject.Name} is stale");
                    break;
            }
            // A poller reading versions alone must see every change of world placement, whoever made it.
            foreach (Transform t in nodes)
            {
                (uint version, Matrix4x4 world) = seen[t];
                Matrix4x4 now = Reference(t);
                // The check goes one way only: a changed placement needs a new version, but a new
                // version without a change is allowed.
                if (!MatrixNear(world, now))
                    Assert.True(t.WorldVersion != version, $"step {step}: {t.GameObject.Name} moved without a new version");
                seen[t] = (t.WorldVersion, now);
            }
        }
    }

    /// <summary>
    /// Multiplies local matrices up to the root, reading no cached world value. System.Numerics
    /// uses row vectors, so scale comes first, then rotation, then translation, with the parent's
    /// matrix on the right. A local (0, 0, 1) under a parent moved to (5, 0, 0) ends at (5, 0, 1).
    /// </summary>
    private static Matrix4x4 Reference(Transform t)
    {
        Matrix4x4 local = Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) * Matrix4x4.CreateTranslation(t.LocalPosition);
        return t.Parent == null ? local : local * Reference(t.Parent);
    }

    /// <summary>
    /// The tolerance is tighter than the 1e-3 used for the world matrices, so that small real moves
    /// still count as changes.
    /// </summary>
    private static bool MatrixNear(Matrix4x4 a, Matrix4x4 b)
    {
        for (int k = 0; k < 16; k++)
        {
            if (MathF.Abs(a[k / 4, k % 4] - b[k / 4, k % 4]) > 1e-5f)
                return false;
        }
        return true;
    }

    [Fact]
    public void LookAt_PointsForwardAtTheTarget_WithWorldUp()
    {
        GameObject cam = _host.Scene.CreateObject("cam");
        cam.Transform.Position = new Vector3(0, 10, -10);
        cam.Transform.LookAt(Vector3.Zero);
        Near(Vector3.Normalize(new Vector3(0, -10, 10)), cam.Transform.Forward);
        Assert.True(cam.Transform.Up.Y > 0);
        // Right stays exactly along +X because the view has no sideways part; any roll would tilt
        // it.
        Near(Vector3.UnitX, cam.Transform.Right);

        // Looking along world up leaves no sideways direction to derive from the two, as their
        // cross product has zero length and normalising it gives NaN. LookAt must handle this case
        // separately.
        cam.Transform.LookAt(cam.Transform.Position + new Vector3(0, -5, 0)); // straight down: no NaN
        Assert.False(float.IsNaN(cam.Transform.Forward.X));
        Near(-Vector3.UnitY, cam.Transform.Forward);
    }

    /// <summary>
    /// A parent placed under its own descendant would close a loop, and any walk up the parents,
    /// such as the one in Reference, would never end.
    /// </summary>
    [Fact]
    public void SetParent_UnderOwnDescendant_IsRefused()
    {
        GameObject a = _host.Scene.CreateObject("a");
        GameObject b = _host.Scene.CreateObject("b", a.Transform);
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(b.Transform));
    }
}
