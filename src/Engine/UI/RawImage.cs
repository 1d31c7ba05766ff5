namespace Tumbletrail.Engine;

/// <summary>Shows a texture made in code, such as the surface a <see cref="VideoPlayer"/> plays into, stretched over the rectangle.</summary>
public sealed class RawImage : Graphic
{
    /// <summary>The texture shown when no <see cref="Video"/> is set.</summary>
    public Texture2D? Texture { get; set; }

    /// <summary>A player whose current surface is shown (it changes with the player's clip).</summary>
    public VideoPlayer? Video { get; set; }

    /// <summary>What is drawn this frame; null draws a plain panel in the colour.</summary>
    public Texture2D? ShownTexture => Video != null ? Video.Texture : Texture;

    internal override void Emit(UiDrawList list, in UiLayout layout, Color color, in UiClip clip)
    {
        Texture2D? t = ShownTexture;
        ref UiDrawCommand cmd = ref list.Add(t == null ? UiDrawKind.Rect : UiDrawKind.RawImage, this, layout, layout.Rect, color, clip);
        cmd.Texture = t;
    }
}
