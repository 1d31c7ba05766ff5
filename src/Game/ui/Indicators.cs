using System.Numerics;
using GameDatabase;
using Tumbletrail.Engine;
using static Tumbletrail.Game.GameManager;

namespace Tumbletrail.Game;

/// <summary>Shows "关卡{0}" (or its English) with the loaded stage's number (one-based), refreshed on every state and language.</summary>
public sealed class StageLabelSetter : Behaviour
{
    public const string FORMAT = "关卡{0}";
    private Text? _label;
    private readonly Action<string> _relabel;

    public StageLabelSetter() => _relabel = _ => onState(GAMESTATE.LOADING);

    protected override void Awake()
    {
        _label = GetComponent<Text>();
        Language.changed += _relabel;
    }

    protected override void Start() => onGameStateChange(onState).AddTo(this);

    protected override void OnDestroy() => Language.changed -= _relabel;

    private void onState(GAMESTATE state)
    {
        if (_label != null) _label.Value = string.Format(Texts.get(Texts.STAGE_LABEL), shownStageNumber() + 1);
    }

    /// <summary>The loaded stage, or the stage about to load while the loader has none yet.</summary>
    internal static int shownStageNumber()
    {
        int loaded = StageLoader.instance?.stageNumber ?? -1;
        return loaded >= 0 ? loaded : currentStage;
    }
}

/// <summary>Shows the loaded stage's number plus an offset, set when play starts.</summary>
public sealed class StageNumberSetter : Behaviour
{
    public int _offset = 1;
    private Text? _label;

    protected override void Awake() => _label = GetComponent<Text>();

    protected override void Start() => onGameStateChange(onState).AddTo(this);

    private void onState(GAMESTATE state)
    {
        if (state == GAMESTATE.PLAY && _label != null)
            _label.Value = string.Format("{0}", StageLabelSetter.shownStageNumber() + _offset);
    }
}

/// <summary>
/// "X {0}" with the drags left. Between the first spent drag and the last, the label's parent pulses between 0.75 and
/// 1.25 times its size.
/// </summary>
public sealed class DragCountShower : Behaviour
{
    public const string FORMAT = "X {0}";
    private Text? _text;
    private int _shown = int.MinValue;

    protected override void Awake() => _text = GetComponent<Text>();

    protected override void Update()
    {
        int count = DragPointsRecorder.CURRENT_DRAG_COUNT;
        if (_text != null && count != _shown)
        {
            _shown = count; // format only on a change: nothing is allocated in steady play
            _text.Value = string.Format(FORMAT, count);
        }
        Transform? parent = Transform.Parent;
        if (parent == null) return;
        parent.LocalScale = new Vector3(pulseScale(count, DragPointsRecorder.MAX_DRAG_COUNT, Time.TimeSinceLevelLoad));
    }

    /// <summary>1 before the first drag and after the last; otherwise 1 + 0.25 sin(5 t).</summary>
    public static float pulseScale(int current, int max, float t) =>
        current <= 0 || current == max ? 1f : 1f + 0.25f * MathF.Sin(5f * t);
}

/// <summary>The row of drag cells: built on entering PLAY (one per drag left), filled one by one as drags are spent.</summary>
public sealed class StageProgressBar : Behaviour
{
    public RectTransform? _fillGroup;
    /// <summary>Builds one cell: a rectangle carrying a <see cref="FillDragProgress"/>.</summary>
    public Template? _cellTemplate;
    public DragPointsRecorder? _dpr;
    public readonly List<FillDragProgress> _fillQueue = [];
    public int _currentIndex;

    private readonly Action _setCurrentFill;
    private readonly List<FillDragProgress> _scratch = [];
    private int _resetFrame = -1;

    public StageProgressBar() => _setCurrentFill = setCurrentFill;

    protected override void Awake() => onGameStateChange(onStateChange).AddTo(this);

    private DragPointsRecorder? recorder() => _dpr ??= GameObject.FindObjectOfType<DragPointsRecorder>(true);

