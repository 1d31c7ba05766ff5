using System.Numerics;
using Tumbletrail.Engine;

namespace Tumbletrail.Game;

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
