namespace Tumbletrail.Engine;

/// <summary>A transparent renderer with its distance from the camera (drawn far to near).</summary>
public readonly struct TransparentItem(MeshRenderer renderer, float distance)
{
    public MeshRenderer Renderer { get; } = renderer;
    public float Distance { get; } = distance;
}
