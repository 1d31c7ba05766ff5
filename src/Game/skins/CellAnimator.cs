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
