using System.Numerics;
using GameDatabase;
using Tumbletrail.Engine;
using static Tumbletrail.Game.GameManager;

namespace Tumbletrail.Game;

/// <summary>
/// The tutorial hand's motion: it presses on the start pad and traces this stage's recorded solution towards the
/// first flag, lifts, and starts again. It steps aside (fades out) while a finger is down, so it never hides the line
/// being drawn, and once the last line is drawn. Without a recorded solution it traces straight from the start to the first flag.
/// </summary>
public sealed class TutorialTrace : Behaviour
{
    public const float PERIOD = 2.8f;
    public const float FADE_SPEED = 8f;

    private RectTransform _rt = null!;
    private CanvasGroup? _group;
    private Vector3[] _path = [];
    private float[] _arc = [];
    private int _forStage = int.MinValue;
    private int _nextLook;
    private float _t, _shown = 1f;

    public IReadOnlyList<Vector3> path => _path;
    /// <summary>How visible the hand is between 0 (a finger is down) and 1.</summary>
    public float shown => _shown;

    protected override void Awake()
    {
        _rt = RectTransform.Of(GameObject);
        _group = GetComponent<CanvasGroup>() ?? GameObject.AddComponent<CanvasGroup>();
        _group.BlocksRaycasts = false;
    }

    protected override void OnEnable() => _t = 0f;

    protected override void Update()
    {
        // Out of the way while a finger is down, and once every line is drawn (nothing is left to show).
        bool down = TouchInput.Fingers.Count > 0 || DragPointsRecorder.CURRENT_DRAG_COUNT <= 0;
        _shown = Mathf.MoveTowards(_shown, down ? 0f : 1f, Time.UnscaledDeltaTime * FADE_SPEED);
        StageLoader? loader = StageLoader.instance;
        int stage = loader?.stageNumber ?? -1;
        // Looked at again while the stage has put nothing down yet; a stage with a start but no flag keeps its one
        // point (looking on would cost a search of the stage every quarter second for as long as it is played).
        if (stage != _forStage || (_path.Length == 0 && Time.FrameCount >= _nextLook))
        {
            _forStage = stage;
            _nextLook = Time.FrameCount + 15;
            rebuild(loader);
        }
        _t += Time.UnscaledDeltaTime;
        float u = _t % PERIOD / PERIOD;
        // 0..0.12 press on the pad, 0.12..0.8 trace, then rest at the end and fade before the next round.
        float s = Mathf.Clamp01((u - 0.12f) / 0.68f);
        s = s * s * (3f - 2f * s);
        float press = u < 0.12f ? 1f - 0.12f * (u / 0.12f) : u < 0.8f ? 0.88f : 1f;
        float fade = u > 0.86f ? 1f - (u - 0.86f) / 0.14f : u < 0.05f ? u / 0.05f : 1f;
        if (_group != null) _group.Alpha = _shown * fade;
        Transform.LocalScale = new Vector3(press, press, 1f);
        if (_path.Length == 0 || Camera.Main is not { } cam) return;
        Vector3 p = cam.WorldToScreenPoint(along(s * _arc[^1]));
        if (p.Z > 0f && float.IsFinite(p.X) && float.IsFinite(p.Y)) _rt.SetScreenPosition(new Vector2(p.X, p.Y));
    }

    private Vector3 along(float distance)
    {
        if (_path.Length == 1) return _path[0];
        for (int i = 1; i < _path.Length; i++)
        {
            if (distance > _arc[i] && i < _path.Length - 1) continue;
            float seg = _arc[i] - _arc[i - 1];
            return Vector3.Lerp(_path[i - 1], _path[i], seg > 0f ? Mathf.Clamp01((distance - _arc[i - 1]) / seg) : 1f);
        }
        return _path[^1];
    }

    // The first line of the recorded solution, up to its point nearest the first flag.
    private void rebuild(StageLoader? loader)
    {
        _path = [];
        _arc = [];
        if (loader == null) return;
        Vector3? start = null, goal = null;
        foreach (ObjectBase o in loader.GetComponentsInChildren<ObjectBase>())
        {
            if (!o.GameObject.ActiveInHierarchy) continue;
            if (start == null && o.type == OBJ_TYPE.START_POS) start = o.Transform.Position;
            if (goal == null && o is EndObj) goal = o.Transform.Position;
        }
        var points = new List<Vector3>();
        string? file = StageAssetManagement.instance?.stageFileName(loader.stageNumber);
        if (file != null && File.Exists(Path.Combine(StageSolutions.folder, file))
            && StageSolutions.load(file)?.paths.FirstOrDefault() is { Length: >= 2 } line)
        {
            int end = line.Length - 1;
            if (goal is { } g)
            {
                float best = float.MaxValue;
                for (int i = 0; i < line.Length; i++)
                {
                    float d = Vector2.DistanceSquared(line[i], new Vector2(g.X, g.Z));
                    if (d < best)
                    {
                        best = d;
                        end = i;
                    }
                }
            }
            for (int i = 0; i <= Math.Max(1, end); i++) points.Add(new Vector3(line[i].X, 0f, line[i].Y));
        }
        else if (start is { } a && goal is { } b)
        {
            points.Add(a with { Y = 0f });
            points.Add(b with { Y = 0f });
        }
        else if (start is { } only) points.Add(only with { Y = 0f });
        _path = points.ToArray();
        _arc = new float[_path.Length];
        for (int i = 1; i < _path.Length; i++) _arc[i] = _arc[i - 1] + Vector3.Distance(_path[i - 1], _path[i]);
    }
}
