namespace Tumbletrail.Engine;

/// <summary>Renders <see cref="SoundPatch"/> descriptions into mono clips. Deterministic: a patch always gives the same samples.</summary>
public static class SoundSynth
{
    private const float LoopCrossfade = 0.08f;
    private const float TailSeconds = 0.005f;

    /// <summary>Renders every patch (each variant) into one bank of events named after the patches.</summary>
    public static SoundBank RenderBank(string name, IEnumerable<SoundPatch> patches, int sampleRate = AudioMixer.DefaultSampleRate)
    {
        ArgumentNullException.ThrowIfNull(patches);
        var bank = new SoundBank(name);
        foreach (SoundPatch p in patches)
        {
            var clips = new AudioClip[Math.Max(1, p.Variants)];
            for (int v = 0; v < clips.Length; v++) clips[v] = Render(p, sampleRate, v);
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
        float detune = 1f + (variant - (variants - 1) * 0.5f) * patch.VariantSpread;
        var random = new Random(patch.Seed * 7919 + variant * 104729 + 17);

        float length;
        int loopFrames = 0, fadeFrames = 0;
        if (patch.Loop)
        {
            loopFrames = (int)MathF.Round(MathF.Max(0.2f, patch.LoopLength) * sampleRate);
            fadeFrames = (int)(LoopCrossfade * sampleRate);
            length = (loopFrames + fadeFrames) / (float)sampleRate + 0.02f;
        }
        else
        {
            length = 0.01f;
            foreach (SynthLayer l in patch.Layers)
                length = MathF.Max(length, l.Start + MathF.Max(0.005f, l.Duration));
            length += TailSeconds;
        }

        var buffer = new float[(int)MathF.Ceiling(length * sampleRate)];
        foreach (SynthLayer layer in patch.Layers)
            RenderLayer(layer, buffer, sampleRate, detune, random, patch.Loop);

        float[] samples = buffer;
        if (patch.Loop)
        {
            // Blend the continuation past the loop point into the head: the last sample then leads straight into the first.
            for (int i = 0; i < fadeFrames; i++)
            {
                float w = (float)i / fadeFrames;
                buffer[i] = buffer[i] * w + buffer[loopFrames + i] * (1f - w);
            }
            samples = buffer[..loopFrames];
        }
        Normalise(samples, patch);
        return new AudioClip(variants > 1 ? $"{patch.Name}#{variant}" : patch.Name, samples, sampleRate);
    }

    private static void Normalise(float[] samples, SoundPatch patch)
    {
        float peak = 0f;
        foreach (float s in samples) peak = MathF.Max(peak, MathF.Abs(s));
        if (peak <= 1e-9f)
        {
            Debug.LogWarning($"sound patch \"{patch.Name}\" renders silence");
            return;
        }
        float target = Math.Clamp(patch.Peak, 0.01f, 0.89f);
        float scale = target / peak;
        for (int i = 0; i < samples.Length; i++) samples[i] *= scale;
    }

    private static void RenderLayer(SynthLayer l, float[] buffer, int sr, float detune, Random random, bool loop)
    {
        int start = (int)(MathF.Max(0f, l.Start) * sr);
        if (start >= buffer.Length) return;
        float duration = l.Duration > 0 ? l.Duration : (buffer.Length - start) / (float)sr;
        int count = Math.Min(buffer.Length - start, (int)(duration * sr));
        if (count <= 0) return;

        float attack = MathF.Max(0.0003f, l.Attack);
        // A looped layer runs past the loop point into the discarded tail, so it needs no release of its own.
        float release = loop && l.Duration <= 0 ? 0f : Math.Clamp(l.Release, 0.002f, duration * 0.5f);
        float releaseStart = duration - release;
        float decayRate = l.Decay > 0 ? 1f / l.Decay : 0f;
        float invSr = 1f / sr;

        double phase = random.NextDouble();
        float f0 = l.Frequency * detune;
        float f1 = (l.FrequencyEnd > 0 ? l.FrequencyEnd : l.Frequency) * detune;
        float c0 = l.Cutoff * detune;
        float c1 = (l.CutoffEnd > 0 ? l.CutoffEnd : l.Cutoff) * detune;

        var filter = new StateVariableFilter(l.Filter, l.Resonance);
        filter.Tune(c0, sr);

        // Crackle state: the current tick's level and its per-sample decay.
        float tick = 0f;
        float tickFall = MathF.Exp(-invSr / MathF.Max(0.0002f, l.TickDecay));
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
                        tick = MathF.Max(tick, a * a);
                    }
                    s = tick * (float)(random.NextDouble() * 2 - 1);
                    tick *= tickFall;
                    break;
            }

            if (l.Filter != SynthFilter.None && l.Source != SynthSource.Tone)
            {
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
                    float k = modPhase * modPhase * (3f - 2f * modPhase);
                    m = modFrom + (modTo - modFrom) * k;
                }
                else m = 0.5f + 0.5f * MathF.Sin(2f * MathF.PI * l.ModRate * t);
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
