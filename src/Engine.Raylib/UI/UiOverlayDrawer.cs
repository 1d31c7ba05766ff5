using System.Numerics;

namespace Tumbletrail.Engine.RaylibBackend;

/// <summary>
/// Draws the UI tree after the 3D scene: walks the frame's draw list and turns each command into 2D calls.
/// Text is laid out by the UI's own line breaker, measured with the real font, so what the UI measures headless
/// and what the window shows break lines the same way.
/// </summary>
public sealed class UiOverlayDrawer : IOverlayDrawer, ITextMeasurer
{
    private readonly List<UiTextLine> _lines = new(8);
    private Drawing2D? _g;

    public int Order => 0;

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize) =>
        _g?.MeasureLine(text, fontSize) ?? text.Length * fontSize * 0.55f;

    public void Draw(Drawing2D g)
    {
        _g = g;
        Text.Measurer = this;
        UiSystem? ui = UiSystem.Find();
        if (ui == null) return;
        UiDrawList list = ui.BuildDrawList();
        ReadOnlySpan<UiDrawCommand> commands = list.Commands;
        for (int i = 0; i < commands.Length; i++)
        {
            ref readonly UiDrawCommand cmd = ref commands[i];
            if (cmd.HasClip) g.PushClip(cmd.Clip.X, cmd.Clip.Y, cmd.Clip.Width, cmd.Clip.Height);
            DrawOne(g, in cmd);
            if (cmd.HasClip) g.PopClip();
        }
    }

    private void DrawOne(Drawing2D g, in UiDrawCommand cmd)
    {
        UiRect r = cmd.Rect;
        switch (cmd.Kind)
        {
            case UiDrawKind.Rect:
                g.FillRect(r.X, r.Y, r.Width, r.Height, cmd.Color, cmd.Rotation, cmd.Pivot);
                break;
            case UiDrawKind.Image:
            {
                if (PictureOrPanel(g, in cmd) is not { } tex) break;
                UiRect src = cmd.Sprite!.Source;
                if (src.Width <= 0 || src.Height <= 0) src = new UiRect(0, 0, tex.Width, tex.Height);
                g.DrawTexture(tex, src.X, src.Y, src.Width, src.Height, r.X, r.Y, r.Width, r.Height, cmd.Color, cmd.Rotation, cmd.Pivot);
                break;
            }
            case UiDrawKind.RawImage:
                if (cmd.Texture == null) g.FillRect(r.X, r.Y, r.Width, r.Height, cmd.Color, cmd.Rotation, cmd.Pivot);
                else g.DrawTexture(cmd.Texture, 0, 0, cmd.Texture.Width, cmd.Texture.Height, r.X, r.Y, r.Width, r.Height, cmd.Color, cmd.Rotation, cmd.Pivot);
                break;
            case UiDrawKind.SlicedImage:
                if (PictureOrPanel(g, in cmd) is { } sliced)
                    g.DrawNineSlice(sliced, r.X, r.Y, r.Width, r.Height, cmd.Sprite!.Border, cmd.Border, cmd.Color, cmd.FillCenter);
                break;
            case UiDrawKind.Text:
                DrawText(g, in cmd);
                break;
        }
    }

    /// <summary>The image's picture; an image without one is drawn as a plain coloured panel and gives null.</summary>
    private static Texture2D? PictureOrPanel(Drawing2D g, in UiDrawCommand cmd)
    {
        Texture2D? tex = cmd.Sprite == null ? null : cmd.Sprite.Texture ?? g.GetTexture(cmd.Sprite.TextureKey);
        if (tex == null) g.FillRect(cmd.Rect.X, cmd.Rect.Y, cmd.Rect.Width, cmd.Rect.Height, cmd.Color, cmd.Rotation, cmd.Pivot);
        return tex;
    }

    private void DrawText(Drawing2D g, in UiDrawCommand cmd)
    {
        string? text = cmd.Text;
        if (string.IsNullOrEmpty(text)) return;
        int n = UiTextLayout.Layout(in cmd, this, _lines);
        for (int i = 0; i < n; i++)
        {
            UiTextLine line = _lines[i];
            g.DrawTextLine(text.AsSpan(line.Start, line.Length), line.X, line.Top, cmd.FontSize, cmd.Color);
        }
    }
}
