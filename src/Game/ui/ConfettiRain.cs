/*
 * Moves a fixed set of child pieces as looping confetti. Awake collects them and gives each a
 * speed and a phase, matched by index; OnEnable lays them out above the area, and Update moves
 * them on unscaled time, so they keep falling while game time is stopped.
 */
using System.Numerics;
using Tumbletrail.Engine;

namespace Tumbletrail.Game;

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
        // The fixed seed repeats the same speeds and phases on each run.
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
            // Staggers the pieces from 40 to under 540 above the top edge so they don't enter as
            // one row; piece 14 gets 40 + 518 % 500 = 58.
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
