/*
 * Turns a font's bytes into a table from codepoint to whole-pixel advance, then answers width
 * queries by summing entries. Load hands the file to Parse, which locates the tables, has
 * CharacterMap list codepoint and glyph pairs, and looks up an advance for each usable glyph. The
 * constructor is private and called at the end of Parse, so an instance starts with a finished
 * table that nothing here changes later. Numbers in the file are big-endian, hence the explicit
 * readers.
 */
using System.Buffers.Binary;
using System.Text;

namespace Tumbletrail.Engine;

/// <summary>
/// Text widths from a TrueType file's own metrics (its character map and horizontal advances), without a window: the
/// same widths the window's renderer gets from the font it bakes at <see cref="BakeSize"/> pixels (advances rounded
/// down to whole pixels at that size, then scaled), so layouts can be measured headless against the real font.
/// </summary>
public sealed class TrueTypeMeasurer : ITextMeasurer
{
    private readonly Dictionary<int, int> _advanceAtBake = [];
    private readonly int _fallback;

    public int BakeSize { get; }

    private TrueTypeMeasurer(int bakeSize, Dictionary<int, int> advances)
    {
        BakeSize = bakeSize;
        _advanceAtBake = advances;
        // Characters the font lacks are measured as '?'; if that is missing too, they add no
        // width.
        _fallback = advances.TryGetValue('?', out int q) ? q : 0;
    }

    /// <summary>Whether the font has a glyph for <paramref name="codepoint"/>.</summary>
    public bool HasGlyph(int codepoint) => _advanceAtBake.ContainsKey(codepoint);

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize)
    {
        float w = 0;
        // Runes join surrogate pairs, so a character outside the basic plane counts once. An
        // advance of 30 baked at 64 gives 15 at font size 32.
        foreach (Rune r in text.EnumerateRunes())
            w += (_advanceAtBake.TryGetValue(r.Value, out int a) ? a : _fallback) * fontSize / BakeSize;
        return w;
    }

    /// <summary>Reads the font at <paramref name="path"/>; throws <see cref="InvalidDataException"/> for a file that is not a TrueType font.</summary>
    public static TrueTypeMeasurer Load(string path, int bakeSize = 64) => Parse(File.ReadAllBytes(path), bakeSize);

    public static TrueTypeMeasurer Parse(byte[] font, int bakeSize = 64)
    {
        // The reads below carry no length checks: slicing past the end throws
        // ArgumentOutOfRangeException, which the catch turns into InvalidDataException.
        try
        {
            ReadOnlySpan<byte> f = font;
            int tables = U16(f, 4);
            int head = -1, hhea = -1, hmtx = -1, cmap = -1, maxp = -1;
            for (int i = 0; i < tables; i++)
            {
                // Directory records are 16 bytes each after a 12-byte header, with the tag first
                // and the table's offset at byte 8.
                int rec = 12 + i * 16;
                string tag = Encoding.ASCII.GetString(font, rec, 4);
                int offset = (int)BinaryPrimitives.ReadUInt32BigEndian(f[(rec + 8)..]);
                switch (tag)
                {
                    case "head": head = offset; break;
                    case "hhea": hhea = offset; break;
                    case "hmtx": hmtx = offset; break;
                    case "cmap": cmap = offset; break;
                    case "maxp": maxp = offset; break;
                }
            }
            if (head < 0 || hhea < 0 || hmtx < 0 || cmap < 0 || maxp < 0) throw new InvalidDataException("a table the metrics need is missing");
            // Pixel height as the rasteriser scales it: ascender − descender of the horizontal header.
            int ascent = S16(f, hhea + 4), descent = S16(f, hhea + 6);
            // Descent is normally negative, so subtracting it adds. Ascent 900, descent -300 and
            // bake size 64 give 64/1200, and an advance of 610 becomes 32.53, stored as 32.
            float scale = bakeSize / (float)(ascent - descent);
            int longMetrics = U16(f, hhea + 34);
            int glyphCount = U16(f, maxp + 4);

            var advances = new Dictionary<int, int>();
            foreach ((int codepoint, int glyph) in CharacterMap(font, cmap))
            {
                // Glyph 0 means "no glyph"; skipping it keeps HasGlyph false and lets the fallback
                // width apply.
                if (glyph <= 0 || glyph >= glyphCount) continue;
                // Glyphs past the long metrics share the last advance: with 3 entries, glyph 10
                // reads entry 2.
                int m = Math.Min(glyph, longMetrics - 1);
                int advance = U16(f, hmtx + m * 4);
                advances[codepoint] = (int)(advance * scale);
            }
            return new TrueTypeMeasurer(bakeSize, advances);
        }
        catch (ArgumentOutOfRangeException e) { throw new InvalidDataException("the font file is cut short", e); }
    }

    // Format 4 (the basic plane) and format 12 (all planes) subtables of the Unicode maps.
    private static List<(int, int)> CharacterMap(byte[] font, int cmap)
    {
        int count = U16(font, cmap + 2);
        int best = -1, bestFormat = 0;
        for (int i = 0; i < count; i++)
        {
            int rec = cmap + 4 + i * 8;
            int platform = U16(font, rec), encoding = U16(font, rec + 2);
            int sub = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(rec + 4));
            int format = U16(font, sub);
            bool unicode = platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10));
            if (!unicode || (format != 4 && format != 12)) continue;
            // Format 12 wins over 4 because it reaches past the basic plane; on a tie the first
            // subtable stays.
            if (format > bestFormat)
            {
                best = sub;
                bestFormat = format;
            }
        }
        if (best < 0) throw new InvalidDataException("no Unicode character map");
        var map = new List<(int, int)>();
        if (bestFormat == 12)
        {
            uint groups = BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(best + 12));
            for (uint g = 0; g < groups; g++)
            {
                int at = best + 16 + (int)g * 12;
                uint start = BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(at));
                uint end = BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(at + 4));
                uint glyph = BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(at + 8));
                // The 0x10000 cap limits each group and also ends the loop when end is the largest
                // uint, where c <= end would always hold.
                for (uint c = start; c <= end && c - start < 0x10000; c++) map.Add(((int)c, (int)(glyph + c - start)));
            }
            return map;
        }
        int segX2 = U16(font, best + 6);
        // Four parallel arrays of segX2 bytes each; the extra 2 skips a padding word after the end
        // codes.
        int ends = best + 14, starts = ends + segX2 + 2, deltas = starts + segX2, ranges = deltas + segX2;
        for (int s = 0; s < segX2 / 2; s++)
        {
            int end = U16(font, ends + s * 2), start = U16(font, starts + s * 2);
            int delta = S16(font, deltas + s * 2), rangeAt = ranges + s * 2, range = U16(font, rangeAt);
            // 0xFFFF belongs to the closing segment and is not mapped.
            for (int c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                // The mask wraps the sum to 16 bits: codepoint 65 with delta -36 gives glyph 29.
                if (range == 0) glyph = (c + delta) & 0xFFFF;
                else
                {
                    // The range is a byte offset counted from its own position in the file. A 0
                    // found there stays 0, without the delta, so Parse still drops it.
                    glyph = U16(font, rangeAt + range + (c - start) * 2);
                    if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                }
                map.Add((c, glyph));
            }
        }
        return map;
    }

    private static int U16(ReadOnlySpan<byte> f, int at) => BinaryPrimitives.ReadUInt16BigEndian(f[at..]);
    private static int S16(ReadOnlySpan<byte> f, int at) => BinaryPrimitives.ReadInt16BigEndian(f[at..]);
}
