using System.Numerics;

namespace Tumbletrail.Engine;

/// <summary>
/// A text label in the world, drawn with the shipped UI font. It faces the camera (<see cref="FaceCamera"/>) or keeps
/// its own rotation (read along its right and up, facing its forward like a screen).
/// </summary>
public sealed class TextMesh3D : Behaviour, IRenderListed
{
    int IRenderListed.RenderSlot { get; set; } = -1;

    public string Text { get; set; } = "";
    /// <summary>Height of one line in world units.</summary>
    public float CharacterSize { get; set; } = 0.5f;
    public Color Color { get; set; } = Color.White;
    public bool FaceCamera { get; set; } = true;
    public TextAnchor3D Anchor { get; set; } = TextAnchor3D.MiddleCenter;
    /// <summary>Drawn on top of the scene, ignoring depth.</summary>
    public bool AlwaysOnTop { get; set; }

    /// <summary>The label's right and up axes in world space for the given camera.</summary>
    public void GetAxes(Camera? camera, out Vector3 right, out Vector3 up)
    {
        if (FaceCamera && camera != null)
        {
            right = camera.Transform.Right;
            up = camera.Transform.Up;
        }
        else
        {
            right = Transform.Right;
            up = Transform.Up;
        }
        Vector3 s = Transform.LossyScale;
        right *= s.X;
        up *= s.Y;
    }

    protected override void OnEnable() => RenderWorld.Get().Texts.Add(this);
    protected override void OnDisable() => RenderWorld.Find()?.Texts.Remove(this);
}
