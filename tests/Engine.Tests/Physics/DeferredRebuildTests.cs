/*
 * Hangs twelve car colliders on one engine body inside a deferral scope, then checks the shape
 * work and the resulting body. BuildTrain measures how far ShapesBuilt rises across the scope and
 * one frame; the test bounds that rise and casts a ray down on each car.
 */
using System.Numerics;

namespace Tumbletrail.Engine.Tests;

/// <summary>Colliders hung on one body inside a deferral scope: one rebuild at its end, and the same body as without it.</summary>
public class DeferredRebuildTests : EngineTest
{
    private const int Cars = 12;

    private (Rigidbody Engine, long Built) BuildTrain()
    {
        var engine = new GameObject("Engine");
        engine.Transform.Position = new Vector3(0f, 0.5f, 0f);
        engine.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 0.2f, 0.2f);
        Rigidbody rb = engine.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        PhysicsWorld world = PhysicsWorld.For()!;
        long before = world.ShapesBuilt;
        using (Physics.DeferShapeRebuilds())
        {
            for (int i = 0; i < Cars; i++)
            {
                // As a pooled car comes: made elsewhere, then hung behind the engine.
                GameObject car = PhysicsFixtures.Box("Car" + i, Vector3.Zero, new Vector3(0.5f, 0.2f, 0.2f), rigidbody: false);
                car.Transform.SetParent(engine.Transform, false);
                car.Transform.LocalPosition = new Vector3(-(i + 1) * 0.6f, 0f, 0f);
            }
        }
        Frames(1);
        return (rb, world.ShapesBuilt - before);
    }

    [Fact]
    public void Cars_hung_in_a_scope_build_each_shape_about_once_and_ride_where_they_were_put()
    {
        (Rigidbody rb, long built) = BuildTrain();
        // Engine and cars make 13 colliders, so 13 to 26 builds pass: each shape at least once and
        // on average at most twice.
        Assert.InRange(built, Cars + 1, 2 * (Cars + 1));
        for (int i = 0; i < Cars; i++)
        {
            // Car 0 sits at x = -0.6. Cars are 0.5 long and 0.6 apart, so each ray meets only its
            // own car, whose top is at 0.5 + 0.1 = 0.6.
            var origin = new Vector3(-(i + 1) * 0.6f, 2f, 0f);
            Assert.True(Physics.Raycast(origin, -Vector3.UnitY, out RaycastHit hit, 5f), $"car {i} has no shape");
            Assert.Same(rb, hit.Rigidbody);
            Assert.Equal(0.6f, hit.Point.Y, 3);
        }
    }
}
