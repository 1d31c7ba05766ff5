using System.Numerics;
using GameDatabase;
using Tumbletrail.Engine;
using static Tumbletrail.Game.GameManager;

namespace Tumbletrail.Game;

/// <summary>The cleared screen's marks pop in one after another, each with a pop.</summary>
public sealed class StarPop : Behaviour
{
    public const float FIRST_DELAY = 0.4f, STEP = 0.3f, DURATION = 0.35f;

    public readonly List<Transform> stars = [];

    protected override void OnEnable()
    {
        // Only when the stage is cleared: the screen is also woken, hidden, as the scene is built.
        bool cleared = GameManager.instance?.gameState.Value == GAMESTATE.CLEARED;
        for (int i = 0; i < stars.Count; i++)
        {
            Transform t = stars[i];
            t.KillTweens();
            t.LocalScale = new Vector3(cleared ? 0f : 1f, cleared ? 0f : 1f, 1f);
            if (!cleared) continue;
            t.ScaleTo(new Vector3(1f, 1f, 1f), DURATION).SetEase(Ease.OutBack).SetDelay(FIRST_DELAY + i * STEP).SetUpdate(true)
                .OnComplete(static () => GameAudio.play(SoundEvents.Pop));
        }
    }
}
