/*
 * Evaluates colour and alpha from two separate key arrays, so their keys may sit at different
 * times. Assignments pass through Sanitize, which leaves each array non-empty, sorted and with
 * finite times in 0..1. The evaluators rely on that when they read the first and last key
 * unchecked. Mode governs both arrays.
 */
namespace Tumbletrail.Engine;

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

    /// <summary>
    /// Shared by both key types through the time and withTime delegates; null or empty input
    /// becomes the single fallback key.
    /// </summary>
    private static T[] Sanitize<T>(T[]? keys, Func<T, float> time, Func<T, float, T> withTime, T fallback)
    {
        if (keys == null || keys.Length == 0)
        {
            Debug.LogWarning("gradient: no keys given; using one default key");
            return [fallback];
        }
        if (keys.Length > MaxKeys) Debug.LogWarning($"gradient: {keys.Length} keys given, keeping the first {MaxKeys}");
        // The limit applies before sorting, so a ninth key is dropped even if its time is
        // earliest. A non-finite time becomes 0.
        T[] copy = keys.Take(MaxKeys).Select(k => float.IsFinite(time(k)) ? withTime(k, Mathf.Clamp01(time(k))) : withTime(k, 0)).ToArray();
        // Array.Sort is unstable, so keys with equal times may change order.
        Array.Sort(copy, (a, b) => time(a).CompareTo(time(b)));
        return copy;
    }

    public Color Evaluate(float t)
    {
        t = Mathf.Clamp01(t);
        Color c = EvaluateColor(t);
        // Alpha comes from the alpha keys alone; the colour keys' own A is overwritten.
        return c with { A = EvaluateAlpha(t) };
    }

    private Color EvaluateColor(float t)
    {
        GradientColorKey[] k = _colorKeys;
        if (t <= k[0].Time) return k[0].Color;
        for (int i = 1; i < k.Length; i++)
        {
            // Stops at the first key at or after t. With keys at 0.2 and 0.6, t = 0.3 blends by
            // 0.1 / 0.4 = 0.25.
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
            // Fixed takes the later key's value: with keys at 0 and 1, t = 0.01 already gives the
            // second.
            if (Mode == GradientMode.Fixed) return k[i].Alpha;
            float span = k[i].Time - k[i - 1].Time;
            return Mathf.LerpUnclamped(k[i - 1].Alpha, k[i].Alpha, span <= 0 ? 1 : (t - k[i - 1].Time) / span);
        }
        return k[^1].Alpha;
    }
}
