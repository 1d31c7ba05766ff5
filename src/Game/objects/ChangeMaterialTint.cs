/*
 * Call setMaterial before setTint, which colours that material and the main camera's background
 * and remembers the colour to skip repeats.
 */
using Tumbletrail.Engine;

namespace Tumbletrail.Game;

/// <summary>The stage's background tint: the floor's shared material and the camera's background colour.</summary>
public sealed class ChangeMaterialTint : Behaviour
{
    private Material? _material;
    private Color _currentColor;

    public Material? material => _material;
    public Color currentColor => _currentColor;

    public void setMaterial(Material material) => _material = material;

    public void setTint(Color color)
    {
        // Returns before the colour is remembered, so the same call still takes effect once a
        // material is set.
        if (_material == null)
        {
            Debug.LogError("Material is not set! Please use setMaterial(Material) first.");
            return;
        }
        if (color == _currentColor)
        {
            Debug.Log("Same color, no need for changing");
            return;
        }
        _currentColor = color;
        _material.SetColor(Material.ColorProperty, color);
        Camera? cam = Camera.Main;
        // With no main camera the material alone is tinted.
        if (cam != null) cam.BackgroundColor = color;
    }
}
