using System.Collections;
using System.Numerics;
using Tumbletrail.Engine;

namespace Tumbletrail.Game;

/// <summary>A looping "LOADING" label for a waiting screen; the screen survives scene loads and stays hidden until something shows it.</summary>
public sealed class LoadingPanel : Behaviour
{
    public string[] _loadingMessages = ["LOADING", "LOADING.", "LOADING..", "LOADING...", "LOADING...."];
    private Text? _loadingLabel;
    private int _index;
    private Coroutine? _routine;
    private readonly WaitForSeconds _wfs = new(0.25f);

    public int index => _index;

    protected override void Awake()
    {
        _loadingLabel = GetComponent<Text>();
        Canvas? screen = GetComponentInParent<Canvas>(true)?.RootCanvas;
        if (screen == null)
        {
            Debug.LogWarning("loading label is not inside a screen");
            return;
        }
        screen.GameObject.SetActive(false);
        GameObject.DontDestroyOnLoad(screen.GameObject);
    }

    protected override void OnEnable()
    {
        _index = 0;
        if (_routine != null) StopCoroutine(_routine);
        _routine = StartCoroutine(cycle());
    }

    protected override void OnDisable()
    {
        _index = 0;
        if (_routine != null) StopCoroutine(_routine);
        _routine = null;
    }

    private IEnumerator cycle()
    {
        yield return _wfs;
        while (true)
        {
            _index++;
            if (_loadingLabel != null && _loadingMessages.Length > 0) _loadingLabel.Value = _loadingMessages[_index % _loadingMessages.Length];
            yield return _wfs;
        }
    }
}

/// <summary>
/// The publisher's splash: the picture fades in and out while the game scene loads in the background, then the game
/// scene is let in and the emptied overlay fades away over it.
/// </summary>
public sealed class QuillfenSplash : Behaviour
{
    public CanvasGroup? canvasGroup;
    public Image? image;
    public AsyncSceneTransfer? sceneTransfer;

    protected override void Awake()
    {
        canvasGroup = GetComponentInParent<CanvasGroup>(true);
        image = GetComponent<Image>();
        sceneTransfer = GameObject.FindObjectOfType<AsyncSceneTransfer>(true);
        if (canvasGroup != null) GameObject.DontDestroyOnLoad(canvasGroup.GameObject);
        else Debug.LogWarning("splash has no opacity group above it; it cannot fade out over the next scene");
    }

    protected override void Start()
    {
        Sequence s = Tween.Sequence().AppendInterval(0.25f);
        if (image != null)
        {
            image.Color = Color.White with { A = 0f };
            s.Append(fade(image, 1f)).AppendInterval(1f).Append(fade(image, 0f));
        }
        else
        {
            s.AppendInterval(0.66f + 1f + 0.66f);
        }
        s.AppendCallback(OnFadeComplete).SetTarget(this);
    }

    private static Tweener fade(Image image, float alpha) =>
        Tween.ToAlpha(image, static x => x.Color, static (x, c) => x.Color = c, alpha, 0.66f);

    private void OnFadeComplete()
    {
        if (sceneTransfer != null) sceneTransfer.Transfer();
        else Debug.LogError("splash found no scene transfer; the game scene is never let in");
        if (canvasGroup == null)
        {
            DestroyCanvas();
            return;
        }
        Tween.To(canvasGroup, static g => g.Alpha, static (g, a) => g.Alpha = a, 0f, 0.66f).OnComplete(DestroyCanvas);
    }

    private void DestroyCanvas()
    {
        GameObject target = canvasGroup != null ? canvasGroup.GameObject : GameObject;
        EngineObject.Destroy(target);
        // Nothing to unload: the picture's texture goes with its last user in the renderer.
    }
}

/// <summary>Loads a scene in the background with its activation held back until <see cref="Transfer"/>.</summary>
public sealed class AsyncSceneTransfer : Behaviour
{
    public string sceneName = "";
    public AsyncOperation? asyncOp;
    private bool _transferAsked;

    protected override void Start()
    {
        try
        {
            asyncOp = SceneManager.LoadSceneAsync(sceneName);
            asyncOp.AllowSceneActivation = _transferAsked;
        }
        catch (ArgumentException e)
        {
            Debug.LogError($"cannot load scene '{sceneName}' in the background: {e.Message}");
        }
    }

    /// <summary>Lets the held scene in: at once if it has loaded, otherwise as soon as it has.</summary>
    public void Transfer()
    {
        _transferAsked = true;
        if (asyncOp != null) asyncOp.AllowSceneActivation = true;
    }
}

/// <summary>A button that returns the stage to its pools and switches to another scene at once.</summary>
public sealed class ToScene : Behaviour
{
    public string _sceneName = "";

    protected override void Awake()
    {
        if (GetComponent<Button>() is { } b) b.OnClick.AddListener(changeScene);
        else Debug.LogWarning($"ToScene on '{Name}' has no button beside it");
    }

    public void changeScene()
    {
        StageLoader.instance?.cleanUp();
        try { SceneManager.LoadScene(_sceneName); }
        catch (ArgumentException e) { Debug.LogError($"cannot switch to scene '{_sceneName}': {e.Message}"); }
    }
}

/// <summary>Keeps its object alive across scene loads.</summary>
public sealed class DonDestroyObj : Behaviour
{
    protected override void Awake() => GameObject.DontDestroyOnLoad(GameObject);
}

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
