using System.Numerics;
using Tumbletrail.Engine;
using static Tumbletrail.Game.GameManager;

namespace Tumbletrail.Game;

/// <summary>
/// The hint earned on the failed screen: the stage's recorded solution drawn as faint lines on the floor while the
/// player draws (title and play states), for the stage it was earned on only. It goes when the stage changes.
/// </summary>
public sealed class StageHint : Behaviour
{
    public const float HEIGHT = 0.012f;
    public const float WIDTH = 0.07f;
    public const float ALPHA = 0.32f;

    /// <summary>The stage whose hint was earned in this run; −1 = none.</summary>
    public static int hintedStage = -1;

    private readonly List<LineRenderer> _ghosts = [];
    private int _builtFor = -1;

    /// <summary>Whether any ghost line is showing.</summary>
    public bool isShowing => _ghosts.Any(g => g.Enabled);

    public int lineCount => _ghosts.Count(g => g.Enabled);

    /// <summary>Earns the hint for a stage: its lines show from the next title on.</summary>
    public static void grant(int stageNumber) => hintedStage = stageNumber;

    protected override void Start() => onGameStateChange(onStateChanged).AddTo(this);

    private void onStateChanged(GAMESTATE state)
    {
        bool show = (state is GAMESTATE.TITLE or GAMESTATE.PLAY) && hintedStage >= 0 && hintedStage == currentStage;
        if (show && _builtFor != hintedStage) build(hintedStage);
        foreach (LineRenderer g in _ghosts) g.Enabled = show && _builtFor == hintedStage;
    }

    private void build(int stageNumber)
    {
        StageSolution? solution = StageSolutions.forStage(stageNumber);
        _builtFor = stageNumber;
        int i = 0;
        foreach (Vector2[] line in solution?.paths ?? [])
        {
            if (line.Length < 2) continue;
            LineRenderer lr = i < _ghosts.Count ? _ghosts[i] : addGhost();
            lr.PositionCount = line.Length;
            for (int k = 0; k < line.Length; k++) lr.SetPosition(k, new Vector3(line[k].X, HEIGHT, line[k].Y));
            i++;
        }
        for (; i < _ghosts.Count; i++) _ghosts[i].PositionCount = 0;
        while (_ghosts.Count > 0 && _ghosts[^1].PositionCount == 0)
        {
            _ghosts[^1].Enabled = false;
            GameObject.Destroy(_ghosts[^1].GameObject);
            _ghosts.RemoveAt(_ghosts.Count - 1);
        }
    }

    private LineRenderer addGhost()
    {
        var go = new GameObject("HintLine" + _ghosts.Count);
        go.Transform.SetParent(Transform, false);
        LineRenderer lr = go.AddComponent<LineRenderer>();
        lr.Material = GameScene.lineMaterial;
        lr.StartWidth = WIDTH;
        lr.EndWidth = WIDTH;
        var g = new Gradient();
        g.SetKeys([new(new Color(1f, 0.97f, 0.8f), 0f), new(new Color(1f, 0.97f, 0.8f), 1f)], [new(ALPHA, 0f), new(ALPHA, 1f)]);
        lr.ColorGradient = g;
        lr.Enabled = false;
        _ghosts.Add(lr);
        return lr;
    }
}
