/*
 * Turns layered sound descriptions into audio clips by additive offline synthesis. RenderBank
 * calls Render once per variant, and Render sizes a buffer, lets RenderLayer add each layer into
 * it, then saturates, high-passes, closes the loop seam or fades the end, and normalises. That
 * order matters, because each step changes the peak that the last one measures. The methods share
 * no mutable state: one seeded Random passes through the layers in turn, so adding, removing or
 * reordering layers changes the noise of those after it.
 */
namespace Tumbletrail.Engine;

/// <summary>
/// Renders <see cref="SoundPatch"/> descriptions into mono clips. Deterministic: a patch always gives the same samples.
/// Every clip is cleared of content below about 35 Hz (small speakers cannot play it and it only costs headroom).
/// </summary>
public static class SoundSynth
{
    private const float LoopCrossfade = 0.25f;
    /// <summary>
    /// Used twice: it lengthens a one-shot clip past its last layer, and FadeEnd fades over the
    /// same span, so the fade falls on that extra tail.
    /// </summary>
    private const float TailSeconds = 0.005f;
    /// <summary>Corner of the fourth-order high-pass every clip goes through.</summary>
    public const float SubCutHz = 45f;
    private const float CeilingPeak = 0.89f;

    /// <summary>Renders every patch (each variant) into one bank of events named after the patches.</summary>
    public static SoundBank RenderBank(string name, IEnumerable<SoundPatch> patches, int sampleRate = AudioMixer.DefaultSampleRate)
    {
        ArgumentNullException.ThrowIfNull(patches);
        var bank = new SoundBank(name);
        foreach (SoundPatch p in patches)
        {
            // SoundEvent throws on an empty clip array, hence at least one variant.
            var clips = new AudioClip[Math.Max(1, p.Variants)];
            for (int v = 0; v < clips.Length; v++) clips[v] = Render(p, sampleRate, v);
            // A later patch with the same name replaces the earlier event. The volume passed here
            // is the one Normalise divides by, so the two must stay paired.
            bank.Add(new SoundEvent(p.Name, clips, p.Volume, p.PitchVariation, p.Loop)
            {
                VolumeVariationDb = p.VolumeVariationDb,
                MaxVoices = p.MaxVoices,
            });
        }
        return bank;
    }

    public static AudioClip Render(SoundPatch patch, int sampleRate = AudioMixer.DefaultSampleRate, int variant = 0)
    {
        ArgumentNullException.ThrowIfNull(patch);
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 8000);
        int variants = Math.Max(1, patch.Variants);
        variant = Math.Clamp(variant, 0, variants - 1);
        // Variants spread evenly around the original pitch: three variants with a spread of 0.02
        // give 0.98, 1 and 1.02, and a single variant gives exactly 1.
        float detune = 1f + (variant - (variants - 1) * 0.5f) * patch.VariantSpread;
        var random = new Random(patch.Seed * 7919 + variant * 104729 + 17);

        float length;
        int loopFrames = 0, fadeFrames = 0;
        if (patch.Loop)
        {
            // A 2 s loop at 48000 Hz has 96000 loop frames and 12000 fade frames. The extra 0.02 s
            // is margin, since CrossfadeSeam reads up to loopFrames + fadeFrames.
            loopFrames = (int)MathF.Round(MathF.Max(0.2f, patch.LoopLength) * sampleRate);
            fadeFrames = Math.Min((int)(LoopCrossfade * sampleRate), loopFrames / 2);
            length = (loopFrames + fadeFrames) / (float)sampleRate + 0.02f;
        }
        else
        {
            // A layer with no duration counts for only 5 ms here, so the other layers decide how
            // long it runs. Layers ending at 0.3 s and 0.5 s give a clip of 0.505 s.
            length = 0.01f;
            foreach (SynthLayer l in LayersOf(patch, variant))
                length = MathF.Max(length, l.Start + MathF.Max(0.005f, l.Duration));
            length += TailSeconds;
        }

        var buffer = new float[(int)MathF.Ceiling(length * sampleRate)];
        foreach (SynthLayer layer in LayersOf(patch, variant))
            RenderLayer(layer, buffer, sampleRate, detune, random, patch.Loop);
        if (patch.Saturation > 0) Saturate(buffer, patch.Saturation);
        // Filtering comes before the seam is blended; run afterwards, the filter's start from rest
        // would put a new step at the loop point.
        RemoveSubBass(buffer, sampleRate);

