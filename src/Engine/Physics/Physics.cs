using System.Numerics;

namespace Tumbletrail.Engine;

/// <summary>
/// Scene queries and world settings. Layer masks are 32-bit (bit n = layer n). Queries see trigger colliders unless
/// told otherwise (<see cref="QueriesHitTriggers"/>), and never see disabled colliders or inactive objects. The
/// NonAlloc forms and <see cref="Raycast(Ray, out RaycastHit, float, int, QueryTriggerInteraction)"/> allocate nothing.
/// </summary>
public static class Physics
{
    public const int IgnoreRaycastLayer = 1 << 2;
    public const int DefaultRaycastLayers = ~IgnoreRaycastLayer;
    public const int AllLayers = ~0;

    /// <summary>Gravity of a newly created world: 9.81 units/s² down.</summary>
    public static readonly Vector3 DefaultGravity = new(0f, -9.81f, 0f);

    /// <summary>Whether queries with <see cref="QueryTriggerInteraction.UseGlobal"/> see triggers (default true).</summary>
    public static bool QueriesHitTriggers { get; set; } = true;

    /// <summary>Whether queries first pick up transforms moved since the last step (default true).</summary>
    public static bool AutoSyncTransforms { get; set; } = true;

    internal static void ResetSettings()
    {
        QueriesHitTriggers = true;
        AutoSyncTransforms = true;
    }

    /// <summary>Gravity of the current runtime's world.</summary>
    public static Vector3 Gravity
    {
        get => PhysicsWorld.For()?.Gravity ?? DefaultGravity;
        set => PhysicsWorld.Get().Gravity = value;
    }

    /// <summary>Stops (or restarts) contacts and trigger events between two layers in the current runtime's world.</summary>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) =>
        PhysicsWorld.Get().IgnoreLayerCollision(layer1, layer2, ignore);

    public static bool GetIgnoreLayerCollision(int layer1, int layer2) =>
        PhysicsWorld.For()?.GetIgnoreLayerCollision(layer1, layer2) ?? false;

    public static void SyncTransforms() => PhysicsWorld.For()?.SyncTransforms();

    /// <summary>
    /// Until the scope is disposed, solid colliders joining or leaving a body do not rebuild its shapes each time:
    /// each body changed is rebuilt once at the end. Hanging many colliders on one body (a long train) then costs
    /// time in proportion to their number. No step may run inside the scope.
    /// </summary>
    public static ShapeRebuildScope DeferShapeRebuilds() => new(PhysicsWorld.For());

    /// <summary>Runs one physics step now, outside the loop (tools and tests).</summary>
    public static void Simulate(float step) => PhysicsWorld.Get().Simulate(step);

