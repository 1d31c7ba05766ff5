/*
 * Starts a two-object stage, forces play and triggers the restart component, then samples the fade
 * twice: early on the state is still PLAY, and once the fade is over it is TITLE with one live set
 * of objects.
 */
using Tumbletrail.Engine;
using static Tumbletrail.Game.GameManager;

namespace Tumbletrail.Game.Tests;

/// <summary>The restart action's stage rebuild, in the game scene where the loader and the fade live.</summary>
public class RestartStageTests : LoopTest
{
    [Fact]
    public void Rebuilding_behind_the_fade_builds_the_stage_again_and_returns_to_the_title()
    {
        Start(Record(2, StartAt(0f, -3f), GoalAt(0f, 3f)));
        setGameState(GAMESTATE.PLAY);
        RestartCurrentScene restart = new GameObject("Restart").AddComponent<RestartCurrentScene>();
        restart.palce();
        Frames(2);
        Assert.True(TransitionFade.fadingNow);
        Assert.Equal(GAMESTATE.PLAY, CurrentState);
        Frames(240);
        Assert.False(TransitionFade.fadingNow);
        Assert.Equal(GAMESTATE.TITLE, CurrentState);
        // Start and goal make 2; an old pair left active would make 4.
        Assert.Equal(2, Placement.placements.Count(p => p != null && p.GameObject.ActiveInHierarchy));
        Assert.False(restart.isLoading);
    }
}
