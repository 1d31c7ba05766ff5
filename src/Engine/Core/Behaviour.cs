using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Tumbletrail.Engine;

/// <summary>
/// A component with an enabled flag and the engine's lifecycle hooks. The hooks run on the main thread in this order.
/// <list type="number">
/// <item><description><see cref="Awake"/>: once, when the component is added to an active object (or the object first
/// becomes active). Objects made inside a build scope (a template, a scene) wake together when the outermost scope
/// closes: every Awake of the build first, then every OnEnable, so lookups in Awake see the whole tree.</description></item>
/// <item><description><see cref="OnEnable"/>: right after Awake, and each time the component is enabled or its object
/// becomes active in the hierarchy again.</description></item>
/// <item><description><see cref="Start"/>: once, before the first FixedUpdate or Update the component takes part in,
/// so never in the frame or build it was woken in before the loop reaches it.</description></item>
/// <item><description>Each frame (<see cref="EngineRuntime.Tick"/>): scene loads that were asked for; input and touch
/// events; posted actions; pending Starts; then zero or more fixed steps, each running every
/// <see cref="FixedUpdate"/>, then the physics step, which raises <see cref="OnCollisionEnter"/> and
/// <see cref="OnTriggerEnter"/>; pending Starts again; every <see cref="Update"/>; routines; tweens; every
/// <see cref="LateUpdate"/>; the destroys that were deferred to the end of the frame; the renderer.</description></item>
/// <item><description><see cref="OnDisable"/>: when the component is disabled, its object is deactivated, or before it
/// is destroyed; only after a matching OnEnable. Routines stop when their object is deactivated or destroyed (not
/// when only the component is disabled).</description></item>
/// <item><description><see cref="OnDestroy"/>: once, when the component or its object is destroyed (at the end of the
/// frame for a deferred destroy, at once for an immediate one); only if Awake ran.</description></item>
/// </list>
/// Fixed steps come at <see cref="Time.FixedDeltaTime"/> of scaled time, so none run while the time scale is 0.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;

    /// <summary>Whether OnEnable has run without a matching OnDisable.</summary>
    internal bool IsLive { get; private set; }
    internal bool Started { get; set; }
    internal bool PendingStart { get; set; }
    internal readonly BehaviourHooks Hooks;
    internal int UpdateSlot = -1, FixedSlot = -1, LateSlot = -1;

    protected Behaviour()
    {
        Hooks = BehaviourHooks.For(GetType());
    }

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            RefreshEnabledState();
        }
    }

    public bool IsActiveAndEnabled => IsLive;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected internal virtual void OnCollisionEnter(Collision collision) { }
    protected internal virtual void OnTriggerEnter(Collider other) { }

    internal override void CallAwake()
    {
        Awoken = true;
        Awake();
    }

    internal void CallStart()
    {
        Started = true;
        Start();
    }

    internal override void CallOnDestroy()
    {
        if (Awoken) OnDestroy();
    }

    internal override void RefreshEnabledState()
    {
        if (IsDestroyed || !Awoken) return;
        bool shouldBeLive = _enabled && GameObject.ActiveInHierarchy;
        if (shouldBeLive == IsLive) return;
        EngineRuntime rt = EngineRuntime.Require();
        if (shouldBeLive)
        {
            IsLive = true;
            OnEnable();
            // OnEnable may have switched us off again.
            if (IsLive) rt.Behaviours.OnLive(this);
        }
        else
        {
            IsLive = false;
            rt.Behaviours.OnNotLive(this);
            OnDisable();
        }
    }

    internal override void OnDestroyedInternal()
    {
        EngineRuntime.Current?.Routines.StopAll(this, includeInvokes: true);
    }

    // ---- routines and delayed calls ----

    public Coroutine StartCoroutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        return EngineRuntime.Require().Routines.Start(this, routine);
    }

    public void StopCoroutine(Coroutine? routine)
    {
        if (routine != null) EngineRuntime.Current?.Routines.Stop(routine);
    }

    public void StopAllCoroutines() => EngineRuntime.Current?.Routines.StopAll(this, includeInvokes: false);

    /// <summary>Runs <paramref name="action"/> after <paramref name="seconds"/> of game time, unless this component is destroyed first.</summary>
    public void Invoke(Action action, float seconds) => EngineRuntime.Require().Routines.Invoke(this, action, seconds);

    public void CancelInvoke() => EngineRuntime.Current?.Routines.CancelInvokes(this);
}

/// <summary>
/// Which lifecycle methods a behaviour type overrides, so the loop only calls the ones that do something (and the
/// physics only tracks the trigger pairs someone hears).
/// </summary>
internal sealed class BehaviourHooks
{
    private static readonly ConcurrentDictionary<Type, BehaviourHooks> Cache = new();

    public bool Update, FixedUpdate, LateUpdate, TriggerEnter;

    public static BehaviourHooks For(Type t) => Cache.GetOrAdd(t, static type => new BehaviourHooks
    {
        Update = Overrides(type, nameof(Behaviour.Update), Type.EmptyTypes),
        FixedUpdate = Overrides(type, nameof(Behaviour.FixedUpdate), Type.EmptyTypes),
        LateUpdate = Overrides(type, nameof(Behaviour.LateUpdate), Type.EmptyTypes),
        TriggerEnter = Overrides(type, nameof(Behaviour.OnTriggerEnter), [typeof(Collider)]),
    });

    private static bool Overrides(Type type, string name, Type[] parameters)
    {
        MethodInfo? m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, null, parameters, null);
        return m != null && m.GetBaseDefinition().DeclaringType == typeof(Behaviour) && m.DeclaringType != typeof(Behaviour);
    }
}
