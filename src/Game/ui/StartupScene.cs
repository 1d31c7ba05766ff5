using System.Numerics;
using Tumbletrail.Engine;

namespace Tumbletrail.Game;

/// <summary>
/// The start-up scene: the publisher's splash over a plain background, and the background load of the game scene,
/// which comes in 2.57 s after start.
/// </summary>
public static class StartupScene
{
    public const string SCENE_NAME = "Startup";
    /// <summary>The scene the splash lets in; the game scene's builder registers itself under this name.</summary>
    public const string GAME_SCENE_NAME = "Game";
    public const string SPLASH_TEXTURE = "assets/images/quillfen-splash.png";
    public const int SPLASH_SIZE = 640;

    /// <summary>Registers the start-up scene (first, so it is build index 0 when registered before the others).</summary>
    public static void register(string nextScene = GAME_SCENE_NAME) => SceneManager.Register(SCENE_NAME, () => build(nextScene));

    public static QuillfenSplash build(string nextScene = GAME_SCENE_NAME)
    {
        using IDisposable? scope = EngineRuntime.Current?.BeginBuild();
        new GameObject("SceneTransfer").AddComponent<AsyncSceneTransfer>().sceneName = nextScene;

        Canvas canvas = Canvas.Create("SplashCanvas", 1000);
        canvas.GameObject.AddComponent<ScreenFit>();
        canvas.GameObject.AddComponent<CanvasGroup>();
        Image background = RectTransform.Create("Background", canvas.Transform).Stretch().GameObject.AddComponent<Image>();
        background.Color = Color.White;
        RectTransform pic = RectTransform.Create("Splash", canvas.Transform).Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f),
            Vector2.Zero, new Vector2(520, 520));
        Image picture = pic.GameObject.AddComponent<Image>();
        picture.Sprite = new Sprite(SPLASH_TEXTURE, SPLASH_SIZE, SPLASH_SIZE);
        picture.PreserveAspect = true;
        picture.RaycastTarget = false;
        QuillfenSplash splash = pic.GameObject.AddComponent<QuillfenSplash>();
        buildLoadingScreen();
        return splash;
    }

    /// <summary>A dark waiting screen with the looping "LOADING" label; it survives scene loads and stays hidden until shown.</summary>
    public static LoadingPanel buildLoadingScreen()
    {
        Canvas canvas = Canvas.Create("LoadingCanvas", 900);
        canvas.GameObject.AddComponent<ScreenFit>();
        Image shade = RectTransform.Create("Shade", canvas.Transform).Stretch().GameObject.AddComponent<Image>();
        shade.Color = new Color(0.08f, 0.1f, 0.14f, 0.85f);
        RectTransform at = RectTransform.Create("Label", canvas.Transform).Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f),
            Vector2.Zero, new Vector2(420, 80));
        Text label = at.GameObject.AddComponent<Text>();
        label.Value = "LOADING";
        label.FontSize = 44;
        label.Color = Color.White;
        label.Alignment = TextAnchor.MiddleLeft;
        label.RaycastTarget = false;
        return at.GameObject.AddComponent<LoadingPanel>();
    }
}
