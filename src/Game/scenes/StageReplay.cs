using System.Globalization;
using System.Numerics;
using System.Security.Cryptography;
using Tumbletrail.Engine;
using static Tumbletrail.Game.GameManager;

namespace Tumbletrail.Game;

/// <summary>
/// Plays a stage's recorded solution in the running game scene, start to outcome: once the stage is on the title it
/// takes the input over with a scripted finger that draws the recorded lines through the camera, and gives the input
/// back when the stage is cleared or failed. It then prints
/// "replay stage=N outcome=STATE frames=F dominoes=D poses=HASH", the hash over the exact final pose of every domino.
/// </summary>
public sealed class StageReplay : Behaviour
{
    public int _stage;
    private ScriptedInput? _input;
    private IInputSource? _previous;
    private int _frames;
    private bool _done;

    public bool isDone => _done;
    public string? report { get; private set; }

    /// <summary>Adds a replay of <paramref name="stage"/> to the scene; the game scene must already be loading it.</summary>
    public static StageReplay start(int stage)
    {
        var go = new GameObject("StageReplay");
        GameObject.DontDestroyOnLoad(go);
        StageReplay r = go.AddComponent<StageReplay>();
        r._stage = stage;
        return r;
    }

    protected override void Update()
    {
        if (_done) return;
        GameSceneParts? scene = GameScene.current;
        EngineRuntime? rt = EngineRuntime.Current;
        if (scene == null || rt == null || GameManager.instance == null) return;
        GAMESTATE state = GameManager.instance.gameState.Value;
        if (_input == null)
        {
            if (state != GAMESTATE.TITLE || scene.loader.stageNumber != _stage || TransitionFade.fadingNow) return;
            StageSolution? solution = StageSolutions.forStage(_stage);
            if (solution == null)
            {
                Debug.LogWarning($"replay of stage {_stage}: no recorded solution");
                _done = true;
                return;
            }
            _input = new ScriptedInput();
            _previous = rt.InputSource;
            rt.InputSource = _input;
            var player = new ScriptedPlayer(rt, _input, scene);
            foreach (Vector2[] line in solution.paths) player.queueLine(line);
            Debug.Log($"replaying stage {_stage}: {solution.lines.Length} lines");
            return;
        }
        _frames++;
        if (state is not (GAMESTATE.CLEARED or GAMESTATE.FAILED)) return;
        _done = true;
        rt.InputSource = _previous;
        report = $"replay stage={_stage} outcome={state} frames={_frames} {poseDigest(scene.loader)}";
        Console.WriteLine(report);
    }

    /// <summary>"dominoes=N poses=HASH": every domino of the stage and of the drawn lines, in placement order.</summary>
    public static string poseDigest(StageLoader loader)
    {
        var dominoes = new List<Domino>();
        foreach (Domino d in loader.GetComponentsInChildren<Domino>()) dominoes.Add(d);
        foreach (KeyValuePair<int, List<Domino>> kv in loader.stagePlacement.draggedDominos.OrderByDescending(kv => kv.Key)) dominoes.AddRange(kv.Value);
        using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        var bytes = new byte[28];
        foreach (Domino d in dominoes)
        {
            Vector3 p = d.Transform.Position;
            Quaternion q = d.Transform.Rotation;
            float[] v = [p.X, p.Y, p.Z, q.X, q.Y, q.Z, q.W];
            for (int i = 0; i < v.Length; i++) BitConverter.TryWriteBytes(bytes.AsSpan(i * 4), BitConverter.SingleToInt32Bits(v[i]));
            sha.AppendData(bytes);
        }
        return string.Create(CultureInfo.InvariantCulture, $"dominoes={dominoes.Count} poses={Convert.ToHexString(sha.GetHashAndReset())[..16]}");
    }
}
