using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Tumbletrail.Engine;

/// <summary>
/// Waking frozen bodies. A body frozen by <see cref="Rigidbody.FreezeWhenSettled"/> is static to Jitter: a dynamic
/// body stops at it as at a wall, and a kinematic one passes straight through. So before anything moving reaches a
/// frozen body, the body thaws and takes part again; it freezes anew once it has lain still.
///
/// Before each step <see cref="WatchMovers"/> looks around every awake body whose fastest point moves faster than
/// <see cref="ThawSpeed"/> for frozen bodies within its reach, and looks at each closer. The mover's pose is carried
/// forward, as it moves now, over the next <see cref="ThawLookAheadSteps"/> steps; the frozen body thaws right after
/// this step when the mover
/// - is apart from it now and meets it at one of those poses (it is heading for it), or
/// - touches it now and moves at all (kinematic) or faster than <see cref="ThawTouchSpeed"/> (dynamic): sliding along
///   it, pushing it, or sinking away from under it, which would leave it hanging in the air.
/// The look-ahead covers the step of delay, so the first contact is already one between two dynamic bodies and the
/// mover keeps its momentum. Most bodies woken so are only landed on or brushed; one that has not moved since
/// freezes again after <see cref="Rigidbody.RefreezeDelay"/>, one that was pushed settles like any fallen body.
///
/// A dynamic body that merely lies against a frozen one (the fallen dominoes of a chain, lying on each other), or has
/// just thawed and is being eased out of a slight overlap, wakes nothing: the frozen part of a chain stays frozen
/// while its front topples. Boxes (every domino) are compared by their separating axes, other shapes by their exact
/// gap and closing speed; each mover's poses ahead are worked out once per step.
/// </summary>
public sealed partial class PhysicsWorld
{
    /// <summary>Speed (units/s) of its fastest point below which a body wakes nothing.</summary>
    public const float ThawSpeed = 0.1f;

    /// <summary>Speed (units/s) above which a dynamic body wakes a frozen body it touches, whichever way it moves.</summary>
    public const float ThawTouchSpeed = 0.3f;

    /// <summary>Steps ahead within which a mover must reach a frozen body to wake it.</summary>
    public const int ThawLookAheadSteps = 3;

    /// <summary>Gap (units) up to which a mover counts as touching a frozen body.</summary>
    public const float ThawMargin = 0.002f;

    private readonly List<Rigidbody> _toThaw = [];
    private static readonly Comparison<Rigidbody> ByCreation = (a, b) => CreationOrder(a).CompareTo(CreationOrder(b));
    // Room for the fast bodies of a wide chain front from the start: grown mid-chain, the list would allocate in a step.
    private readonly List<MoverAhead> _movers = new(64);
    private float _stepDt = 1f / 120f;
    /// <summary>Counts the batches of poses ahead; a collider's slot is good while its mark equals it.</summary>
    private long _aheadBatch;

    /// <summary>Frozen bodies thawed so far because something moving was about to reach them.</summary>
    public long ThawCount { get; private set; }

    /// <summary>A mover's box now and at each of the steps ahead, with the bounds of them all (physics units).</summary>
    private struct MoverAhead
    {
        public Box Now, Step1, Step2, Step3;
        public JBoundingBox Bounds;
    }

