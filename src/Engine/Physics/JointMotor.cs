namespace Tumbletrail.Engine;

/// <summary>A hinge motor: drives the hinge towards <see cref="TargetVelocity"/> (degrees/s) with at most <see cref="Force"/> torque.</summary>
public struct JointMotor
{
    public float TargetVelocity { get; set; }
    public float Force { get; set; }
}
