using System.Numerics;
using Tumbletrail.Engine;

namespace Tumbletrail.Game;

/// <summary>
/// A button's feel: its face rises a little under the mouse, and sinks onto its shadow and shrinks while pressed,
/// tweened on real time so it answers while the game is paused too.
/// </summary>
public sealed class ButtonJuice : Behaviour
{
    public const float LIFT = 6f, HOVER_LIFT = 9f, PRESS_SCALE = 0.95f, HOVER_SCALE = 1.03f;

    public Selectable? button;
    public RectTransform? face;
    private int _state = -1;
    private float _y;

    public int state => _state;

    protected override void OnEnable()
    {
        _state = -1;
        if (face == null) return;
        face.Transform.KillTweens();
        face.Transform.LocalScale = Vector3.One;
        setLift(LIFT);
    }

    protected override void Update()
    {
        if (button == null || face == null) return;
        int s = !button.IsInteractable() ? 0 : button.IsPressed ? 2 : button.IsHovered ? 1 : 0;
        if (s == _state) return;
        bool first = _state < 0;
        _state = s;
        float scale = s == 2 ? PRESS_SCALE : s == 1 ? HOVER_SCALE : 1f;
        float lift = s == 2 ? 1f : s == 1 ? HOVER_LIFT : LIFT;
        face.Transform.KillTweens();
        if (first)
        {
            face.Transform.LocalScale = new Vector3(scale, scale, 1f);
            setLift(lift);
            return;
        }
        float d = s == 2 ? 0.06f : 0.16f;
        Ease ease = s == 2 ? Ease.OutQuad : Ease.OutBack;
        face.Transform.ScaleTo(new Vector3(scale, scale, 1f), d).SetEase(ease).SetUpdate(true);
        Tween.To(face.Transform, _ => _y, (_, v) => setLift(v), lift, d).SetEase(ease).SetUpdate(true);
    }

    private void setLift(float y)
    {
        _y = y;
        if (face != null) face.AnchoredPosition = new Vector2(0f, y * 0.5f);
    }
}
