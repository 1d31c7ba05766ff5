using System.Runtime.InteropServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Tumbletrail.Engine;

/// <summary>
/// Triggers. Jitter has no sensors, so the narrow-phase filter records every overlapping pair that involves a trigger
/// and tells Jitter to drop it (no contact, so a trigger never pushes). Comparing the recorded pairs with the pairs
/// already inside gives the enter events. Jitter does not test two resting bodies against each other, so a pair whose
/// bodies are both asleep, frozen or static stays inside until one of them moves again; a trigger switched on while
/// its body rests gets one explicit overlap test instead.
/// </summary>
public sealed partial class PhysicsWorld
{
    /// <summary>Steps a pair may go unseen before it counts as having left (contact jitter must not re-enter it).</summary>
    private const int ExitGraceSteps = 2;

    private readonly List<TriggerPair> _seenTriggerPairs = [];
    private readonly Dictionary<TriggerPair, long> _insideTriggerPairs = [];
    private List<TriggerPair> _enteredPairs = [];
    private List<TriggerPair> _dispatchPairs = [];
    private readonly List<RigidBodyShape> _overlapChecks = [];

    private readonly struct TriggerPair : IEquatable<TriggerPair>
    {
        public readonly RigidBodyShape A, B;

        public TriggerPair(RigidBodyShape a, RigidBodyShape b)
        {
            if (b.ShapeId < a.ShapeId) (a, b) = (b, a);
            A = a;
            B = b;
        }

        public bool Equals(TriggerPair other) => A.ShapeId == other.A.ShapeId && B.ShapeId == other.B.ShapeId;
        public override bool Equals(object? obj) => obj is TriggerPair p && Equals(p);
        public override int GetHashCode() => HashCode.Combine(A.ShapeId, B.ShapeId);
        public bool Involves(RigidBodyShape s) => A.ShapeId == s.ShapeId || B.ShapeId == s.ShapeId;
    }

    private sealed class TriggerFilter(PhysicsWorld world) : INarrowPhaseFilter
    {
        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
        {
            if (shapeA is not IColliderShape a || shapeB is not IColliderShape b) return true;
            if (!a.Owner.IsTrigger && !b.Owner.IsTrigger) return true;
            world._seenTriggerPairs.Add(new TriggerPair(shapeA, shapeB));
            return false;
        }
    }

    private static bool Resting(RigidBodyShape s)
    {
        Jitter2.Dynamics.RigidBody? b = s.RigidBody;
        return b == null || b.MotionType == MotionType.Static || !b.IsActive;
    }

    private void UpdateTriggerPairs()
    {
        long step = _stepIndex;
        for (int i = 0; i < _seenTriggerPairs.Count; i++)
        {
            TriggerPair p = _seenTriggerPairs[i];
            ref long lastSeen = ref CollectionsMarshal.GetValueRefOrAddDefault(_insideTriggerPairs, p, out bool exists);
            if (!exists) _enteredPairs.Add(p);
            lastSeen = step;
        }
        _seenTriggerPairs.Clear();
        if (_insideTriggerPairs.Count == 0) return;
        foreach (KeyValuePair<TriggerPair, long> kv in _insideTriggerPairs)
        {
            if (step - kv.Value <= ExitGraceSteps) continue;
            TriggerPair p = kv.Key;
            // Asleep inside a trigger still counts as inside.
            if (Resting(p.A) && Resting(p.B)) continue;
            _insideTriggerPairs.Remove(p);
        }
    }

    private void ForgetTriggerPairs(RigidBodyShape s)
    {
        if (_insideTriggerPairs.Count > 0)
        {
            foreach (KeyValuePair<TriggerPair, long> kv in _insideTriggerPairs)
                if (kv.Key.Involves(s)) _insideTriggerPairs.Remove(kv.Key);
        }
        for (int i = _enteredPairs.Count - 1; i >= 0; i--)
            if (_enteredPairs[i].Involves(s)) _enteredPairs.RemoveAt(i);
        for (int i = _seenTriggerPairs.Count - 1; i >= 0; i--)
            if (_seenTriggerPairs[i].Involves(s)) _seenTriggerPairs.RemoveAt(i);
        _overlapChecks.Remove(s);
    }

    internal void QueueOverlapCheck(RigidBodyShape s) => _overlapChecks.Add(s);

    /// <summary>Tests triggers switched on while their body rests against the other resting shapes they touch.</summary>
    private void RunOverlapChecks()
    {
        for (int i = 0; i < _overlapChecks.Count; i++)
        {
            RigidBodyShape s = _overlapChecks[i];
            if (s.RigidBody == null || !Resting(s) || s is not IColliderShape cs || cs.Owner.Shape != s) continue;
            JBoundingBox box = s.WorldBoundingBox;
            var sink = new OverlapCheckSink { World = this, Shape = s };
            J.DynamicTree.Query(ref sink, in box);
        }
        _overlapChecks.Clear();
    }

    private struct OverlapCheckSink : ISink<IDynamicTreeProxy>
    {
        public PhysicsWorld World;
        public RigidBodyShape Shape;

        public void Add(in IDynamicTreeProxy item)
        {
            if (item is not RigidBodyShape other || other == Shape || other is not IColliderShape) return;
            if (other.RigidBody == null || other.RigidBody == Shape.RigidBody || !Resting(other)) return;
            Jitter2.Dynamics.RigidBody ba = Shape.RigidBody!, bb = other.RigidBody;
            JQuaternion oa = ba.Orientation, ob = bb.Orientation;
            JVector pa = ba.Position, pb = bb.Position;
            RigidBodyShape a = Shape;
            if (NarrowPhase.Overlap(in a, in other, in oa, in ob, in pa, in pb))
                World._seenTriggerPairs.Add(new TriggerPair(Shape, other));
        }
    }

    private void DispatchTriggerEvents()
    {
        if (_enteredPairs.Count == 0) return;
        // Callbacks may switch colliders off, which edits the entered list: work through a swapped-out copy.
        (_enteredPairs, _dispatchPairs) = (_dispatchPairs, _enteredPairs);
        for (int i = 0; i < _dispatchPairs.Count; i++)
        {
            TriggerPair p = _dispatchPairs[i];
            if (p.A is not IColliderShape sa || p.B is not IColliderShape sb) continue;
            Collider ca = sa.Owner, cb = sb.Owner;
            if (ca.Shape != p.A || cb.Shape != p.B) continue;
            SendTrigger(ca, cb);
            if (ca.Shape != p.A || cb.Shape != p.B) continue;
            SendTrigger(cb, ca);
        }
        _dispatchPairs.Clear();
    }
}
