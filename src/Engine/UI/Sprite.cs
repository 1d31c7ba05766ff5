using System.Numerics;

namespace Tumbletrail.Engine;

/// <summary>
/// A picture the UI can draw: a texture (by the key the renderer loads it with, e.g. a path under assets), the
/// region of it to use, its size in pixels and, for nine-slicing, its borders.
/// </summary>
public sealed class Sprite
{
    public Sprite(string textureKey, float width, float height, Vector4 border = default, UiRect? source = null, float pixelsPerUnit = 100)
    {
        TextureKey = textureKey ?? "";
        Width = width > 0 && float.IsFinite(width) ? width : 0;
        Height = height > 0 && float.IsFinite(height) ? height : 0;
        Border = Vector4.Max(border, Vector4.Zero);
        Source = source ?? new UiRect(0, 0, Width, Height);
        PixelsPerUnit = pixelsPerUnit > 0 ? pixelsPerUnit : 100;
    }

    /// <summary>A picture made in code: the whole of <paramref name="texture"/>, drawn from its pixels rather than from a file.</summary>
    public Sprite(Texture2D texture, float pixelsPerUnit = 100)
        : this(texture?.Name ?? "", texture?.Width ?? 0, texture?.Height ?? 0, default, null, pixelsPerUnit) => Texture = texture;

    /// <summary>A picture made in code for nine-slicing: <paramref name="border"/> (left, bottom, right, top) in its pixels.</summary>
    public Sprite(Texture2D texture, Vector4 border, float pixelsPerUnit = 100)
        : this(texture?.Name ?? "", texture?.Width ?? 0, texture?.Height ?? 0, border, null, pixelsPerUnit) => Texture = texture;

    public string TextureKey { get; }
    /// <summary>The code-made texture this picture shows, when it has one; it wins over <see cref="TextureKey"/>.</summary>
    public Texture2D? Texture { get; }
    /// <summary>Pixel size of the picture.</summary>
    public float Width { get; }
    public float Height { get; }
    /// <summary>Slicing borders in the picture's pixels: left, bottom, right, top (X, Y, Z, W).</summary>
    public Vector4 Border { get; }
    /// <summary>Region of the texture in texture pixels, measured from the texture's top-left corner (as image files are).</summary>
    public UiRect Source { get; }
    /// <summary>Picture pixels per 100 canvas units of native size (100: one picture pixel per canvas unit).</summary>
    public float PixelsPerUnit { get; }

    public float Aspect => Height > 0 ? Width / Height : 1;

    public override string ToString() => $"Sprite({TextureKey} {Width}x{Height})";
}
