using System.Numerics;

namespace Tumbletrail.Engine;

/// <summary>One instanced draw: a mesh, the material whose draw state it uses, and the instances (see <see cref="InstanceLayout"/>).</summary>
public sealed class RenderBatch
{
    private Matrix4x4[] _instances = new Matrix4x4[64];

    public Mesh Mesh { get; internal set; } = null!;
    public Material Material { get; internal set; } = null!;
    /// <summary>Whether the shadow pass draws this batch.</summary>
    public bool CastShadows { get; internal set; } = true;
    /// <summary>Whether its renderers cast shadows (even where their low-detail stand-in does not): things standing on
    /// the surfaces that only take shadows, drawn before those surfaces so the depth test spares the pixels they hide.</summary>
    public bool Occluder { get; internal set; } = true;
    public int Count { get; internal set; }
    public Matrix4x4[] InstanceArray => _instances;
    public ReadOnlySpan<Matrix4x4> Instances => _instances.AsSpan(0, Count);

    internal ref Matrix4x4 Next()
    {
        if (Count == _instances.Length) Array.Resize(ref _instances, _instances.Length * 2);
        return ref _instances[Count++];
    }
}
