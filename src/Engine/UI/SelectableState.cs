/*
 * Ranks nothing by value: Selectable tests Disabled first, then Pressed, then Highlighted.
 */
namespace Tumbletrail.Engine;

public enum SelectableState { Normal, Highlighted, Pressed, Disabled }