    /// <summary>
    /// Before each step, looks around every solid shape of every awake body for frozen bodies it is about to reach.
    /// Candidates come from a box query of the broad-phase tree, not from the pairs the broad phase keeps: which pairs
    /// those are at a given step depends on how big each box was made when last reinserted, and that follows an order
    /// Jitter takes from hashes seeded anew in every process, so the same replay would thaw a body a few steps earlier
    /// or later from one run to the next.
    /// </summary>
    private void WatchMovers()
    {
        ReadOnlySpan<JBody> active = J.RigidBodies.Active;
        for (int i = 0; i < active.Length; i++)
        {
            JBody mover = active[i];
            if (mover.MotionType == MotionType.Static || mover.Tag is not PhysicsBody { Destroyed: false }) continue;
            var shapes = mover.Shapes;
            for (int s = 0; s < shapes.Count; s++)
            {
                RigidBodyShape shape = shapes[s];
                if (shape is not IColliderShape { Owner: { IsTrigger: false, Parked: false } c } || c.Shape != shape) continue;
                JBoundingBox box = shape.WorldBoundingBox;
                JVector v = mover.Velocity, w = mover.AngularVelocity;
                // No point of the mover is faster than its centre's speed plus its spin times its reach.
                float fastest = v.Length() + w.Length() * (box.Max - box.Min).Length() * 0.5f;
                if (fastest < ThawSpeed * PhysicsUnits.Scale) continue;
                float reach = fastest * _stepDt * ThawLookAheadSteps + ThawMargin * PhysicsUnits.Scale;
                var grow = new JVector(reach);
                box.Min -= grow;
                box.Max += grow;
                _watchCollider = c;
                _watchShape = shape;
                _watchBox = box;
                _watchFastest = fastest;
                var sink = new FrozenSink { World = this };
                J.DynamicTree.Query(ref sink, in box);
            }
        }
        _watchCollider = null;
        _watchShape = null;
    }

    private Collider? _watchCollider;
    private RigidBodyShape? _watchShape;
    private JBoundingBox _watchBox;
    private float _watchFastest;

    private struct FrozenSink : ISink<IDynamicTreeProxy>
    {
        public PhysicsWorld World;
        public void Add(in IDynamicTreeProxy item) => World.FrozenCandidate(item);
    }

    /// <summary>A shape near the mover being watched: a solid one of a frozen body that the mover's layer touches.</summary>
    private void FrozenCandidate(IDynamicTreeProxy proxy)
    {
        if (proxy is not RigidBodyShape other || other is not IColliderShape { Owner: { IsTrigger: false, Parked: false } oc }) return;
        if (oc.Shape != other || oc.Owner is not { IsFrozen: true, ThawQueued: false } frozen) return;
        Collider mc = _watchCollider!;
        if ((_layerCollides[mc.LayerIndex] & oc.LayerBit) == 0 || other.RigidBody == _watchShape!.RigidBody) return;
        WatchPair(mc, _watchShape, other, frozen);
    }

    private void WatchPair(Collider moverCollider, RigidBodyShape moverShape, RigidBodyShape frozenShape, Rigidbody frozen)
    {
        JBody mover = moverShape.RigidBody;
        JBoundingBox box = _watchBox;
        float fastest = _watchFastest;
        JBoundingBox frozenBox = frozenShape.WorldBoundingBox;
        if (JBoundingBox.Disjoint(box, frozenBox)) return;
        // Solver noise never moves a kinematic body: touching, it wakes the frozen one at any speed over the threshold.
        bool fastTouch = mover.MotionType == MotionType.Kinematic || fastest > ThawTouchSpeed * PhysicsUnits.Scale;
        bool wake = BoxFrame(frozenShape, out Box frozenFrame) && Ahead(moverCollider, moverShape, mover) is int slot
            ? BoxesMeet(slot, in frozenFrame, frozenBox, fastTouch)
            : ShapesMeet(moverShape, mover, frozenShape, fastTouch);
        if (!wake) return;
        frozen.ThawQueued = true;
        _toThaw.Add(frozen);
    }

