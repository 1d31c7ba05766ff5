using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;
using JWorld = Jitter2.World;

namespace Tumbletrail.Engine;

/// <summary>
/// The physics of one runtime: a Jitter world stepped at the fixed step, the bodies of every live rigidbody and
/// static collider, contact-begin and trigger-enter events, and the allocation-free queries behind <see cref="Physics"/>.
/// Created when the first rigidbody or collider wakes; disposed with the runtime.
/// </summary>
public sealed partial class PhysicsWorld : IDisposable
{
    internal static readonly PhysicMaterial DefaultMaterial = new();

    internal readonly JWorld J;
    private readonly IDisposable _hook;
    private readonly List<PhysicsBody> _dynamicBodies = [];
    private readonly List<PhysicsBody> _staticBodies = [];
    private readonly Dictionary<ulong, RigidBodyShape> _shapesById = [];
    private readonly List<Arbiter> _arbiterScratch = [];
    private readonly List<RigidBodyShape> _shapeScratch = [];
    private readonly List<Jitter2.Dynamics.Constraints.Constraint> _constraintScratch = [];
    private readonly Stack<JBody> _bodyPool = new();
    private readonly Dictionary<ArbiterKey, Arbiter>[]? _arbiterShards;
    internal readonly Action<Arbiter> BeginCollideHandler;
    private readonly List<ContactEvent> _contactEvents = [];
    private readonly Collision _collision = new(null!, default, default, default);
    private readonly List<HingeJoint> _joints = [];
    private readonly List<PhysicsBody> _dirtyBodies = [];
    private readonly List<Rigidbody> _pendingMoves = [];
    private readonly List<Rigidbody> _toFreeze = [];
    private readonly List<Rigidbody> _pendingSleeps = [];
    /// <summary>The body writing its pose to its transform right now (its own change is no news).</summary>
    internal PhysicsBody? Writer;
    private Arbiter? _lastBegin;
    private long _stepIndex;
    private bool _inStep;

    /// <summary>Per layer, the layers its colliders touch (bit n = layer n): every bit set until told otherwise.</summary>
    private readonly uint[] _layerCollides = Enumerable.Repeat(~0u, 32).ToArray();

    internal PhysicsWorld(EngineRuntime runtime)
    {
        J = new JWorld
        {
            SolveMode = SolveMode.Deterministic,
            SolverIterations = (6, 4),
            SubstepCount = 1,
            Gravity = PhysicsUnits.ToJ(Physics.DefaultGravity),
        };
        J.NarrowPhaseFilter = new TriggerFilter(this);
        J.BroadPhaseFilter = new NearMissFilter();
        J.PreSubStep += _ => _inPairWalk = false;
        // A lambda, not a method group: delegates to instance methods are called faster than to static ones.
        J.DynamicTree.Filter = (a, b) => TreeFilter(a, b);
        BeginCollideHandler = OnBeginCollide;
        InitQueries();
        _arbiterShards = JitterTables.ArbiterShards(J);
        _hook = runtime.AddHook(EnginePhase.FixedStep, 0, FixedStep);
    }

    /// <summary>The physics world of the current runtime, created on first use.</summary>
    public static PhysicsWorld Get() => EngineRuntime.Require().GetService(static rt => new PhysicsWorld(rt));

