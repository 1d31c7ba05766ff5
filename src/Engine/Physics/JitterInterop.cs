using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Tumbletrail.Engine;

/// <summary>
/// Conversions between game units and the physics library's units. Jitter's tolerances (allowed penetration,
/// contact merging, broad-phase margins) are fixed in its own units and are too coarse for 0.03-thick dominoes,
/// so every length and velocity is multiplied by <see cref="Scale"/> on the way in and divided on the way out.
/// Angles and angular velocities are unchanged; masses are unchanged, so forces and impulses scale by
/// <see cref="Scale"/> and torques and inertias by its square.
/// </summary>
internal static class PhysicsUnits
{
    public const float Scale = 10f;
    public const float InvScale = 1f / Scale;

    public static JVector ToJ(Vector3 v) => new(v.X * Scale, v.Y * Scale, v.Z * Scale);
    public static Vector3 FromJ(in JVector v) => new(v.X * InvScale, v.Y * InvScale, v.Z * InvScale);

    /// <summary>Unscaled: directions, angular velocities.</summary>
    public static JVector Dir(Vector3 v) => new(v.X, v.Y, v.Z);
    public static Vector3 Dir(in JVector v) => new(v.X, v.Y, v.Z);

    public static JQuaternion ToJ(Quaternion q) => new(q.X, q.Y, q.Z, q.W);
    public static Quaternion FromJ(in JQuaternion q) => Quaternion.Normalize(new Quaternion(q.X, q.Y, q.Z, q.W));

    public static JMatrix Matrix(Quaternion q) => JMatrix.CreateFromQuaternion(ToJ(q));
}

/// <summary>
/// Room reserved ahead in Jitter's per-body contact and connection tables, per-island body tables, pool of islands
/// and world contact table. Jitter pools bodies and islands but grows their tables one add at a time, and a long chain
/// hands ever other pooled ones to its front, so without this each play reallocates them. The tables are private to
/// Jitter: if a version of it names them differently, this switches itself off (with one warning) and the physics
/// runs as before, only allocating.
/// </summary>
internal static class JitterTables
{
    public static bool Available { get; private set; } = true;

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalContacts")]
    private static extern ref HashSet<Arbiter> ContactsOf(Jitter2.Dynamics.RigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalBodies")]
    private static extern ref HashSet<Jitter2.Dynamics.RigidBody> BodiesOf(Island island);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "islandPool")]
    private static extern ref Stack<Island> IslandPoolOf(Jitter2.World world);

    /// <summary>
    /// Keeps <paramref name="spare"/> ready islands in the world's pool. Every new body takes one, and a chain front
    /// that splits off more islands than the pool holds makes Jitter create them mid-chain; topped up while a stage is
    /// being built, the pool covers those peaks.
    /// </summary>
    public static void ReserveIslands(Jitter2.World world, int spare, int bodies)
    {
        if (!Available) return;
        try
        {
            Stack<Island> pool = IslandPoolOf(world);
            while (pool.Count < spare)
            {
                var island = new Island();
                BodiesOf(island).EnsureCapacity(bodies);
                pool.Push(island);
            }
        }
        catch (MissingFieldException e) { SwitchOff(e); }
    }

    public static void ReserveContacts(Jitter2.Dynamics.RigidBody body, int count)
    {
        if (!Available) return;
        try { ContactsOf(body).EnsureCapacity(count); }
        catch (MissingFieldException e) { SwitchOff(e); }
    }

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalConnections")]
    private static extern ref List<Jitter2.Dynamics.RigidBody> ConnectionsOf(Jitter2.Dynamics.RigidBody body);

    /// <summary>Room for the moving bodies a body touches: a pooled body that never touched one may come back as a domino in a chain.</summary>
    public static void ReserveConnections(Jitter2.Dynamics.RigidBody body, int count)
    {
        if (!Available) return;
        try { ConnectionsOf(body).EnsureCapacity(count); }
        catch (MissingFieldException e) { SwitchOff(e); }
    }

    /// <summary>
    /// The shards of the world's contact table (one dictionary each), or null if this version of Jitter keeps it
    /// otherwise. A contact's shard comes from a hash that .NET seeds anew in every process, so a shard that held
    /// fewer than its share in one play may have to grow in the middle of the next.
    /// </summary>
    public static Dictionary<ArbiterKey, Arbiter>[]? ArbiterShards(Jitter2.World world)
    {
        if (!Available) return null;
        object? table = typeof(Jitter2.World).GetField("arbiters", BindingFlags.Instance | BindingFlags.NonPublic)?.GetValue(world);
        var shards = table?.GetType().GetField("dictionaries", BindingFlags.Instance | BindingFlags.NonPublic)?.GetValue(table) as Dictionary<ArbiterKey, Arbiter>[];
        if (shards == null) Debug.LogWarning("Physics: cannot reserve Jitter's contact table; long chains may allocate as they run");
        return shards;
    }

    /// <summary>
    /// Keeps every shard ready for its share of <paramref name="contacts"/> with half again to spare (hashing never
    /// shares them out evenly), growing by doubling so that bodies made one by one regrow it seldom.
    /// </summary>
    public static void ReserveArbiters(Dictionary<ArbiterKey, Arbiter>[]? shards, int contacts)
    {
        if (shards == null || shards.Length == 0) return;
        int each = contacts * 3 / (2 * shards.Length) + 32;
        foreach (Dictionary<ArbiterKey, Arbiter> shard in shards)
            if (shard.Capacity < each) shard.EnsureCapacity(Math.Max(each, shard.Capacity * 2));
    }

    public static void ReserveBodies(Island island, int count)
    {
        if (!Available) return;
        try { BodiesOf(island).EnsureCapacity(count); }
        catch (MissingFieldException e) { SwitchOff(e); }
    }

    private static void SwitchOff(Exception e)
    {
        Available = false;
        Debug.LogWarning($"Physics: cannot reserve Jitter's tables ({e.Message}); long chains will allocate as they run");
    }
}

/// <summary>What every shape we hand to Jitter carries: the collider it stands for (layer, trigger flag, object).</summary>
internal interface IColliderShape
{
    Collider Owner { get; }
}

internal sealed class BoxProxy(Collider owner, JVector size) : BoxShape(size), IColliderShape
{
    public Collider Owner { get; } = owner;
}

internal sealed class SphereProxy(Collider owner, float radius) : SphereShape(radius), IColliderShape
{
    public Collider Owner { get; } = owner;
}

internal sealed class CapsuleProxy(Collider owner, float radius, float length) : CapsuleShape(radius, length), IColliderShape
{
    public Collider Owner { get; } = owner;
}

internal sealed class HullProxy : PointCloudShape, IColliderShape
{
    public HullProxy(Collider owner, ReadOnlySpan<JVector> points) : base(points) => Owner = owner;
    public Collider Owner { get; }
}

/// <summary>A shape placed off the body's origin (child colliders, centres, the shift that puts the centre of mass at the origin).</summary>
internal sealed class OffsetProxy(Collider owner, RigidBodyShape inner, JVector translation, Quaternion rotation)
    : TransformedShape(inner, translation, PhysicsUnits.Matrix(rotation)), IColliderShape
{
    public Collider Owner { get; } = owner;
    public RigidBodyShape Inner { get; } = inner;
    /// <summary>Where the inner shape sits in the body (physics units) and how it is turned.</summary>
    public Vector3 Offset { get; } = PhysicsUnits.Dir(translation);
    public Quaternion Rotation { get; } = rotation;
}
