namespace Tumbletrail.Engine;

public enum UiDrawKind : byte
{
    /// <summary>A plain filled rectangle in <see cref="UiDrawCommand.Color"/> (an image without a sprite, a caret).</summary>
    Rect,
    /// <summary>A sprite's <see cref="Sprite.Source"/> region stretched over the rectangle, tinted by the colour.</summary>
    Image,
    /// <summary>A nine-sliced sprite: corners keep <see cref="UiDrawCommand.Border"/> (screen pixels), edges and middle stretch.</summary>
    SlicedImage,
    /// <summary>Text laid out inside the rectangle with its font size, alignment and wrapping.</summary>
    Text,
    /// <summary>A whole texture (<see cref="UiDrawCommand.Texture"/>, a video's surface) stretched over the rectangle.</summary>
    RawImage,
}
