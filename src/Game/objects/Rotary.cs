using System.Numerics;
using Tumbletrail.Engine;

namespace Tumbletrail.Game;

/// <summary>A paddle wheel on a hinge: the physics engine turns it when the chain hits it; placing it stops it upright.</summary>
public sealed class Rotary : ObjectBase
{
    public static readonly Vector3 REST_EULER = new(0f, 0f, 90f);

    private Rigidbody[] _rbs = [];
    private Transform? _rotatingTransform;

    protected override void Awake()
    {
        _rbs = GetComponentsInChildren<Rigidbody>(true);
        foreach (Transform t in GetComponentsInChildren<Transform>(true))
            if (t.GameObject.Name == "HingeRoot") { _rotatingTransform = t; break; }
    }

    public override void initialize() => freeze();

    protected override void OnDisable() => freeze();

    private void freeze()
    {
        for (int i = 0; i < _rbs.Length; i++)
        {
            Rigidbody rb = _rbs[i];
            // A wheel returned mid-turn must not carry its spin into the next stage.
            if (!rb.IsKinematic)
            {
                rb.Velocity = Vector3.Zero;
                rb.AngularVelocity = Vector3.Zero;
            }
            rb.Sleep();
        }
        if (_rotatingTransform != null) _rotatingTransform.LocalRotation = Quat.Euler(REST_EULER);
    }
}