        float[] samples = buffer;
        if (patch.Loop)
        {
            CrossfadeSeam(buffer, loopFrames, fadeFrames);
            samples = buffer[..loopFrames];
        }
        else FadeEnd(samples, sampleRate);
        Normalise(samples, patch, sampleRate);
        return new AudioClip(variants > 1 ? $"{patch.Name}#{variant}" : patch.Name, samples, sampleRate);
    }

    /// <summary>
    /// A non-empty VariantLayers wins over Layers, which is then ignored.
    /// </summary>
    private static SynthLayer[] LayersOf(SoundPatch patch, int variant) =>
        patch.VariantLayers is { Length: > 0 } sets ? sets[Math.Clamp(variant, 0, sets.Length - 1)] : patch.Layers;

    // Blends the continuation past the loop point into the head, so the last sample leads straight into the first.
    // Unrelated content (noise) would dip by 3 dB in the middle of a plain linear blend and related content (whole
    // cycles of a tone) would swell with an equal-power one; the gains are set for the two parts' measured correlation.
    internal static void CrossfadeSeam(float[] buffer, int loopFrames, int fadeFrames)
    {
        double hh = 0, tt = 0, ht = 0;
        for (int i = 0; i < fadeFrames; i++)
        {
            double h = buffer[i], t = buffer[loopFrames + i];
            hh += h * h;
            tt += t * t;
            ht += h * t;
        }
        // Negative correlation counts as none, which keeps the root below at 1 or more; silence on
        // either side also gives 0.
        double rho = hh > 0 && tt > 0 ? Math.Clamp(ht / Math.Sqrt(hh * tt), 0, 1) : 0;
        for (int i = 0; i < fadeFrames; i++)
        {
            double u = (i + 0.5) / fadeFrames;
            double a = Math.Sin(0.5 * Math.PI * u), b = Math.Cos(0.5 * Math.PI * u);
            // Midway a and b are both 0.707. With rho 1, g is 0.707 and two equal signals sum to
            // their own level; with rho 0, g is 1 and the powers add up to 1.
            double g = 1 / Math.Sqrt(a * a + b * b + 2 * rho * a * b);
            buffer[i] = (float)(g * (a * buffer[i] + b * buffer[loopFrames + i]));
        }
    }

    // Two second-order Butterworth sections: −24 dB per octave below the corner.
    private static void RemoveSubBass(float[] buffer, int sampleRate)
    {
        // The tangent pre-warps the corner so the digital filter lands on it. Each pass is 3 dB
        // down there, so the two together are 6 dB down at 45 Hz.
        double k = Math.Tan(Math.PI * SubCutHz / sampleRate);
        const double q = 0.70710678;
        double a0 = 1 + k / q + k * k;
        double b0 = 1 / a0, b1 = -2 / a0, a1 = 2 * (k * k - 1) / a0, a2 = (1 - k / q + k * k) / a0;
        for (int pass = 0; pass < 2; pass++)
        {
            var hp = new SoundAnalysis.Biquad(b0, b1, b0, a1, a2);
            for (int i = 0; i < buffer.Length; i++) buffer[i] = (float)hp.Process(buffer[i]);
        }
    }

    private static void Saturate(float[] buffer, float drive)
    {
        float peak = SoundAnalysis.Peak(buffer);
        if (peak <= 1e-9f) return;
        // Scaled so the peak maps onto itself while quieter samples rise: with a drive of 2, a
        // sample at half the peak comes out at about 0.79 of it.
        float k = drive / peak, norm = peak / MathF.Tanh(drive);
        for (int i = 0; i < buffer.Length; i++) buffer[i] = norm * MathF.Tanh(k * buffer[i]);
    }

    // The high-pass can leave a slow residue after the last layer ends: bring the final milliseconds down to zero.
    private static void FadeEnd(float[] samples, int sampleRate)
    {
        // Counted back from the end: the last sample is multiplied by 0 and earlier ones by gains
        // rising towards 1.
        int n = Math.Min(samples.Length, (int)(TailSeconds * sampleRate));
        for (int i = 0; i < n; i++)
            samples[samples.Length - 1 - i] *= 0.5f - 0.5f * MathF.Cos(MathF.PI * i / n);
    }

    private static void Normalise(float[] samples, SoundPatch patch, int sampleRate)
    {
        float peak = 0f;
        foreach (float s in samples) peak = MathF.Max(peak, MathF.Abs(s));
        // Returning here avoids dividing by a zero peak; the samples stay as they are.
        if (peak <= 1e-9f)
        {
            Debug.LogWarning($"sound patch \"{patch.Name}\" renders silence");
            return;
        }
        float volume = Math.Clamp(patch.Volume, 0.01f, 1f);
        float peakTarget = Math.Clamp(patch.Peak, 0.01f, CeilingPeak);
        // Dividing by the volume makes the target hold at playback level: a raw peak of 0.5 with
        // Volume 0.5 and Peak 0.7 gives a scale of 2.8, so the stored peak is 1.4. A negative
        // Loudness replaces this scale, and then only CeilingPeak caps the level.
        float scale = peakTarget / (peak * volume);
        if (patch.Loudness < 0)
        {
            // Heard on both channels at the event's volume: two channels of the mono clip add 3 dB.
            double measured = SoundAnalysis.MomentaryMaxLufs(samples, 1, sampleRate) + 10 * Math.Log10(2) + 20 * Math.Log10(volume);
            // A gap in dB becomes a gain: measured −20 against a target of −14 gives about 2.
            float byLoudness = (float)Math.Pow(10, (patch.Loudness - measured) / 20);
            float ceiling = CeilingPeak / (peak * volume);
            if (byLoudness > ceiling)
                Debug.LogWarning($"sound patch \"{patch.Name}\" cannot reach {patch.Loudness} LUFS under the peak ceiling");
            scale = MathF.Min(byLoudness, ceiling);
        }
        for (int i = 0; i < samples.Length; i++) samples[i] *= scale;
    }

    private static void RenderLayer(SynthLayer l, float[] buffer, int sr, float detune, Random random, bool loop)
    {
        int start = (int)(MathF.Max(0f, l.Start) * sr);
        if (start >= buffer.Length) return;
        float duration = l.Duration > 0 ? l.Duration : (buffer.Length - start) / (float)sr;
        // Only the count is cut at the buffer's end, not the duration, so a truncated layer stops
        // before its sweep and release finish.
        int count = Math.Min(buffer.Length - start, (int)(duration * sr));
        if (count <= 0) return;

        // The floor avoids a click and a division by zero in the envelope.
        float attack = MathF.Max(0.0003f, l.Attack);
        // A looped layer runs past the loop point into the discarded tail, so it needs no release of its own.
        float release = loop && l.Duration <= 0 ? 0f : Math.Clamp(l.Release, 0.002f, duration * 0.5f);
        float releaseStart = duration - release;
        float decayRate = l.Decay > 0 ? 1f / l.Decay : 0f;
        float invSr = 1f / sr;

        // This phase and the first wobble target are drawn for every layer, even where unused, so
        // skipping either draw would change all later noise.
        double phase = random.NextDouble();
        float f0 = l.Frequency * detune;
        // Without an end value both ends come from the same product, so the exact equality tests
        // below hold and the sweep is skipped.
        float f1 = (l.FrequencyEnd > 0 ? l.FrequencyEnd : l.Frequency) * detune;
        float c0 = l.Cutoff * detune;
        float c1 = (l.CutoffEnd > 0 ? l.CutoffEnd : l.Cutoff) * detune;

        var filter = new StateVariableFilter(l.Filter, l.Resonance);
        // Needed before the first Process call, as the coefficients start at zero; a fixed cutoff
        // is never tuned again.
        filter.Tune(c0, sr);

        // Crackle state: the current tick's level and its per-sample decay.
        float tick = 0f;
        float tickFall = MathF.Exp(-invSr / MathF.Max(0.0002f, l.TickDecay));
        // Chance of a tick per sample: a density of 20 at 48000 Hz is 1 in 2400.
        float tickChance = l.Density * invSr;

        // Random wobble: smooth steps between random targets.
        float modFrom = 1f, modTo = (float)random.NextDouble(), modPhase = 0f;
        float modPeriodSamples = l.ModRate > 0 ? sr / l.ModRate : 0f;

        for (int i = 0; i < count; i++)
        {
            float t = i * invSr;
            float u = t / duration;

            float env = t < attack ? 0.5f - 0.5f * MathF.Cos(MathF.PI * t / attack) : 1f;
            if (decayRate > 0 && t > attack) env *= MathF.Exp(-(t - attack) * decayRate);
            if (release > 0 && t > releaseStart) env *= 0.5f + 0.5f * MathF.Cos(MathF.PI * MathF.Min(1f, (t - releaseStart) / release));

            float s;
            switch (l.Source)
            {
                case SynthSource.Tone:
                {
                    float f = f0 == f1 ? f0 : f0 * MathF.Pow(f1 / f0, u);
                    // Phase is accumulated rather than computed from time, so a sweep bends the
                    // pitch without jumps; wrapping to 0..1 is what the triangle formula relies
                    // on.
                    phase += f * invSr;
                    phase -= Math.Floor(phase);
                    s = l.Wave == SynthWave.Sine
                        ? MathF.Sin((float)(phase * 2 * Math.PI))
                        : 4f * MathF.Abs((float)phase - 0.5f) - 1f;
                    break;
                }
                case SynthSource.Noise:
                    s = (float)(random.NextDouble() * 2 - 1);
                    break;
                default:
                    if (random.NextDouble() < tickChance)
                    {
                        float a = 0.2f + 0.8f * (float)random.NextDouble();
                        // Squaring favours quiet ticks, from 0.04 to 1, and the maximum keeps a
                        // weak tick from cutting off a louder one still ringing.
                        tick = MathF.Max(tick, a * a);
                    }
                    s = tick * (float)(random.NextDouble() * 2 - 1);
                    tick *= tickFall;
                    break;
            }

            if (l.Filter != SynthFilter.None && l.Source != SynthSource.Tone)
            {
                // Retuning every 16th sample saves the power and tangent work; Tune leaves the
                // filter's memory alone, so the sound runs on.
                if (c0 != c1 && (i & 15) == 0) filter.Tune(c0 * MathF.Pow(c1 / c0, u), sr);
                s = filter.Process(s);
            }

            if (modPeriodSamples > 0)
            {
                float m;
                if (l.ModRandom)
                {
                    modPhase += 1f / modPeriodSamples;
                    if (modPhase >= 1f)
                    {
                        modPhase -= 1f;
                        modFrom = modTo;
                        modTo = (float)random.NextDouble();
                    }
                    // Smoothstep has zero slope at both ends, so successive targets join without a
                    // kink.
                    float k = modPhase * modPhase * (3f - 2f * modPhase);
                    m = modFrom + (modTo - modFrom) * k;
                }
                else m = 0.5f + 0.5f * MathF.Sin(2f * MathF.PI * l.ModRate * t);
                // With a depth of 0.4 the gain moves between 0.6 and 1, so the wobble only ever
                // lowers the level.
                s *= 1f - Math.Clamp(l.ModDepth, 0f, 1f) * (1f - m);
            }

            buffer[start + i] += l.Gain * env * s;
        }
    }

    /// <summary>Topology-preserving state-variable filter: stable at any cutoff below Nyquist, cheap to retune.</summary>
    private struct StateVariableFilter(SynthFilter mode, float resonance)
    {
        private readonly float _k = 1f / MathF.Max(0.1f, resonance);
        private float _a1, _a2, _a3, _ic1, _ic2;

        public void Tune(float cutoff, int sr)
        {
            // The upper limit stays below half the sample rate, where the tangent would blow up.
            float fc = Math.Clamp(cutoff, 20f, sr * 0.45f);
            float g = MathF.Tan(MathF.PI * fc / sr);
            _a1 = 1f / (1f + g * (g + _k));
            _a2 = g * _a1;
            _a3 = g * _a2;
        }

        public float Process(float x)
        {
            float v3 = x - _ic2;
            float v1 = _a1 * _ic1 + _a2 * v3;
            float v2 = _ic2 + _a2 * _ic1 + _a3 * v3;
            // The two integrator memories carry over to the next sample, so samples must be fed in
            // order, one instance per layer.
            _ic1 = 2f * v1 - _ic1;
            _ic2 = 2f * v2 - _ic2;
            return mode switch
            {
                SynthFilter.LowPass => v2,
                SynthFilter.BandPass => v1,
                SynthFilter.HighPass => x - _k * v1 - v2,
                _ => x,
            };
        }
    }
}