    /// <summary>
    /// Stops (or, with false, restarts) contacts and trigger events between colliders on two layers; a layer may ignore
    /// itself. Queries are not affected: they go by their own layer masks. Shapes already in the world are looked at
    /// anew, so pairs kept out before come back at once.
    /// </summary>
    public void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        CheckLayer(layer1, nameof(layer1));
        CheckLayer(layer2, nameof(layer2));
        uint before1 = _layerCollides[layer1], before2 = _layerCollides[layer2];
        if (ignore)
        {
            _layerCollides[layer1] &= ~(1u << layer2);
            _layerCollides[layer2] &= ~(1u << layer1);
        }
        else
        {
            _layerCollides[layer1] |= 1u << layer2;
            _layerCollides[layer2] |= 1u << layer1;
        }
        if (before1 == _layerCollides[layer1] && before2 == _layerCollides[layer2]) return;
        // Pairs now ignored drop out through the filter at the next step; pairs now allowed need the tree asked again.
        if (!ignore)
        {
            _refresh.Clear();
            foreach (IDynamicTreeProxy p in J.DynamicTree.Proxies) _refresh.Add(p);
            foreach (IDynamicTreeProxy p in _refresh) J.DynamicTree.Update(p);
            _refresh.Clear();
        }
    }

    public bool GetIgnoreLayerCollision(int layer1, int layer2)
    {
        CheckLayer(layer1, nameof(layer1));
        CheckLayer(layer2, nameof(layer2));
        return (_layerCollides[layer1] & (1u << layer2)) == 0;
    }

    private static void CheckLayer(int layer, string name)
    {
        if ((uint)layer > 31) throw new ArgumentOutOfRangeException(name, layer, "A layer is a number from 0 to 31.");
    }

    private readonly List<IDynamicTreeProxy> _refresh = [];

    /// <summary>A shape's layer changed: pairs the filter kept out of the broad phase may be allowed now.</summary>
    internal void RefreshPairs(RigidBodyShape shape)
    {
        if (J.DynamicTree.Proxies.Contains(shape)) J.DynamicTree.Update(shape);
    }

    /// <summary>The current runtime's physics world if one exists.</summary>
    public static PhysicsWorld? For() => EngineRuntime.Current?.FindService<PhysicsWorld>();

    public Vector3 Gravity
    {
        get => PhysicsUnits.FromJ(J.Gravity);
        set => J.Gravity = PhysicsUnits.ToJ(value);
    }

    /// <summary>Fixed steps simulated so far.</summary>
    public long StepCount => _stepIndex;

    /// <summary>Bodies Jitter simulated in the last step (awake dynamic and kinematic ones).</summary>
    public int ActiveBodyCount { get; private set; }

    public int BodyCount => _dynamicBodies.Count + _staticBodies.Count;

    // ---- registration ----

    internal void Register(PhysicsBody b)
    {
        List<PhysicsBody> list = b.IsStaticBody ? _staticBodies : _dynamicBodies;
        b.ListIndex = list.Count;
        list.Add(b);
    }

    internal void Unregister(PhysicsBody b)
    {
        List<PhysicsBody> list = b.IsStaticBody ? _staticBodies : _dynamicBodies;
        int i = b.ListIndex;
        if (i < 0 || i >= list.Count || list[i] != b) return;
        int last = list.Count - 1;
        list[i] = list[last];
        list[i].ListIndex = i;
        list.RemoveAt(last);
        b.ListIndex = -1;
    }

    /// <summary>Collider shapes built so far (every rebuild builds each shape of its body again).</summary>
    public long ShapesBuilt { get; private set; }

    internal void ShapeAdded(RigidBodyShape s)
    {
        ShapesBuilt++;
        _shapesById[s.ShapeId] = s;
        if (s is IColliderShape cs) AddToLayer(cs.Owner, s);
    }

    internal void ShapeRemoved(RigidBodyShape s)
    {
        _shapesById.Remove(s.ShapeId);
        if (s is IColliderShape cs) RemoveFromLayer(cs.Owner, s);
        ForgetTriggerPairs(s);
    }

    /// <summary>Removes the contacts of <paramref name="body"/> that involve <paramref name="shape"/> (all of them for null).</summary>
    internal void RemoveContactsOf(JBody body, RigidBodyShape? shape)
    {
        _arbiterScratch.Clear();
        foreach (Arbiter a in body.Contacts)
        {
            ref ContactData cd = ref a.Handle.Data;
            if (shape == null || cd.Key.Key1 == shape.ShapeId || cd.Key.Key2 == shape.ShapeId) _arbiterScratch.Add(a);
        }
        for (int i = 0; i < _arbiterScratch.Count; i++) J.Remove(_arbiterScratch[i]);
        _arbiterScratch.Clear();
    }

    // ---- Jitter bodies ----

    /// <summary>
    /// Jitter bodies are kept for reuse rather than removed: a removed body is gone for good, and a fresh one grows
    /// its contact tables again on first use, which would make every pooled domino allocate when it is rented.
    /// </summary>
    internal JBody AcquireBody()
    {
        if (_bodyPool.TryPop(out JBody? b)) return b;
        b = J.CreateRigidBody();
        b.BeginCollide += BeginCollideHandler;
        // A domino touches the floor, two neighbours and now and then a prop.
        JitterTables.ReserveContacts(b, 8);
        // Of those, the ones that move too.
        JitterTables.ReserveConnections(b, 4);
        JitterTables.ReserveIslands(J, SpareIslands, IslandCapacity);
        // A standing domino keeps one contact, with the floor; a toppling front adds a few more per body.
        JitterTables.ReserveArbiters(_arbiterShards, J.RigidBodies.Count);
        return b;
    }

    internal void ReleaseBody(JBody b)
    {
        RemoveContactsOf(b, null);
        _shapeScratch.Clear();
        foreach (RigidBodyShape s in b.Shapes) _shapeScratch.Add(s);
        for (int i = 0; i < _shapeScratch.Count; i++) b.RemoveShape(_shapeScratch[i], MassInertiaUpdateMode.Preserve);
        _shapeScratch.Clear();
        _constraintScratch.Clear();
        foreach (Jitter2.Dynamics.Constraints.Constraint c in b.Constraints) _constraintScratch.Add(c);
        for (int i = 0; i < _constraintScratch.Count; i++) J.Remove(_constraintScratch[i]);
        _constraintScratch.Clear();
        b.MotionType = MotionType.Static;
        b.EnableCcd = false;
        b.Tag = null;
        _bodyPool.Push(b);
    }

    // ---- colliders and their owners ----

    private static Rigidbody? FindOwner(Collider c)
    {
        for (Transform? t = c.Transform; t != null; t = t.Parent)
        {
            Rigidbody? rb = t.GameObject.GetComponent<Rigidbody>();
            if (rb != null && !rb.IsDestroyed) return rb;
        }
        return null;
    }

    internal void AttachCollider(Collider c)
    {
        if (c.Parked)
        {
            if (Unpark(c)) return;
            DetachCollider(c);
        }
        if (c.Body != null || c.Owner != null) return;
        Rigidbody? rb = FindOwner(c);
        if (rb != null)
        {
            rb.AddCollider(c);
            return;
        }
        // Colliders on one object without a rigidbody share one static body.
        if (c.Transform.Listener is PhysicsBody { IsStaticBody: true, Destroyed: false } shared && shared.Frame == c.Transform)
        {
            shared.Add(c);
            return;
        }
        var body = new PhysicsBody(this, null, c.Transform);
        Register(body);
        body.Add(c);
    }

    /// <summary>
    /// A collider switching off: a trigger on a resting body that stays parks its shape, anything else leaves. A trigger
    /// switched off on a moving body (a fall sensor that has just reported) leaves too: parked there it would still
    /// weigh on the broad phase, and a body is rebuilt with its switched-off triggers parked whenever it comes back.
    /// </summary>
    internal void SwitchOff(Collider c)
    {
        if (c.IsTrigger && !c.Enabled && !c.IsDestroyed && c.GameObject.ActiveInHierarchy && c.Shape != null &&
            c.Body is { Destroyed: false, IsResting: true } body && (c.Owner == null ? body.IsStaticBody : c.Owner.Body == body))
        {
            Park(c);
            return;
        }
        DetachCollider(c);
    }

    /// <summary>Takes a trigger's shape out of every pair, event and query while it stays on its body.</summary>
    internal void Park(Collider c)
    {
        c.Parked = true;
        ForgetTriggerPairs(c.Shape!);
        c.Owner?.ForgetCollider(c);
    }

    /// <summary>Switches a parked trigger back on if it still belongs where it is parked (otherwise false).</summary>
    private bool Unpark(Collider c)
    {
        PhysicsBody? body = c.Body;
        if (body == null || body.Destroyed || c.Shape == null || FindOwner(c) != c.Owner) return false;
        if (c.Owner == null ? !body.IsStaticBody : c.Owner.Body != body) return false;
        c.Parked = false;
        // A parked shape moved with its body and was rebuilt with it; one moved on its own is picked up at the next sync.
        c.Owner?.TakeBackCollider(c);
        // The broad phase kept no pairs for it. A resting body gets them when it wakes (its shapes are looked at
        // anew then) and the overlap test covers what it touches now; a moving one needs them at once.
        if (!body.IsResting) J.DynamicTree.Update(c.Shape);
        QueueOverlapCheck(c.Shape);
        return true;
    }

    internal void DetachCollider(Collider c)
    {
        c.Parked = false;
        if (c.Owner != null)
        {
            c.Owner.RemoveCollider(c);
        }
        else if (c.Body != null)
        {
            PhysicsBody body = c.Body;
            body.Remove(c);
            if (body.Colliders.Count == 0)
            {
                Unregister(body);
                body.Destroy();
            }
        }
        c.Body = null;
        c.Owner = null;
        c.Shape = null;
    }

    /// <summary>Moves a live collider to the body it now belongs to (after reparenting or a rigidbody coming or going).</summary>
    private int _deferDepth;
    private readonly List<PhysicsBody> _deferredRebuilds = [];
    private readonly List<Collider> _deferredWakeChecks = [];

    internal void BeginDeferredRebuilds() => _deferDepth++;

    internal void EndDeferredRebuilds()
    {
        if (_deferDepth == 0 || --_deferDepth > 0) return;
        for (int i = 0; i < _deferredRebuilds.Count; i++)
        {
            PhysicsBody b = _deferredRebuilds[i];
            b.RebuildPending = false;
            if (!b.Destroyed) b.RebuildShapes();
        }
        _deferredRebuilds.Clear();
        for (int i = 0; i < _deferredWakeChecks.Count; i++)
        {
            Collider c = _deferredWakeChecks[i];
            if (c.Shape != null && c.Body is { Destroyed: false }) QueueOverlapCheck(c.Shape);
        }
        _deferredWakeChecks.Clear();
    }

    /// <summary>A trigger that joined a body inside a deferral scope gets its overlap test once its shape is built.</summary>
    internal void DeferWakeCheck(Collider c) => _deferredWakeChecks.Add(c);

    /// <summary>Inside a deferral scope, notes that the body needs one rebuild at its end and answers true.</summary>
    internal bool DeferRebuild(PhysicsBody b)
    {
        if (_deferDepth == 0) return false;
        if (!b.RebuildPending)
        {
            b.RebuildPending = true;
            _deferredRebuilds.Add(b);
        }
        return true;
    }

    internal void Rehome(Collider c)
    {
        if (!c.IsActiveAndEnabled) return;
        if (FindOwner(c) == c.Owner && (c.Owner != null || c.Body != null)) return;
        DetachCollider(c);
        AttachCollider(c);
    }

    internal void AddJoint(HingeJoint j)
    {
        if (!_joints.Contains(j)) _joints.Add(j);
    }

    internal void RemoveJoint(HingeJoint j) => _joints.Remove(j);

    internal void BodyTeleported(Rigidbody rb)
    {
        for (int i = 0; i < _joints.Count; i++) _joints[i].BodyMoved(rb);
    }

    internal void InvalidateJointsOf(Rigidbody rb)
    {
        for (int i = 0; i < _joints.Count; i++) _joints[i].BodyGone(rb);
    }
}
