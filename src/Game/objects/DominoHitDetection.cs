using Tumbletrail.Engine;

namespace Tumbletrail.Game;

/// <summary>
/// The fall sensor of a domino: a trigger on a child object that touches the floor only once the domino lies down.
/// At that first touch it reports the fall, plays its sound and wakes the props within reach.
/// </summary>
public sealed class DominoHitDetection : Behaviour
{
    public const int FLOOR_LAYER = 31;
    public const float INTERACT_RADIUS = 0.165f;
    public const int INTERACT_MASK = (1 << 23) | (1 << 27);

    /// <summary>The one result buffer of every sphere query in the game.</summary>
    public static readonly Collider[] INTERACTABLES = new Collider[5];

    public string _playSound = "DominoFall";
    private Collider? _collider;
    private readonly Collider[] _found = new Collider[5];

    protected override void Awake() => _collider = GetComponent<Collider>();

    public bool isArmed => _collider is { Enabled: true };

    public void enableCollider(bool isOn)
    {
        if (_collider != null) _collider.Enabled = isOn;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.Layer != FLOOR_LAYER) return;
        enableCollider(false);
        // Fallen dominoes that lie still become static, which keeps long chains cheap.
        Rigidbody? rb = GetComponentInParent<Rigidbody>();
        if (rb != null) rb.FreezeWhenSettled = true;
        System.Numerics.Vector3 at = Transform.Position;
        StageLoader.instance?.onFall.OnNext(at);
        AudioEventPlayer.Instance.Play(_playSound);
        int n = Physics.OverlapSphereNonAlloc(at, INTERACT_RADIUS, INTERACTABLES, INTERACT_MASK);
        Array.Copy(INTERACTABLES, _found, n);
        for (int i = 0; i < n; i++)
        {
            Collider c = _found[i];
            _found[i] = null!;
            if (c != null && !c.IsDestroyed) c.GetComponent<IInteractable>()?.interact();
        }
    }
}
