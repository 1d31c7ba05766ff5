/*
 * Picks the X or Y side; RectTransform casts it to int, so Horizontal must stay 0.
 */
namespace Tumbletrail.Engine;

public enum RectAxis { Horizontal, Vertical }
