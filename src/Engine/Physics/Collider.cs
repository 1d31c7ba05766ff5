using System.Numerics;

namespace Tumbletrail.Engine;

/// <summary>Base of every collider; shapes and their physics live in the physics layer.</summary>
public abstract class Collider : Behaviour
{
    public bool IsTrigger { get; set; }
}

/// <summary>What a contact-begin callback is told: the other collider, its object and where they touched.</summary>
public sealed class Collision
{
    public Collision(Collider collider, Vector3 contactPoint, Vector3 normal, Vector3 relativeVelocity)
    {
        Collider = collider;
        ContactPoint = contactPoint;
        Normal = normal;
        RelativeVelocity = relativeVelocity;
    }

    public Collider Collider { get; }
    public GameObject GameObject => Collider.GameObject;
    public Transform Transform => Collider.Transform;
    public Vector3 ContactPoint { get; }
    public Vector3 Normal { get; }
    public Vector3 RelativeVelocity { get; }
}
