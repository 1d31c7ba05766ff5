using System.Numerics;
using Tumbletrail.Engine;

namespace Tumbletrail.Game;

/// <summary>
/// Keeps a canvas at least 720 × 1280 units whatever the window: portrait screens scale by width, wider ones by
/// height, so layouts made for the reference fit both ways.
/// </summary>
public sealed class ScreenFit : Behaviour
{
    private Canvas? _canvas;

    protected override void Awake()
    {
        _canvas = GetComponent<Canvas>();
        fit();
    }

    protected override void Update() => fit();

    private void fit()
    {
        if (_canvas == null) return;
        Vector2 r = _canvas.ReferenceResolution;
        float screenAspect = Screen.Height > 0 ? Screen.Width / (float)Screen.Height : 1f;
        _canvas.MatchWidthOrHeight = screenAspect > r.X / r.Y ? 1f : 0f;
    }
}

/// <summary>A gentle breathing of the object's scale, to draw the eye (hints, stars).</summary>
public sealed class UiPulse : Behaviour
{
    public float amplitude = 0.05f;
    public float speed = 4f;
    public float phase;

    protected override void Update()
    {
        float s = 1f + amplitude * MathF.Sin(speed * Time.UnscaledTime + phase);
        Transform.LocalScale = new Vector3(s, s, 1f);
    }

    protected override void OnDisable() => Transform.LocalScale = Vector3.One;
}

/// <summary>Confetti for the cleared screen: its children fall, sway and turn, and start again from the top.</summary>
public sealed class ConfettiRain : Behaviour
{
    private RectTransform _rt = null!;
    private readonly List<RectTransform> _pieces = [];
    private float[] _speed = [];
    private float[] _sway = [];

    protected override void Awake()
    {
        _rt = RectTransform.Of(GameObject);
        foreach (Transform c in Transform.Children)
            if (c.GameObject.GetComponent<RectTransform>() is { } r) _pieces.Add(r);
        var rng = new Random(7);
        _speed = new float[_pieces.Count];
        _sway = new float[_pieces.Count];
        for (int i = 0; i < _pieces.Count; i++)
        {
            _speed[i] = 180f + 160f * rng.NextSingle();
            _sway[i] = 6.28f * rng.NextSingle();
        }
    }

    protected override void OnEnable()
    {
        UiRect area = _rt.Rect;
        for (int i = 0; i < _pieces.Count; i++)
        {
            float x = area.Width * ((i * 0.618f) % 1f - 0.5f);
            float y = area.Height * 0.5f + 40f + i * 37f % 500f;
            _pieces[i].AnchoredPosition = new Vector2(x, y);
        }
    }

    protected override void Update()
    {
        UiRect area = _rt.Rect;
        float dt = Time.UnscaledDeltaTime, t = Time.UnscaledTime;
        for (int i = 0; i < _pieces.Count; i++)
        {
            RectTransform p = _pieces[i];
            Vector2 pos = p.AnchoredPosition;
            pos.Y -= _speed[i] * dt;
            pos.X += MathF.Sin(t * 2f + _sway[i]) * 40f * dt;
            if (pos.Y < -area.Height * 0.5f - 40f) pos.Y = area.Height * 0.5f + 40f;
            p.AnchoredPosition = pos;
            p.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, t * (1.5f + _sway[i] * 0.3f));
        }
    }
}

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
