using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;
using JWorld = Jitter2.World;

namespace Tumbletrail.Engine;

/// <summary>Stepping the world, raising contact events, and disposing of it.</summary>
public sealed partial class PhysicsWorld : IDisposable
{
    // ---- stepping ----

    private void FixedStep()
    {
        if (Time.TimeScale <= 0f) return;
        Simulate(Time.FixedDeltaTime);
    }

    /// <summary>One physics step: transforms in, Jitter step, transforms out, then contact and trigger callbacks.</summary>
    public void Simulate(float dt)
    {
        if (_inStep || dt <= 0f) return;
        _inStep = true;
        try
        {
            _stepDt = dt;
            BeginStages();
            PreStep(dt);
            ForgetAhead();
            _lastBegin = null;
            _stepIndex++;
            _seenTriggerPairs.Clear();
            WatchMovers();
            EndStage(0);
            // The step starts with the walk over the broad phase's pairs; its first substep comes after it.
            _inPairWalk = true;
            try { J.Step(dt, multiThread: false); }
            finally { _inPairWalk = false; }
            TakeJitterStages();
            PostStep(dt);
            EndStage(1);
            UpdateTriggerPairs();
            EndStage(2);
        }
        finally
        {
            _inStep = false;
        }
        DispatchTriggerEvents();
        DispatchContactEvents();
        EndStage(3);
    }

    /// <summary>True while Jitter walks the broad phase's pairs looking for contacts (the pair filter's other caller is the tree).</summary>
    private bool _inPairWalk;

    /// <summary>Picks up transforms moved by game code since the last step (also run before queries).</summary>
    public void SyncTransforms()
    {
        // Only bodies whose transforms changed are looked at (transforms report it), so this costs nothing when all is still.
        for (int i = 0; i < _dirtyBodies.Count; i++)
        {
            PhysicsBody b = _dirtyBodies[i];
            b.Dirty = false;
            if (b.Destroyed) continue;
            if (b.Rigidbody != null) b.Rigidbody.SyncFromTransform();
            else SyncStatic(b);
        }
        _dirtyBodies.Clear();
    }

    internal void MarkDirty(PhysicsBody b) => _dirtyBodies.Add(b);

    internal void QueueSleep(Rigidbody rb)
    {
        _pendingSleeps.Add(rb);
    }

    internal void QueueMove(Rigidbody rb)
    {
        if (!_pendingMoves.Contains(rb)) _pendingMoves.Add(rb);
    }

    private static void SyncStatic(PhysicsBody b)
    {
        if (b.Frame.Version == b.SyncedVersion) return;
        bool rebuild = false;
        for (int i = 0; i < b.Colliders.Count; i++)
            if (b.Colliders[i].Transform.LossyScale != b.Colliders[i].BuiltScale) rebuild = true;
        if (rebuild) b.RebuildShapes();
        b.PlaceFromFrame(wake: true);
    }

    private void PreStep(float dt)
    {
        SyncTransforms();
        for (int i = 0; i < _joints.Count; i++) _joints[i].EnsureBuilt();
        for (int i = 0; i < _pendingMoves.Count; i++) _pendingMoves[i].BeforeStep(dt);
        _pendingMoves.Clear();
        // A toppling chain merges each next domino's island into the moving one and splits fallen ones off again;
        // islands are pooled, but one whose body table is too small for the chain front regrows it every time.
        ReadOnlyPartitionedSet<Island> islands = J.Islands;
        for (int i = 0; i < islands.ActiveCount; i++) JitterTables.ReserveBodies(islands[i], IslandCapacity);
    }

    /// <summary>Bodies an island's table holds without growing: a long chain's front rarely has more than twenty.</summary>
    private const int IslandCapacity = 32;

    /// <summary>Islands kept ready in Jitter's pool for a chain's peaks (a peak has needed some forty more).</summary>
    private const int SpareIslands = 64;

    private void PostStep(float dt)
    {
        // Only bodies Jitter simulated can have moved.
        ReadOnlySpan<JBody> active = J.RigidBodies.Active;
        int moving = 0;
        for (int i = 0; i < active.Length; i++)
        {
            if (active[i].Tag is not PhysicsBody { Rigidbody: { } rb, Destroyed: false } || active[i].MotionType == MotionType.Static) continue;
            moving++;
            if (rb.AfterStep(dt)) _toFreeze.Add(rb);
        }
        ActiveBodyCount = moving;
        for (int i = 0; i < _toFreeze.Count; i++) _toFreeze[i].Freeze();
        _toFreeze.Clear();
        ThawQueued();
        for (int i = 0; i < _pendingSleeps.Count; i++) _pendingSleeps[i].SleepNow();
        _pendingSleeps.Clear();
        RunOverlapChecks();
    }

