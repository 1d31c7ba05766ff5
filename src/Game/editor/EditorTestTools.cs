using System.Globalization;
using System.Numerics;
using Tumbletrail.Engine;

namespace Tumbletrail.Game;

/// <summary>The editor's test-tool content: the aiming arrow under the ball and the texture-sheet preview tile.</summary>
public static class EditorTestTools
{
    /// <summary>How far the arrow reaches from the ball's centre at full strength, in world units.</summary>
    public const float ARROW_LENGTH = 1.2f;
    public const int SHEET_CELLS = 16;
    /// <summary>The test ball's resting place: low in the editor's view, just above the prop palette.</summary>
    public static readonly Vector3 BALL_POSITION = new(0f, 0.06f, -1f);
    /// <summary>Where the sheet preview lies: at the right edge of the view, level with the ball.</summary>
    public static readonly Vector3 UV_PREVIEW_POSITION = new(1.25f, 0.003f, -0.8f);

    private static Mesh? _arrow;

    /// <summary>A flat arrow in the xy plane pointing +y from just outside the ball to its tip, seen from both sides
    /// (laid on the floor by the indicator's 90° turn about x).</summary>
    public static Mesh arrowMesh => _arrow ??= buildArrow();

    private static Mesh buildArrow()
    {
        const float tail = 0.09f, neck = 0.86f * ARROW_LENGTH, shaft = 0.05f, head = 0.14f;
        Vector3[] v =
        [
            new(-shaft, tail, 0f), new(shaft, tail, 0f), new(shaft, neck, 0f), new(-shaft, neck, 0f),
            new(-head, neck, 0f), new(head, neck, 0f), new(0f, ARROW_LENGTH, 0f),
        ];
        int[] front = [0, 2, 1, 0, 3, 2, 4, 6, 5];
        var tris = new int[front.Length * 2];
        for (int i = 0; i < front.Length; i += 3)
        {
            tris[i] = front[i];
            tris[i + 1] = front[i + 1];
            tris[i + 2] = front[i + 2];
            tris[front.Length + i] = front[i];
            tris[front.Length + i + 1] = front[i + 2];
            tris[front.Length + i + 2] = front[i + 1];
        }
        return Mesh.FromVertices("ShootArrow", v, tris);
    }

    /// <summary>Builds the arrow as an inactive child of the ball: a faint outline of full strength and the fill
    /// that grows over it. The shooter takes it off the ball when it wakes.</summary>
    public static ShootIndicator buildShootIndicator(GameObject ball)
    {
        var go = new GameObject("ShootIndicator");
        go.Transform.SetParent(ball.Transform, false);
        // Undo the ball's scale: once taken off the ball the arrow keeps its world size, which must be its own.
        Vector3 ballScale = ball.Transform.LossyScale;
        go.Transform.LocalScale = new Vector3(1f / ballScale.X, 1f / ballScale.Y, 1f / ballScale.Z);
        ShootIndicator indicator = go.AddComponent<ShootIndicator>();
        indicator._ballRigidbody = ball.GetComponent<Rigidbody>();

        var outline = new GameObject("Outline");
        outline.Transform.SetParent(go.Transform, false);
        MeshRenderer outlineRenderer = outline.AddComponent<MeshRenderer>();
        outlineRenderer.Mesh = arrowMesh;
        outlineRenderer.SharedMaterial = new Material(new Color(0.15f, 0.2f, 0.29f, 0.35f), "ShootArrowOutline")
        {
            Unlit = true,
            RenderMode = RenderMode.Transparent,
        };

        var fill = new GameObject("Fill");
        fill.Transform.SetParent(go.Transform, false);
        // Local −z is up once the arrow lies flat: the fill sits a hair above the outline.
        fill.Transform.LocalPosition = new Vector3(0f, 0f, -0.002f);
        MeshRenderer fillRenderer = fill.AddComponent<MeshRenderer>();
        fillRenderer.Mesh = arrowMesh;
        fillRenderer.SharedMaterial = new Material(new Color(0.98f, 0.55f, 0.16f), "ShootArrowFill") { Unlit = true };
        indicator._shootFill = fill.AddComponent<ShootFill>();
        return indicator;
    }

    /// <summary>A 16 × 16 sheet of distinct cells, repeating, so a shifted tile shows which cell it is on.</summary>
    public static Texture2D buildCellSheet(int cellPixels = 4)
    {
        int size = SHEET_CELLS * cellPixels;
        var tex = new Texture2D(size, size) { Name = "CellSheet", WrapMode = TextureWrapMode.Repeat, FilterMode = FilterMode.Point };
        var px = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            // Pixel rows run from the top; cell rows count from the bottom, as texture coordinates do.
            int cx = x / cellPixels, cy = (size - 1 - y) / cellPixels, o = (y * size + x) * 4;
            px[o] = (byte)(40 + cx * 13);
            px[o + 1] = (byte)(40 + cy * 13);
            px[o + 2] = (byte)((cx + cy) % 2 == 0 ? 220 : 90);
            px[o + 3] = 255;
        }
        tex.SetPixelData(px);
        tex.Apply();
        return tex;
    }

    /// <summary>A flat tile on the floor showing one cell of the sheet, with the keyboard tool on it. The tile owns its
    /// mesh: shifting a shared primitive's coordinates would move every quad in the scene.</summary>
    public static UVOffsetController buildUVPreview(Vector3 position, float size = 0.6f)
    {
        Mesh quad = Mesh.Quad;
        float c = 1f / SHEET_CELLS;
        Vector2[] uv = quad.UV.ToArray();
        for (int i = 0; i < uv.Length; i++) uv[i] *= c;
        var mesh = new Mesh("UVPreview");
        mesh.SetData(quad.Vertices.ToArray(), quad.Triangles.ToArray(), quad.Normals.ToArray(), uv);

        var go = new GameObject("UVPreview");
        go.Transform.Position = position;
        go.Transform.Rotation = Quat.Euler(90f, 0f, 0f);
        go.Transform.LocalScale = new Vector3(size, size, 1f);
        MeshRenderer r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = new Material(Color.White, "UVPreview") { Unlit = true, MainTexture = buildCellSheet() };
        UVOffsetController tool = go.AddComponent<UVOffsetController>();
        tool.mesh = mesh;
        return tool;
    }
}
