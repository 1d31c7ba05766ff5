/*
 * Wrap choices for a texture; Texture2D starts with Repeat.
 */
namespace Tumbletrail.Engine;

public enum TextureWrapMode { Repeat, Clamp }