    // ---- contacts ----

    private struct ContactEvent
    {
        public RigidBodyShape A, B;
        public Vector3 Point, Normal, VelocityA, VelocityB;
    }

    private void OnBeginCollide(Arbiter arbiter)
    {
        // Jitter raises the event on both bodies, one after the other.
        if (ReferenceEquals(arbiter, _lastBegin)) return;
        _lastBegin = arbiter;
        ref ContactData cd = ref arbiter.Handle.Data;
        if (!_shapesById.TryGetValue(cd.Key.Key1, out RigidBodyShape? a) || !_shapesById.TryGetValue(cd.Key.Key2, out RigidBodyShape? b)) return;
        JBody b1 = arbiter.Body1, b2 = arbiter.Body2;
        JVector point, normal;
        if ((cd.UsageMask & ContactData.MaskContact0) != 0) { point = b1.Position + cd.Contact0.RelativePosition1; normal = cd.Contact0.Normal; }
        else if ((cd.UsageMask & ContactData.MaskContact1) != 0) { point = b1.Position + cd.Contact1.RelativePosition1; normal = cd.Contact1.Normal; }
        else if ((cd.UsageMask & ContactData.MaskContact2) != 0) { point = b1.Position + cd.Contact2.RelativePosition1; normal = cd.Contact2.Normal; }
        else if ((cd.UsageMask & ContactData.MaskContact3) != 0) { point = b1.Position + cd.Contact3.RelativePosition1; normal = cd.Contact3.Normal; }
        else { point = (b1.Position + b2.Position) * 0.5f; normal = JVector.Normalize(b2.Position - b1.Position); }
        // Key1 belongs to Body1: Jitter orders both by shape id.
        _contactEvents.Add(new ContactEvent
        {
            A = a,
            B = b,
            Point = PhysicsUnits.FromJ(point),
            Normal = PhysicsUnits.Dir(normal),
            VelocityA = PhysicsUnits.FromJ(b1.Velocity),
            VelocityB = PhysicsUnits.FromJ(b2.Velocity),
        });
    }

    private void DispatchContactEvents()
    {
        for (int i = 0; i < _contactEvents.Count; i++)
        {
            ContactEvent e = _contactEvents[i];
            if (e.A is not IColliderShape sa || e.B is not IColliderShape sb) continue;
            Collider ca = sa.Owner, cb = sb.Owner;
            // A callback may have switched either collider off in the meantime.
            if (!Live(ca, e.A) || !Live(cb, e.B)) continue;
            _collision.Set(cb, e.Point, -e.Normal, e.VelocityB - e.VelocityA);
            SendCollision(ca, _collision);
            if (!Live(ca, e.A) || !Live(cb, e.B)) continue;
            _collision.Set(ca, e.Point, e.Normal, e.VelocityA - e.VelocityB);
            SendCollision(cb, _collision);
        }
        _contactEvents.Clear();
    }

    /// <summary>True while <paramref name="shape"/> is the collider's shape in the world and not parked.</summary>
    private static bool Live(Collider c, RigidBodyShape shape) => c.Shape == shape && !c.Parked;

    private static void SendCollision(Collider self, Collision collision)
    {
        GameObject go = self.GameObject;
        SendCollisionTo(go, collision);
        Rigidbody? rb = self.Owner;
        if (rb != null && !rb.IsDestroyed && rb.GameObject != go) SendCollisionTo(rb.GameObject, collision);
    }

    private static void SendCollisionTo(GameObject go, Collision collision)
    {
        IReadOnlyList<Component> comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || b.IsDestroyed || !b.Awoken) continue;
            try { b.OnCollisionEnter(collision); }
            catch (Exception ex) { Debug.LogException(ex); }
        }
    }

    private static void SendTrigger(Collider self, Collider other)
    {
        GameObject go = self.GameObject;
        SendTriggerTo(go, other);
        Rigidbody? rb = self.Owner;
        if (rb != null && !rb.IsDestroyed && rb.GameObject != go) SendTriggerTo(rb.GameObject, other);
    }

    private static void SendTriggerTo(GameObject go, Collider other)
    {
        IReadOnlyList<Component> comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || b.IsDestroyed || !b.Awoken) continue;
            try { b.OnTriggerEnter(other); }
            catch (Exception ex) { Debug.LogException(ex); }
        }
    }

    public void Dispose()
    {
        _hook.Dispose();
        J.Dispose();
    }
}
