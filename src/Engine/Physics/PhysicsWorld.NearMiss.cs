using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Tumbletrail.Engine;

/// <summary>
/// Pairs that need no contact test. Jitter runs its general contact test (MPR, then EPA) on every pair whose bounding
/// boxes overlap and one of whose bodies moves; along a toppling line most of those are neighbours that come close
/// without touching (the next ring of a spiral, the domino after next), and the test finds nothing for them. Two
/// boxes that a separating axis shows apart by more than <see cref="NearMissGap"/> are passed over instead: the test
/// would have found no contact, so nothing changes but the cost.
/// </summary>
public sealed partial class PhysicsWorld
{
    /// <summary>Gap (physics units) two boxes must be apart by to skip their test: far above the test's rounding.</summary>
    private const float NearMissGap = 1e-3f;

    private sealed class NearMissFilter : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b) return true;
            JBody? ja = a.RigidBody, jb = b.RigidBody;
            if (ja == null || jb == null) return true;
            // Jitter itself passes over these right after this filter.
            if (!ja.IsActive && !jb.IsActive) return true;
            if (ja.MotionType != MotionType.Dynamic && jb.MotionType != MotionType.Dynamic) return true;
            // A swept body's pairs are looked at for contacts still ahead (continuous collision): they all go through.
            if (ja.EnableCcd || jb.EnableCcd) return true;
            return !(BoxFrame(a, out Box ba) && BoxFrame(b, out Box bb) && ba.ApartBy(in bb, NearMissGap));
        }
    }
}
