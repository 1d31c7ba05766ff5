using Tumbletrail.Engine;

namespace Tumbletrail.Game;

/// <summary>
/// Connects finger events to line drawing. Each <see cref="addCallbacks"/> adds one more subscription of the three
/// finger handlers and each <see cref="removeCallbacks"/> takes one away, so attaching twice needs two detaches.
/// </summary>
/// <remarks>The handlers feed the drag recorder, which arrives with the drawing work; until then a finger is received and not recorded.</remarks>
public sealed class DragController : Behaviour
{
    private readonly Action<Finger> _onDown;
    private readonly Action<Finger> _onDrag;
    private readonly Action<Finger> _onUp;
    private int _subscriptions;

    public DragController()
    {
        _onDown = onDown;
        _onDrag = onDrag;
        _onUp = onUp;
    }

    /// <summary>How many times the handlers are currently attached.</summary>
    public int subscriptionCount => _subscriptions;

    /// <summary>Fingers received while attached (a finger reaching the handlers more than once per event shows a double attach).</summary>
    public int fingerDownCount { get; private set; }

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

    protected override void OnDestroy()
    {
        // Static events would otherwise keep a destroyed controller alive and receiving fingers.
        while (_subscriptions > 0) removeCallbacks();
    }

    private void onDown(Finger finger) => fingerDownCount++;

    private void onDrag(Finger finger) { }

    private void onUp(Finger finger) { }
}
