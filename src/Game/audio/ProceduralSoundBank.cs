using Tumbletrail.Engine;
using static Tumbletrail.Game.SoundEvents;

namespace Tumbletrail.Game;

/// <summary>
/// Every sound the game needs, synthesised in code from the patch table below (no audio files). The shared bank is
/// rendered once, on first use, in a few tens of milliseconds.
/// </summary>
public static class ProceduralSoundBank
{
    public static IReadOnlyList<string> EventNames => SoundEvents.All;

    private static readonly Lazy<SoundBank> SharedBank = new(() => Create(), LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>The bank rendered at the mixer's default rate, shared by every runtime (clips are immutable).</summary>
    public static SoundBank Shared => SharedBank.Value;

    /// <summary>Renders the shared bank on a worker thread, so the first sound of the game does not wait for it.</summary>
    public static Task PreloadAsync() => Task.Run(() => { _ = SharedBank.Value; });

    public static SoundBank Create(int sampleRate = AudioMixer.DefaultSampleRate) => SoundSynth.RenderBank("Procedural", Patches, sampleRate);

    /// <summary>
    /// The loudness table: the loudest 400 ms (momentary LUFS) of one play of each one-shot at its event volume. Hits
    /// and clicks sit a little under the chain they make up, rewards stand out, and the cheer is the loudest, a few LU
    /// above a running chain (about −16 LUFS integrated). Loops are set for their audio sources' volumes.
    /// </summary>
    public static IReadOnlyDictionary<string, float> LoudnessTable { get; } = new Dictionary<string, float>
    {
        [DominoFall] = -23.5f,
        [ObjectHit] = -23f,
        [Pop] = -21f,
        [SoundEvents.Button] = -23f,
        [Refuse] = -24.5f,
        [Rustle] = -21f,
        [Break] = -19f,
        [ArchThrough] = -18f,
        [Gate] = -18f,
        [Gratz] = -13f,
        [TrainRun] = -14f, // its source plays at half volume
        [FireCrackle] = -20f,
    };

    // ---- the patches ----

    // Long tails get long releases, so a ringing sound fades out instead of being cut.
    private static float ReleaseFor(float duration) => Math.Clamp(duration * 0.25f, 0.005f, 0.3f);

    private static SynthLayer Tone(float start, float freq, float gain, float decay, float duration, float freqEnd = 0f, float attack = 0.002f) => new()
    {
        Source = SynthSource.Tone, Start = start, Frequency = freq, FrequencyEnd = freqEnd, Gain = gain,
        Attack = attack, Decay = decay, Duration = duration, Release = ReleaseFor(duration),
    };

    private static SynthLayer Noise(float start, SynthFilter filter, float cutoff, float gain, float decay, float duration,
        float q = 0.707f, float cutoffEnd = 0f, float attack = 0.001f) => new()
    {
        Source = SynthSource.Noise, Start = start, Filter = filter, Cutoff = cutoff, CutoffEnd = cutoffEnd, Resonance = q,
        Gain = gain, Attack = attack, Decay = decay, Duration = duration, Release = ReleaseFor(duration),
    };

    // A soft mallet note: the fundamental plus quickly fading upper partials.
    private static IEnumerable<SynthLayer> Mallet(float start, float freq, float gain, float decay, float duration)
    {
        yield return Tone(start, freq, gain, decay, duration, attack: 0.003f);
        yield return Tone(start, freq * 2f, gain * 0.22f, decay * 0.4f, duration * 0.6f, attack: 0.002f);
        yield return Tone(start, freq * 4f, gain * 0.12f, decay * 0.12f, duration * 0.3f, attack: 0.001f);
    }

    // A domino's clack, one variant: the edge's tick (some variants), the impact (a bright band of noise), three
    // inharmonic wood modes that die within a few milliseconds, a small knock of the body, a bounce (some variants) and
    // a short soft tail. The variants differ in the impact's attack and colour, so a chain never repeats one hit.
    private static SynthLayer[] Clack(int v)
    {
        float[] impactHz = [3300f, 3900f, 2900f, 4400f, 3600f, 4100f];
        float[] attack = [0.0002f, 0.0006f, 0.0003f, 0.0011f, 0.0004f, 0.0002f];
        float[] mode = [2250f, 2480f, 2120f, 2720f, 2360f, 2600f];
        float[] body = [640f, 720f, 580f, 780f, 680f, 610f];
        float[] bounce = [0f, 0.011f, 0f, 0.014f, 0f, 0.009f];
        float[] edge = [0.0012f, 0f, 0.0009f, 0f, 0f, 0.0015f];
        float t0 = edge[v];
        var layers = new List<SynthLayer>
        {
            Noise(t0, SynthFilter.BandPass, impactHz[v], 1.0f, 0.004f, 0.030f, q: 1.1f, cutoffEnd: impactHz[v] * 0.8f, attack: attack[v]),
            Tone(t0, mode[v], 0.30f, 0.0032f, 0.020f, attack: 0.0003f),
            Tone(t0, mode[v] * 1.53f, 0.22f, 0.0026f, 0.018f, attack: 0.0003f),
            Tone(t0, mode[v] * 2.21f, 0.14f, 0.0020f, 0.015f, attack: 0.0003f),
            Tone(t0, body[v], 0.30f, 0.0038f, 0.025f, freqEnd: body[v] * 0.85f, attack: 0.0006f),
            Noise(t0, SynthFilter.BandPass, 2700f, 0.50f, 0.012f, 0.064f, q: 0.8f, cutoffEnd: 1900f, attack: 0.003f),
        };
        if (edge[v] > 0) layers.Add(Noise(0f, SynthFilter.HighPass, 4500f, 0.25f, 0.0008f, 0.004f, attack: 0.0002f));
        if (bounce[v] > 0)
        {
            layers.Add(Noise(t0 + bounce[v], SynthFilter.BandPass, impactHz[v] * 1.1f, 0.35f, 0.003f, 0.018f, q: 1.3f, attack: 0.0003f));
            layers.Add(Tone(t0 + bounce[v], mode[v] * 1.05f, 0.10f, 0.0025f, 0.012f, attack: 0.0003f));
        }
        return [.. layers];
    }

    // Rings for seven time constants of its slowest decay: down 60 dB, so the release only meets silence.
    private static float RingOut(float decay) => 7f * decay;

    public static IReadOnlyList<SoundPatch> Patches { get; } =
    [
        new(DominoFall)
        {
            Loudness = LoudnessTable[DominoFall], Volume = 0.75f, VolumeVariationDb = 2.5f, PitchVariation = 0.08f,
            MaxVoices = 6, Saturation = 4f, Seed = 11,
            VariantLayers = [.. Enumerable.Range(0, 6).Select(Clack)],
        },
        // Soft pop: a quick upward bloop with a breath of noise at the lips.
        new(Pop)
        {
            Loudness = LoudnessTable[Pop], Peak = 0.5f, PitchVariation = 0.05f, Seed = 12,
            Layers =
            [
                Tone(0f, 360f, 1.0f, 0.035f, 0.13f, freqEnd: 880f, attack: 0.004f),
                Tone(0f, 720f, 0.12f, 0.025f, 0.10f, freqEnd: 1760f, attack: 0.004f),
                Noise(0f, SynthFilter.LowPass, 1400f, 0.18f, 0.006f, 0.02f, attack: 0.001f),
            ],
        },
        // Bell ding: a short metallic strike, then partials that fade at different rates down to silence.
        new(Gate)
        {
            Loudness = LoudnessTable[Gate], Seed = 13,
            Layers =
            [
                Noise(0f, SynthFilter.HighPass, 3000f, 0.25f, 0.004f, 0.015f),
                Tone(0f, 1046.5f, 1.0f, 0.30f, RingOut(0.30f), attack: 0.0015f),
                Tone(0f, 2093f, 0.40f, 0.18f, RingOut(0.18f), attack: 0.0015f),
                Tone(0f, 2930f, 0.18f, 0.10f, RingOut(0.10f), attack: 0.001f),
                Tone(0f, 4395f, 0.08f, 0.05f, RingOut(0.05f), attack: 0.001f),
                Tone(0f, 523.25f, 0.25f, 0.30f, RingOut(0.30f), attack: 0.004f),
            ],
        },
        // Whoosh through the arch with three rising sparkles.
        new(ArchThrough)
        {
            Loudness = LoudnessTable[ArchThrough], Seed = 14,
            Layers =
            [
                Noise(0f, SynthFilter.BandPass, 500f, 0.8f, 0f, 0.5f, q: 1.4f, cutoffEnd: 3500f, attack: 0.12f) with { Release = 0.22f },
                Tone(0.12f, 1568f, 0.30f, 0.12f, 0.35f),
                Tone(0.20f, 2093f, 0.26f, 0.12f, 0.35f),
                Tone(0.28f, 2637f, 0.22f, 0.12f, 0.35f),
            ],
        },
        // Leaves: high noise with a restless random swell.
        new(Rustle)
        {
            Loudness = LoudnessTable[Rustle], Seed = 15,
            Layers =
            [
                Noise(0f, SynthFilter.BandPass, 3800f, 1.0f, 0f, 0.6f, q: 0.8f, attack: 0.06f) with { Release = 0.25f, ModRate = 14f, ModDepth = 0.8f, ModRandom = true },
                Noise(0f, SynthFilter.HighPass, 6000f, 0.35f, 0f, 0.55f, attack: 0.05f) with { Release = 0.25f, ModRate = 24f, ModDepth = 0.9f, ModRandom = true },
            ],
        },
        // Crunchy break: a falling noise burst full of crackle, over a low thud.
        new(Break)
        {
            Loudness = LoudnessTable[Break], Seed = 16,
            Layers =
            [
                Noise(0f, SynthFilter.LowPass, 2500f, 1.0f, 0.09f, 0.4f, q: 0.9f, cutoffEnd: 600f),
                new SynthLayer
                {
                    Source = SynthSource.Crackle, Density = 140f, TickDecay = 0.004f, Filter = SynthFilter.BandPass,
                    Cutoff = 2200f, Resonance = 1f, Gain = 1.3f, Attack = 0.001f, Decay = 0.12f, Duration = 0.42f,
                },
                Tone(0f, 150f, 0.6f, 0.08f, 0.25f, freqEnd: 80f, attack: 0.002f),
            ],
        },
        // Knock of a prop: lower and rounder than the domino clack.
        new(ObjectHit)
        {
            Loudness = LoudnessTable[ObjectHit], Volume = 0.8f, VolumeVariationDb = 2f, PitchVariation = 0.08f,
            Variants = 2, VariantSpread = 0.08f, Seed = 17,
            Layers =
            [
                Tone(0f, 520f, 0.8f, 0.022f, 0.09f, freqEnd: 430f, attack: 0.001f),
                Tone(0f, 1340f, 0.22f, 0.010f, 0.05f, attack: 0.001f),
                Noise(0f, SynthFilter.BandPass, 1200f, 0.5f, 0.006f, 0.03f, q: 1.2f),
            ],
        },
        // Cheerful rising arpeggio (C E G C) that rings out into a bright chord.
        new(Gratz)
        {
            Loudness = LoudnessTable[Gratz], Seed = 18,
            Layers =
            [
                .. Mallet(0.000f, 523.25f, 0.8f, 0.25f, RingOut(0.25f)),
                .. Mallet(0.085f, 659.25f, 0.8f, 0.25f, RingOut(0.25f)),
                .. Mallet(0.170f, 783.99f, 0.8f, 0.25f, RingOut(0.25f)),
                .. Mallet(0.255f, 1046.5f, 0.9f, 0.34f, RingOut(0.34f)),
                .. Mallet(0.255f, 1318.5f, 0.35f, 0.32f, RingOut(0.32f)),
                .. Mallet(0.255f, 1568f, 0.25f, 0.30f, RingOut(0.30f)),
            ],
        },
        // Soft UI click: a tiny downward blip with a hint of tick.
        new(SoundEvents.Button)
        {
            Loudness = LoudnessTable[SoundEvents.Button], Seed = 19,
            Layers =
            [
                Tone(0f, 1800f, 1.0f, 0.008f, 0.04f, freqEnd: 1200f, attack: 0.0015f),
                Tone(0f, 600f, 0.3f, 0.010f, 0.04f, attack: 0.0015f),
                Noise(0f, SynthFilter.HighPass, 4000f, 0.3f, 0.002f, 0.01f),
            ],
        },
        // A refused stroke: two soft, low, falling notes ("uh-uh"), rounded and quiet, so it tells without scolding.
        new(Refuse)
        {
            Loudness = LoudnessTable[Refuse], Seed = 22,
            Layers =
            [
                Tone(0f, 392f, 0.7f, 0.07f, 0.12f, freqEnd: 370f, attack: 0.008f),
                Tone(0f, 784f, 0.12f, 0.04f, 0.08f, attack: 0.006f),
                Tone(0.13f, 311f, 0.75f, 0.09f, 0.16f, freqEnd: 285f, attack: 0.008f),
                Tone(0.13f, 622f, 0.1f, 0.05f, 0.1f, attack: 0.006f),
            ],
        },
        // Train running: the chuff of the engine (two bands of noise pulsing four times a second), the rails' rhythmic
        // clatter, a light hiss, and only a little low hum, so that phone and laptop speakers carry it.
        new(TrainRun)
        {
            Loudness = LoudnessTable[TrainRun], Loop = true, LoopLength = 8f, Seed = 20,
            Layers =
            [
                Noise(0f, SynthFilter.BandPass, 650f, 1.0f, 0f, 0f, q: 1.2f) with { ModRate = 4f, ModDepth = 0.85f },
                Noise(0f, SynthFilter.BandPass, 1300f, 0.55f, 0f, 0f, q: 1.4f) with { ModRate = 4f, ModDepth = 0.9f },
                new SynthLayer
                {
                    Source = SynthSource.Crackle, Density = 16f, TickDecay = 0.006f, Filter = SynthFilter.BandPass,
                    Cutoff = 900f, Resonance = 2f, Gain = 1.2f,
                },
                Noise(0f, SynthFilter.BandPass, 2500f, 0.12f, 0f, 0f, q: 1.5f) with { ModRate = 4f, ModDepth = 0.6f },
                new SynthLayer { Source = SynthSource.Tone, Wave = SynthWave.Triangle, Frequency = 110f, Gain = 0.08f, Attack = 0.01f },
                new SynthLayer { Source = SynthSource.Tone, Frequency = 220f, Gain = 0.10f, Attack = 0.01f },
            ],
        },
        // Fire: a breathing low roar with sparse pops and fine sizzle; long enough that its pattern never shows.
        new(FireCrackle)
        {
            Loudness = LoudnessTable[FireCrackle], Loop = true, LoopLength = 9f, Seed = 21,
            Layers =
            [
                Noise(0f, SynthFilter.BandPass, 320f, 3.0f, 0f, 0f, q: 0.6f) with { ModRate = 3f, ModDepth = 0.5f, ModRandom = true },
                new SynthLayer
                {
                    Source = SynthSource.Crackle, Density = 9f, TickDecay = 0.003f, Filter = SynthFilter.HighPass,
                    Cutoff = 1500f, Gain = 0.9f,
                },
                new SynthLayer
                {
                    Source = SynthSource.Crackle, Density = 30f, TickDecay = 0.0015f, Filter = SynthFilter.HighPass,
                    Cutoff = 3500f, Gain = 0.35f,
                },
            ],
        },
    ];
}
