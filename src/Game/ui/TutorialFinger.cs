/*
 * Removes the hint finger once the stage index passes the tutorial range: Awake checks at
 * creation, and onState again on each state change, since the stage can advance while the object
 * lives.
 */
using Tumbletrail.Engine;
using static Tumbletrail.Game.GameManager;

namespace Tumbletrail.Game;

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
        // Takes the tween out of the canvas root, so the root is not left working with one whose
        // object is gone.
        if (_tween != null && GetComponentInParent<CanvasRoot>(true) is { } root) root.removeTweendedComponent(_tween);
    }
}
