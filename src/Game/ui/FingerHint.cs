/*
 * Loops one gesture on unscaled time: each frame the phase u within the period sets both position
 * and scale, and enabling the object restarts it from the press.
 */
using System.Numerics;
using Tumbletrail.Engine;

namespace Tumbletrail.Game;

/// <summary>The tutorial finger's motion: press, slide along a short line, lift, again.</summary>
public sealed class FingerHint : Behaviour
{
    public Vector2 from = Vector2.Zero;
    public Vector2 to = new(150f, 40f);
    public float period = 1.6f;
    private RectTransform _rt = null!;
    private float _t;

    protected override void Awake() => _rt = RectTransform.Of(GameObject);

    protected override void OnEnable() => _t = 0f;

    protected override void Update()
    {
        _t += Time.UnscaledDeltaTime;
        // A period of zero or less holds u at 0, leaving the finger at its starting point.
        float u = period > 0 ? _t % period / period : 0f;
        // 0..0.15 press, 0.15..0.75 slide, 0.75..1 lifted at the end.
        float slide = Mathf.Clamp01((u - 0.15f) / 0.6f);
        // Smoothstep softens both ends of the slide: u = 0.3 gives 0.25, eased to about 0.16.
        slide = slide * slide * (3f - 2f * slide);
        _rt.AnchoredPosition = Vector2.Lerp(from, to, slide);
        float press = u < 0.15f ? 1f - u / 0.15f * 0.15f : u < 0.75f ? 0.85f : 1f;
        Transform.LocalScale = new Vector3(press, press, 1f);
    }
}
