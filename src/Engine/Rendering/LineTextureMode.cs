/*
 * Chooses a LineRenderer's texture mapping; an unset TextureMode is Stretch.
 */
namespace Tumbletrail.Engine;

public enum LineTextureMode { Stretch, Tile }
