/*
 * Turns the number of drags left into a row of cells and keeps the row in step with play. Entering
 * PLAY instantiates the cells and subscribes to the recorder's onUpCallback; each call fills the
 * cell at _currentIndex and moves on. Any other state unsubscribes and clears the row. The index
 * points at the next cell to fill in _fillQueue.
 */
using Tumbletrail.Engine;
using static Tumbletrail.Game.GameManager;

namespace Tumbletrail.Game;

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
    /// <summary>
    /// Frame from which Update empties the cells; -1 when no reset is pending.
    /// </summary>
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
                    // A cell without a FillDragProgress stays in the row but is not queued, so no
                    // drag fills it.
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
        // Entering PLAY on frame 100 sets 101: an Update still on frame 100 returns here, and the
        // first one from 101 on runs the reset once.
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
        // With three cells the index is 3 after the third drag; there, and below zero, the call
        // does nothing.
        if (_currentIndex < 0 || _currentIndex >= _fillQueue.Count) return;
        FillDragProgress cell = _fillQueue[_currentIndex];
        if (cell) cell.fillProgress(amt);
    }

    /// <summary>Empties the cell that would fill next and the last filled one, and steps back one (bound to the undo button).</summary>
    public void undoFill()
    {
        // With cells 0 and 1 full the index is 2: this empties cell 2 if there is one, steps back
        // to 1 and empties cell 1.
        fillProgress(0f);
        _currentIndex--;
        fillProgress(0f);
    }

    /// <summary>
    /// Uses _dpr rather than recorder(), so teardown starts no scene search.
    /// </summary>
    protected override void OnDestroy() => _dpr?.onUpCallback.RemoveListener(_setCurrentFill);
}
