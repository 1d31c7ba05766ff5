using System.Numerics;

namespace Tumbletrail.Engine;

/// <summary>
/// Small, fast particles: bursts (<see cref="Emit"/>), a steady rate while playing, lifetime, start speed inside a
/// cone around the transform's up, gravity, start size and colour with fade-out. Particles live in a fixed pool
/// (<see cref="MaxParticles"/>) and are drawn instanced as small meshes. <see cref="Stop"/> ends emission only;
/// live particles finish their lives. Uses its own random source, so effects never disturb the game's.
/// </summary>
public sealed class ParticleSystem : Behaviour, IRenderListed
{
    private Particle[] _particles = new Particle[64];
    private int _count;
    private float _emitAccumulator;
    private float _playTime;
    private readonly Random _random;
    private readonly RenderBatch _batch = new();
    private int _maxParticles = 1000;
    private static int _seed = 7919;

    public ParticleSystem() => _random = new Random(Interlocked.Increment(ref _seed));

    int IRenderListed.RenderSlot { get; set; } = -1;

    public bool PlayOnAwake { get; set; }
    public bool Looping { get; set; } = true;
    /// <summary>Seconds of emission per play when not looping.</summary>
    public float Duration { get; set; } = 5f;
    /// <summary>Particles per second while playing.</summary>
    public float EmissionRate { get; set; }
    public float StartLifetime { get; set; } = 1f;
    /// <summary>Random spread of lifetime: each particle lives StartLifetime × (1 ± this).</summary>
    public float LifetimeVariation { get; set; } = 0.2f;
    public float StartSpeed { get; set; } = 3f;
    public float SpeedVariation { get; set; } = 0.3f;
    public float StartSize { get; set; } = 0.1f;
    /// <summary>Size at the end of life as a factor of the start size.</summary>
    public float EndSizeFactor { get; set; } = 1f;
    public Color StartColor { get; set; } = Color.White;
    /// <summary>When set, each particle picks its colour between <see cref="StartColor"/> and this.</summary>
    public Color? StartColor2 { get; set; }
    /// <summary>Alpha falls to zero over the last part of life (0 = never fades, 1 = fades over the whole life).</summary>
    public float FadeOut { get; set; } = 0.5f;
    /// <summary>Multiplies world gravity (9.81 down).</summary>
    public float GravityModifier { get; set; } = 1f;
    /// <summary>Half-angle in degrees of the emission cone around the transform's up.</summary>
    public float ConeAngle { get; set; } = 25f;
    /// <summary>Particles start anywhere within this radius of the origin, in the plane across the cone.</summary>
    public float ShapeRadius { get; set; }
    /// <summary>Speed fraction lost per second (air drag).</summary>
    public float Drag { get; set; }
    public float MaxSpinSpeed { get; set; } = 360f;
    public ParticleSimulationSpace SimulationSpace { get; set; } = ParticleSimulationSpace.World;
    public Mesh Mesh { get; set; } = Mesh.Box;
    /// <summary>Particles draw unlit in their own colour unless the material says otherwise.</summary>
    public Material Material { get; set; } = DefaultMaterial;

    private static Material? _default;
    public static Material DefaultMaterial => _default ??= new Material("Particle") { Unlit = true, RenderMode = RenderMode.Transparent };

    public int MaxParticles
    {
        get => _maxParticles;
        set => _maxParticles = Math.Max(1, value);
    }

