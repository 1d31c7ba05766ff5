namespace Tumbletrail.Engine;

/// <summary>
/// A short clip made of frames, loaded from an animated GIF (decoded by the backend). The GIF's first frame delay gives
/// the default frame rate; set <see cref="FrameRate"/> to override it (the decoder we use drops per-frame delays).
/// </summary>
public sealed class VideoClip
{
    private float _frameRate;

    /// <summary>A clip with a known frame count and no file (for tests and code-made clips).</summary>
    public VideoClip(string name, int frameCount, float frameRate, int width = 1, int height = 1)
    {
        Name = name;
        FrameCount = Math.Max(1, frameCount);
        FrameRate = frameRate;
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
    }

    private VideoClip(string name, string path) : this(name, 1, 10f) => Path = path;

    public string Name { get; }
    /// <summary>The GIF file, when loaded from one.</summary>
    public string? Path { get; }
    public int FrameCount { get; private set; }
    public int Width { get; private set; }
    public int Height { get; private set; }

    public float FrameRate
    {
        get => _frameRate;
        set => _frameRate = float.IsFinite(value) && value > 0 ? value : 10f;
    }

    public double Length => FrameCount / (double)_frameRate;

    internal object? BackendFrames;

    /// <summary>Reads a GIF's size, frame count and first delay; a missing or broken file logs an error and gives null.</summary>
    public static VideoClip? Load(string path, float? frameRate = null)
    {
        string full = System.IO.Path.IsPathRooted(path) ? path : System.IO.Path.Combine(Application.ContentPath, path);
        try
        {
            byte[] data = File.ReadAllBytes(full);
            if (!GifInfo.TryRead(data, out int w, out int h, out int frames, out int delayCs))
            {
                Debug.LogError($"not a readable GIF: {path}");
                return null;
            }
            var clip = new VideoClip(System.IO.Path.GetFileNameWithoutExtension(path), full)
            {
                Width = w,
                Height = h,
                FrameCount = Math.Max(1, frames),
            };
            clip.FrameRate = frameRate ?? (delayCs > 1 ? 100f / delayCs : 10f);
            return clip;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Debug.LogError($"cannot load video clip {path}: {e.Message}");
            return null;
        }
    }

    public override string ToString() => $"VideoClip({Name}, {FrameCount} frames at {FrameRate:0.#} fps)";
}

/// <summary>Walks a GIF's blocks without decoding pixels.</summary>
internal static class GifInfo
{
    public static bool TryRead(ReadOnlySpan<byte> d, out int width, out int height, out int frames, out int firstDelayCs)
    {
        width = height = frames = firstDelayCs = 0;
        if (d.Length < 13 || d[0] != 'G' || d[1] != 'I' || d[2] != 'F') return false;
        width = d[6] | (d[7] << 8);
        height = d[8] | (d[9] << 8);
        int pos = 13;
        if ((d[10] & 0x80) != 0) pos += 3 << ((d[10] & 7) + 1);
        bool delaySeen = false;
        while (pos < d.Length)
        {
            byte b = d[pos++];
            if (b == 0x3B) return frames > 0;
            if (b == 0x21)
            {
                if (pos >= d.Length) return false;
                byte label = d[pos++];
                if (label == 0xF9 && pos + 4 < d.Length && !delaySeen)
                {
                    firstDelayCs = d[pos + 2] | (d[pos + 3] << 8);
                    delaySeen = true;
                }
                if (!SkipSubBlocks(d, ref pos)) return false;
            }
            else if (b == 0x2C)
            {
                if (pos + 9 > d.Length) return false;
                byte packed = d[pos + 8];
                pos += 9;
                if ((packed & 0x80) != 0) pos += 3 << ((packed & 7) + 1);
                pos++; // LZW minimum code size
                if (!SkipSubBlocks(d, ref pos)) return false;
                frames++;
            }
            else return frames > 0;
        }
        return frames > 0;
    }

    private static bool SkipSubBlocks(ReadOnlySpan<byte> d, ref int pos)
    {
        while (pos < d.Length)
        {
            int len = d[pos++];
            if (len == 0) return true;
            pos += len;
        }
        return false;
    }
}
