using System.Numerics;
using Tumbletrail.Engine;

namespace Tumbletrail.Game.Content;

/// <summary>
/// The board the stage stands on: the play area with a margin, a hair above the floor, lighter than the ground around
/// it and lightly speckled, edged by a darker border that softens into the ground. Pictures only: the floor's collider
/// under it is what lines are drawn on. Its colours follow the floor's tint as stages change.
/// </summary>
public sealed class DioramaBoard : Behaviour
{
    /// <summary>World units of board around the play area.</summary>
    public const float MARGIN = 0.3f;
    public const float BORDER = 0.14f, SOFT_EDGE = 0.32f;
    /// <summary>How much lighter the board is than the ground, and how much darker its border.</summary>
    public const float BOARD_LIGHT = 1.1f, BORDER_DARK = 0.74f, EDGE_DARK = 0.88f;

    public Material? floor;
    private readonly Material _board = new(Color.White, "Board");
    private readonly Material _border = new(Color.White, "BoardBorder");
    private readonly Material _edge = new(Color.White, "BoardEdge");
    private Color _tint = new(-1f, -1f, -1f, -1f);

    public Material boardMaterial => _board;
    public Material borderMaterial => _border;

    /// <summary>Builds the board under <paramref name="parent"/> following <paramref name="floorMaterial"/>'s colour.</summary>
    public static DioramaBoard build(Material floorMaterial)
    {
        var go = new GameObject("Board");
        DioramaBoard board = go.AddComponent<DioramaBoard>();
        board.floor = floorMaterial;
        board._board.MainTexture = speckles;
        float w = PlayArea.Width + 2f * MARGIN, d = PlayArea.Depth + 2f * MARGIN;
        slab(go, "Edge", board._edge, w + 2f * (BORDER + SOFT_EDGE), d + 2f * (BORDER + SOFT_EDGE), 0.0015f);
        slab(go, "Border", board._border, w + 2f * BORDER, d + 2f * BORDER, 0.003f);
        slab(go, "Top", board._board, w, d, 0.0045f);
        board.follow();
        return board;
    }

    private static void slab(GameObject parent, string name, Material m, float w, float d, float top)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        const float thick = 0.05f;
        go.Transform.Position = new Vector3(PlayArea.Center.X, top - thick * 0.5f, PlayArea.Center.Z);
        go.Transform.LocalScale = new Vector3(w, thick, d);
        MeshRenderer r = go.AddComponent<MeshRenderer>();
        r.Mesh = Mesh.Box;
        r.SharedMaterial = m;
        // Ground: it takes the props' shadows and casts none (drawn before them, see the scene renderer).
        r.CastShadows = false;
    }

    protected override void LateUpdate() => follow();

    private void follow()
    {
        if (floor == null || floor.Color == _tint) return;
        _tint = floor.Color;
        _board.Color = scaled(_tint, BOARD_LIGHT);
        _border.Color = scaled(_tint, BORDER_DARK);
        _edge.Color = scaled(_tint, EDGE_DARK);
    }

    private static Color scaled(Color c, float k) => new(MathF.Min(1f, c.R * k), MathF.Min(1f, c.G * k), MathF.Min(1f, c.B * k), 1f);

    private static Texture2D? _speckles;

    /// <summary>Pale flecks and soft blotches on white, tinted by the board's colour.</summary>
    public static Texture2D speckles => _speckles ??= paintSpeckles();

    private static Texture2D paintSpeckles()
    {
        var p = new Painter(256, 256);
        p.shade((_, _) => 1f, Color.White);
        var rng = new Random(11);
        for (int i = 0; i < 40; i++)
            p.softCircle(rng.Next(256), rng.Next(256), 10 + rng.Next(22), new Color(0.93f, 0.95f, 0.9f, 0.12f));
        for (int i = 0; i < 260; i++)
        {
            bool light = rng.Next(3) == 0;
            p.softCircle(rng.Next(256), rng.Next(256), 0.8f + rng.NextSingle() * 1.6f,
                light ? new Color(1f, 1f, 1f, 0.45f) : new Color(0.8f, 0.83f, 0.75f, 0.35f));
        }
        return p.texture("board-speckles", TextureWrapMode.Repeat);
    }
}
