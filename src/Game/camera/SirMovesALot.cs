using System.Numerics;
using Tumbletrail.Engine;

namespace Tumbletrail.Game;

/// <summary>
/// The main camera's framing. Remembers where the camera started so that every rebuilt stage begins from the same
/// view.
/// </summary>
/// <remarks>The framing for the screen's shape, the zoom triggers and the field of view join this with the camera work.</remarks>
public sealed class SirMovesALot : Behaviour
{
    private Vector3 _originalPos;

    protected override void Awake() => _originalPos = Transform.Position;

    /// <summary>Returns the camera to its starting position.</summary>
    public void resetToDefault() => Transform.Position = _originalPos;
}
