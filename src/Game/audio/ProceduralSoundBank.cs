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

    public static IReadOnlyList<SoundPatch> Patches { get; } =
    [
        // Wooden clack: a bright band of noise for the impact, two inharmonic wood modes and a small body thump.
        new(DominoFall)
        {
            Peak = 0.6f, PitchVariation = 0.07f, Variants = 3, VariantSpread = 0.05f, Seed = 11,
            Layers =
            [
                Noise(0f, SynthFilter.BandPass, 2600f, 1.0f, 0.010f, 0.06f, q: 2.2f, cutoffEnd: 1800f, attack: 0.0006f),
                Tone(0f, 1150f, 0.55f, 0.022f, 0.10f, freqEnd: 1060f, attack: 0.0008f),
                Tone(0f, 1930f, 0.25f, 0.010f, 0.05f, attack: 0.0006f),
                Tone(0f, 310f, 0.35f, 0.018f, 0.08f, freqEnd: 250f, attack: 0.001f),
            ],
        },
        // Soft pop: a quick upward bloop with a breath of noise at the lips.
        new(Pop)
        {
            Peak = 0.5f, PitchVariation = 0.05f, Seed = 12,
            Layers =
            [
                Tone(0f, 360f, 1.0f, 0.035f, 0.13f, freqEnd: 880f, attack: 0.004f),
                Tone(0f, 720f, 0.12f, 0.025f, 0.10f, freqEnd: 1760f, attack: 0.004f),
                Noise(0f, SynthFilter.LowPass, 1400f, 0.18f, 0.006f, 0.02f, attack: 0.001f),
            ],
        },
        // Bell ding: a short metallic strike, then partials that fade at different rates.
        new(Gate)
        {
            Peak = 0.55f, Seed = 13,
            Layers =
            [
                Noise(0f, SynthFilter.HighPass, 3000f, 0.25f, 0.004f, 0.015f),
                Tone(0f, 1046.5f, 1.0f, 0.45f, 1.2f, attack: 0.0015f),
                Tone(0f, 2093f, 0.40f, 0.22f, 0.9f, attack: 0.0015f),
                Tone(0f, 2930f, 0.18f, 0.10f, 0.5f, attack: 0.001f),
                Tone(0f, 4395f, 0.08f, 0.05f, 0.25f, attack: 0.001f),
                Tone(0f, 523.25f, 0.25f, 0.6f, 1.2f, attack: 0.004f),
            ],
        },
        // Whoosh through the arch with three rising sparkles.
        new(ArchThrough)
        {
            Peak = 0.55f, Seed = 14,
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
            Peak = 0.45f, Seed = 15,
            Layers =
            [
                Noise(0f, SynthFilter.BandPass, 3800f, 1.0f, 0f, 0.6f, q: 0.8f, attack: 0.06f) with { Release = 0.25f, ModRate = 14f, ModDepth = 0.8f, ModRandom = true },
                Noise(0f, SynthFilter.HighPass, 6000f, 0.35f, 0f, 0.55f, attack: 0.05f) with { Release = 0.25f, ModRate = 24f, ModDepth = 0.9f, ModRandom = true },
            ],
        },
        // Crunchy break: a falling noise burst full of crackle, over a low thud.
        new(Break)
        {
            Peak = 0.7f, Seed = 16,
            Layers =
            [
                Noise(0f, SynthFilter.LowPass, 2500f, 1.0f, 0.09f, 0.4f, q: 0.9f, cutoffEnd: 600f),
                new SynthLayer
                {
                    Source = SynthSource.Crackle, Density = 140f, TickDecay = 0.004f, Filter = SynthFilter.BandPass,
                    Cutoff = 2200f, Resonance = 1f, Gain = 1.3f, Attack = 0.001f, Decay = 0.12f, Duration = 0.42f,
                },
                Tone(0f, 110f, 0.7f, 0.08f, 0.25f, freqEnd: 60f, attack: 0.002f),
            ],
        },
        // Knock of a prop: lower and rounder than the domino clack.
        new(ObjectHit)
        {
            Peak = 0.45f, PitchVariation = 0.08f, Variants = 2, VariantSpread = 0.08f, Seed = 17,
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
            Peak = 0.7f, Seed = 18,
            Layers =
            [
                .. Mallet(0.000f, 523.25f, 0.8f, 0.25f, 0.6f),
                .. Mallet(0.085f, 659.25f, 0.8f, 0.25f, 0.6f),
                .. Mallet(0.170f, 783.99f, 0.8f, 0.25f, 0.6f),
                .. Mallet(0.255f, 1046.5f, 0.9f, 0.45f, 1.0f),
                .. Mallet(0.255f, 1318.5f, 0.35f, 0.40f, 0.9f),
                .. Mallet(0.255f, 1568f, 0.25f, 0.35f, 0.9f),
            ],
        },
        // Soft UI click: a tiny downward blip with a hint of tick.
        new(SoundEvents.Button)
        {
            Peak = 0.35f, Seed = 19,
            Layers =
            [
                Tone(0f, 1800f, 1.0f, 0.008f, 0.04f, freqEnd: 1200f, attack: 0.0015f),
                Tone(0f, 600f, 0.3f, 0.010f, 0.04f, attack: 0.0015f),
                Noise(0f, SynthFilter.HighPass, 4000f, 0.3f, 0.002f, 0.01f),
            ],
        },
        // Train running: a low hum (tones with whole cycles per loop) under a rhythmic chug and rail hiss.
        new(TrainRun)
        {
            Peak = 0.5f, Loop = true, LoopLength = 2f, Seed = 20,
            Layers =
            [
                new SynthLayer { Source = SynthSource.Tone, Wave = SynthWave.Triangle, Frequency = 55f, Gain = 0.55f, Attack = 0.01f },
                new SynthLayer { Source = SynthSource.Tone, Frequency = 110f, Gain = 0.35f, Attack = 0.01f },
                new SynthLayer { Source = SynthSource.Tone, Frequency = 165f, Gain = 0.12f, Attack = 0.01f },
                Noise(0f, SynthFilter.LowPass, 380f, 0.9f, 0f, 0f) with { ModRate = 4f, ModDepth = 0.7f },
                Noise(0f, SynthFilter.BandPass, 2500f, 0.12f, 0f, 0f, q: 1.5f) with { ModRate = 4f, ModDepth = 0.9f },
            ],
        },
        // Fire: a breathing low roar with sparse pops and fine sizzle.
        new(FireCrackle)
        {
            Peak = 0.5f, Loop = true, LoopLength = 3f, Seed = 21,
            Layers =
            [
                Noise(0f, SynthFilter.LowPass, 350f, 4.0f, 0f, 0f, q: 0.6f) with { ModRate = 3f, ModDepth = 0.5f, ModRandom = true },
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
