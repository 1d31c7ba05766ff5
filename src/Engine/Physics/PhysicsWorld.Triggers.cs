using System.Numerics;
using System.Runtime.CompilerServices;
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
///
/// A trigger pair is tracked only if someone hears it: a behaviour overriding OnTriggerEnter on either side (see
/// <see cref="Collider.HearsTriggers"/>). The others (a domino's footprint against its neighbours, thousands in a
/// long line) cost Jitter's full contact test each step for events nobody receives, so they never enter the broad
/// phase's pairs. A behaviour that comes to hear an object later has the object's pairs looked at anew, so it hears
/// of the overlaps it is already in as new ones.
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

    /// <summary>
    /// The broad phase's pair filter: Jitter's own (no pairs within one body), no pairs with a parked trigger (a parked
    /// shape costs nothing per step), none between layers told to ignore each other and no trigger pair nobody hears.
    /// It runs for every pair each step: exact sealed-type tests, no interface casts.
    /// </summary>
    private bool TreeFilter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        // In the step's pair walk Jitter passes over a pair of two resting bodies anyway: say so before any lookup
        // (most pairs of a long line are such). When the tree adds or drops pairs, every pair is judged in full.
        if (_inPairWalk && proxyA is RigidBodyShape { RigidBody.IsActive: false } && proxyB is RigidBodyShape { RigidBody.IsActive: false }) return false;
        Collider? a = OwnerOf(proxyA), b = OwnerOf(proxyB);
        if (a != null && b != null)
        {
            if (a.Parked || b.Parked || (_layerCollides[a.LayerIndex] & b.LayerBit) == 0) return false;
            if (!Jitter2.World.DefaultDynamicTreeFilter(proxyA, proxyB)) return false;
            if (a.IsTrigger || b.IsTrigger) return a.HearsTriggers || b.HearsTriggers;
            return true;
        }
        if (a is { Parked: true } || b is { Parked: true }) return false;
        return Jitter2.World.DefaultDynamicTreeFilter(proxyA, proxyB);
    }

    private static Collider? OwnerOf(IDynamicTreeProxy p) => p switch
    {
        OffsetProxy o => o.Owner,
        BoxProxy b => b.Owner,
        SphereProxy s => s.Owner,
        CapsuleProxy c => c.Owner,
        HullProxy h => h.Owner,
        _ => null,
    };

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

    /// <summary>Overlapping trigger pairs found so far, one count per pair and step.</summary>
    internal long TriggerPairsSeen { get; private set; }

    private void UpdateTriggerPairs()
    {
        long step = _stepIndex;
        TriggerPairsSeen += _seenTriggerPairs.Count;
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

    /// <summary>
    /// The first behaviour that hears triggers joined <paramref name="go"/>: the pairs kept out of the broad phase for
    /// want of a listener, of its colliders and of its rigidbody's, are looked at anew.
    /// </summary>
    internal void HearerJoined(GameObject go)
    {
        IReadOnlyList<Component> comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Collider { Shape: { } s, Parked: false }) RefreshPairs(s);
            else if (comps[i] is Rigidbody rb)
            {
                for (int k = 0; k < rb.Colliders.Count; k++)
                    if (rb.Colliders[k] is { Shape: { } rs, Parked: false } rc && rc.GameObject != go) RefreshPairs(rs);
            }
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

    /// <summary>
    /// Tests triggers switched on while their body rests against the other resting shapes they touch. A whole line of
    /// fall sensors is armed in one frame, so the tests go in groups of neighbours (one tree walk per group), a pair of
    /// two such triggers is tested once, and two boxes (every domino's shapes) are tested by their separating axes
    /// instead of the general narrow phase. The walk is compiled optimised from the start: it runs in bursts too rare
    /// for the runtime to optimise it by itself.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void RunOverlapChecks()
    {
        long batch = _stepIndex;
        _groupCount = 0;
        for (int i = 0; i < _overlapChecks.Count; i++)
        {
            RigidBodyShape s = _overlapChecks[i];
            if (s.RigidBody == null || !Resting(s) || s is not IColliderShape cs || cs.Owner.Shape != s || cs.Owner.Parked) continue;
            if (cs.Owner.OverlapCheckStep == batch) continue; // queued twice
            JBoundingBox box = s.WorldBoundingBox;
            if (_groupCount > 0)
            {
                JBoundingBox merged = JBoundingBox.CreateMerged(_groupBox, box);
                JVector extent = merged.Max - merged.Min;
                if (_groupCount == GroupSize || extent.X + extent.Y + extent.Z > GroupReach) RunGroup(batch);
            }
            cs.Owner.OverlapCheckStep = batch;
            cs.Owner.OverlapCheckOrder = i;
            _groupBox = _groupCount == 0 ? box : JBoundingBox.CreateMerged(_groupBox, box);
            _groupShapes[_groupCount] = s;
            _groupBoxes[_groupCount] = box;
            _groupOrders[_groupCount] = i;
            _groupLayers[_groupCount] = cs.Owner.LayerIndex;
            _groupHears[_groupCount] = cs.Owner.HearsTriggers;
            _groupMask = _groupCount == 0 ? _layerCollides[cs.Owner.LayerIndex] : _groupMask | _layerCollides[cs.Owner.LayerIndex];
            _groupCount++;
        }
        if (_groupCount > 0) RunGroup(batch);
        _overlapChecks.Clear();
    }

    private const int GroupSize = 8;
    /// <summary>Largest group box (sum of its sides, physics units): neighbours along a line, not far-apart shapes.</summary>
    private const float GroupReach = 0.6f * PhysicsUnits.Scale;
    private readonly RigidBodyShape[] _groupShapes = new RigidBodyShape[GroupSize];
    private readonly JBoundingBox[] _groupBoxes = new JBoundingBox[GroupSize];
    private readonly int[] _groupOrders = new int[GroupSize];
    private readonly int[] _groupLayers = new int[GroupSize];
    private readonly bool[] _groupHears = new bool[GroupSize];
    private int _groupCount;
    /// <summary>The layers any member of the group may touch: other shapes are passed over without a test.</summary>
    private uint _groupMask;
    private JBoundingBox _groupBox;
    private int[] _treeStack = new int[256];

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void RunGroup(long batch)
    {
        int count = _groupCount;
        _groupCount = 0;
        uint groupMask = _groupMask;
        // Few shapes on the layers the group may touch (fall sensors meet only the floor): test those, skip the tree.
        int candidates = 0;
        for (uint m = groupMask; m != 0; m &= m - 1) candidates += _layerShapes[BitOperations.TrailingZeroCount(m)].Count;
        if (candidates <= SparseCandidates)
        {
            for (uint m = groupMask; m != 0; m &= m - 1)
            {
                List<RigidBodyShape> shapes = _layerShapes[BitOperations.TrailingZeroCount(m)];
                for (int i = 0; i < shapes.Count; i++)
                {
                    RigidBodyShape other = shapes[i];
                    if (JBoundingBox.Disjoint(other.WorldBoundingBox, _groupBox)) continue;
                    TestAgainstGroup(other, ((IColliderShape)other).Owner, count, batch, groupMask);
                }
            }
            Array.Clear(_groupShapes, 0, count);
            return;
        }
        DynamicTree tree = J.DynamicTree;
        int root = tree.Root;
        if (root == DynamicTree.NullNode) return;
        ReadOnlySpan<DynamicTree.Node> nodes = tree.Nodes;
        JBoundingBox groupBox = _groupBox;
        int[] stack = _treeStack;
        int sp = 0;
        stack[sp++] = root;
        while (sp > 0)
        {
            ref readonly DynamicTree.Node node = ref nodes[stack[--sp]];
            if (node.ExpandedBox.Disjoint(in groupBox)) continue;
            if (node.Proxy == null)
            {
                if (sp + 2 > stack.Length) Array.Resize(ref _treeStack, stack.Length * 2);
                stack = _treeStack;
                stack[sp++] = node.Left;
                stack[sp++] = node.Right;
                continue;
            }
            if (node.Proxy is RigidBodyShape other && OwnerOf(other) is { } oc) TestAgainstGroup(other, oc, count, batch, groupMask);
        }
        Array.Clear(_groupShapes, 0, count);
    }

    /// <summary>Tests one resting shape found near the group against each member it may touch.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void TestAgainstGroup(RigidBodyShape other, Collider oc, int count, long batch, uint groupMask)
    {
        if ((oc.LayerBit & groupMask) == 0 || oc.Parked || oc.Shape != other) return;
        Jitter2.Dynamics.RigidBody? ob = other.RigidBody;
        if (ob == null || !(ob.MotionType == MotionType.Static || !ob.IsActive)) return;
        JBoundingBox otherBox = other.WorldBoundingBox;
        bool checkedThisBatch = oc.OverlapCheckStep == batch;
        bool otherHears = oc.HearsTriggers;
        for (int k = 0; k < count; k++)
        {
            RigidBodyShape shape = _groupShapes[k];
            if (other == shape || ob == shape.RigidBody) continue;
            if ((_layerCollides[_groupLayers[k]] & oc.LayerBit) == 0) continue;
            if (!otherHears && !_groupHears[k]) continue;
            // Tested already from the other side, earlier in this batch.
            if (checkedThisBatch && oc.OverlapCheckOrder < _groupOrders[k]) continue;
            if (JBoundingBox.Disjoint(in _groupBoxes[k], in otherBox)) continue;
            if (Overlap(shape, other)) _seenTriggerPairs.Add(new TriggerPair(shape, other));
        }
    }

    // ---- shapes by layer ----

    /// <summary>Most shapes on a group's layers for which testing them one by one beats a walk through the tree.</summary>
    private const int SparseCandidates = 16;

    private readonly List<RigidBodyShape>[] _layerShapes = CreateLayerLists();

    private static List<RigidBodyShape>[] CreateLayerLists()
    {
        var lists = new List<RigidBodyShape>[32];
        for (int i = 0; i < lists.Length; i++) lists[i] = [];
        return lists;
    }

    private void AddToLayer(Collider c, RigidBodyShape s)
    {
        List<RigidBodyShape> list = _layerShapes[c.LayerIndex];
        c.LayerSlot = list.Count;
        c.SlotLayer = c.LayerIndex;
        list.Add(s);
    }

    private void RemoveFromLayer(Collider c, RigidBodyShape s)
    {
        if (c.LayerSlot < 0) return;
        List<RigidBodyShape> list = _layerShapes[c.SlotLayer];
        if (list[c.LayerSlot] != s) return;
        int last = list.Count - 1;
        if (c.LayerSlot != last)
        {
            RigidBodyShape moved = list[last];
            list[c.LayerSlot] = moved;
            ((IColliderShape)moved).Owner.LayerSlot = c.LayerSlot;
        }
        list.RemoveAt(last);
        c.LayerSlot = -1;
    }

    /// <summary>A collider's object changed layer: its shape moves to the new layer's list.</summary>
    internal void MoveLayer(Collider c)
    {
        if (c.LayerSlot < 0 || c.SlotLayer == c.LayerIndex) return;
        RigidBodyShape s = _layerShapes[c.SlotLayer][c.LayerSlot];
        RemoveFromLayer(c, s);
        AddToLayer(c, s);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool Overlap(RigidBodyShape a, RigidBodyShape b)
    {
        if (BoxFrame(a, out Box ba) && BoxFrame(b, out Box bb)) return ba.Overlaps(in bb);
        Jitter2.Dynamics.RigidBody ja = a.RigidBody!, jb = b.RigidBody!;
        JQuaternion oa = ja.Orientation, ob = jb.Orientation;
        JVector pa = ja.Position, pb = jb.Position;
        return NarrowPhase.Overlap(in a, in b, in oa, in ob, in pa, in pb);
    }

    /// <summary>An oriented box in world space (physics units).</summary>
    private struct Box
    {
        public Vector3 Center, Half, X, Y, Z;

        /// <summary>Separating-axis test: the three face normals of each box and the nine edge crossings (unnormalised, which scales both sides alike).</summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public readonly bool Overlaps(in Box o)
        {
            Vector3 d = o.Center - Center;
            // The face normals first: most boxes apart are told apart by one of them, before any crossing is made.
            if (Separates(X, d, in o) || Separates(Y, d, in o) || Separates(Z, d, in o) ||
                Separates(o.X, d, in o) || Separates(o.Y, d, in o) || Separates(o.Z, d, in o)) return false;
            return !(SeparatesEdge(Vector3.Cross(X, o.X), d, in o) || SeparatesEdge(Vector3.Cross(X, o.Y), d, in o) || SeparatesEdge(Vector3.Cross(X, o.Z), d, in o) ||
                     SeparatesEdge(Vector3.Cross(Y, o.X), d, in o) || SeparatesEdge(Vector3.Cross(Y, o.Y), d, in o) || SeparatesEdge(Vector3.Cross(Y, o.Z), d, in o) ||
                     SeparatesEdge(Vector3.Cross(Z, o.X), d, in o) || SeparatesEdge(Vector3.Cross(Z, o.Y), d, in o) || SeparatesEdge(Vector3.Cross(Z, o.Z), d, in o));
        }

        // Parallel edges give no axis of their own (the face normals cover them).
        private readonly bool SeparatesEdge(Vector3 n, Vector3 d, in Box o) => n.LengthSquared() >= 1e-10f && Separates(n, d, in o);

        /// <summary>
        /// Whether one of the boxes' face normals shows them apart by more than <paramref name="gap"/>. Only the face
        /// normals are tried: boxes in contact try every axis in vain, and the edge crossings are the dearer ones and
        /// the rarer to separate.
        /// </summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public readonly bool ApartBy(in Box o, float gap)
        {
            Vector3 d = o.Center - Center;
            return Gap(X, d, in o) > gap || Gap(Y, d, in o) > gap || Gap(Z, d, in o) > gap ||
                   Gap(o.X, d, in o) > gap || Gap(o.Y, d, in o) > gap || Gap(o.Z, d, in o) > gap;
        }

        // How far apart the boxes are along the unit axis n (negative: their shadows on it overlap).
        private readonly float Gap(Vector3 n, Vector3 d, in Box o)
        {
            float ra = Half.X * MathF.Abs(Vector3.Dot(X, n)) + Half.Y * MathF.Abs(Vector3.Dot(Y, n)) + Half.Z * MathF.Abs(Vector3.Dot(Z, n));
            float rb = o.Half.X * MathF.Abs(Vector3.Dot(o.X, n)) + o.Half.Y * MathF.Abs(Vector3.Dot(o.Y, n)) + o.Half.Z * MathF.Abs(Vector3.Dot(o.Z, n));
            return MathF.Abs(Vector3.Dot(d, n)) - ra - rb;
        }

        private readonly bool Separates(Vector3 n, Vector3 d, in Box o)
        {
            float ra = Half.X * MathF.Abs(Vector3.Dot(X, n)) + Half.Y * MathF.Abs(Vector3.Dot(Y, n)) + Half.Z * MathF.Abs(Vector3.Dot(Z, n));
            float rb = o.Half.X * MathF.Abs(Vector3.Dot(o.X, n)) + o.Half.Y * MathF.Abs(Vector3.Dot(o.Y, n)) + o.Half.Z * MathF.Abs(Vector3.Dot(o.Z, n));
            // Faces that only touch do not overlap (a zone standing on the floor is not inside it).
            return MathF.Abs(Vector3.Dot(d, n)) >= (ra + rb) * (1f - 1e-5f);
        }
    }

    /// <summary>The world box of a box collider's shape (placed directly or through an offset), or false for other shapes.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool BoxFrame(RigidBodyShape s, out Box box)
    {
        box = default;
        Jitter2.Dynamics.RigidBody? body = s.RigidBody;
        if (body == null) return false;
        Quaternion rot = PhysicsUnits.FromJ(body.Orientation);
        Vector3 center = PhysicsUnits.Dir(body.Position);
        BoxShape? inner;
        if (s is BoxProxy bp) inner = bp;
        else if (s is OffsetProxy { Inner: BoxShape ib } op)
        {
            inner = ib;
            center += Vector3.Transform(op.Offset, rot);
            rot = Quaternion.Normalize(rot * op.Rotation);
        }
        else return false;
        JVector size = inner.Size;
        box.Center = center;
        box.Half = new Vector3(size.X, size.Y, size.Z) * 0.5f;
        box.X = Vector3.Transform(Vector3.UnitX, rot);
        box.Y = Vector3.Transform(Vector3.UnitY, rot);
        box.Z = Vector3.Transform(Vector3.UnitZ, rot);
        return true;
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
            if (!Live(ca, p.A) || !Live(cb, p.B)) continue;
            SendTrigger(ca, cb);
            if (!Live(ca, p.A) || !Live(cb, p.B)) continue;
            SendTrigger(cb, ca);
        }
        _dispatchPairs.Clear();
        // The two lists take turns: both keep the larger capacity, so a burst grows them once, not once each.
        if (_enteredPairs.Capacity < _dispatchPairs.Capacity) _enteredPairs.Capacity = _dispatchPairs.Capacity;
    }
}
