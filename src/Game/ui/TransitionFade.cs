using System.Collections;
using Tumbletrail.Engine;

namespace Tumbletrail.Game;

/// <summary>
/// The full-screen fade that covers every change of stage: cover (1 s), run the caller's callback under full cover,
/// uncover (1.2 s), all on real time. One transition at a time; a call during a running one is dropped.
/// </summary>
/// <remarks>The white overlay and its tween join this with the transition work; the timing and the callback are already real.</remarks>
public sealed class TransitionFade : Behaviour
{
    public const string OBJECT_NAME = "[PERSISTENT]TransitionFadeCanvas";
    public const float COVER_SECONDS = 1f;
    public const float UNCOVER_SECONDS = 1.2f;

    private static TransitionFade? _instance;
    private static EngineRuntime? _instanceRuntime;
    private bool _isFading;

    /// <summary>The fade of this run, found on the active object "[PERSISTENT]TransitionFadeCanvas"; none (with an error) if it is missing.</summary>
    public static TransitionFade? instance
    {
        get
        {
            if (_instance is { IsDestroyed: false } && ReferenceEquals(_instanceRuntime, EngineRuntime.Current)) return _instance;
            _instance = GameObject.Find(OBJECT_NAME)?.GetComponent<TransitionFade>();
            _instanceRuntime = EngineRuntime.Current;
            if (_instance == null) Debug.LogError("TransitionFadeCanvas not found!");
            return _instance;
        }
    }

    public bool isFading() => _isFading;

    public void transition(Action? callback)
    {
        if (_isFading) return;
        _isFading = true;
        StartCoroutine(run(callback));
    }

    private IEnumerator run(Action? callback)
    {
        yield return new WaitForSecondsRealtime(COVER_SECONDS);
        try { callback?.Invoke(); }
        catch (Exception e) { Debug.LogException(e); }
        yield return new WaitForSecondsRealtime(UNCOVER_SECONDS);
        _isFading = false;
    }

    protected override void OnDisable() => _isFading = false;
}
