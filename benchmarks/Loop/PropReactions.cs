using Tumbletrail.Engine;
using Tumbletrail.Game;

namespace Tumbletrail.Benchmarks;

/// <summary>
/// Which of a stage's reacting and moving props the chain set off during one play: lamps and campfires lit, trees
/// shaken, snowmen and crate piles broken, arches passed, the ball rolled, trains run. Watched every frame, since a
/// shake or a run is over by the end.
/// </summary>
public sealed class PropReactions
{
    public static readonly string[] Names = ["arch", "lamp", "campfire", "tree", "snowman", "pile", "ball", "train"];

    private readonly HashSet<string> _seen = new(StringComparer.Ordinal);
    private readonly List<(RollingBall ball, System.Numerics.Vector3 at)> _balls = [];
    // The placed stage's props, found once: a play adds none.
    private readonly EmitParticleOnce[] _arches;
    private readonly (LitFire fire, string kind)[] _fires;
    private readonly TreeFaliage[] _trees;
    private readonly BreakRigidbodies[] _breakables;
    private readonly SirFallsALot[] _piles;
    private readonly Train[] _trains;

    private PropReactions(StagePlaySession session)
    {
        GameObject root = session.scene.loader.GameObject;
        foreach (RollingBall b in root.GetComponentsInChildren<RollingBall>()) _balls.Add((b, b.Transform.Position));
        _arches = root.GetComponentsInChildren<EmitParticleOnce>();
        _fires = root.GetComponentsInChildren<LitFire>().Select(f => (f, f.GetComponentInParent<Lamp>() != null ? "lamp" : "campfire")).ToArray();
        _trees = root.GetComponentsInChildren<TreeFaliage>();
        _breakables = root.GetComponentsInChildren<BreakRigidbodies>();
        _piles = root.GetComponentsInChildren<SirFallsALot>();
        _trains = root.GetComponentsInChildren<Train>();
    }

    /// <summary>Starts watching a session's stage; read <see cref="reacted"/> after its play.</summary>
    public static PropReactions watch(StagePlaySession session)
    {
        var r = new PropReactions(session);
        session.runtime.AddHook(EnginePhase.EndOfFrame, 5000, r.look);
        return r;
    }

    public IReadOnlyCollection<string> reacted => _seen;

    private void look()
    {
        foreach (EmitParticleOnce a in _arches) if (a.hasActivated) _seen.Add("arch");
        foreach ((LitFire f, string kind) in _fires) if (f.isLit) _seen.Add(kind);
        foreach (TreeFaliage t in _trees) if (t.isShaking) _seen.Add("tree");
        foreach (BreakRigidbodies b in _breakables) if (b.isBroken) _seen.Add("snowman");
        foreach (SirFallsALot p in _piles) if (p.isFalling) _seen.Add("pile");
        foreach (Train t in _trains) if (t.isRunning) _seen.Add("train");
        foreach ((RollingBall ball, System.Numerics.Vector3 at) in _balls)
            if (System.Numerics.Vector3.Distance(ball.Transform.Position, at) > 0.1f) _seen.Add("ball");
    }
}
