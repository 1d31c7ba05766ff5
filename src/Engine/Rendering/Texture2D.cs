using System.Numerics;

namespace Tumbletrail.Engine;

/// <summary>
/// An image for meshes, lines and the UI: either a PNG file (decoded by the backend; its size is read from the
/// header so layout works headless) or pixels set in code. The backend uploads it on first use and again after
/// <see cref="Apply"/>.
/// </summary>
public sealed class Texture2D
{
    private byte[]? _pixels;

    /// <summary>A texture of <paramref name="width"/> × <paramref name="height"/> RGBA pixels, all white.</summary>
    public Texture2D(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        _pixels = new byte[Width * Height * 4];
        Array.Fill(_pixels, (byte)255);
    }

    private Texture2D(string path, int width, int height)
    {
        Path = path;
        Width = width;
        Height = height;
    }

    private Texture2D(int width, int height, string name, bool dynamic)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        Name = name;
        IsDynamic = dynamic;
    }

    /// <summary>A texture whose pixels the backend fills (video frames); it has no pixel data of its own.</summary>
    public static Texture2D CreateDynamic(int width, int height, string name = "Dynamic") => new(width, height, name, true);

    public bool IsDynamic { get; }

    public string Name { get; set; } = "";
    /// <summary>The PNG file, when loaded from one.</summary>
    public string? Path { get; }
    public int Width { get; private set; }
    public int Height { get; private set; }
    public TextureWrapMode WrapMode { get; set; } = TextureWrapMode.Repeat;
    public FilterMode FilterMode { get; set; } = FilterMode.Bilinear;
    /// <summary>Bumped by <see cref="Apply"/>; the backend re-uploads when it changes.</summary>
    public int Version { get; private set; }

    /// <summary>RGBA bytes, row by row from the top, or null for a file texture.</summary>
    public ReadOnlySpan<byte> Pixels => _pixels;

    internal object? BackendHandle;
    internal int BackendVersion = -1;
    /// <summary>Set by the one owner of a texture it made (a video surface) when it stops using it: the backend frees
    /// the GPU copy after the first frame that does not draw it.</summary>
    internal bool Dropped;

    private static Texture2D? _white;
    /// <summary>A shared 1 × 1 white texture.</summary>
    public static Texture2D White => _white ??= new Texture2D(1, 1) { Name = "White" };

    /// <summary>Loads a PNG; a missing or unreadable file logs an error and gives null.</summary>
    public static Texture2D? Load(string path)
    {
        try
        {
            string full = System.IO.Path.IsPathRooted(path) ? path : System.IO.Path.Combine(Application.ContentPath, path);
            using FileStream fs = File.OpenRead(full);
            Span<byte> head = stackalloc byte[24];
            if (fs.Read(head) < 24 || head[0] != 0x89 || head[1] != (byte)'P' || head[2] != (byte)'N' || head[3] != (byte)'G')
            {
                Debug.LogError($"not a PNG file: {path}");
                return null;
            }
            int w = (head[16] << 24) | (head[17] << 16) | (head[18] << 8) | head[19];
            int h = (head[20] << 24) | (head[21] << 16) | (head[22] << 8) | head[23];
            return new Texture2D(full, w, h) { Name = System.IO.Path.GetFileNameWithoutExtension(path) };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Debug.LogError($"cannot load texture {path}: {e.Message}");
            return null;
        }
    }

    public Color GetPixel(int x, int y)
    {
        if (_pixels == null || x < 0 || y < 0 || x >= Width || y >= Height) return Color.Clear;
        int i = ((Height - 1 - y) * Width + x) * 4;
        return Color.FromBytes(_pixels[i], _pixels[i + 1], _pixels[i + 2], _pixels[i + 3]);
    }

    /// <summary>Sets a pixel (origin bottom-left, as texture coordinates); call <see cref="Apply"/> after a batch of changes.</summary>
    public void SetPixel(int x, int y, Color c)
    {
        if (_pixels == null || x < 0 || y < 0 || x >= Width || y >= Height) return;
        int i = ((Height - 1 - y) * Width + x) * 4;
        _pixels[i] = ToByte(c.R);
        _pixels[i + 1] = ToByte(c.G);
        _pixels[i + 2] = ToByte(c.B);
        _pixels[i + 3] = ToByte(c.A);
    }

    /// <summary>Replaces all pixels with RGBA bytes (row by row from the top); the length must be width × height × 4.</summary>
    public void SetPixelData(ReadOnlySpan<byte> rgba)
    {
        if (_pixels == null || rgba.Length != _pixels.Length)
        {
            Debug.LogWarning($"texture '{Name}': pixel data of {rgba.Length} bytes does not fit {Width}x{Height}");
            return;
        }
        rgba.CopyTo(_pixels);
    }

    public void Apply() => Version++;

    private Vector4 _mean, _meanPremultiplied;
    private int _meanVersion = -1;

    /// <summary>
    /// The mean of all pixels (RGBA, 0..1), with colours weighted by their alpha when <paramref name="premultiplied"/>
    /// (the mean of a decal laid over a colour is that colour × (1 − mean.A) + mean.RGB); null for a texture without
    /// pixels of its own (a file or a video). For meshes too small on screen for the image's details. Kept until the
    /// next <see cref="Apply"/>.
    /// </summary>
    public Vector4? Mean(bool premultiplied)
    {
        if (_pixels == null) return null;
        if (_meanVersion != Version)
        {
            double r = 0, g = 0, b = 0, a = 0, pr = 0, pg = 0, pb = 0;
            for (int i = 0; i < _pixels.Length; i += 4)
            {
                double al = _pixels[i + 3];
                r += _pixels[i];
                g += _pixels[i + 1];
                b += _pixels[i + 2];
                a += al;
                pr += _pixels[i] * al;
                pg += _pixels[i + 1] * al;
                pb += _pixels[i + 2] * al;
            }
            double n = _pixels.Length / 4 * 255.0;
            _mean = new Vector4((float)(r / n), (float)(g / n), (float)(b / n), (float)(a / n));
            _meanPremultiplied = new Vector4((float)(pr / n / 255), (float)(pg / n / 255), (float)(pb / n / 255), (float)(a / n));
            _meanVersion = Version;
        }
        return premultiplied ? _meanPremultiplied : _mean;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    public override string ToString() => $"Texture2D({Name} {Width}x{Height})";
}