    /// <summary>The slot of a box mover's poses ahead, worked out at its first frozen candidate in this step; null for other shapes.</summary>
    private int? Ahead(Collider c, RigidBodyShape shape, JBody body)
    {
        if (c.AheadBatch == _aheadBatch) return c.AheadSlot < 0 ? null : c.AheadSlot;
        c.AheadBatch = _aheadBatch;
        c.AheadSlot = -1;
        if (!BoxFrame(shape, out Box now)) return null;
        float margin = ThawMargin * PhysicsUnits.Scale;
        now.Half += new Vector3(margin);
        Vector3 v = PhysicsUnits.Dir(body.Velocity), w = PhysicsUnits.Dir(body.AngularVelocity);
        Vector3 com = PhysicsUnits.Dir(body.Position);
        float spin = w.Length();
        Vector3 axis = spin > 1e-6f ? w / spin : Vector3.UnitY;
        var ahead = new MoverAhead { Now = now };
        ahead.Bounds = Bounds(in now);
        for (int k = 1; k <= ThawLookAheadSteps; k++)
        {
            // The box turned by the spin about the body's centre of mass and carried along by its velocity.
            float t = _stepDt * k;
            Quaternion turn = spin > 1e-6f ? Quaternion.CreateFromAxisAngle(axis, spin * t) : Quaternion.Identity;
            Box at = now;
            at.Center = com + v * t + Vector3.Transform(now.Center - com, turn);
            at.X = Vector3.Transform(now.X, turn);
            at.Y = Vector3.Transform(now.Y, turn);
            at.Z = Vector3.Transform(now.Z, turn);
            if (k == 1) ahead.Step1 = at;
            else if (k == 2) ahead.Step2 = at;
            else ahead.Step3 = at;
            ahead.Bounds = JBoundingBox.CreateMerged(ahead.Bounds, Bounds(in at));
        }
        c.AheadSlot = _movers.Count;
        _movers.Add(ahead);
        return c.AheadSlot;
    }

    private static JBoundingBox Bounds(in Box b)
    {
        Vector3 e = Vector3.Abs(b.X) * b.Half.X + Vector3.Abs(b.Y) * b.Half.Y + Vector3.Abs(b.Z) * b.Half.Z;
        Vector3 min = b.Center - e, max = b.Center + e;
        return new JBoundingBox(new JVector(min.X, min.Y, min.Z), new JVector(max.X, max.Y, max.Z));
    }

    /// <summary>A box mover and a frozen box: heading for it, or touching it and moving fast enough.</summary>
    private bool BoxesMeet(int slot, in Box frozen, in JBoundingBox frozenBounds, bool fastTouch)
    {
        ref MoverAhead m = ref System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_movers)[slot];
        if (JBoundingBox.Disjoint(m.Bounds, frozenBounds)) return false;
        bool meets = m.Step1.Overlaps(in frozen) || m.Step2.Overlaps(in frozen) || m.Step3.Overlaps(in frozen);
        if (fastTouch) return meets || m.Now.Overlaps(in frozen);
        // A slow mover wakes it only if they do not touch yet: one merely lying against it wakes nothing.
        return meets && !m.Now.Overlaps(in frozen);
    }

    /// <summary>Any other shapes, by their exact gap: touching now, or closing in on each other within the look-ahead.</summary>
    private bool ShapesMeet(RigidBodyShape moverShape, JBody mover, RigidBodyShape frozenShape, bool fastTouch)
    {
        JBody fj = frozenShape.RigidBody;
        JQuaternion om = mover.Orientation, of = fj.Orientation;
        JVector pm = mover.Position, pf = fj.Position;
        float margin = ThawMargin * PhysicsUnits.Scale;
        if (!NarrowPhase.Distance(in moverShape, in frozenShape, in om, in of, in pm, in pf, out JVector point, out _, out JVector toward, out float gap) || gap <= margin)
            return fastTouch;
        JVector pointVelocity = mover.Velocity + JVector.Cross(mover.AngularVelocity, point - pm);
        float approach = JVector.Dot(pointVelocity, toward);
        return approach > ThawSpeed * PhysicsUnits.Scale && approach * _stepDt * ThawLookAheadSteps + margin >= gap;
    }

    private static ulong CreationOrder(Rigidbody r) => r.Body?.J.RigidBodyId ?? ulong.MaxValue;

    /// <summary>Poses ahead are good for one watch: bodies move between steps.</summary>
    private void ForgetAhead()
    {
        _movers.Clear();
        _aheadBatch++;
    }

    /// <summary>Thaws the frozen bodies that something moving is about to reach (after the step that found them).</summary>
    private void ThawQueued()
    {
        ForgetAhead();
        ThawCount += _toThaw.Count;
        // The tree query finds them in an order that follows the tree's shape, which differs from process to process;
        // thawing in creation order keeps a replay the same everywhere.
        if (_toThaw.Count > 1) _toThaw.Sort(ByCreation);
        for (int i = 0; i < _toThaw.Count; i++) _toThaw[i].ThawForMover();
        _toThaw.Clear();
    }
}
