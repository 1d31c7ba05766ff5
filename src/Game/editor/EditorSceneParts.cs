/*
 * Holds references to one editor scene's objects; each field is required, so an object initializer
 * must set them all to compile.
 */
using Tumbletrail.Engine;

namespace Tumbletrail.Game;

/// <summary>The pieces of a built editor scene that tools and tests reach.</summary>
public sealed class EditorSceneParts
{
    public required Camera camera;
    public required GameObject floor;
    /// <summary>
    /// Objects parented directly under its transform are what a save walks and a load destroys.
    /// </summary>
    public required InstantiateDomino editor;
    public required DragCountSetter dragCount;
    public required EditorPopup popup;
    public required InputField fileNameField, snapField, heightField;
    public required Toggle snapToggle;
    public required Button saveButton, loadButton, playButton, newDominoButton;
    /// <summary>
    /// Its Enabled flag is the editor's play mode; flipping it directly skips the re-initialising
    /// done by togglePlayMode.
    /// </summary>
    public required TouchControllerV2 shooter;
    public required GameObject ball;
    public required GameObject ui;
    public required GameObject camModeBanner;
    public required List<SpawnSelectedObstacle> palette;
    public required List<SelectBGColor> swatches;
    public required TrainEditor trainEditor;
    public required RestartCurrentScene restart;
    public required Button restartButton;
    public required List<SelectFileName> fileList;
}
