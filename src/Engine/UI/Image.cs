using System.Numerics;

namespace Tumbletrail.Engine;

/// <summary>A coloured rectangle, optionally showing a sprite stretched (simple) or nine-sliced.</summary>
public sealed class Image : Graphic
{
    public Sprite? Sprite { get; set; }
    public ImageType Type { get; set; } = ImageType.Simple;
    /// <summary>Simple images keep the sprite's aspect, fitted inside the rectangle around the pivot.</summary>
    public bool PreserveAspect { get; set; }
    /// <summary>Sliced images draw their middle part (false leaves a frame).</summary>
    public bool FillCenter { get; set; } = true;

    /// <summary>Sizes the rectangle to the sprite's own pixel size (anchors collapse to a point, as the size then means pixels).</summary>
    public void SetNativeSize()
    {
        if (Sprite is not { } s)
        {
            Debug.LogWarning($"image '{Name}': no sprite to take a native size from");
            return;
        }
        RectTransform rt = RectTransform;
        float k = 100f / s.PixelsPerUnit;
        rt.AnchorMax = rt.AnchorMin;
        rt.SizeDelta = new Vector2(s.Width * k, s.Height * k);
    }

    internal override void Emit(UiDrawList list, in UiLayout layout, Color color, in UiClip clip)
    {
        UiRect r = layout.Rect;
        Sprite? s = Sprite;
        if (s != null && PreserveAspect && Type == ImageType.Simple && r.Width > 0 && r.Height > 0 && s.Width > 0 && s.Height > 0)
        {
            // Shrink one side around the pivot, which sits at (0, 0) of the local rectangle.
            float aspect = s.Aspect;
            if (r.Width / r.Height > aspect)
            {
                float w = r.Height * aspect;
                float px = r.Width > 0 ? -r.X / r.Width : 0.5f;
                r = new UiRect(-px * w, r.Y, w, r.Height);
            }
            else
            {
                float h = r.Width / aspect;
                float py = r.Height > 0 ? -r.Y / r.Height : 0.5f;
                r = new UiRect(r.X, -py * h, r.Width, h);
            }
        }
        UiDrawKind kind = s == null ? UiDrawKind.Rect : Type == ImageType.Sliced && s.Border != Vector4.Zero ? UiDrawKind.SlicedImage : UiDrawKind.Image;
        ref UiDrawCommand cmd = ref list.Add(kind, this, layout, r, color, clip);
        cmd.Sprite = s;
        if (kind == UiDrawKind.SlicedImage)
        {
            // Borders are in picture pixels; on screen they keep their size in canvas units.
            float k = 100f / s!.PixelsPerUnit;
            cmd.Border = s.Border * k * new Vector4(cmd.ScaleX, cmd.ScaleY, cmd.ScaleX, cmd.ScaleY);
            cmd.FillCenter = FillCenter;
        }
    }
}
