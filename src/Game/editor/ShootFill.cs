using Tumbletrail.Engine;

namespace Tumbletrail.Game;

/// <summary>The arrow's fill: its material's "_CutoffY" hides the part of the arrow above the strength.</summary>
public sealed class ShootFill : Behaviour
{
    public Material? _fillMaterial;

    protected override void Awake() => _fillMaterial ??= GetComponent<MeshRenderer>()?.Material;

    public void fillSprite(float fillAmt)
    {
        // Called by the arrow when it shows, which may come before this object has woken.
        _fillMaterial ??= GetComponent<MeshRenderer>()?.Material;
        _fillMaterial?.SetFloat(Material.CutoffYProperty, fillAmt);
    }
}
