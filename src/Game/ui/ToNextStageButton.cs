using System.Collections;
using Tumbletrail.Engine;
using static Tumbletrail.Game.GameManager;

namespace Tumbletrail.Game;

/// <summary>
/// The next-stage button's work: advance the counter, wait until the next record is loaded, then hide the screen and
/// rebuild the stage under the white fade before the title comes back. Its two operations are bound to the button.
/// </summary>
public sealed class ToNextStageButton : Behaviour
{
    public GameController? _gameController;
    private CanvasRoot? _root;
    private Coroutine? _loading;

    protected override void Awake() => _root = GetComponentInParent<CanvasRoot>(true);

    public void toNextStage()
    {
        if (_loading is { IsRunning: true }) StopCoroutine(_loading);
        _loading = StartCoroutine(loadNext());
    }

    public void playButtonSound() => GameAudio.play(SoundEvents.Button);

    private IEnumerator loadNext()
    {
        proceedStage();
        while (true)
        {
            StageLoader? loader = StageLoader.instance;
            if (loader != null && loader.loadStage(currentStage, false)) break;
            Debug.Log("Waiting?");
            yield return null;
        }
        if (_root != null)
        {
            _ = _root.onHideComplete; // taking it clears what the screen's own hide would do
            _root.hideComponents();
        }
        TransitionFade.transition(() =>
        {
            controller()?.reset();
            setGameState(GAMESTATE.TITLE);
        });
    }

    private GameController? controller() => _gameController ??= GameObject.FindObjectOfType<GameController>();
}
