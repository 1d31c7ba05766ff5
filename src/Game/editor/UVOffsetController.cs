using System.Globalization;
using System.Numerics;
using Tumbletrail.Engine;

namespace Tumbletrail.Game;

/// <summary>
/// Keyboard tool for previewing one cell of a 16 × 16 texture sheet: keys 1 and 2 step the mesh's texture coordinates
/// down and up one cell, keys 3 and 4 left and right. Sixteen steps one way come back to the start on a wrapping
/// texture.
/// </summary>
public sealed class UVOffsetController : Behaviour
{
    public const float OFFSET_RATIO = 0.0625f;

    public Mesh? mesh;

    protected override void Update()
    {
        // Typing a "1" into a text field must not move the sheet, nor a key pressed while a popup waits.
        if (EditorPopup.shortcutsQuiet) return;
        if (Input.GetKeyDown(KeyCode.Alpha1)) shiftUVOffset(0, -1);
        else if (Input.GetKeyDown(KeyCode.Alpha2)) shiftUVOffset(0, 1);
        else if (Input.GetKeyDown(KeyCode.Alpha3)) shiftUVOffset(-1, 0);
        else if (Input.GetKeyDown(KeyCode.Alpha4)) shiftUVOffset(1, 0);
    }

    public void shiftUVOffset(Vector2 offset)
    {
        if (!float.IsFinite(offset.X) || !float.IsFinite(offset.Y)) return;
        shiftUVOffset((int)offset.X, (int)offset.Y);
    }

    public void shiftUVOffset((int x, int y) offset) => shiftUVOffset(offset.x, offset.y);

    public void shiftUVOffset(int offsetX, int offsetY)
    {
        if (mesh == null || mesh.VertexCount == 0) return;
        Vector2[] uv = mesh.UV.ToArray();
        var step = new Vector2(offsetX * OFFSET_RATIO, offsetY * OFFSET_RATIO);
        for (int i = 0; i < uv.Length; i++) uv[i] += step;
        Debug.Log(string.Create(CultureInfo.InvariantCulture, $"{OFFSET_RATIO} and ({uv[0].X}, {uv[0].Y})"));
        mesh.SetData(mesh.Vertices.ToArray(), mesh.Triangles.ToArray(), mesh.Normals.ToArray(), uv);
    }
}
