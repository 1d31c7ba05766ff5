using System.Numerics;
using Tumbletrail.Engine;
using static Tumbletrail.Game.GameManager;

namespace Tumbletrail.Game;

/// <summary>
/// Walks the game through its screens for review and asks the window for a screenshot of each: the title, play with a
/// line being drawn (the stage's recorded solution, through the real touch layer and recorder), the chain running,
/// cleared, failed, settings and skins. The window reads <see cref="takePending"/> every frame. Quits when done.
/// </summary>
public sealed class ShotDirector : Behaviour
{
    public static readonly string[] Screens = ["title", "drawn", "chain", "cleared", "failed", "settings", "skins"];

    /// <summary>Folder and file prefix of the screenshots ("DIR/PREFIX-title.png", …).</summary>
    public string folder = ".";
    public string prefix = "";
    /// <summary>Frames after which the walk gives up (a stage that never clears), taking what it has.</summary>
    public int patienceFrames = 3600;

    private static string? _pending;
    private IEnumerator<int>? _walk;
    private int _wait;
    private readonly ScriptedInput _finger = new();
    private IInputSource? _window;

    /// <summary>The screenshot the window should write this frame, if any (taken once).</summary>
    public static string? takePending()
    {
        string? p = _pending;
        _pending = null;
        return p;
    }

    public static ShotDirector start(string folder, string prefix)
    {
        var go = new GameObject("[PERSISTENT]ShotDirector");
        GameObject.DontDestroyOnLoad(go);
        ShotDirector d = go.AddComponent<ShotDirector>();
        d.folder = folder;
        d.prefix = prefix;
        return d;
    }

    protected override void Update()
    {
        _walk ??= walk().GetEnumerator();
        if (_wait-- > 0) return;
        if (!_walk.MoveNext())
        {
            Application.Quit();
            Enabled = false;
            return;
        }
        _wait = _walk.Current;
    }

    private void shot(string screen)
    {
        _pending = Path.Combine(folder, (prefix.Length > 0 ? prefix + "-" : "") + screen + ".png");
        Debug.Log($"shot {screen}");
    }

    private static GAMESTATE state => GameManager.instance?.gameState.Value ?? GAMESTATE.LOADING;
    private static bool fading => TransitionFade.fadingNow;

    // Each yielded number is the frames to wait before the next step.
    private IEnumerable<int> walk()
    {
        int waited = 0;
        while ((GameScene.current == null || state != GAMESTATE.TITLE || fading) && waited++ < patienceFrames) yield return 1;
        GameSceneParts scene = GameScene.current!;
        yield return 90;
        shot("title");
        yield return 2;

        StageSolution? solution = StageSolutions.forStage(scene.loader.stageNumber);
        List<Vector2[]> lines = solution?.paths.ToList() ?? [];
        if (lines.Count == 0) Debug.LogWarning("no recorded solution to draw for the shots");
        var player = new ScriptedPlayer(EngineRuntime.Current!, _finger, scene);
        EngineRuntime rt = EngineRuntime.Current!;
        _window = rt.InputSource;
        rt.InputSource = _finger;
        for (int i = 0; i < lines.Count; i++)
        {
            List<Vector2> path = player.screenPath(lines[i]);
            bool first = i == 0;
            path.Insert(0, path[0]);
            // The first line is held at its end for the shot; the others are drawn straight through.
            foreach (Vector2 p in path) _finger.Frame(f => { f.MousePosition = p; f.MouseButtons[0] = true; });
            while (_finger.PendingFrames > 0) yield return 1;
            if (first)
            {
                for (int k = 0; k < 40; k++) _finger.Frame(f => { f.MousePosition = path[^1]; f.MouseButtons[0] = true; });
                while (_finger.PendingFrames > 0) yield return 1;
                shot("drawn");
                yield return 1;
            }
            _finger.Frame(f => f.MousePosition = path[^1]).Idle(3);
            while (_finger.PendingFrames > 0) yield return 1;
        }
        rt.InputSource = _window;

        waited = 0;
        bool sawPush = false;
        while (waited++ < patienceFrames && state == GAMESTATE.PLAY)
        {
            if (scene.loader.isPushPending) sawPush = true;
            else if (sawPush) break;
            yield return 1;
        }
        // A second of the chain in game time: a slow window takes long frames.
        float pushed = Time.Elapsed;
        while (Time.Elapsed - pushed < 1f && state == GAMESTATE.PLAY) yield return 1;
        shot("chain");
        yield return 2;

        waited = 0;
        while (state is not (GAMESTATE.CLEARED or GAMESTATE.FAILED) && waited++ < patienceFrames) yield return 1;
        yield return 100;
        shot("cleared");
        yield return 2;

        setGameState(GAMESTATE.FAILED);
        yield return 60;
        shot("failed");
        yield return 2;
        setGameState(GAMESTATE.SETTINGS);
        yield return 60;
        shot("settings");
        yield return 2;
        setGameState(GAMESTATE.BALL);
        yield return 70;
        shot("skins");
        yield return 3;
    }

    protected override void OnDestroy()
    {
        if (_window != null && EngineRuntime.Current is { } rt && ReferenceEquals(rt.InputSource, _finger)) rt.InputSource = _window;
    }
}
