/*
 * Checks what a RawImage puts in the draw list as its source changes: a plain rectangle without a
 * surface, the surface of its VideoPlayer, or a texture set directly. The list is rebuilt after a
 * change, because the image looks up the player's current texture when it is drawn.
 */
using System.Numerics;
using Tumbletrail.Engine;

namespace Tumbletrail.Engine.Tests.UI;

public class RawImageTests : UiTestBase
{
    [Fact]
    public void A_raw_image_draws_its_players_current_surface_and_a_plain_panel_without_one()
    {
        Canvas canvas = NewCanvas();
        RectTransform rt = RectTransform.Create("video", canvas.Transform);
        rt.SizeDelta = new Vector2(160, 90);
        VideoPlayer player = rt.GameObject.AddComponent<VideoPlayer>();
        RawImage image = rt.GameObject.AddComponent<RawImage>();
        image.Video = player;

        UiDrawList list = UiSystem.Get().BuildDrawList();
        Assert.Equal(UiDrawKind.Rect, list[0].Kind); // no clip yet

        player.Clip = new VideoClip("a", 4, 10f, 32, 18);
        // Available as soon as the clip is set, with no frame run in between. It is kept to tell
        // the old surface from the new one.
        Texture2D first = player.Texture!;
        list = UiSystem.Get().BuildDrawList();
        Assert.Equal(UiDrawKind.RawImage, list[0].Kind);
        Assert.Same(first, list[0].Texture);

        // A new clip brings a new surface; the image follows it.
        player.Clip = new VideoClip("b", 4, 10f, 64, 64);
        list = UiSystem.Get().BuildDrawList();
        Assert.NotSame(first, list[0].Texture);
        Assert.Same(player.Texture, list[0].Texture);

        // The player is detached first, so the texture drawn can only come from the Texture
        // property.
        image.Video = null;
        image.Texture = first;
        Assert.Same(first, UiSystem.Get().BuildDrawList()[0].Texture);
    }
}
