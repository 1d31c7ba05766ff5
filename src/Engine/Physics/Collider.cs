using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Tumbletrail.Engine;

/// <summary>
/// Base of every collider. A collider belongs to the nearest <see cref="Rigidbody"/> on its object or above it
/// (several colliders then form one compound body); without one it is static. Its layer is its object's layer.
/// Switching a collider off removes its shape and every contact it was part of; switching it on restores it.
/// A trigger switched off keeps its shape in the world, parked: nothing sees it and it reports nothing, and switching
/// it on again costs a flag (a domino line arms thousands of fall sensors in one frame).
/// </summary>
public abstract class Collider : Behaviour
{
    private bool _isTrigger;
    private PhysicMaterial? _material;
    private Action<GameObject>? _layerHandler;
    private Action<Transform>? _parentHandler;

    /// <summary>The body this collider's shape lives on (its rigidbody's, or its own static one).</summary>
    internal PhysicsBody? Body;
    internal Rigidbody? Owner;
    internal RigidBodyShape? Shape;
    /// <summary>A switched-off trigger whose shape stays on its body, invisible to queries, pairs and events.</summary>
    internal bool Parked;
    /// <summary>Step in which this collider's shape last ran its switch-on overlap test, and its place in that batch.</summary>
    internal long OverlapCheckStep = -1;
    internal int OverlapCheckOrder;
    /// <summary>Batch in which this collider's poses ahead were last worked out (frozen bodies' watch), and their slot.</summary>
    internal long AheadBatch = -1;
    internal int AheadSlot = -1;
    /// <summary>Layer bit cached from the object (kept in step through its layer event).</summary>
    internal uint LayerBit = 1u;
    internal int LayerIndex;
    /// <summary>Where the shape sits in the world's list of its layer (-1: not listed), and that list's layer.</summary>
    internal int LayerSlot = -1;
    internal int SlotLayer;
    /// <summary>Transform version seen when the shape was last placed; a difference means someone moved it.</summary>
    internal int SyncedVersion = int.MinValue;
    internal Vector3 BuiltScale;
    /// <summary>Pose of the collider relative to its body frame when the shape was built (game units).</summary>
    internal Vector3 BuiltLocalPosition;
    internal Quaternion BuiltLocalRotation = Quaternion.Identity;

    /// <summary>
    /// Whether a trigger event with this collider in it reaches anyone on its side: a behaviour that overrides
    /// OnTriggerEnter on its object or on its rigidbody's object.
    /// </summary>
    internal bool HearsTriggers => GameObject.TriggerHearers > 0 || (Owner != null && Owner.GameObject.TriggerHearers > 0);

    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            // Only triggers park: a parked shape that turns solid would weigh on its body.
            if (Parked) PhysicsWorld.For()?.DetachCollider(this);
            _isTrigger = value;
            ShapeChanged();
        }
    }

    /// <summary>Friction and bounciness; null uses the default material.</summary>
    public PhysicMaterial? Material
    {
        get => _material;
        set
        {
            _material = value;
            Body?.ApplyMaterial();
        }
    }

    public PhysicMaterial? SharedMaterial
    {
        get => Material;
        set => Material = value;
    }

    /// <summary>The rigidbody this collider moves with, or null for a static collider.</summary>
    public Rigidbody? AttachedRigidbody => Body != null && !Parked ? Owner : null;

    /// <summary>Builds this collider's Jitter shape in its body's frame (Jitter units), or null if the geometry is unusable.</summary>
    internal abstract RigidBodyShape? CreatePrimitive(Vector3 lossyScale);

    /// <summary>Local offset of the shape's centre inside the collider's own frame (game units, before scale).</summary>
    internal virtual Vector3 LocalCenter => Vector3.Zero;

    /// <summary>Extra rotation of the primitive inside the collider's own frame (capsule direction).</summary>
    internal virtual Quaternion LocalShapeRotation => Quaternion.Identity;

    protected override void Awake()
    {
        LayerIndex = GameObject.Layer;
        LayerBit = 1u << LayerIndex;
        _layerHandler = go =>
        {
            LayerIndex = go.Layer;
            LayerBit = 1u << LayerIndex;
            // Pairs this shape was kept out of may be allowed now: let the broad phase look at it again.
            PhysicsWorld? world = PhysicsWorld.For();
            if (world == null) return;
            world.MoveLayer(this);
            if (Shape != null && !Parked) world.RefreshPairs(Shape);
        };
        GameObject.LayerChanged += _layerHandler;
        _parentHandler = _ =>
        {
            if (IsActiveAndEnabled) PhysicsWorld.For()?.Rehome(this);
            else if (Parked) PhysicsWorld.For()?.DetachCollider(this);
        };
        Transform.ParentChanged += _parentHandler;
    }

    protected override void OnEnable() => PhysicsWorld.Get().AttachCollider(this);

    protected override void OnDisable() => PhysicsWorld.For()?.SwitchOff(this);

    protected override void OnDestroy()
    {
        if (Parked) PhysicsWorld.For()?.DetachCollider(this);
        if (_layerHandler != null) GameObject.LayerChanged -= _layerHandler;
        if (_parentHandler != null) Transform.ParentChanged -= _parentHandler;
    }

    /// <summary>Geometry or trigger flag changed: rebuild the shape if it is in the world.</summary>
    protected void ShapeChanged()
    {
        if (Body != null) Body.MarkShapesDirty(this);
    }
}
