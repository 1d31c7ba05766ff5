/*
 * Ends a run when too much time passes without a domino falling. startCountdown launches a
 * per-frame coroutine that drains the static FAIL_COUNTDOWN, while falls reported by the stage
 * loader raise it again. Reaching zero sets the failed state, and the state subscription made in
 * Start stops the loop through reset.
 */
using System.Collections;
using System.Numerics;
using R3;
using Tumbletrail.Engine;
using static Tumbletrail.Game.GameManager;

namespace Tumbletrail.Game;

/// <summary>
/// The fail countdown: starts at the push, is topped up by every domino fall, and sets <c>FAILED</c> when it runs out.
/// Runs on scaled time, so it stands still while the game is paused.
/// </summary>
public sealed class WinningCondition : Behaviour
{
    public const float FAIL_THRESHOLD = 2.2f;
    public const float START_COUNTDOWN = 3.52f;

    public static float FAIL_COUNTDOWN = FAIL_THRESHOLD;

    private bool _isPlaying;
    private readonly Action<Vector3> _onDominoFall;
    private readonly Action<GAMESTATE> _onState;

    public WinningCondition()
    {
        _onDominoFall = onDominoFall;
        _onState = onStateChange;
    }

    public bool isPlaying => _isPlaying;

    protected override void Start()
    {
        StageLoader? loader = StageLoader.instance;
        if (loader == null) Debug.LogError("WinningCondition found no stage loader; falls do not keep the countdown alive");
        else loader.onFall.Subscribe(_onDominoFall).AddTo(this);
        onGameStateChange(_onState).AddTo(this);
    }

    public void startCountdown()
    {
        FAIL_COUNTDOWN = START_COUNTDOWN;
        _isPlaying = true;
        // Without this, a second call would leave two loops subtracting each frame, draining the
        // time twice as fast.
        StopAllCoroutines();
        StartCoroutine(countdown());
    }

    public void reset()
    {
        _isPlaying = false;
        StopAllCoroutines();
    }

    private IEnumerator countdown()
    {
        while (_isPlaying)
        {
            FAIL_COUNTDOWN -= Time.DeltaTime;
            // Setting the state does not itself leave the loop; reset does that.
            if (FAIL_COUNTDOWN <= 0f) setGameState(GAMESTATE.FAILED);
            yield return null;
        }
    }

    public void onDominoFall(Vector3 position)
    {
        // Only ever raises the time: 1.0 s left becomes 2.2, but 3.0 s left stays 3.0.
        if (FAIL_COUNTDOWN < FAIL_THRESHOLD) FAIL_COUNTDOWN = FAIL_THRESHOLD;
    }

    private void onStateChange(GAMESTATE state)
    {
        if (state is GAMESTATE.TITLE or GAMESTATE.CLEARED or GAMESTATE.FAILED) reset();
    }
}
