using System.Numerics;
using GameDatabase;
using Tumbletrail.Engine;
using static Tumbletrail.Game.GameManager;

namespace Tumbletrail.Game.Tests;

/// <summary>
/// Screen tests: the game core's start-up pieces, a drag recorder and every screen built into one headless scene,
/// with the sounds that actually play and the addresses opened recorded.
/// </summary>
public abstract class ScreenTest : GameCoreTest
{
    protected readonly List<string> Played = [];
    protected readonly List<string> Opened = [];
    private readonly Action<string> _onPlayed;

    protected ScreenTest()
    {
        _onPlayed = Played.Add;
        GameAudio.played += _onPlayed;
        GameSettings.current = GameSettings.parse(TestSettingsJson, "test settings");
        InstallUrlRecorder();
    }

    protected const string TestSettingsJson = """
        { "links": { "youtube": "https://quillfen.example/yt", "facebook": "https://quillfen.example/fb",
          "instagram": "https://quillfen.example/ig", "twitter": "https://quillfen.example/tw",
          "rateUs": "https://quillfen.example/rate", "storePage": "https://store.quillfen.example/" } }
        """;

    protected void InstallUrlRecorder() => Application.UrlLauncher = u => Opened.Add(u.AbsoluteUri);

    /// <summary>A restart of the game on the same data folder: new runtime, statics back to their first-launch values.</summary>
    protected void RestartGame()
    {
        Restart();
        InstallUrlRecorder();
        GameManager.registerAsset();
    }

    protected sealed record Scene(StageLoader Loader, GameController Controller, DragController Drag, DragPointsRecorder Recorder, GameScreensSet Screens);

    /// <summary>The test's game scene: loader, controller with its drag child, camera, drag recorder and the screens.</summary>
    protected Scene BuildScreensScene(Action<GameScreensContext>? configure = null, bool settle = true)
    {
        Scene scene;
        using (Runtime.BeginBuild())
        {
            (StageLoader loader, GameController controller, DragController drag, _) = BuildGameScene();
            DragPointsRecorder recorder = drag.GameObject.AddComponent<DragPointsRecorder>();
            var ctx = new GameScreensContext { gameController = controller, dragPointsRecorder = recorder, dragController = drag };
            configure?.Invoke(ctx);
            scene = new Scene(loader, controller, drag, recorder, GameScreens.BuildAll(ctx));
        }
        if (settle) Frames(3);
        return scene;
    }

    protected static IEnumerable<CanvasRoot> AllScreens(GameScreensSet s) => [s.title, s.ingame, s.cleared, s.failed, s.settings, s.ball];

    protected static T Find<T>(CanvasRoot screen, string objectName) where T : class =>
        screen.GameObject.GetComponentsInChildren<T>(true).First(c => ((Component)(object)c).Name == objectName);

    protected void Seconds(float s) => Frames((int)MathF.Ceiling(s * 60f - 1e-3f));

    /// <summary>A mouse click on the middle of a button, through the real pointer path.</summary>
    protected void Click(Button b)
    {
        Vector2 at = RectTransform.Of(b.GameObject).ScreenRect.Center;
        Input.Click(at);
        Frames(3);
    }

    protected override void Dispose(bool disposing)
    {
        GameAudio.played -= _onPlayed;
        GameSettings.reload();
        base.Dispose(disposing);
    }
}
