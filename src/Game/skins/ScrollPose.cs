using System.Numerics;
using Tumbletrail.Engine;

namespace Tumbletrail.Game;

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
