using Tumbletrail.Engine;

namespace Tumbletrail.Game;

/// <summary>A button that greys out once the last drag of the stage is spent, until its object is shown again with drags to draw.</summary>
public sealed class RetryButton : ButtonListener
{
    private CanvasRoot? _rootCanvas;
    private DragPointsRecorder? _recorder;
    private readonly Action _greyOut;

    public RetryButton() => _greyOut = greyOut;

    protected override void Awake()
    {
        base.Awake();
        _rootCanvas = GetComponentInParent<CanvasRoot>(true);
        _recorder = GameObject.FindObjectOfType<DragPointsRecorder>(true);
        if (_recorder == null) Debug.LogWarning("retry button found no drag recorder; it stays usable");
        else _recorder.onEndCallback.AddListener(_greyOut);
    }

    protected override void OnEnable()
    {
        // Usable again for a new attempt, but not when the screen comes up after the last line was already drawn (a
        // quick line finished while the title was still hiding): input is off then and the push is on its way.
        if (_button != null) _button.Interactable = DragPointsRecorder.CURRENT_DRAG_COUNT > 0;
    }

    protected override void OnDestroy()
    {
        if (_recorder) _recorder!.onEndCallback.RemoveListener(_greyOut);
    }

    private void greyOut()
    {
        if (_button != null && _button) _button.Interactable = false;
    }

    protected override void onClick() { }
}
