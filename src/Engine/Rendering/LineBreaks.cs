namespace Tumbletrail.Engine;

/// <summary>
/// Line breaks as every text layout reads them: CR LF, a lone LF and a lone CR each end one line, so text written on
/// any system breaks the same way and a CR is never drawn as a glyph.
/// </summary>
public static class LineBreaks
{
    /// <summary>Length of the line break at <paramref name="i"/>: 2 for CR LF, 1 for a lone LF or CR, 0 for none.</summary>
    public static int LengthAt(ReadOnlySpan<char> text, int i)
    {
        if ((uint)i >= (uint)text.Length) return 0;
        return text[i] switch
        {
            '\n' => 1,
            '\r' => i + 1 < text.Length && text[i + 1] == '\n' ? 2 : 1,
            _ => 0,
        };
    }

    /// <summary>Where the first line break is, or -1; its length in <paramref name="length"/>.</summary>
    public static int IndexOf(ReadOnlySpan<char> text, out int length)
    {
        int i = text.IndexOfAny('\r', '\n');
        length = LengthAt(text, i);
        return i;
    }

    /// <summary>The first line of <paramref name="text"/>; <paramref name="rest"/> is what follows its break. False when there is no break.</summary>
    public static bool Split(ReadOnlySpan<char> text, out ReadOnlySpan<char> line, out ReadOnlySpan<char> rest)
    {
        int i = IndexOf(text, out int length);
        if (i < 0)
        {
            line = text;
            rest = default;
            return false;
        }
        line = text[..i];
        rest = text[(i + length)..];
        return true;
    }
}
