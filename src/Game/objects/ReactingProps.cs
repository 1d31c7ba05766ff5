using System.Collections;
using System.Numerics;
using Tumbletrail.Engine;

namespace Tumbletrail.Game;

/// <summary>An arch the chain runs through; its sparkle is an <see cref="EmitParticleOnce"/> on a child.</summary>
public sealed class Arch : ObjectBase
{
}

/// <summary>A one-shot burst: the first wake-up after each enable plays "ArchThrough" and bursts every particle system.</summary>
public sealed class EmitParticleOnce : Behaviour, IInteractable
{
    public int emissionCount = 15;
    private ParticleSystem[] _particelSystems = [];
    private bool _hasActivated;

    public bool hasActivated => _hasActivated;

    protected override void Awake() => _particelSystems = GetComponentsInChildren<ParticleSystem>(true);

    protected override void OnEnable() => _hasActivated = false;

    public void interact()
    {
        if (_hasActivated) return;
        _hasActivated = true;
        GameAudio.play(SoundEvents.ArchThrough);
        for (int i = 0; i < _particelSystems.Length; i++) _particelSystems[i].Emit(emissionCount);
    }
}

/// <summary>A campfire, out when placed and lit by the chain.</summary>
public sealed class CampFire : ObjectBase
{
    private LitFire? _litFire;

    protected override void Awake() => _litFire = GetComponentInChildren<LitFire>(true);

    public override void initialize() => _litFire?.putOffFire();
}

/// <summary>A lamp, dark when placed and lit by the chain.</summary>
public sealed class Lamp : ObjectBase
{
    private LitFire? _litFire;

    protected override void Awake() => _litFire = GetComponentInChildren<LitFire>(true);

    public override void initialize() => _litFire?.putOffFire();
}

/// <summary>
/// The part of a fire or lamp the chain lights: a trigger the falling dominoes find, the flame "FIRE" and the
/// crackle. Lit once; its trigger goes off so later queries pass it by.
/// </summary>
public sealed class LitFire : Behaviour, IInteractable
{
    private GameObject? _fireFX;
    private Collider? _triggerCollider;
    private AudioSource? _crackSoundSource;

    public bool isLit => _fireFX != null && _fireFX.ActiveSelf;

    protected override void Awake()
    {
        foreach (Transform t in GetComponentsInChildren<Transform>(true))
            if (t != Transform && t.GameObject.Name == "FIRE") { _fireFX = t.GameObject; break; }
        _triggerCollider = GetComponent<Collider>();
        _crackSoundSource = GetComponentInChildren<AudioSource>(true);
    }

    public void interact() => startFire();

    public void putOffFire()
    {
        _fireFX?.SetActive(false);
        if (_triggerCollider != null) _triggerCollider.Enabled = true;
    }

    public void startFire()
    {
        _fireFX?.SetActive(true);
        if (_triggerCollider != null) _triggerCollider.Enabled = false;
        if (SoundToggle.isOn) _crackSoundSource?.Play();
    }

    protected override void OnDisable() => _crackSoundSource?.Stop();
}

/// <summary>A tree: a bump into its trunk shakes its foliage.</summary>
public sealed class TreeObstacle : ObjectBase
{
    private IInteractable? _interactable;
    private Collider? _collider;

    protected override void Awake()
    {
        _interactable = GetComponentInChildren<TreeFaliage>(true);
        _collider = GetComponent<Collider>();
    }

    public override void initialize()
    {
        if (_collider != null) _collider.Enabled = true;
    }

    protected override void OnCollisionEnter(Collision collision) => _interactable?.interact();
}

/// <summary>A tree's foliage: shakes the whole tree and drops some leaves, never two shakes at once.</summary>
public sealed class TreeFaliage : Behaviour, IInteractable
{
    private Collider? _collider;
    private ParticleSystem? _ps;
    private Tweener _tweener;

    public bool isShaking => _tweener.IsActive;

    protected override void Awake()
    {
        _collider = GetComponent<Collider>();
        _ps = GetComponent<ParticleSystem>();
    }

    protected override void OnEnable()
    {
        if (_collider != null) _collider.Enabled = true;
    }

    public void interact()
    {
        if (_tweener.IsActive) return;
        Transform? tree = Transform.Parent;
        if (tree == null) return;
        GameAudio.play(SoundEvents.Rustle);
        Vector3 punch = new(3f * Rng.Range(0.5f, 1f), 0f, 3f * Rng.Range(0.5f, 1f));
        _tweener = tree.PunchRotation(punch, 1f, 4, 1f).SetEase(Ease.InSine);
        _ps?.Emit(Rng.Range(10, 30));
    }

    // A tree returned mid-shake stands straight again when the loader places it.
    protected override void OnDisable() => _tweener.Kill();
}

/// <summary>A stump with an axe: scenery that does nothing.</summary>
public sealed class TreeWithAx : ObjectBase
{
}

/// <summary>A snowman that bursts into its snowballs; whole again whenever it is placed or returned.</summary>
public sealed class SnowMan : ObjectBase
{
    private BreakRigidbodies? _breakRigidBodies;

