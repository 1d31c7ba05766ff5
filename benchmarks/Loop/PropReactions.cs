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
    private readonly Transform _root;
    private readonly List<(RollingBall ball, System.Numerics.Vector3 at)> _balls = [];

    private PropReactions(StagePlaySession session)
    {
        _root = session.scene.loader.Transform;
        foreach (RollingBall b in _root.GameObject.GetComponentsInChildren<RollingBall>()) _balls.Add((b, b.Transform.Position));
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
        GameObject root = _root.GameObject;
        foreach (EmitParticleOnce a in root.GetComponentsInChildren<EmitParticleOnce>()) if (a.hasActivated) _seen.Add("arch");
        foreach (LitFire f in root.GetComponentsInChildren<LitFire>())
            if (f.isLit) _seen.Add(f.GetComponentInParent<Lamp>() != null ? "lamp" : "campfire");
        foreach (TreeFaliage t in root.GetComponentsInChildren<TreeFaliage>()) if (t.isShaking) _seen.Add("tree");
        foreach (BreakRigidbodies b in root.GetComponentsInChildren<BreakRigidbodies>()) if (b.isBroken) _seen.Add("snowman");
        foreach (SirFallsALot p in root.GetComponentsInChildren<SirFallsALot>()) if (p.isFalling) _seen.Add("pile");
        foreach (Train t in root.GetComponentsInChildren<Train>()) if (t.isRunning) _seen.Add("train");
        foreach ((RollingBall ball, System.Numerics.Vector3 at) in _balls)
            if (System.Numerics.Vector3.Distance(ball.Transform.Position, at) > 0.1f) _seen.Add("ball");
    }
}
