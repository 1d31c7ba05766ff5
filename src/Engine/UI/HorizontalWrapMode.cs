/*
 * Sets whether a Text label breaks long lines; Text.Emit passes Wrap on as a flag.
 */
namespace Tumbletrail.Engine;

public enum HorizontalWrapMode { Wrap, Overflow }