    public bool IsPlaying { get; private set; }
    public bool IsEmitting => IsPlaying;
    public int ParticleCount => _count;
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);
    public bool IsAlive => IsPlaying || _count > 0;

    protected override void Awake()
    {
        if (PlayOnAwake) Play();
    }

    protected override void OnEnable() => RenderWorld.Get().ParticleSystems.Add(this);
    protected override void OnDisable() => RenderWorld.Find()?.ParticleSystems.Remove(this);

    public void Play()
    {
        IsPlaying = true;
        _playTime = 0;
        _emitAccumulator = 0;
    }

    /// <summary>Stops emitting; live particles finish normally.</summary>
    public void Stop() => IsPlaying = false;

    /// <summary>Stops emitting and removes every live particle.</summary>
    public void Clear() => _count = 0;

    /// <summary>Emits <paramref name="count"/> particles at once (beyond the pool's size the rest are dropped).</summary>
    public void Emit(int count)
    {
        if (count <= 0) return;
        Matrix4x4 world = Transform.LocalToWorldMatrix;
        Quaternion rot = Transform.Rotation;
        for (int i = 0; i < count && _count < _maxParticles; i++) Spawn(world, rot);
    }

    private void Spawn(in Matrix4x4 world, Quaternion rot)
    {
        if (_count == _particles.Length) Array.Resize(ref _particles, Math.Min(_maxParticles, _particles.Length * 2));
        ref Particle p = ref _particles[_count++];
        float cone = Mathf.Clamp(ConeAngle, 0, 180) * Mathf.Deg2Rad;
        // A direction inside the cone around +y, uniformly over the cap's area.
        float cosA = 1 - (float)_random.NextDouble() * (1 - MathF.Cos(cone));
        float sinA = MathF.Sqrt(MathF.Max(0, 1 - cosA * cosA));
        float phi = (float)_random.NextDouble() * MathF.Tau;
        var dir = new Vector3(sinA * MathF.Cos(phi), cosA, sinA * MathF.Sin(phi));
        float rr = ShapeRadius * MathF.Sqrt((float)_random.NextDouble());
        float rphi = (float)_random.NextDouble() * MathF.Tau;
        var offset = new Vector3(rr * MathF.Cos(rphi), 0, rr * MathF.Sin(rphi));
        float speed = StartSpeed * (1 + SpeedVariation * ((float)_random.NextDouble() * 2 - 1));
        if (SimulationSpace == ParticleSimulationSpace.World)
        {
            p.Position = Vector3.Transform(offset, world);
            p.Velocity = Vector3.Transform(dir, rot) * speed;
        }
        else
        {
            p.Position = offset;
            p.Velocity = dir * speed;
        }
        p.Age = 0;
        p.Lifetime = MathF.Max(0.01f, StartLifetime * (1 + LifetimeVariation * ((float)_random.NextDouble() * 2 - 1)));
        p.Size = StartSize;
        p.Color = StartColor2 is { } c2 ? Color.Lerp(StartColor, c2, (float)_random.NextDouble()) : StartColor;
        Vector3 axis = new((float)_random.NextDouble() - 0.5f, (float)_random.NextDouble() - 0.5f, (float)_random.NextDouble() - 0.5f);
        p.SpinAxis = axis.LengthSquared() > 1e-6f ? Vector3.Normalize(axis) : Vector3.UnitY;
        p.Spin = (float)_random.NextDouble() * 360f;
        p.SpinSpeed = MaxSpinSpeed * ((float)_random.NextDouble() * 2 - 1);
    }

    protected internal override void Update() => Simulate(Time.DeltaTime);

    /// <summary>Advances the system by <paramref name="dt"/> seconds: emission, motion and deaths.</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0) return;
        if (IsPlaying)
        {
            _playTime += dt;
            if (EmissionRate > 0)
            {
                _emitAccumulator += EmissionRate * dt;
                int n = (int)_emitAccumulator;
                _emitAccumulator -= n;
                Emit(n);
            }
            if (!Looping && _playTime >= Duration) IsPlaying = false;
        }
        Vector3 g = new Vector3(0, -9.81f, 0) * GravityModifier;
        if (SimulationSpace == ParticleSimulationSpace.Local) g = Transform.InverseTransformDirection(g);
        float drag = Mathf.Clamp01(Drag * dt);
        for (int i = 0; i < _count; i++)
        {
            ref Particle p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _particles[i] = _particles[--_count];
                i--;
                continue;
            }
            p.Velocity = (p.Velocity + g * dt) * (1 - drag);
            p.Position += p.Velocity * dt;
            p.Spin += p.SpinSpeed * dt;
        }
    }

    /// <summary>Colour of a particle now (start colour with the fade applied).</summary>
    public Color ColorOf(in Particle p)
    {
        float t = p.NormalizedAge;
        float fadeFrom = 1 - Mathf.Clamp01(FadeOut);
        float a = FadeOut <= 0 || t < fadeFrom ? 1 : 1 - (t - fadeFrom) / MathF.Max(1e-6f, 1 - fadeFrom);
        return p.Color with { A = p.Color.A * Mathf.Clamp01(a) };
    }

    /// <summary>This frame's instances for the renderer (reused buffer; see <see cref="InstanceLayout"/>).</summary>
    public RenderBatch BuildBatch()
    {
        _batch.Mesh = Mesh;
        _batch.Material = Material;
        _batch.Count = 0;
        bool local = SimulationSpace == ParticleSimulationSpace.Local;
        Matrix4x4 toWorld = local ? Transform.LocalToWorldMatrix : Matrix4x4.Identity;
        for (int i = 0; i < _count; i++)
        {
            ref Particle p = ref _particles[i];
            float size = p.Size * Mathf.LerpUnclamped(1, EndSizeFactor, p.NormalizedAge);
            Matrix4x4 m = Matrix4x4.CreateScale(size) * Matrix4x4.CreateFromAxisAngle(p.SpinAxis, p.Spin * Mathf.Deg2Rad)
                          * Matrix4x4.CreateTranslation(p.Position);
            if (local) m *= toWorld;
            InstanceLayout.Write(ref _batch.Next(), m, ColorOf(p) * Material.Color);
        }
        return _batch;
    }
}
