/*
 * Anchor choices for world labels; TextMesh3D starts with MiddleCenter, not zero-valued UpperLeft.
 */
namespace Tumbletrail.Engine;

public enum TextAnchor3D { UpperLeft, UpperCenter, MiddleLeft, MiddleCenter, LowerCenter, LowerLeft }
