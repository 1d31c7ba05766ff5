using Tumbletrail.Engine;

namespace Tumbletrail.Game;

/// <summary>The pieces of a built game scene that tools, tests and the screens need to reach.</summary>
public sealed class GameSceneParts
{
    public required Camera camera;
    public required SirMovesALot cameraMovement;
    public required GameObject floor;
    public required StageLoader loader;
    public required GameController controller;
    public required DragController drag;
    public required DragPointsRecorder recorder;
    public required GameObject canvasRoot;
    public required Light leftLight;
    public required Light rightLight;
    public required AdsManager ads;
}
