namespace Tumbletrail.Engine;

/// <summary>Angle limits of a hinge, in degrees relative to the pose the joint was created in.</summary>
public struct JointLimits
{
    public float Min { get; set; }
    public float Max { get; set; }
}
