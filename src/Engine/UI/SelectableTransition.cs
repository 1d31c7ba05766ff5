/*
 * Decides whether Selectable tints its target graphic or resets it to white.
 */
namespace Tumbletrail.Engine;

public enum SelectableTransition { None, ColorTint }
