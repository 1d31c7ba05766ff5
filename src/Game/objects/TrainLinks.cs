using System.Numerics;
using Tumbletrail.Engine;

namespace Tumbletrail.Game;

/// <summary>
/// A train engine as the loader sets it up: where it runs to, how long the run takes and which crossing gate it
/// belongs to. The run itself is the train's own behaviour.
/// </summary>
public class Train : ObjectBase
{
    public Vector3 destination;
    public float duration;
    public int gateID;
}

/// <summary>A crossing gate as the loader sets it up: its id and the train it waits for.</summary>
public class CrossingGate : ObjectBase
{
    public int gateID;
    public Train? linkedTrain;
}
