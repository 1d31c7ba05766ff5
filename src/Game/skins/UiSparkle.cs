using System.Numerics;
using Tumbletrail.Engine;

namespace Tumbletrail.Game;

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
