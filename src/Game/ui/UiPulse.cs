using System.Numerics;
using Tumbletrail.Engine;

namespace Tumbletrail.Game;

/// <summary>A gentle breathing of the object's scale, to draw the eye (hints, stars).</summary>
public sealed class UiPulse : Behaviour
{
    public float amplitude = 0.05f;
    public float speed = 4f;
    public float phase;

    protected override void Update()
    {
        float s = 1f + amplitude * MathF.Sin(speed * Time.UnscaledTime + phase);
        Transform.LocalScale = new Vector3(s, s, 1f);
    }

    protected override void OnDisable() => Transform.LocalScale = Vector3.One;
}
