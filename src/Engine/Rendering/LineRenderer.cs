using System.Numerics;

namespace Tumbletrail.Engine;

public readonly record struct GradientColorKey(Color Color, float Time);
public readonly record struct GradientAlphaKey(float Alpha, float Time);

public enum GradientMode { Blend, Fixed }

/// <summary>Colour over 0..1 from colour keys and alpha keys (at most 8 of each, sorted by time when set).</summary>
public sealed class Gradient
{
    public const int MaxKeys = 8;

    private GradientColorKey[] _colorKeys = [new(Color.White, 0), new(Color.White, 1)];
    private GradientAlphaKey[] _alphaKeys = [new(1, 0), new(1, 1)];

    public GradientMode Mode { get; set; }

    /// <summary>A copy of the colour keys; assign a new array to change them.</summary>
    public GradientColorKey[] ColorKeys
    {
        get => (GradientColorKey[])_colorKeys.Clone();
        set => _colorKeys = Sanitize(value, static k => k.Time, static (k, t) => k with { Time = t }, new GradientColorKey(Color.White, 0));
    }

    /// <summary>A copy of the alpha keys; assign a new array to change them.</summary>
    public GradientAlphaKey[] AlphaKeys
    {
        get => (GradientAlphaKey[])_alphaKeys.Clone();
        set => _alphaKeys = Sanitize(value, static k => k.Time, static (k, t) => k with { Time = t }, new GradientAlphaKey(1, 0));
    }

    public int ColorKeyCount => _colorKeys.Length;
    public int AlphaKeyCount => _alphaKeys.Length;

    public void SetKeys(GradientColorKey[] colorKeys, GradientAlphaKey[] alphaKeys)
    {
        ColorKeys = colorKeys;
        AlphaKeys = alphaKeys;
    }

    private static T[] Sanitize<T>(T[]? keys, Func<T, float> time, Func<T, float, T> withTime, T fallback)
    {
        if (keys == null || keys.Length == 0)
        {
            Debug.LogWarning("gradient: no keys given; using one default key");
            return [fallback];
        }
        if (keys.Length > MaxKeys) Debug.LogWarning($"gradient: {keys.Length} keys given, keeping the first {MaxKeys}");
        T[] copy = keys.Take(MaxKeys).Select(k => float.IsFinite(time(k)) ? withTime(k, Mathf.Clamp01(time(k))) : withTime(k, 0)).ToArray();
        Array.Sort(copy, (a, b) => time(a).CompareTo(time(b)));
        return copy;
    }

    public Color Evaluate(float t)
    {
        t = Mathf.Clamp01(t);
        Color c = EvaluateColor(t);
        return c with { A = EvaluateAlpha(t) };
    }

    private Color EvaluateColor(float t)
    {
        GradientColorKey[] k = _colorKeys;
        if (t <= k[0].Time) return k[0].Color;
        for (int i = 1; i < k.Length; i++)
        {
            if (t > k[i].Time) continue;
            if (Mode == GradientMode.Fixed) return k[i].Color;
            float span = k[i].Time - k[i - 1].Time;
            return Color.LerpUnclamped(k[i - 1].Color, k[i].Color, span <= 0 ? 1 : (t - k[i - 1].Time) / span);
        }
        return k[^1].Color;
    }

    private float EvaluateAlpha(float t)
    {
        GradientAlphaKey[] k = _alphaKeys;
        if (t <= k[0].Time) return k[0].Alpha;
        for (int i = 1; i < k.Length; i++)
        {
            if (t > k[i].Time) continue;
            if (Mode == GradientMode.Fixed) return k[i].Alpha;
            float span = k[i].Time - k[i - 1].Time;
            return Mathf.LerpUnclamped(k[i - 1].Alpha, k[i].Alpha, span <= 0 ? 1 : (t - k[i - 1].Time) / span);
        }
        return k[^1].Alpha;
    }
}

public enum LineTextureMode { Stretch, Tile }

/// <summary>
/// A polyline drawn as a ribbon that faces the camera: points in world or local space, a width from start to end,
/// a colour gradient along its length and a material whose main texture (offset and scale) is mapped along it.
/// </summary>
public sealed class LineRenderer : Behaviour, IRenderListed
{
    private Vector3[] _positions = new Vector3[2];
    private int _count = 2;
    private Gradient _gradient = new();

    int IRenderListed.RenderSlot { get; set; } = -1;

    public bool UseWorldSpace { get; set; } = true;
    public float StartWidth { get; set; } = 0.1f;
    public float EndWidth { get; set; } = 0.1f;
    public float WidthMultiplier { get; set; } = 1f;
    public Material? Material { get; set; }
    public LineTextureMode TextureMode { get; set; }
    public bool Loop { get; set; }

    /// <summary>The colour along the line. The getter returns the renderer's own gradient; assigning copies the keys.</summary>
    public Gradient ColorGradient
    {
        get => _gradient;
        set
        {
            var g = new Gradient { Mode = value?.Mode ?? GradientMode.Blend };
            if (value != null) g.SetKeys(value.ColorKeys, value.AlphaKeys);
            _gradient = g;
        }
    }

    public Color StartColor
    {
        get => _gradient.Evaluate(0);
        set => SetEndColors(value, EndColor);
    }

    public Color EndColor
    {
        get => _gradient.Evaluate(1);
        set => SetEndColors(StartColor, value);
    }

    private void SetEndColors(Color start, Color end) =>
        _gradient.SetKeys([new(start, 0), new(end, 1)], [new(start.A, 0), new(end.A, 1)]);

    public int PositionCount
    {
        get => _count;
        set
        {
            int n = Math.Max(0, value);
            if (n > _positions.Length) Array.Resize(ref _positions, Math.Max(n, _positions.Length * 2));
            for (int i = _count; i < n; i++) _positions[i] = Vector3.Zero;
            _count = n;
        }
    }

    public void SetPosition(int index, Vector3 position)
    {
        if ((uint)index >= (uint)_count)
        {
            Debug.LogWarning($"LineRenderer '{Name}': position index {index} is outside 0..{_count - 1}");
            return;
        }
        _positions[index] = position;
    }

    public Vector3 GetPosition(int index) => (uint)index < (uint)_count ? _positions[index] : Vector3.Zero;

    /// <summary>Sets the count and the points at once.</summary>
    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        PositionCount = positions.Length;
        positions.CopyTo(_positions);
    }

    public void SetPositions(IReadOnlyList<Vector3> positions)
    {
        PositionCount = positions.Count;
        for (int i = 0; i < positions.Count; i++) _positions[i] = positions[i];
    }

    public ReadOnlySpan<Vector3> Positions => _positions.AsSpan(0, _count);

    /// <summary>Point <paramref name="index"/> in world space.</summary>
    public Vector3 GetWorldPosition(int index)
    {
        Vector3 p = GetPosition(index);
        return UseWorldSpace ? p : Transform.TransformPoint(p);
    }

    public float WidthAt(float t) => Mathf.LerpUnclamped(StartWidth, EndWidth, Mathf.Clamp01(t)) * WidthMultiplier;

    protected override void OnEnable() => RenderWorld.Get().LineRenderers.Add(this);
    protected override void OnDisable() => RenderWorld.Find()?.LineRenderers.Remove(this);
}
