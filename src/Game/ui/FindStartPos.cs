using System.Numerics;
using GameDatabase;
using Tumbletrail.Engine;

namespace Tumbletrail.Game;

/// <summary>Keeps its rectangle over the stage's start object as seen by the main camera.</summary>
public sealed class FindStartPos : Behaviour
{
    /// <summary>Replaces the main camera's projection (world point to screen pixels, origin bottom-left, z the depth in front).</summary>
    public static Func<Vector3, Vector3>? worldToScreen;

    private RectTransform _rt = null!;
    private ObjectBase? _start;
    private int _nextLookup;

    protected override void Awake() => _rt = RectTransform.Of(GameObject);

    protected override void Update()
    {
        ObjectBase? start = findStart();
        if (start == null) return;
        Vector3 world = start.Transform.Position;
        Vector3 p;
        if (worldToScreen is { } project) p = project(world);
        else if (Camera.Main is { } cam) p = cam.WorldToScreenPoint(world);
        else return;
        if (p.Z <= 0f || !float.IsFinite(p.X) || !float.IsFinite(p.Y)) return; // behind the camera: keep the last place
        _rt.SetScreenPosition(new Vector2(p.X, p.Y));
    }

    // The start object is pooled and lives across stages: keep it while it is in the scene, and look again (a scene
    // walk that allocates) only a few times a second while there is none.
    private ObjectBase? findStart()
    {
        if (_start is { IsDestroyed: false } s && s.GameObject.ActiveInHierarchy && s.type == OBJ_TYPE.START_POS) return s;
        _start = null;
        if (Time.FrameCount < _nextLookup) return null;
        _nextLookup = Time.FrameCount + 10;
        foreach (ObjectBase o in GameObject.FindObjectsOfType<ObjectBase>())
            if (o.type == OBJ_TYPE.START_POS) return _start = o;
        return null;
    }
}
