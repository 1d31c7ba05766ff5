using Tumbletrail.Engine;

namespace Tumbletrail.Game;

/// <summary>Restart actions: reload the scene, or rebuild the current stage behind the fade.</summary>
public sealed class RestartCurrentScene : Behaviour
{
    private Coroutine? _loading;

    public void restartScene() => SceneManager.LoadScene(SceneManager.ActiveScene.BuildIndex);

    public void palce()
    {
        StopAllCoroutines();
        _loading = StartCoroutine(tryLoading());
    }

    public bool isLoading => _loading is { IsRunning: true };

    private System.Collections.IEnumerator tryLoading()
    {
        while (true)
        {
            StageLoader? loader = StageLoader.instance;
            if (loader == null)
            {
                Debug.LogError("no stage loader in this scene: the stage cannot be rebuilt");
                yield break;
            }
            if (loader.loadStage(GameManager.currentStage, false)) break;
            Debug.Log("Waiting?");
            yield return null;
        }
        _loading = null;
        Action rebuild = static () =>
        {
            StageLoader.instance?.instantiateLoadedStage();
            GameManager.setGameState(GameManager.GAMESTATE.TITLE);
        };
        // Without a fade (it logs that it is missing) the stage is rebuilt at once rather than never.
        if (TransitionFade.instance != null) TransitionFade.transition(rebuild);
        else rebuild();
    }
}
