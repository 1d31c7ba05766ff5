using Tumbletrail.Engine;

namespace Tumbletrail.Game;

/// <summary>
/// What the skin screen needs of the rewarded-video button: start a video, and an event raised when one has earned
/// its reward. If no video is ready, nothing happens and the event is not raised.
/// </summary>
public interface IRewardedViewer
{
    UIEvent onRewarded { get; }
    void watchRewarded();
}
