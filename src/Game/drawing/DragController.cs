using Tumbletrail.Engine;

namespace Tumbletrail.Game;

/// <summary>
/// Connects finger events to the drag recorder and offers the undo of the last line. Each <see cref="addCallbacks"/>
/// adds one more subscription of the three finger handlers and each <see cref="removeCallbacks"/> takes one away, so
/// attaching twice needs two detaches.
/// </summary>
public sealed class DragController : Behaviour
{
    private DragPointsRecorder? _dpr;
    private readonly Action<Finger> _onDown;
    private readonly Action<Finger> _onDrag;
    private readonly Action<Finger> _onUp;
    private readonly Action _removeCallbacks;
    private int _subscriptions;

    public DragController()
    {
        _onDown = onDown;
        _onDrag = onDrag;
        _onUp = onUp;
        _removeCallbacks = removeCallbacks;
    }

    /// <summary>How many times the handlers are currently attached.</summary>
    public int subscriptionCount => _subscriptions;

    /// <summary>Fingers received while attached (a finger reaching the handlers more than once per event shows a double attach).</summary>
    public int fingerDownCount { get; private set; }

    public DragPointsRecorder? recorder => _dpr;

    protected override void Awake()
    {
        _dpr = GetComponent<DragPointsRecorder>();
        if (_dpr == null) Debug.LogWarning("DragController has no DragPointsRecorder beside it; fingers draw nothing");
        else _dpr.onEndCallback.AddPersistentListener(_removeCallbacks);
    }

    public void addCallbacks()
    {
        TouchInput.OnFingerDown += _onDown;
        TouchInput.OnFingerUpdate += _onDrag;
        TouchInput.OnFingerUp += _onUp;
        _subscriptions++;
    }

    public void removeCallbacks()
    {
        if (_subscriptions == 0) return;
        TouchInput.OnFingerDown -= _onDown;
        TouchInput.OnFingerUpdate -= _onDrag;
        TouchInput.OnFingerUp -= _onUp;
        _subscriptions--;
    }

    /// <summary>Removes the most recent line's dominoes; undoing the last remaining line rebuilds the stage.</summary>
    public void undoLastDrag()
    {
        StageLoader? loader = StageLoader.instance;
        if (loader == null || !loader.undoDrag(DragPointsRecorder.CURRENT_DRAG_COUNT)) return;
        DragPointsRecorder.CURRENT_DRAG_COUNT++;
        if (DragPointsRecorder.CURRENT_DRAG_COUNT == DragPointsRecorder.MAX_DRAG_COUNT) loader.instantiateLoadedStage();
    }

    protected override void OnDestroy()
    {
        // Static events would otherwise keep a destroyed controller alive and receiving fingers.
        while (_subscriptions > 0) removeCallbacks();
    }

    private void onDown(Finger finger)
    {
        fingerDownCount++;
        _dpr?.onDown(finger);
    }

    private void onDrag(Finger finger) => _dpr?.onDrag(finger);

    private void onUp(Finger finger) => _dpr?.onUp(finger);
}