    protected override void Awake() => _breakRigidBodies = GetComponentInChildren<BreakRigidbodies>(true);

    public override void initialize() => _breakRigidBodies?.resetBodies();

    protected override void OnDisable() => _breakRigidBodies?.resetBodies();
}

/// <summary>
/// A pile of pieces held still (kinematic) inside one intact shape; woken, the shape goes and the pieces fall apart.
/// </summary>
public sealed class BreakRigidbodies : Behaviour, IInteractable
{
    private RestingPoses? _rigidBodies;
    private Collider? _collider;

    public bool isBroken => _collider != null && !_collider.Enabled;

    protected override void Awake()
    {
        _collider = GetComponent<Collider>();
        _rigidBodies = new RestingPoses(this);
    }

    public void interact()
    {
        breakBodies();
        GameAudio.play(SoundEvents.Break);
    }

    public void breakBodies()
    {
        if (_collider != null) _collider.Enabled = false;
        foreach (Rigidbody rb in _rigidBodies?.bodies ?? []) rb.IsKinematic = false;
    }

    public void resetBodies()
    {
        if (_collider != null) _collider.Enabled = true;
        _rigidBodies?.restore();
    }
}

/// <summary>The bodies under a prop with the poses they rest in, so a fallen pile can be made whole and still again.</summary>
internal sealed class RestingPoses
{
    private readonly List<(Rigidbody body, Vector3 position, Quaternion rotation)> _poses = [];

    public RestingPoses(Component root)
    {
        foreach (Rigidbody rb in root.GetComponentsInChildren<Rigidbody>(true))
            _poses.Add((rb, rb.Transform.LocalPosition, rb.Transform.LocalRotation));
    }

    public IEnumerable<Rigidbody> bodies => _poses.Select(p => p.body);

    /// <summary>Every body still (kinematic) in its resting pose again.</summary>
    public void restore()
    {
        foreach ((Rigidbody rb, Vector3 position, Quaternion rotation) in _poses)
        {
            if (!rb.IsKinematic)
            {
                rb.Velocity = Vector3.Zero;
                rb.AngularVelocity = Vector3.Zero;
            }
            rb.IsKinematic = true;
            rb.Transform.LocalPosition = position;
            rb.Transform.LocalRotation = rotation;
        }
    }
}

/// <summary>
/// A stacked pile that a pusher (the pusher layer) topples row by row: bodies are released from the smallest depth (z) to the
/// largest, three frames between rows. It stays fallen for the life of the object.
/// </summary>
public sealed class SirFallsALot : Behaviour, IComparer<Rigidbody>
{
    public const int PUSHER_LAYER = Layers.PUSHER;
    public const int FRAMES_BETWEEN_ROWS = 3;
    public const float SAME_ROW = 0.001f;

    private Collider? _collider;
    private bool _falling;
    private RestingPoses? _poses;

    public bool isFalling => _falling;

    protected override void Awake()
    {
        _collider = GetComponent<Collider>();
        _poses = new RestingPoses(this);
    }

    /// <summary>
    /// A pooled pile comes back standing: taken for a new stage it is whole again (the pile stays fallen only for the
    /// rest of the stage it fell in).
    /// </summary>
    protected override void OnEnable()
    {
        if (!_falling) return;
        StopAllCoroutines();
        _falling = false;
        if (_collider != null) _collider.Enabled = true;
        _poses?.restore();
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (_falling || collision.GameObject.Layer != PUSHER_LAYER) return;
        _falling = true;
        StartCoroutine(fall());
        if (_collider != null) _collider.Enabled = false;
    }

    /// <summary>Largest z first; never reports two bodies as equal.</summary>
    public int Compare(Rigidbody? a, Rigidbody? b) => a!.Position.Z > b!.Position.Z ? -1 : 1;

    // Counted on the frame counter: the fall starts inside a physics step, where a frame wait would end a frame early.
    private IEnumerator fall()
    {
        List<Rigidbody> bodies = [.. GetComponentsInChildren<Rigidbody>()];
        bodies.Sort(this);
        for (int i = bodies.Count - 1; i >= 0; i--)
        {
            bodies[i].IsKinematic = false;
            if (i >= 2 && MathF.Abs(bodies[i].Position.Z - bodies[i - 1].Position.Z) > SAME_ROW)
                for (int due = Time.FrameCount + FRAMES_BETWEEN_ROWS; Time.FrameCount < due;) yield return null;
        }
        yield return null;
    }
}

/// <summary>Clacks ("ObjectHit") on every contact, except during the fade between stages; silent in the editor scene.</summary>
public sealed class HitSoundOnCollision : Behaviour
{
    public const string EDITOR_SCENE = "_DominoEditScene";

    private bool _removed;

    protected override void Awake()
    {
        if (EngineRuntime.Current is not { IsDisposed: false } || SceneManager.ActiveScene?.Name != EDITOR_SCENE) return;
        // The removal lands at the end of the frame; contacts before then stay silent too.
        _removed = true;
        Destroy(this);
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (_removed || TransitionFade.fadingNow) return;
        GameAudio.play(SoundEvents.ObjectHit);
    }
}