    private void onStateChange(GAMESTATE state)
    {
        if (state == GAMESTATE.PLAY)
        {
            _fillQueue.Clear();
            int n = DragPointsRecorder.CURRENT_DRAG_COUNT;
            if (_fillGroup != null && _cellTemplate != null)
            {
                for (int i = 0; i < n; i++)
                {
                    GameObject cell = _cellTemplate.Instantiate(_fillGroup.Transform);
                    if (cell.GetComponentInChildren<FillDragProgress>(true) is { } fill) _fillQueue.Add(fill);
                }
            }
            recorder()?.onUpCallback.AddListener(_setCurrentFill);
            _resetFrame = Time.FrameCount + 1; // the cells start empty from the next frame
        }
        else
        {
            recorder()?.onUpCallback.RemoveListener(_setCurrentFill);
            resetFill();
        }
    }

    protected override void Update()
    {
        if (_resetFrame < 0 || Time.FrameCount < _resetFrame) return;
        _resetFrame = -1;
        if (_fillGroup == null) return;
        Transform group = _fillGroup.Transform;
        for (int i = 0; i < group.ChildCount; i++)
        {
            _scratch.Clear();
            group.GetChild(i).GameObject.GetComponentsInChildren(_scratch, true);
            if (_scratch.Count > 0) _scratch[0].resetProgress();
        }
    }

    public void resetFill()
    {
        if (_fillGroup != null)
        {
            Transform group = _fillGroup.Transform;
            for (int i = 0; i < group.ChildCount; i++) EngineObject.Destroy(group.GetChild(i).GameObject);
        }
        _fillQueue.Clear();
        _currentIndex = 0;
        _resetFrame = -1;
    }

    public void setCurrentFill()
    {
        fillProgress(1f);
        _currentIndex++;
    }

    public void fillProgress(float amt)
    {
        if (_currentIndex < 0 || _currentIndex >= _fillQueue.Count) return;
        FillDragProgress cell = _fillQueue[_currentIndex];
        if (cell) cell.fillProgress(amt);
    }

    /// <summary>Empties the cell that would fill next and the last filled one, and steps back one (bound to the undo button).</summary>
    public void undoFill()
    {
        fillProgress(0f);
        _currentIndex--;
        fillProgress(0f);
    }

    protected override void OnDestroy() => _dpr?.onUpCallback.RemoveListener(_setCurrentFill);
}

/// <summary>One drag cell: its inner bar eases toward the fill amount.</summary>
public sealed class FillDragProgress : Behaviour
{
    public const float BAR_HEIGHT = 24f;

    public RectTransform? inner;
    private RectTransform _rt = null!;
    public float _fillAmount;
    public float _fillBuffer;

    protected override void Awake() => _rt = RectTransform.Of(GameObject);

    public void resetProgress()
    {
        if (inner != null) inner.SizeDelta = new Vector2(0f, BAR_HEIGHT);
        _fillAmount = _fillBuffer = 0f;
    }

    public void fillProgress(float amt) => _fillAmount = MathF.Min(amt, 1f);

    protected override void Update()
    {
        _fillBuffer = Mathf.Lerp(_fillBuffer, _fillAmount, Mathf.Clamp01(Time.DeltaTime * 3f));
        if (inner != null) inner.SizeDelta = new Vector2(_rt.SizeDelta.X * _fillBuffer, BAR_HEIGHT);
    }
}

/// <summary>The hint finger of the first six stages; destroyed on any stage index above 5.</summary>
public sealed class TutorialFinger : Behaviour
{
    public const int LAST_TUTORIAL_STAGE = 5;

    private RectTransformTweenBase? _tween;

    protected override void Awake()
    {
        _tween = GetComponent<RectTransformTweenBase>();
        if (currentStage > LAST_TUTORIAL_STAGE)
        {
            _tween?.hideInstantly();
            EngineObject.Destroy(GameObject);
        }
    }

    protected override void Start() => onGameStateChange(onState).AddTo(this);

    private void onState(GAMESTATE state)
    {
        if (currentStage > LAST_TUTORIAL_STAGE && this) EngineObject.Destroy(GameObject);
    }

    protected override void OnDestroy()
    {
        if (_tween != null && GetComponentInParent<CanvasRoot>(true) is { } root) root.removeTweendedComponent(_tween);
    }
}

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
