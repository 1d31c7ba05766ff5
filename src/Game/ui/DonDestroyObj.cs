using Tumbletrail.Engine;

namespace Tumbletrail.Game;

/// <summary>Keeps its object alive across scene loads.</summary>
public sealed class DonDestroyObj : Behaviour
{
    protected override void Awake() => GameObject.DontDestroyOnLoad(GameObject);
}
