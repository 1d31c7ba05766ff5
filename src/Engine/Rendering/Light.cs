using System.Numerics;

namespace Tumbletrail.Engine;

/// <summary>A light shining along its transform's forward. The renderer uses the first two live directional lights.</summary>
public sealed class Light : Behaviour
{
    public LightType Type { get; set; } = LightType.Directional;
    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 1f;

    /// <summary>The direction the light travels (its transform's forward).</summary>
    public Vector3 Direction => Transform.Forward;

    protected override void OnEnable() => RenderWorld.Get().Add(this);
    protected override void OnDisable() => RenderWorld.Find()?.Remove(this);
}
