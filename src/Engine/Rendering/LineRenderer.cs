using System.Numerics;

namespace Tumbletrail.Engine;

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
