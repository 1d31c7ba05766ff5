using System.Numerics;
using GameDatabase;
using Tumbletrail.Engine;
using static Tumbletrail.Game.GameManager;

namespace Tumbletrail.Game;

/// <summary>
/// While a later line may be drawn, rings pulse where it can begin next by the recorder's rules: just beyond each end
/// of the lines drawn so far, on open floor of the play area (not on a domino, a flat decoration or scenery). The
/// first line's place, the start pad, has its own ring.
/// </summary>
public sealed class NextStartMarkers : Behaviour
{
    public const int MAX_MARKERS = 8;
    /// <summary>How far beyond a line's end the next line may begin clear of its last domino.</summary>
    public const float BEYOND = 0.16f;

    public readonly List<RectTransform> markers = [];
    private readonly Vector3[] _at = new Vector3[MAX_MARKERS];
    private int _count;
    private int _seenDrags = int.MinValue;
    private int _refreshFrame;

    public int placeCount => _count;
    public ReadOnlySpan<Vector3> places => _at.AsSpan(0, _count);

    private static bool canDrawLater =>
        GameManager.instance?.gameState.Value is GAMESTATE.PLAY or GAMESTATE.TITLE
        && DragPointsRecorder.CURRENT_DRAG_COUNT > 0 && DragPointsRecorder.CURRENT_DRAG_COUNT < DragPointsRecorder.MAX_DRAG_COUNT;

    protected override void Update()
    {
        bool show = canDrawLater;
        int drags = DragPointsRecorder.CURRENT_DRAG_COUNT;
        // Dominoes rise for a moment after a line: look again a little later too.
        if (drags != _seenDrags)
        {
            _seenDrags = drags;
            _refreshFrame = Time.FrameCount + 45;
            refresh();
        }
        else if (Time.FrameCount == _refreshFrame) refresh();
        Camera? cam = Camera.Main;
        float pulse = 1f + 0.15f * MathF.Sin(Time.UnscaledTime * 5f);
        for (int i = 0; i < markers.Count; i++)
        {
            RectTransform m = markers[i];
            bool on = show && cam != null && i < _count;
            if (m.GameObject.ActiveSelf != on) m.GameObject.SetActive(on);
            if (!on) continue;
            Vector3 p = cam!.WorldToScreenPoint(_at[i]);
            if (p.Z <= 0f) continue;
            m.SetScreenPosition(new Vector2(p.X, p.Y));
            m.Transform.LocalScale = new Vector3(pulse, pulse, 1f);
        }
    }

    /// <summary>Finds the places again from the lines on the floor now.</summary>
    public void refresh()
    {
        _count = 0;
        StageLoader? loader = StageLoader.instance;
        if (loader == null) return;
        foreach (KeyValuePair<int, List<Domino>> line in loader.stagePlacement.draggedDominos)
        {
            List<Domino> d = line.Value;
            if (d.Count == 0) continue;
            consider(d[0], d.Count > 1 ? d[1] : null);
            if (d.Count > 1) consider(d[^1], d[^2]);
        }
    }

    private void consider(Domino end, Domino? inner)
    {
        if (_count >= MAX_MARKERS || !end) return;
        Vector3 e = end.Transform.Position;
        Vector3 dir = inner ? e - inner!.Transform.Position : end.Transform.Forward;
        dir.Y = 0f;
        if (dir.LengthSquared() < 1e-8f) dir = Vector3.UnitZ;
        Vector3 at = e + Vector3.Normalize(dir) * BEYOND;
        at.Y = 0f;
        if (!PlayArea.Contains(at.X, at.Z) || !DragPointsRecorder.canStartAt(at)) return;
        _at[_count++] = at;
    }
}
