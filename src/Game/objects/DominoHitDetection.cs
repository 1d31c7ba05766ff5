using System.Numerics;
using Tumbletrail.Engine;

namespace Tumbletrail.Game;

/// <summary>
/// The fall sensor of a domino: a trigger on a child object that touches the floor only once the domino has toppled.
/// The first floor contact after arming is the fall: it ticks the haptics, plays the fall sound and wakes the props
/// within reach, then the sensor switches itself off until it is armed again.
/// </summary>
public sealed class DominoHitDetection : Behaviour
{
    /// <summary>The one result buffer of every sphere query in the game (five slots; further hits are dropped).</summary>
    public static readonly Collider[] INTERACTABLES = new Collider[5];

    public const int FLOOR_LAYER = Layers.FLOOR;
    public const float INTERACT_RADIUS = 0.165f;
    /// <summary>Props woken by any chain event (23) and by falling dominoes only (27).</summary>
    public const int INTERACT_MASK = Layers.WAKE_MASK;

    public string _playSound = "DominoFall";
    private Collider? _collider;
    private Rigidbody? _rb;
    // A prop's interact may run a query of its own into INTERACTABLES (a reached goal does), so the fall works
    // through its own copy of the results.
    private readonly Collider?[] _found = new Collider?[5];

    protected override void Awake()
    {
        _collider = GetComponent<Collider>();
        _rb = GetComponentInParent<Rigidbody>();
    }

    public bool isArmed => _collider is { Enabled: true };

    public void enableCollider(bool isOn)
    {
        if (_collider != null) _collider.Enabled = isOn;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other == null || other.GameObject.Layer != FLOOR_LAYER || !isArmed) return;
        enableCollider(false);
        Vector3 position = Transform.Position;
        // Fallen dominoes lean on each other and would keep the chain's island awake; frozen once settled they cost nothing.
        if (_rb != null) _rb.FreezeWhenSettled = true;
        StageLoader.instance?.onFall.OnNext(position);
        Haptics.lightImpact(); // no pulse while vibration is switched off
        GameAudio.play(_playSound, position); // leans toward its side of the screen
        wakeProps(position);
    }

    private void wakeProps(Vector3 position)
    {
        int n = Physics.OverlapSphereNonAlloc(position, INTERACT_RADIUS, INTERACTABLES, INTERACT_MASK);
        for (int i = 0; i < n; i++) _found[i] = INTERACTABLES[i];
        for (int i = 0; i < n; i++)
        {
            Collider? c = _found[i];
            _found[i] = null;
            if (c == null || c.IsDestroyed) continue;
            c.GetComponent<IInteractable>()?.interact();
        }
    }
}