    /// <summary>
    /// Runs a short hidden chain of thin boxes far below the scene for a couple of simulated seconds and removes it,
    /// so the first real chain does not pay for compiling the physics code (tiered JIT stalls of several ms per step
    /// otherwise show up in its first second). Call it once at start-up, before the scene is built: it steps the whole
    /// world for those two seconds. It takes a few tenths of a second.
    /// </summary>
    public static void WarmUp(int bodies = 48)
    {
        EngineRuntime rt = EngineRuntime.Require();
        PhysicsWorld world = PhysicsWorld.Get();
        var origin = new Vector3(-400f, -200f, -400f);
        var made = new List<GameObject>(bodies + 1);
        try
        {
            var floor = new GameObject("PhysicsWarmUpFloor");
            floor.Transform.Position = origin - new Vector3(0f, 0.5f, 0f);
            floor.AddComponent<BoxCollider>().Size = new Vector3(20f, 1f, 20f);
            made.Add(floor);
            var size = new Vector3(0.1f, 0.2f, 0.03f);
            for (int i = 0; i < bodies; i++)
            {
                GameObject box;
                using (rt.BeginBuild())
                {
                    box = new GameObject("PhysicsWarmUpBox");
                    box.Transform.Position = origin + new Vector3(0f, 0f, i * 0.067f);
                    var c = box.AddComponent<BoxCollider>();
                    c.Size = size;
                    c.Center = new Vector3(0f, size.Y / 2f, 0f);
                    box.AddComponent<Rigidbody>().Mass = 0.05f;
                    var sensor = new GameObject("PhysicsWarmUpSensor");
                    sensor.Transform.SetParent(box.Transform, false);
                    sensor.Transform.LocalPosition = new Vector3(0f, 0.014f, 0.025f);
                    var t = sensor.AddComponent<BoxCollider>();
                    t.IsTrigger = true;
                    t.Size = new Vector3(0.08f, 0.02f, 0.02f);
                }
                var rb = box.GetComponent<Rigidbody>()!;
                rb.Sleep();
                rb.FreezeWhenSettled = i < bodies / 2;
                made.Add(box);
            }
            made[1].GetComponent<Rigidbody>()!.AddForceAtPosition(new Vector3(0f, 0f, 2f), origin + new Vector3(0f, 0.2f, 0f), ForceMode.VelocityChange);
            var hits = new Collider[5];
            for (int i = 0; i < 240; i++)
            {
                world.Simulate(Time.FixedDeltaTime);
                OverlapSphereNonAlloc(origin, 0.2f, hits);
                Raycast(new Ray(origin + new Vector3(0f, 1f, 0f), -Vector3.UnitY), out _, 2f);
            }
        }
        finally
        {
            foreach (GameObject go in made) EngineObject.DestroyImmediate(go);
        }
    }

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Raycast(new Ray(origin, direction), out _, maxDistance, layerMask, queryTriggerInteraction);

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Raycast(new Ray(origin, direction), out hitInfo, maxDistance, layerMask, queryTriggerInteraction);

    public static bool Raycast(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Raycast(ray, out _, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>The nearest collider on <paramref name="layerMask"/> along the ray within <paramref name="maxDistance"/>.</summary>
    public static bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        hitInfo = default;
        PhysicsWorld? w = PhysicsWorld.For();
        return w != null && w.Raycast(ray, out hitInfo, maxDistance, layerMask, HitsTriggers(queryTriggerInteraction));
    }

    /// <summary>Every hit along the ray, nearest first (allocates the result array).</summary>
    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        PhysicsWorld? w = PhysicsWorld.For();
        return w == null ? [] : w.RaycastAll(ray, maxDistance, layerMask, HitsTriggers(queryTriggerInteraction));
    }

    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        RaycastAll(new Ray(origin, direction), maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>Hits along the ray into <paramref name="results"/>, nearest first; returns how many (at most its length).</summary>
    public static int RaycastNonAlloc(Ray ray, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        if (results == null || results.Length == 0) return 0;
        PhysicsWorld? w = PhysicsWorld.For();
        return w == null ? 0 : w.RaycastNonAlloc(ray, results, maxDistance, layerMask, HitsTriggers(queryTriggerInteraction));
    }

    /// <summary>
    /// Colliders on <paramref name="layerMask"/> touching the sphere, written into <paramref name="results"/>; returns how
    /// many (at most its length; further ones are dropped). Allocates nothing.
    /// </summary>
    public static int OverlapSphereNonAlloc(Vector3 position, float radius, Collider[] results, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        if (results == null || results.Length == 0) return 0;
        PhysicsWorld? w = PhysicsWorld.For();
        return w == null ? 0 : w.OverlapSphere(position, radius, results, layerMask, HitsTriggers(queryTriggerInteraction));
    }

    /// <summary>Every collider touching the sphere (allocates the result array).</summary>
    public static Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        PhysicsWorld? w = PhysicsWorld.For();
        if (w == null) return [];
        var buffer = new Collider[64];
        while (true)
        {
            int n = w.OverlapSphere(position, radius, buffer, layerMask, HitsTriggers(queryTriggerInteraction));
            if (n < buffer.Length) return buffer.AsSpan(0, n).ToArray();
            buffer = new Collider[buffer.Length * 4];
        }
    }

    private static bool HitsTriggers(QueryTriggerInteraction q) => q switch
    {
        QueryTriggerInteraction.Ignore => false,
        QueryTriggerInteraction.Collide => true,
        _ => QueriesHitTriggers,
    };
}
