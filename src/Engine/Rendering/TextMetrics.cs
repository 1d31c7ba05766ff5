using System.Numerics;

namespace Tumbletrail.Engine;

/// <summary>Text measuring for layout, answered by the backend's font (a rough estimate headless).</summary>
public static class TextMetrics
{
    /// <summary>Set by the window backend: width and height in pixels of a text at a font size.</summary>
    public static Func<string, float, Vector2>? Measurer { get; set; }

    public static Vector2 Measure(string text, float fontSize)
    {
        if (string.IsNullOrEmpty(text)) return new Vector2(0, fontSize);
        if (Measurer != null) return Measurer(text, fontSize);
        // Headless estimate: CJK characters are square, Latin ones about half as wide.
        float w = 0, lineW = 0;
        int lines = 1;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (LineBreaks.LengthAt(text, i) is int br and > 0)
            {
                lines++;
                w = MathF.Max(w, lineW);
                lineW = 0;
                i += br - 1;
                continue;
            }
            lineW += c > 0x2E80 ? fontSize : fontSize * 0.5f;
        }
        return new Vector2(MathF.Max(w, lineW), lines * fontSize);
    }
}
