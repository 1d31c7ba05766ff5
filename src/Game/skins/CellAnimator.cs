using System.Numerics;
using Tumbletrail.Engine;

namespace Tumbletrail.Game;

/// <summary>
/// A small animation player for UI cells: named states, each a designed pose over normalised time (0 to 1). Playing
/// a state at a time poses it at once; with a playback speed above 0 the state then runs on by itself, looping.
/// </summary>
public sealed class CellAnimator : Behaviour
{
    private readonly Dictionary<int, Action<float>> _states = [];
    private Action<float>? _playing;
    private float _time;

    /// <summary>Normalised time advanced per second of unscaled time; 0 holds the pose where it was played.</summary>
    public float speed = 1f;

    /// <summary>A state name's identity, the same for every cell and every run.</summary>
    public static int StringToHash(string name)
    {
        // FNV-1a over the UTF-16 units: stable across processes, unlike string.GetHashCode.
        uint h = 2166136261;
        foreach (char c in name)
        {
            h ^= c;
            h *= 16777619;
        }
        return (int)h;
    }

    public void addState(string name, Action<float> pose)
    {
        ArgumentNullException.ThrowIfNull(pose);
        _states[StringToHash(name)] = pose;
    }

    public bool hasState(int stateHash) => _states.ContainsKey(stateHash);

    /// <summary>The normalised time last posed.</summary>
    public float normalizedTime => _time;

    /// <summary>Poses the state at <paramref name="normalizedTime"/>; only layer 0 exists, an unknown state is ignored.</summary>
    public void Play(int stateHash, int layer, float normalizedTime)
    {
        if (layer != 0 || !_states.TryGetValue(stateHash, out Action<float>? pose)) return;
        _playing = pose;
        _time = float.IsFinite(normalizedTime) ? normalizedTime : 0f;
        pose(_time);
    }

    protected override void Update()
    {
        if (_playing == null || speed == 0f) return;
        _time += Time.UnscaledDeltaTime * speed;
        if (_time > 1f) _time -= MathF.Floor(_time);
        _playing(_time);
    }
}

/// <summary>
/// The designed "scroll" state of a skin cell: the cell swells and brightens towards the middle of the carousel and
/// shrinks and fades towards its edges. Keys are (time, scale, opacity, lift); poses in between are linear.
/// </summary>
public sealed class ScrollPose
{
    private static readonly (float T, float Scale, float Alpha, float Lift)[] Keys =
    [
        (0f, 0.55f, 0.25f, -10f),
        (0.25f, 0.72f, 0.65f, 0f),
        (0.5f, 1.0f, 1f, 16f),
        (0.75f, 0.72f, 0.65f, 0f),
        (1f, 0.55f, 0.25f, -10f),
    ];

    private readonly RectTransform _body;
    private readonly CanvasGroup _group;
    private readonly Vector2 _rest;

    public ScrollPose(RectTransform body, CanvasGroup group)
    {
        _body = body;
        _group = group;
        _rest = body.AnchoredPosition;
    }

    public void pose(float t)
    {
        t = Mathf.Clamp01(t);
        int i = 1;
        while (i < Keys.Length - 1 && t > Keys[i].T) i++;
        var (t0, s0, a0, l0) = Keys[i - 1];
        var (t1, s1, a1, l1) = Keys[i];
        float k = t1 > t0 ? (t - t0) / (t1 - t0) : 0f;
        float scale = s0 + (s1 - s0) * k;
        _body.Transform.LocalScale = new Vector3(scale, scale, 1f);
        _body.AnchoredPosition = _rest + new Vector2(0f, l0 + (l1 - l0) * k);
        _group.Alpha = a0 + (a1 - a0) * k;
    }
}

/// <summary>A little burst of confetti squares from the middle of a UI element, played on demand (unscaled time).</summary>
public sealed class UiSparkle : Behaviour
{
    public const float DURATION = 0.55f;

    public readonly List<RectTransform> _pieces = [];
    public float _distance = 120f;
    private float _age = -1f;

    public bool isPlaying => _age >= 0f;

    public void Play()
    {
        _age = 0f;
        apply();
    }

    protected override void Update()
    {
        if (_age < 0f) return;
        _age += Time.UnscaledDeltaTime;
        apply();
    }

    // A burst cut short (its screen hidden) must not come back frozen with the screen.
    protected override void OnDisable()
    {
        if (_age < 0f) return;
        _age = DURATION;
        apply();
    }

    private void apply()
    {
        float t = Mathf.Clamp01(_age / DURATION);
        bool live = _age >= 0f && _age < DURATION;
        float travel = 1f - (1f - t) * (1f - t);
        for (int i = 0; i < _pieces.Count; i++)
        {
            RectTransform p = _pieces[i];
            if (!p) continue;
            if (p.GameObject.ActiveSelf != live) p.GameObject.SetActive(live);
            if (!live) continue;
            float a = i * MathF.Tau / _pieces.Count;
            p.AnchoredPosition = new Vector2(MathF.Cos(a), MathF.Sin(a)) * (_distance * travel);
            if (p.GameObject.GetComponent<Image>() is { } img) img.Alpha = 1f - t;
        }
        if (!live) _age = -1f;
    }
}
