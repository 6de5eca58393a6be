using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Wildborn.Engine;

public sealed partial class PhysicsWorld
{
    // ---- The step ----

    private void RemoveDestroyed()
    {
        // Destroyed objects read as absent at once, though their hidden hooks only run at the end of the frame.
        for (int i = _bodies.Count - 1; i >= 0; i--)
        {
            if (i >= _bodies.Count)
                continue; // an exit hook removed bodies
            PhysicsBody body = _bodies[i];
            for (int k = body.Colliders.Count - 1; k >= 0; k--)
            {
                if (k < body.Colliders.Count && body.Colliders[k].Collider.IsDestroyed)
                    RemoveCollider(body.Colliders[k].Collider);
            }
            Rigidbody? rb = body.Rigidbody;
            if (rb != null && rb.IsDestroyed)
                RemoveRigidbody(rb);
        }
    }

    /// <param name="movingBodiesToo">Rigid bodies too, not only static colliders.</param>
    /// <param name="beforeStep">A step follows at once, which brings the broad phase up to date itself.</param>
    private void Sync(bool movingBodiesToo, bool beforeStep)
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            PhysicsBody body = _bodies[i];
            if (!movingBodiesToo && body.Rigidbody != null)
                continue;
            Transform t = body.Owner.Transform;
            uint version = t.WorldVersion;
            if (version == body.SyncedVersion)
                continue;
            Vector3 position = t.Position;
            Quaternion rotation = t.Rotation;
            body.SyncedVersion = version;
            if (!IsFinite(position) || !IsFinite(rotation))
            {
                ReportBadPose(body, position, rotation);
                continue;
            }
            body.ReportedBadPose = false;
            if (body.Colliders.Count > 0 && t.LossyScale != body.Colliders[0].BuiltScale)
            {
                RebuildShapes(body);
                ApplyMotionNow(body);
            }
            JBody b = body.Body;
            // A turn alone must not count as a move: a new position drops the solver's contact cache.
            bool moved = Vector3.DistanceSquared(b.Position, position) > 1e-8f;
            if (moved)
                b.Position = position;
            if (beforeStep && !moved && body.FreezeRotation && b.MotionType == MotionType.Dynamic && b.IsActive)
                Turn(b, Heading(rotation));
            else
                SetOrientation(b, body.FreezeRotation ? Heading(rotation) : rotation);
            if (body.Rigidbody == null)
                PutToSleep(b);
        }
    }

    private void WriteBackPoses()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            PhysicsBody body = _bodies[i];
            if (body.Rigidbody == null)
                continue;
            JBody b = body.Body;
            Vector3 position = b.Position;
            if (!IsFinite(position))
            {
                ReportBadPose(body, position, b.Orientation);
                continue;
            }
            Transform t = body.Owner.Transform;
            t.Position = position;
            if (!body.FreezeRotation)
                t.Rotation = b.Orientation;
            body.SyncedVersion = t.WorldVersion;
        }
    }

    // ---- Helpers ----

    /// <summary>Sends a static body to sleep at once; it is still met by every simulated body.</summary>
    /// <remarks>
    /// The solver lets a static body sleep only after a step in which nothing began touching it. Under a roaming herd
    /// that step never comes, and the ground's thousands of triangles would have their bounds refreshed every step
    /// (a sixth of the step's time with 300 animals).
    /// </remarks>
    private void PutToSleep(JBody b)
    {
        if (b.IsActive)
            Solver.ForceSleepIsland(b.Island);
    }

    private static void SetOrientation(JBody b, Quaternion rotation)
    {
        Quaternion current = b.Orientation;
        if (MathF.Abs(Quaternion.Dot(current, rotation)) < 1f - 1e-7f)
            b.Orientation = rotation;
    }

    /// <summary>Turns an awake upright body as the solver turns one itself: its contacts and broad-phase entry stay.</summary>
    /// <remarks>
    /// The solver's own setter discards every contact of the body and re-inserts its shapes in the broad phase; with a
    /// herd turning every frame that doubled the narrow phase's work. Neither is needed here: an upright body's
    /// inertia does not depend on its heading (every turn is locked), the contacts are re-checked against the new
    /// pose by the step's narrow phase, and the step ends by refreshing the bounds of every awake body, within the
    /// margin its broad-phase entry already has.
    /// </remarks>
    private static void Turn(JBody b, Quaternion rotation)
    {
        ref RigidBodyData data = ref b.Data;
        if (MathF.Abs(Quaternion.Dot(data.Orientation, rotation)) < 1f - 1e-7f)
            data.Orientation = rotation;
    }

    /// <summary>The turn about the vertical axis alone: the way the transform faces, kept upright.</summary>
    internal static Quaternion Heading(Quaternion rotation)
    {
        Vector3 forward = Vector3.Transform(Vector3.UnitZ, rotation);
        if (forward.X * forward.X + forward.Z * forward.Z < 1e-8f)
        {
            // Facing straight up or down: the top of the head shows the heading instead.
            Vector3 up = Vector3.Transform(Vector3.UnitY, rotation);
            forward = forward.Y < 0f ? up : -up;
        }
        return Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(forward.X, forward.Z));
    }

    private static void ReportBadPose(PhysicsBody body, Vector3 position, Quaternion rotation)
    {
        if (body.ReportedBadPose)
            return;
        body.ReportedBadPose = true;
        Log.Warning($"PhysicsWorld: '{body.Owner.Name}' has a pose that is not finite (position {position}, rotation {rotation}); its body stays where it was.");
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private static bool IsFinite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);
}
