/*
 * Runs particle systems through emission, ageing, gravity and batching, and checks counts and
 * values instead of drawn output. Time moves in two ways: Frames steps the whole engine at 60
 * frames a second, and Simulate advances a single system. Lifetimes and speeds vary at random, so
 * the tests use ranges that hold for any draw, or set the variation to 0.
 */
using System.Numerics;

namespace Tumbletrail.Engine.Tests.Rendering;

public class ParticleSystemTests : EngineTest
{
    /// <summary>
    /// The variation is a fraction of the lifetime: 0.5 s ± 20 % gives 0.4 to 0.6 s.
    /// </summary>
    private ParticleSystem Make()
    {
        var go = new GameObject("ps");
        go.Transform.Position = new Vector3(0, 1, 0);
        ParticleSystem ps = go.AddComponent<ParticleSystem>();
        ps.StartLifetime = 0.5f;
        ps.LifetimeVariation = 0.2f;
        return ps;
    }

    [Fact]
    public void Burst_particles_die_after_their_lifetime()
    {
        ParticleSystem ps = Make();
        ps.Emit(12);
        Assert.Equal(12, ps.ParticleCount);
        Frames(20); // 0.33 s: shorter than any lifetime (0.4 s at least)
        Assert.Equal(12, ps.ParticleCount);
        Frames(20); // 0.67 s: longer than any lifetime (0.6 s at most)
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsAlive);
    }

    [Fact]
    public void Stop_ends_emission_but_live_particles_finish()
    {
        ParticleSystem ps = Make();
        ps.EmissionRate = 60;
        ps.Play();
        Frames(30);
        int live = ps.ParticleCount;
        // Half a second at 60 a second emits about 30, and the oldest may already have died, hence
        // the wide range.
        Assert.InRange(live, 20, 40);
        ps.Stop();
        Assert.False(ps.IsPlaying);
        Frames(1);
        Assert.True(ps.ParticleCount > 0 && ps.ParticleCount <= live);
        Frames(40);
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void Gravity_cone_fade_and_pool_limit()
    {
        ParticleSystem ps = Make();
        ps.StartLifetime = 2;
        ps.ConeAngle = 0;
        ps.StartSpeed = 5;
        ps.SpeedVariation = 0;
        ps.MaxParticles = 5;
        ps.FadeOut = 1;
        ps.Emit(20);
        Assert.Equal(5, ps.ParticleCount);
        Assert.All(ps.Particles.ToArray(), p => Assert.True(Vector3.Distance(p.Velocity, new Vector3(0, 5, 0)) < 1e-3f));
        float alpha0 = ps.ColorOf(ps.Particles[0]).A;
        ps.Simulate(1f);
        // One second of gravity takes 5 down to about -4.8; the factor 0.9 leaves room for step
        // error. With a lifetime of 2 s, the particles are still alive here.
        Assert.All(ps.Particles.ToArray(), p => Assert.True(p.Velocity.Y < 5 - 9.81f * 0.9f));
        Assert.True(ps.ColorOf(ps.Particles[0]).A < alpha0);

        RenderBatch b = ps.BuildBatch();
        Assert.Equal(ps.ParticleCount, b.Count);
        Assert.Equal(ps.ParticleCount, RenderWorld.Get().ParticleSystems[0].ParticleCount);
    }

    [Fact]
    public void Not_looping_stops_after_its_duration_and_local_space_follows_the_object()
    {
        ParticleSystem ps = Make();
        ps.Looping = false;
        ps.Duration = 0.25f;
        ps.EmissionRate = 40;
        ps.Play();
        Frames(30);
        Assert.False(ps.IsPlaying);

        ps.SimulationSpace = ParticleSimulationSpace.Local;
        ps.GravityModifier = 0;
        ps.StartSpeed = 0;
        ps.SpeedVariation = 0;
        // With no speed and no gravity, only the object's move can shift this particle. It is the
        // newest, so it is read from the end of the batch.
        ps.Emit(1);
        ps.Transform.Position = new Vector3(5, 1, 0);
        RenderBatch b = ps.BuildBatch();
        Matrix4x4 w = InstanceLayout.ReadWorld(b.Instances[b.Count - 1]);
        Assert.Equal(5f, w.Translation.X, 3);
    }
}
