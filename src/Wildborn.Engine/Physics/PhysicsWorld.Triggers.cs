using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Wildborn.Engine;

public sealed partial class PhysicsWorld
{
    // ---- Trigger contacts ----

    private struct TriggerPair
    {
        public long Key;
        public Collider A;
        public Collider B;

        // Per side: a hook may hide or destroy one side before the other has been told, and an exit is owed only
        // to a side that heard the enter.
        public bool ToldA;
        public bool ToldB;
    }

    private readonly struct TriggerEvent(in TriggerPair pair, bool enter)
    {
        public readonly TriggerPair Pair = pair;
        public readonly bool Enter = enter;
    }

    /// <summary>Called by the contact filter, during the solver's step, for every trigger pair found touching.</summary>
    private void RecordTrigger(Collider a, Collider b)
    {
        ColliderEntry? ea = a.Entry, eb = b.Entry;
        if (ea == null || eb == null)
            return;
        if (eb.Id < ea.Id)
        {
            (a, b) = (b, a);
            (ea, eb) = (eb, ea);
        }
        long key = ((long)ea.Id << 32) | (uint)eb.Id;
        ref TriggerPair slot = ref CollectionsMarshal.GetValueRefOrAddDefault(_seenPairs, key, out bool exists);
        if (exists)
            return; // another triangle of the same ground, or another shape pair of the same colliders
        slot.Key = key;
        slot.A = a;
        slot.B = b;
        if (_pairs.TryGetValue(key, out TriggerPair earlier))
        {
            slot.ToldA = earlier.ToldA;
            slot.ToldB = earlier.ToldB;
        }
    }

    private void CollectTriggerChanges()
    {
        _events.Clear();
        foreach (KeyValuePair<long, TriggerPair> kv in _pairs)
        {
            if (_seenPairs.ContainsKey(kv.Key))
                continue;
            if (kv.Value.ToldA || kv.Value.ToldB)
                _events.Add(new TriggerEvent(kv.Value, enter: false));
        }
        foreach (KeyValuePair<long, TriggerPair> kv in _seenPairs)
        {
            if (!_pairs.ContainsKey(kv.Key))
                _events.Add(new TriggerEvent(kv.Value, enter: true));
        }
        (_pairs, _seenPairs) = (_seenPairs, _pairs);
        _seenPairs.Clear();
        // The books fill in the order the solver met the pairs, which follows its hash seed and so differs from process
        // to process; the hooks hear of them in the colliders' registration order instead (ends first, then starts).
        if (_events.Count > 1)
            _events.Sort(EventOrder);
    }

    private static readonly Comparison<TriggerEvent> EventOrder = (a, b) =>
        a.Enter != b.Enter ? (a.Enter ? 1 : -1) : a.Pair.Key.CompareTo(b.Pair.Key);

    private static readonly IComparer<TriggerPair> PairOrder = Comparer<TriggerPair>.Create((a, b) => a.Key.CompareTo(b.Key));

    private void DispatchTriggerEvents()
    {
        // Index loop: a hook may hide or destroy objects, which ends their contacts through RemoveCollider.
        for (int i = 0; i < _events.Count; i++)
        {
            TriggerPair p = _events[i].Pair;
            if (_events[i].Enter)
            {
                // Looked up afresh before each side: an earlier hook may have ended the contact.
                ref TriggerPair pair = ref CollectionsMarshal.GetValueRefOrNullRef(_pairs, p.Key);
                if (Unsafe.IsNullRef(ref pair) || pair.ToldA)
                    continue;
                pair.ToldA = true;
                Deliver(p.A, p.B, enter: true);
                pair = ref CollectionsMarshal.GetValueRefOrNullRef(_pairs, p.Key);
                if (Unsafe.IsNullRef(ref pair))
                    continue;
                pair.ToldB = true;
                Deliver(p.B, p.A, enter: true);
            }
            else
            {
                if (p.ToldA)
                    Deliver(p.A, p.B, enter: false);
                if (p.ToldB)
                    Deliver(p.B, p.A, enter: false);
            }
        }
    }

    /// <summary>Takes every contact of <paramref name="collider"/> out of the books into the ending list; returns where its part starts.</summary>
    private int TakeContactsOf(Collider collider)
    {
        int from = _ending.Count;
        foreach (KeyValuePair<long, TriggerPair> kv in _pairs)
        {
            if (ReferenceEquals(kv.Value.A, collider) || ReferenceEquals(kv.Value.B, collider))
                _ending.Add(kv.Value);
        }
        for (int i = from; i < _ending.Count; i++)
            _pairs.Remove(_ending[i].Key);
        // In registration order, not the solver's (see CollectTriggerChanges).
        if (_ending.Count - from > 1)
            _ending.Sort(from, _ending.Count - from, PairOrder);
        return from;
    }

    private void FireExits(int from, Collider removed)
    {
        // Hooks below may remove more colliders: theirs go after ours in the list and are gone again when they return.
        int to = _ending.Count;
        for (int i = from; i < to; i++)
        {
            TriggerPair pair = _ending[i];
            bool survivorIsA = !ReferenceEquals(pair.A, removed);
            if (survivorIsA ? pair.ToldA : pair.ToldB)
                Deliver(survivorIsA ? pair.A : pair.B, removed, enter: false);
        }
        _ending.RemoveRange(from, to - from);
    }

    private static void Deliver(Collider target, Collider other, bool enter)
    {
        GameObject owner = target.GameObject;
        List<Component> components = owner.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (owner.IsDestroyed || !owner.ActiveInHierarchy || owner.Scene == null)
                return;
            Component c = components[i];
            if (!c.IsAwake)
                continue;
            if (enter)
                c.CallOnTriggerEnter(other);
            else
                c.CallOnTriggerExit(other);
        }
    }

    /// <summary>Wraps the solver's own contact filter: trigger pairs are recorded and dropped, everything else passes on.</summary>
    private sealed class ContactFilter(PhysicsWorld world, INarrowPhaseFilter? inner) : INarrowPhaseFilter, IBroadPhaseFilter
    {
        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
        {
            // Which collider each shape is only matters when a trigger is on either side: not for an animal on the ground.
            if (shapeA.RigidBody?.Tag is PhysicsBody ba && shapeB.RigidBody?.Tag is PhysicsBody bb && (ba.HasTrigger || bb.HasTrigger))
            {
                Collider? a = ba.ColliderOf(shapeA);
                Collider? b = bb.ColliderOf(shapeB);
                if (a != null && b != null && (a.IsTrigger || b.IsTrigger))
                {
                    world.RecordTrigger(a, b);
                    return false;
                }
            }
            return inner == null || inner.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration);
        }

        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not RigidBodyShape sa || proxyB is not RigidBodyShape sb
                || sa.RigidBody?.Tag is not PhysicsBody a || sb.RigidBody?.Tag is not PhysicsBody b)
                return true;
            // Neither under another body's object, so neither under the other's: the usual pair (an animal and the
            // ground) costs two flags, not two walks up the hierarchy.
            if (!a.HasBodyAbove && !b.HasBodyAbove)
                return true;
            Transform ta = a.Owner.Transform, tb = b.Owner.Transform;
            // A collider carried under a body (a carcass on the player's back) never pushes its carrier.
            return !ta.IsChildOf(tb) && !tb.IsChildOf(ta);
        }
    }
}
