using Tumbletrail.Engine;

namespace Tumbletrail.Game;

/// <summary>Points the tint beside it at the shared material of this object's renderer (so every user of it is tinted).</summary>
public sealed class ChangeTintOnStageChange : Behaviour
{
    private ChangeMaterialTint? _cmt;

    /// <summary>The renderer whose shared material is tinted; the one on this object unless set before waking.</summary>
    public MeshRenderer? _renderer;

    protected override void Awake()
    {
        _cmt = GetComponent<ChangeMaterialTint>();
        _renderer ??= GetComponent<MeshRenderer>();
        if (_cmt == null || _renderer?.SharedMaterial == null)
        {
            Debug.LogError("ChangeTintOnStageChange needs a ChangeMaterialTint and a renderer with a material");
            return;
        }
        _cmt.setMaterial(_renderer.SharedMaterial);
    }
}
