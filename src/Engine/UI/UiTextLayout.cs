using System.Numerics;

namespace Tumbletrail.Engine;

/// <summary>
/// Line breaking and placement for text commands, so every renderer lays text out the same way: explicit line
/// breaks (CR LF, LF or a lone CR), wrapping at spaces for words and between any two wide (CJK) characters, and the nine
/// alignments inside the rectangle. Positions are screen pixels with the origin bottom-left, in the command's
/// unturned frame (turn them about <see cref="UiDrawCommand.Pivot"/> when <see cref="UiDrawCommand.Rotation"/> is not 0).
/// </summary>
public static class UiTextLayout
{
    /// <summary>Fills <paramref name="lines"/> (cleared first) for a text command; returns the line count.</summary>
    public static int Layout(in UiDrawCommand cmd, ITextMeasurer measurer, List<UiTextLine> lines)
    {
        lines.Clear();
        string? text = cmd.Text;
        if (string.IsNullOrEmpty(text) || cmd.FontSize <= 0) return 0;
        UiRect r = cmd.Rect;
        float size = cmd.FontSize;
        float lineHeight = size * (cmd.LineSpacing > 0 ? cmd.LineSpacing : 1);
        BreakLines(text, cmd.Wrap ? r.Width : float.PositiveInfinity, size, measurer, lines);

        int count = lines.Count;
        if (cmd.ClipVertical && count > 1)
        {
            // Keep the lines that fit whole (always the first, so a too-small label still says something).
            int fit = Math.Max(1, (int)MathF.Floor((r.Height + 1e-3f) / lineHeight));
            if (fit < count) lines.RemoveRange(fit, count - fit);
            count = lines.Count;
        }
        float total = count * lineHeight;
        int col = (int)cmd.Alignment % 3, row = (int)cmd.Alignment / 3;
        float top = row switch { 0 => r.YMax, 1 => r.Y + (r.Height + total) * 0.5f, _ => r.Y + total };
        for (int i = 0; i < count; i++)
        {
            UiTextLine l = lines[i];
            float x = col switch { 0 => r.X, 1 => r.X + (r.Width - l.Width) * 0.5f, _ => r.XMax - l.Width };
            lines[i] = l with { X = x, Top = top - i * lineHeight };
        }
        return count;
    }

    /// <summary>Breaks <paramref name="text"/> into lines no wider than <paramref name="maxWidth"/> (positions left at 0).</summary>
    public static void BreakLines(string text, float maxWidth, float fontSize, ITextMeasurer measurer, List<UiTextLine> lines)
    {
        int start = 0;
        int i = 0;
        float width = 0;
        int lastBreak = -1; // index where the line may end (exclusive), text resuming at lastResume
        int lastResume = -1;
        float widthAtBreak = 0;
        while (i < text.Length)
        {
            char c = text[i];
            if (LineBreaks.LengthAt(text, i) is int br and > 0)
            {
                lines.Add(new UiTextLine(start, i - start, 0, 0, width));
                i += br;
                start = i;
                width = 0;
                lastBreak = -1;
                continue;
            }
            float w = measurer.MeasureWidth(text.AsSpan(i, 1), fontSize);
            bool wide = IsWide(c);
            if (c != ' ' && width + w > maxWidth && i > start)
            {
                int end, resume;
                float lineWidth;
                if (lastBreak > start)
                {
                    end = lastBreak;
                    resume = lastResume;
                    lineWidth = widthAtBreak;
                }
                else
                {
                    end = resume = i; // one long word: cut it
                    lineWidth = width;
                }
                lines.Add(new UiTextLine(start, end - start, 0, 0, lineWidth));
                start = resume;
                while (start < text.Length && text[start] == ' ') start++;
                i = start;
                width = 0;
                lastBreak = -1;
                continue;
            }
            if (c == ' ')
            {
                if (i == start || text[i - 1] != ' ')
                {
                    lastBreak = i;
                    widthAtBreak = width;
                }
                lastResume = i + 1;
            }
            else if (wide && i > start)
            {
                // A line may end before a wide character.
                lastBreak = lastResume = i;
                widthAtBreak = width;
            }
            width += w;
            i++;
            if (wide)
            {
                lastBreak = lastResume = i;
                widthAtBreak = width;
            }
        }
        lines.Add(new UiTextLine(start, text.Length - start, 0, 0, width));
    }

    private static bool IsWide(char c) => c >= 0x2E80 && (c <= 0xA4CF || (c >= 0xAC00 && c <= 0xD7A3) || (c >= 0xF900 && c <= 0xFAFF) || (c >= 0xFF00 && c <= 0xFF60));
}
