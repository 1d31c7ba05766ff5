/*
 * Answers ray and sphere queries by walking the physics engine's dynamic tree. Each query first
 * goes through PrepareQuery, which syncs moved transforms and stores the mask and trigger choice;
 * the tree then calls back into RayAccepts, CollectRayHit or SphereCandidate, which read those
 * fields. InitQueries has to run before the first cast, as it fills the delegates. Since the
 * fields are shared, one query must not start inside another's callbacks.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.LinearMath;

namespace Tumbletrail.Engine;

/// <summary>
/// Queries. Ray casts go through the broad-phase tree with cached filter delegates; sphere overlaps walk the tree's
/// boxes into a struct sink and test each candidate exactly. The query parameters live in fields (everything runs on
/// the main thread), so nothing is allocated per call.
/// </summary>
public sealed partial class PhysicsWorld
{
    private DynamicTree.RayCastFilterPre _rayPre = null!;
    private DynamicTree.RayCastFilterPost _rayPost = null!;
    private DynamicTree.RayCastFilterPost _rayCollect = null!;
    private uint _qMask;
    private bool _qTriggers;
    /// <summary>
    /// CollectRayHit picks its destination by which of these two is non-null, so each caller sets
    /// one and clears it in a finally, even when the cast throws.
    /// </summary>
    private RaycastHit[]? _qHits;
    private List<RaycastHit>? _qHitList;
    private int _qHitCount;
    private Vector3 _qOrigin, _qDirection;
    private Collider[] _qColliders = [];
    private int _qColliderCount;
    private float _qRadius;
    private JVector _qCenter;

    private void InitQueries()
    {
        _rayPre = RayAccepts;
        // Accepting each hit leaves the tree to narrow the cast down to the nearest one.
        _rayPost = static _ => true;
        _rayCollect = CollectRayHit;
    }

    /// <summary>
    /// Used by rays and sphere overlaps alike. Comparing Owner.Shape with the proxy skips a shape
    /// its collider no longer holds. Example: under mask ~4, a collider whose LayerBit is 4 gives 0
    /// and is passed over.
    /// </summary>
    private bool RayAccepts(IDynamicTreeProxy proxy) =>
        proxy is IColliderShape s && (s.Owner.LayerBit & _qMask) != 0 && (_qTriggers || !s.Owner.IsTrigger) && s.Owner.Shape == proxy && !s.Owner.Parked;

    private void PrepareQuery(int layerMask, bool triggers)
    {
        // Inside a step nothing is synced, so a query made there sees the tree as it stands.
        if (Physics.AutoSyncTransforms && !_inStep) SyncTransforms();
        _qMask = unchecked((uint)layerMask);
        _qTriggers = triggers;
    }

    /// <summary>
    /// Infinity and NaN both mean no limit; a negative finite distance becomes 0.
    /// </summary>
    private static float MaxLambda(float maxDistance) =>
        float.IsFinite(maxDistance) ? MathF.Max(0f, maxDistance) * PhysicsUnits.Scale : float.MaxValue;

    internal bool Raycast(Ray ray, out RaycastHit hit, float maxDistance, int layerMask, bool triggers)
    {
        hit = default;
        PrepareQuery(layerMask, triggers);
        JVector origin = PhysicsUnits.ToJ(ray.Origin), dir = PhysicsUnits.Dir(ray.Direction);
        if (!J.DynamicTree.RayCast(origin, dir, MaxLambda(maxDistance), _rayPre, _rayPost, out IDynamicTreeProxy? proxy, out JVector normal, out float lambda))
            return false;
        if (proxy is not IColliderShape s) return false;
        // Lambda counts lengths of dir, so reading it as a distance relies on a unit direction.
        float distance = lambda * PhysicsUnits.InvScale;
        hit = new RaycastHit { Collider = s.Owner, Distance = distance, Point = ray.GetPoint(distance), Normal = PhysicsUnits.Dir(normal) };
        return true;
    }

    private bool CollectRayHit(DynamicTree.RayCastResult r)
    {
        if (r.Entity is not IColliderShape s) return false;
        float distance = r.Lambda * PhysicsUnits.InvScale;
        var hit = new RaycastHit { Collider = s.Owner, Distance = distance, Point = _qOrigin + _qDirection * distance, Normal = PhysicsUnits.Dir(r.Normal) };
        if (_qHitList != null) _qHitList.Add(hit);
        else if (_qHits != null && _qHitCount < _qHits.Length) _qHits[_qHitCount++] = hit;
        else if (_qHits != null)
        {
            // Full: keep the nearest ones.
            int far = 0;
            // Example: a full array holds 5 and 9. A hit at 7 replaces the 9; one at 12 is
            // dropped, and so is a tie with the farthest.
            for (int i = 1; i < _qHits.Length; i++) if (_qHits[i].Distance > _qHits[far].Distance) far = i;
            if (_qHits[far].Distance > distance) _qHits[far] = hit;
        }
        return false; // keep walking the tree: we want every hit
    }

    private void CastAll(Ray ray, float maxDistance)
    {
        _qOrigin = ray.Origin;
        _qDirection = ray.Direction;
        JVector origin = PhysicsUnits.ToJ(ray.Origin), dir = PhysicsUnits.Dir(ray.Direction);
        // The outputs are discarded because CollectRayHit refuses each hit after storing it; the
        // results are in the fields.
        J.DynamicTree.RayCast(origin, dir, MaxLambda(maxDistance), _rayPre, _rayCollect, out _, out _, out _);
    }

    internal int RaycastNonAlloc(Ray ray, RaycastHit[] results, float maxDistance, int layerMask, bool triggers)
    {
        PrepareQuery(layerMask, triggers);
        _qHits = results;
        _qHitCount = 0;
        try { CastAll(ray, maxDistance); }
        finally { _qHits = null; }
        // Hits arrive in tree order. Slots past the count keep whatever the caller had there.
        SortByDistance(results.AsSpan(0, _qHitCount));
        return _qHitCount;
    }

    internal RaycastHit[] RaycastAll(Ray ray, float maxDistance, int layerMask, bool triggers)
    {
        PrepareQuery(layerMask, triggers);
        var list = new List<RaycastHit>();
        _qHitList = list;
        try { CastAll(ray, maxDistance); }
        finally { _qHitList = null; }
        RaycastHit[] arr = list.ToArray();
        SortByDistance(arr);
        return arr;
    }

    /// <summary>
    /// Insertion sort, in place; the strict comparison keeps ties in arrival order. Example: 3, 1,
    /// 2 becomes 1, 3, 2, then 1, 2, 3.
    /// </summary>
    private static void SortByDistance(Span<RaycastHit> hits)
    {
        for (int i = 1; i < hits.Length; i++)
        {
            RaycastHit h = hits[i];
            int j = i - 1;
            while (j >= 0 && hits[j].Distance > h.Distance)
            {
                hits[j + 1] = hits[j];
                j--;
            }
            hits[j + 1] = h;
        }
    }

    internal int OverlapSphere(Vector3 center, float radius, Collider[] results, int layerMask, bool triggers)
    {
        PrepareQuery(layerMask, triggers);
        // The negated comparison also catches NaN, which a plain radius < 0 would let through.
        if (!(radius >= 0f) || !float.IsFinite(radius)) radius = 0f;
        float r = MathF.Max(radius * PhysicsUnits.Scale, 1e-5f);
        _qCenter = PhysicsUnits.ToJ(center);
        _qRadius = r;
        _qColliders = results;
        _qColliderCount = 0;
        JVector ext = new(r, r, r);
        // The box only gathers candidates: its corners lie about 1.73 r from the centre, so
        // SphereCandidate still tests each shape.
        JBoundingBox box = new(_qCenter - ext, _qCenter + ext);
        var sink = new SphereSink { World = this };
        try { J.DynamicTree.Query(ref sink, in box); }
        finally { _qColliders = []; }
        return _qColliderCount;
    }

    private struct SphereSink : ISink<IDynamicTreeProxy>
    {
        public PhysicsWorld World;
        public void Add(in IDynamicTreeProxy item) => World.SphereCandidate(item);
    }

    private void SphereCandidate(IDynamicTreeProxy proxy)
    {
        // Once full, the rest are ignored in tree order, so the colliders kept are not necessarily
        // the nearest.
        if (_qColliderCount >= _qColliders.Length) return;
        if (proxy is not RigidBodyShape shape || !RayAccepts(proxy)) return;
        Jitter2.Dynamics.RigidBody? body = shape.RigidBody;
        if (body == null) return;
        var sphere = SupportPrimitives.CreateSphere(_qRadius);
        JQuaternion orientation = body.Orientation;
        // The test sphere sits at the origin, so the body is shifted instead: body at x = 5,
        // centre at x = 3, gives 2.
        JVector position = body.Position - _qCenter;
        if (!NarrowPhase.Overlap(in sphere, in shape, in orientation, in position)) return;
        _qColliders[_qColliderCount++] = ((IColliderShape)shape).Owner;
    }
}
