namespace Tumbletrail.Engine;

/// <summary>Surface properties of a collider: friction and bounciness (0 = no bounce, 1 = fully elastic).</summary>
public sealed class PhysicMaterial
{
    public PhysicMaterial() { }

    public PhysicMaterial(string name, float friction, float bounciness)
    {
        Name = name;
        Friction = friction;
        Bounciness = bounciness;
    }

    public string Name { get; set; } = "Default";
    public float Friction { get; set; } = 0.6f;
    public float Bounciness { get; set; }
}
