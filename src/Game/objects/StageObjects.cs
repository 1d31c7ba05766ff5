using Tumbletrail.Engine;

namespace Tumbletrail.Game;

/// <summary>The behaviour of all scenery that does nothing.</summary>
public sealed class StaticObject : ObjectBase
{
}

/// <summary>
/// A domino: a solid collider on its own object and a fall sensor on a child. Off while pooled, solid once
/// initialised, armed by <see cref="lateCollider"/>.
/// </summary>
/// <remarks>The rigid body's part of the reset and the fall report join this with the chain work.</remarks>
public sealed class Domino : ObjectBase
{
    private Collider? _collider;
    private DominoHitDetection? _dhd;

    protected override void Awake()
    {
        _collider = GetComponent<Collider>();
        _dhd = GetComponentInChildren<DominoHitDetection>(true);
    }

    protected override void OnEnable() => resetState();

    protected override void OnDisable() => resetState();

    private void resetState()
    {
        if (_collider != null) _collider.Enabled = false;
        _dhd?.enableCollider(false);
    }

    public override void initialize()
    {
        if (_collider != null) _collider.Enabled = true;
        _dhd?.enableCollider(false);
    }

    /// <summary>Arms the fall sensor.</summary>
    public void lateCollider() => _dhd?.enableCollider(true);
}

/// <summary>The fall sensor of a domino: a trigger on a child object that touches the floor only once the domino lies down.</summary>
public sealed class DominoHitDetection : Behaviour
{
    public string _playSound = "DominoFall";
    private Collider? _collider;

    protected override void Awake() => _collider = GetComponent<Collider>();

    public bool isArmed => _collider is { Enabled: true };

    public void enableCollider(bool isOn)
    {
        if (_collider != null) _collider.Enabled = isOn;
    }
}
