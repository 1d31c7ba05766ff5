using GameDatabase;
using R3;
using Tumbletrail.Engine;
using static Tumbletrail.Game.GameManager;

namespace Tumbletrail.Game.Tests;

/// <summary>
/// The game as the app starts it, headless: the start-up splash, the title, a swipe that draws the first stage's
/// recorded solution, the cleared screen, the next-stage button and the title of the second stage.
/// </summary>
public sealed class FullRunTests : GameTest
{
    private readonly List<GAMESTATE> _states = [];

    private static GAMESTATE State => GameManager.instance!.gameState.Value;

    private void StartGame()
    {
        // The shipped settings without the access endpoints: the daily report must not leave the machine from a test.
        GameSettings settings = GameSettings.load(Path.Combine(Application.ContentPath, GameSettings.FILE_NAME));
        settings.access = new AccessSettings();
        GameSettings.current = settings;
        GameBootstrap.Register();
        StartupScene.register(GameScene.NAME);
        SceneManager.LoadScene(StartupScene.SCENE_NAME);
        Assert.True(Runtime.RunUntil(() => SceneManager.ActiveScene.Name == GameScene.NAME && GameManager.instance != null
                                          && State == GAMESTATE.TITLE, 10f), "the game scene never reached the title");
        GameManager.instance!.gameState.Subscribe(s => _states.Add(s));
        // Let the splash finish fading out over the title.
        Frames(60);
    }

    private void Click(Component target)
    {
        Input.Click(RectTransform.Of(target.GameObject).ScreenRect.Center);
        Frames(Input.PendingFrames + 1);
    }

    [Fact]
    public void From_the_splash_through_a_cleared_stage_to_the_title_of_the_next()
    {
        StartGame();
        Assert.True(Time.Elapsed >= 2.57f, "the game scene came in before the splash's time");
        Assert.Equal(0, currentStage);
        Assert.True(GameObject.FindObjectOfType<TitleCanvas>(includeInactive: true)!.GameObject.ActiveInHierarchy, "the title is not showing");

        GameSceneParts scene = GameScene.current!;
        var player = new ScriptedPlayer(Runtime, Input, scene);
        StageSolution solution = StageSolutions.load("stage_000.json")!;
        PlayOutcome outcome = player.play(solution.paths);

        Assert.Equal(GAMESTATE.CLEARED, outcome.state);
        // The first swipe hid the title, which let play begin; the stage then ended cleared.
        Assert.Equal([GAMESTATE.TITLE, GAMESTATE.PLAY, GAMESTATE.CLEARED], _states);
        Assert.True(GameObject.FindObjectOfType<ClearedCanvas>(includeInactive: true)!.GameObject.ActiveInHierarchy, "the cleared screen is not showing");

        Frames(90); // the cleared screen's panels settle
        ToNextStageButton next = GameObject.FindObjectOfType<ToNextStageButton>(includeInactive: true)!;
        Assert.True(next.GameObject.ActiveInHierarchy);
        Click(next);

        Assert.True(Runtime.RunUntil(() => State == GAMESTATE.TITLE && !TransitionFade.fadingNow, 10f), "no title after the next stage");
        Assert.Equal(1, currentStage);
        Assert.Equal(1, StageLoader.instance!.stageNumber);
        Assert.Equal(1, ProtectedPrefs.GetInt(STAGE_KEY));
        Assert.Equal([GAMESTATE.TITLE, GAMESTATE.PLAY, GAMESTATE.CLEARED, GAMESTATE.TITLE], _states);
        Assert.True(GameObject.FindObjectOfType<TitleCanvas>(includeInactive: true)!.GameObject.ActiveInHierarchy, "the title is not back");
        Assert.Empty(Log.Messages(LogLevel.Error));
    }
}
