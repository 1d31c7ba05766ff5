/*
 * Checks the look of the HUD without comparing whole images. The pictures are sampled at a few
 * chosen pixels, the button motion is driven by mouse input and read from the scale and position
 * of the button's face, and the board is judged by the colours of its two materials after the
 * floor's tint changes.
 */
using System.Numerics;
using Tumbletrail.Engine;
using Tumbletrail.Game.Content;
using static Tumbletrail.Game.GameManager;

namespace Tumbletrail.Game.Tests;

/// <summary>The HUD's painted pictures, the buttons' press and hover motion, and the board under the stage.</summary>
public sealed class HudArtTests : ScreenTest
{
    /// <summary>
    /// Coordinates are flat x, y pairs, so each array needs an even length. For the ring, (64, 10)
    /// and (118, 64) both lie 54 from the centre and are on the band, while the centre itself and
    /// (64, 24), 40 away, are in the hole.
    /// </summary>
    public static TheoryData<string, int[], int[]> Pictures() => new()
    {
        // picture, points (x, y pairs) that must be solid, points that must be clear
        { "rounded", [27, 27, 2, 27, 27, 2], [0, 0, 55, 55, 0, 55] },
        { "hand", [52, 112, 64, 44, 66, 14], [4, 124, 124, 124, 110, 100] },
        { "ring", [64, 10, 118, 64], [64, 64 - 40, 2, 2] },
        { "gear", [48, 24, 48 + 32, 48], [48, 48, 2, 2] },
        { "skins", [34, 80, 62, 20], [34, 34, 4, 92] },
        { "star", [64, 62, 64, 118], [4, 4, 124, 4] },
    };

    /// <summary>
    /// A name without an arm of its own, "star" among them, gives the star, so a new picture needs
    /// both a row above and an arm here.
    /// </summary>
    private static Sprite picture(string name) => name switch
    {
        "rounded" => HudArt.rounded,
        "hand" => HudArt.hand,
        "ring" => HudArt.ring,
        "gear" => HudArt.gear,
        "skins" => HudArt.skins,
        _ => HudArt.star,
    };

    [Theory]
    [MemberData(nameof(Pictures))]
    public void Each_painted_picture_has_its_shape(string name, int[] solid, int[] clear)
    {
        Texture2D tex = picture(name).Texture!;
        for (int i = 0; i < solid.Length; i += 2)
            Assert.True(tex.GetPixel(solid[i], solid[i + 1]).A > 0.5f, $"{name}: ({solid[i]}, {solid[i + 1]}) is not painted");
        for (int i = 0; i < clear.Length; i += 2)
            Assert.True(tex.GetPixel(clear[i], clear[i + 1]).A < 0.5f, $"{name}: ({clear[i]}, {clear[i + 1]}) is painted");
    }

    [Fact]
    public void The_rounded_picture_slices_at_its_corner_and_its_edge_is_soft()
    {
        Sprite s = HudArt.rounded;
        // The one-argument Vector4 sets all four sides, so the slice border is one pixel wider
        // than the corner on each of them.
        Assert.Equal(new Vector4(HudArt.CORNER + 1), s.Border);
        // Somewhere along the rounded corner the alpha is neither clear nor solid.
        bool soft = false;
        for (int x = 0; x < HudArt.CORNER; x++)
        {
            // Equal x and y walk the diagonal in from the picture's corner, which crosses the
            // curved edge; one half-clear pixel on the way is enough.
            float a = s.Texture!.GetPixel(x, x).A;
            soft |= a > 0.1f && a < 0.9f;
        }
        Assert.True(soft);
    }

    [Fact]
    public void A_button_face_rises_under_the_mouse_and_sinks_while_pressed_even_while_the_game_is_paused()
    {
        Scene s = BuildScreensScene();
        setGameState(GAMESTATE.TITLE);
        Frames(40);
        Button settings = Find<Button>(s.Screens.title, "SettingsButton");
        ButtonJuice juice = settings.GetComponent<ButtonJuice>()!;
        Transform face = juice.face!.Transform;
        Assert.Equal(1f, face.LocalScale.X, 3);
        // With game time stopped, the face can move only if its motion does not depend on scaled
        // time.
        Time.TimeScale = 0f;
        Vector2 at = RectTransform.Of(settings.GameObject).ScreenRect.Center;

        for (int i = 0; i < 20; i++) Input.Frame(f => f.MousePosition = at);
        Frames(20);
        Assert.Equal(1, juice.state);
        Assert.Equal(ButtonJuice.HOVER_SCALE, face.LocalScale.X, 2);
        float hoverY = juice.face.AnchoredPosition.Y;

        for (int i = 0; i < 20; i++) Input.Frame(f => { f.MousePosition = at; f.MouseButtons[0] = true; });
        Frames(20);
        Assert.Equal(2, juice.state);
        Assert.Equal(ButtonJuice.PRESS_SCALE, face.LocalScale.X, 2);
        // Pressing must lower the face by more than 2 units from its hover height, as well as
        // shrink it.
        Assert.True(juice.face.AnchoredPosition.Y < hoverY - 2f, $"pressed at {juice.face.AnchoredPosition.Y}, hovering at {hoverY}");

        Vector2 away = new(5, 5);
        for (int i = 0; i < 20; i++) Input.Frame(f => f.MousePosition = away);
        Frames(20);
        Assert.Equal(0, juice.state);
        Assert.Equal(1f, face.LocalScale.X, 2);
    }

    [Fact]
    public void The_board_follows_the_floor_tint_lighter_with_a_darker_border()
    {
        var floor = new Material(new Color(0.5f, 0.6f, 0.4f));
        DioramaBoard board;
        using (Runtime.BeginBuild()) board = DioramaBoard.build(floor);
        Frames(1);
        Assert.Equal(0.5f * DioramaBoard.BOARD_LIGHT, board.boardMaterial.Color.R, 3);
        Assert.Equal(0.6f * DioramaBoard.BORDER_DARK, board.borderMaterial.Color.G, 3);
        // The tint changes after the board is built, so one frame later the board must have read
        // the floor's colour again.
        floor.Color = new Color(0.2f, 0.3f, 0.9f);
        Frames(1);
        // The expected blue is capped at 1, because lightening 0.9 can pass the top of the colour
        // range.
        Assert.Equal(MathF.Min(1f, 0.9f * DioramaBoard.BOARD_LIGHT), board.boardMaterial.Color.B, 3);
        Assert.Same(DioramaBoard.speckles, board.boardMaterial.MainTexture);
        // Pictures only: nothing of the board catches a line or a domino.
        Assert.Empty(board.GetComponentsInChildren<Collider>());
    }
}
