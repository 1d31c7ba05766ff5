using Tumbletrail.Engine;

namespace Tumbletrail.Game;

/// <summary>
/// Pairs the crossing gates and trains of one stage build by gate id, in whatever order they come: each id pairs one
/// gate with one train. An unlinked id (−1) pairs with nothing, so a gate and a train that were both saved unlinked stay
/// apart.
/// </summary>
public sealed class TrainGateLinker
{
    // Gates and trains still waiting for their partner, by gate id.
    private readonly Dictionary<int, ObjectBase> _waiting = [];

    /// <summary>How many gates and trains are still waiting for a partner.</summary>
    public int waitingCount => _waiting.Count;

    public void clear() => _waiting.Clear();

    /// <summary>Links a gate by its id; a gate placed again forgets the train of its earlier placement first.</summary>
    public void link(CrossingGate gate)
    {
        gate.linkedTrain = null;
        if (match(gate.gateID, gate) is Train train) gate.linkedTrain = train;
    }

    public void link(Train train)
    {
        if (match(train.gateID, train) is CrossingGate gate) gate.linkedTrain = train;
    }

    /// <summary>Warns about every id that found no partner; <paramref name="where"/> finishes the sentence ("on stage 3").</summary>
    public void reportUnmatched(string where)
    {
        foreach (int id in _waiting.Keys)
            Debug.LogWarning($"gate id {id} has no partner {where}");
    }

    // The waiting partner of the other kind under this id (removed), or none (this one then waits).
    private ObjectBase? match(int id, ObjectBase self)
    {
        if (id == StageRecordDecoder.UNLINKED) return null;
        if (!_waiting.TryGetValue(id, out ObjectBase? other))
        {
            _waiting[id] = self;
            return null;
        }
        if ((other is Train) == (self is Train))
        {
            Debug.LogWarning($"gate id {id} is carried by two {(self is Train ? "trains" : "gates")}; the later one stays unlinked");
            return null;
        }
        _waiting.Remove(id);
        return other;
    }
}
