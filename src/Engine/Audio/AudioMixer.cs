namespace Tumbletrail.Engine;

/// <summary>
/// Software mixer: a fixed set of voices mixed into an interleaved float buffer, then through a look-ahead limiter on
/// the master (true peaks stay under −1 dBTP; the output runs <see cref="LatencyFrames"/> behind). The audio backend
/// pulls from <see cref="Mix"/> (possibly on its own thread, hence the lock); without a backend the runtime's
/// end-of-frame hook advances the voices in real time so that sounds still end and voice limits still work headless.
/// Voices may start at a given frame of the mixer's <see cref="Clock"/>, to the sample inside a block, and carry a
/// pan. Mixing and starting voices allocate nothing.
/// </summary>
public sealed class AudioMixer : IDisposable
{
    public const int DefaultSampleRate = 48000;
    public const int DefaultMaxVoices = 64;

    private struct Voice
    {
        public AudioClip? Clip;
        public double Position;     // in clip frames
        public float Volume;        // target
        public float Gain;          // current, ramped toward Volume per mix call to avoid zipper noise
        public float Pitch;
        public float PanLeft, PanRight;
        public long Delay;          // output frames of silence before the voice starts
        public int FadeInLeft;      // frames of fade-in still to go
        public bool Loop;
        public bool Active;         // producing sound (playing or fading out)
        public bool Stopping;       // fading out; no longer "playing"
        public int FadeLeft;
        public int Generation;
        public long Order;          // start order, for stealing the oldest
    }

    private readonly Lock _gate = new();
    private readonly Voice[] _voices;
    private readonly int _fadeFrames;
    private readonly MasterLimiter _limiter;
    private long _nextOrder;
    private long _clock;
    private float _masterVolume = 1f;
    private bool _disposed;

    public AudioMixer(int sampleRate = DefaultSampleRate, int channels = 2, int maxVoices = DefaultMaxVoices)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels), "output is mono or stereo");
        ArgumentOutOfRangeException.ThrowIfLessThan(maxVoices, 1);
        SampleRate = sampleRate;
        Channels = channels;
        _voices = new Voice[maxVoices];
        _fadeFrames = Math.Max(1, sampleRate / 200); // 5 ms
        _limiter = new MasterLimiter(sampleRate, channels);
    }

    private AudioMixer(EngineRuntime rt) : this()
    {
        rt.AddHook(EnginePhase.EndOfFrame, 900, AdvanceHeadless);
    }

    /// <summary>The current runtime's mixer (made on first use).</summary>
    public static AudioMixer Current => EngineRuntime.Require().GetService(static rt => new AudioMixer(rt));

    public int SampleRate { get; }
    public int Channels { get; }
    public int MaxVoices => _voices.Length;

    /// <summary>Frames the output runs behind the voices (the master limiter's look-ahead).</summary>
    public int LatencyFrames => _limiter.LatencyFrames;

    /// <summary>Output frames mixed (or advanced headless) so far: the time base of scheduled starts.</summary>
    public long Clock
    {
        get { lock (_gate) return _clock; }
    }

    /// <summary>The master limiter's deepest gain reduction since the last <see cref="ResetLimiterMeter"/>, in dB.</summary>
    public float LimiterReductionDb => _limiter.MaxReductionDb;

    public void ResetLimiterMeter() => _limiter.ResetMeter();

    /// <summary>Seconds a stopped voice takes to fade out, and a loop or a voice started part way in takes to fade in.</summary>
    public float StopFadeSeconds => (float)_fadeFrames / SampleRate;

    /// <summary>
    /// Set by an audio backend that pulls <see cref="Mix"/> in real time; while false the end-of-frame hook advances
    /// voices by the frame's real time instead.
    /// </summary>
    public bool DrivenByOutput { get; set; }

    public float MasterVolume
    {
        get => _masterVolume;
        set => _masterVolume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    /// <summary>Voices producing sound, including ones fading out after a stop.</summary>
    public int ActiveVoices
    {
        get
        {
            lock (_gate)
            {
                int n = 0;
                for (int i = 0; i < _voices.Length; i++)
                    if (_voices[i].Active) n++;
                return n;
            }
        }
    }

    /// <summary>
    /// Starts a voice. When every voice is busy the oldest is taken over. A missing clip gives an invalid handle and a
    /// warning; out-of-range numbers are clamped. <paramref name="pan"/> runs from −1 (left) to 1 (right) at constant
    /// power, unity gain on both sides at the centre. <paramref name="atClock"/> is the frame of <see cref="Clock"/> at
    /// which the voice starts (the next frame mixed when it is already past). A loop, or a clip started part way in,
    /// fades in over a few milliseconds so its first sample does not click; a one-shot from its start keeps its attack.
    /// </summary>
    public SoundHandle Play(AudioClip? clip, float volume = 1f, float pitch = 1f, bool loop = false, float startSeconds = 0f,
        float pan = 0f, long atClock = -1)
    {
        if (clip == null)
        {
            Debug.LogWarning("audio: cannot play a missing clip");
            return default;
        }
        if (clip.FrameCount == 0) return default;
        lock (_gate)
        {
            if (_disposed) return default;
            int slot = FindSlot();
            ref Voice v = ref _voices[slot];
            v.Clip = clip;
            v.Volume = v.Gain = ClampVolume(volume);
            v.Pitch = ClampPitch(pitch);
            v.Loop = loop;
            SetPan(ref v, pan);
            v.Delay = atClock > _clock ? atClock - _clock : 0;
            v.Position = 0;
            v.Active = true;
            v.Stopping = false;
            v.FadeLeft = 0;
            v.Generation++;
            v.Order = _nextOrder++;
            SetPositionLocked(ref v, startSeconds);
            v.FadeInLeft = loop || v.Position > 0 ? _fadeFrames : 0;
            return new SoundHandle(this, slot, v.Generation);
        }
    }

    private int FindSlot()
    {
        int oldest = -1, oldestStopping = -1;
        for (int i = 0; i < _voices.Length; i++)
        {
            ref Voice v = ref _voices[i];
            if (!v.Active) return i;
            if (v.Stopping)
            {
                if (oldestStopping < 0 || v.Order < _voices[oldestStopping].Order) oldestStopping = i;
            }
            else if (oldest < 0 || v.Order < _voices[oldest].Order) oldest = i;
        }
        // Rather cut a tail that is already fading than a sound that is still playing.
        return oldestStopping >= 0 ? oldestStopping : oldest;
    }

    // Constant power across the field, scaled so that the centre plays at unity on both sides.
    private static void SetPan(ref Voice v, float pan)
    {
        float p = float.IsFinite(pan) ? Math.Clamp(pan, -1f, 1f) : 0f;
        float angle = (p + 1f) * MathF.PI / 4f;
        v.PanLeft = MathF.Sqrt(2f) * MathF.Cos(angle);
        v.PanRight = MathF.Sqrt(2f) * MathF.Sin(angle);
        if (p == 0f) v.PanLeft = v.PanRight = 1f;
    }

    private static float ClampVolume(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 0f;
    private static float ClampPitch(float p) => float.IsFinite(p) ? Math.Clamp(p, 0.05f, 4f) : 1f;

    private bool TryGet(in SoundHandle h, out int slot)
    {
        slot = h.Slot;
        if (!ReferenceEquals(h.Mixer, this) || (uint)slot >= (uint)_voices.Length) return false;
        ref Voice v = ref _voices[slot];
        return v.Active && v.Generation == h.Generation;
    }

    public bool IsPlaying(SoundHandle h)
    {
        lock (_gate) return TryGet(h, out int s) && !_voices[s].Stopping;
    }

    public void Stop(SoundHandle h)
    {
        lock (_gate)
        {
            if (TryGet(h, out int s)) BeginStop(ref _voices[s]);
        }
    }

    private void BeginStop(ref Voice v)
    {
        if (v.Stopping) return;
        v.Stopping = true;
        v.FadeLeft = _fadeFrames;
    }

    public void StopAll()
    {
        lock (_gate)
        {
            for (int i = 0; i < _voices.Length; i++)
                if (_voices[i].Active) BeginStop(ref _voices[i]);
        }
    }

    public float GetVolume(SoundHandle h)
    {
        lock (_gate) return TryGet(h, out int s) ? _voices[s].Volume : 0f;
    }

    public void SetVolume(SoundHandle h, float volume)
    {
        lock (_gate)
        {
            if (TryGet(h, out int s)) _voices[s].Volume = ClampVolume(volume);
        }
    }

    internal AudioClip? GetClip(SoundHandle h)
    {
        lock (_gate) return TryGet(h, out int s) ? _voices[s].Clip : null;
    }

    public float GetPitch(SoundHandle h)
    {
        lock (_gate) return TryGet(h, out int s) ? _voices[s].Pitch : 1f;
    }

    public void SetPitch(SoundHandle h, float pitch)
    {
        lock (_gate)
        {
            if (TryGet(h, out int s)) _voices[s].Pitch = ClampPitch(pitch);
        }
    }

    public void SetLoop(SoundHandle h, bool loop)
    {
        lock (_gate)
        {
            if (TryGet(h, out int s)) _voices[s].Loop = loop;
        }
    }

    public float GetTime(SoundHandle h)
    {
        lock (_gate)
        {
            if (!TryGet(h, out int s)) return 0f;
            ref Voice v = ref _voices[s];
            return (float)(v.Position / v.Clip!.SampleRate);
        }
    }

    public void SetTime(SoundHandle h, float seconds)
    {
        lock (_gate)
        {
            if (TryGet(h, out int s)) SetPositionLocked(ref _voices[s], seconds);
        }
    }

    private static void SetPositionLocked(ref Voice v, float seconds)
    {
        AudioClip clip = v.Clip!;
        double frames = float.IsFinite(seconds) ? Math.Max(0.0, seconds) * clip.SampleRate : 0.0;
        if (frames >= clip.FrameCount) frames = v.Loop ? frames % clip.FrameCount : clip.FrameCount - 1;
        v.Position = frames;
    }

    /// <summary>
    /// Mixes every active voice into <paramref name="output"/> (interleaved, <see cref="Channels"/> per frame),
    /// overwriting it, and advances the voices. The master limiter keeps true peaks under −1 dBTP.
    /// </summary>
    /// <summary>While set the mix is silent and every voice holds its place, to go on from there when cleared.</summary>
    public bool Paused
    {
        get => _paused;
        set => _paused = value;
    }
    private volatile bool _paused;

    public void Mix(Span<float> output)
    {
        output.Clear();
        int frames = output.Length / Channels;
        if (frames == 0 || _paused) return;
        lock (_gate)
        {
            if (_disposed) return;
            for (int i = 0; i < _voices.Length; i++)
            {
                if (_voices[i].Active) MixVoice(ref _voices[i], output, frames);
            }
            _clock += frames;
            float master = _masterVolume;
            if (master != 1f)
            {
                int count = frames * Channels;
                for (int i = 0; i < count; i++) output[i] *= master;
            }
            _limiter.Process(output, frames);
        }
    }

    private void MixVoice(ref Voice v, Span<float> output, int frames)
    {
        int first = 0;
        if (v.Delay > 0)
        {
            if (v.Delay >= frames)
            {
                v.Delay -= frames;
                return;
            }
            first = (int)v.Delay;
            v.Delay = 0;
        }
        AudioClip clip = v.Clip!;
        float[] data = clip.Data;
        int n = clip.FrameCount;
        int clipChannels = clip.Channels;
        int outChannels = Channels;
        double step = v.Pitch * clip.SampleRate / SampleRate;
        double pos = v.Position;
        bool loop = v.Loop;
        float gain = v.Gain;
        float gainStep = (v.Volume - v.Gain) / (frames - first);
        float fadeScale = 1f / _fadeFrames;
        float panL = v.PanLeft, panR = v.PanRight;

        for (int f = first; f < frames; f++)
        {
            if (pos >= n)
            {
                if (!loop) { End(ref v); return; }
                pos %= n;
            }
            float fade = 1f;
            if (v.Stopping)
            {
                if (v.FadeLeft <= 0) { End(ref v); return; }
                fade = v.FadeLeft * fadeScale;
                v.FadeLeft--;
            }
            if (v.FadeInLeft > 0)
            {
                fade *= 1f - v.FadeInLeft * fadeScale;
                v.FadeInLeft--;
            }
            int i0 = (int)pos;
            float t = (float)(pos - i0);
            int i1 = i0 + 1;
            bool past = false;
            if (i1 >= n)
            {
                if (loop) i1 = 0;
                else past = true;
            }
            float g = gain * fade;
            if (clipChannels == 1)
            {
                float a = data[i0];
                float b = past ? 0f : data[i1];
                float s = (a + (b - a) * t) * g;
                int o = f * outChannels;
                if (outChannels == 2)
                {
                    output[o] += s * panL;
                    output[o + 1] += s * panR;
                }
                else output[o] += s;
            }
            else
            {
                float l0 = data[i0 * 2], r0 = data[i0 * 2 + 1];
                float l1 = past ? 0f : data[i1 * 2], r1 = past ? 0f : data[i1 * 2 + 1];
                float l = (l0 + (l1 - l0) * t) * g;
                float r = (r0 + (r1 - r0) * t) * g;
                int o = f * outChannels;
                if (outChannels == 2)
                {
                    output[o] += l * panL;
                    output[o + 1] += r * panR;
                }
                else output[o] += 0.5f * (l + r);
            }
            gain += gainStep;
            pos += step;
        }
        v.Position = pos;
        v.Gain = v.Volume;
    }

    private static void End(ref Voice v)
    {
        v.Active = false;
        v.Stopping = false;
        v.Clip = null;
    }

    /// <summary>Moves every voice on by <paramref name="seconds"/> without producing output (the clock when no backend pulls).</summary>
    public void Advance(float seconds)
    {
        if (!(seconds > 0)) return;
        lock (_gate)
        {
            long frames = (long)Math.Round(seconds * SampleRate);
            _clock += frames;
            for (int i = 0; i < _voices.Length; i++)
            {
                ref Voice v = ref _voices[i];
                if (!v.Active) continue;
                if (v.Stopping) { End(ref v); continue; }
                long waited = Math.Min(v.Delay, frames);
                v.Delay -= waited;
                if (waited == frames) continue;
                AudioClip clip = v.Clip!;
                v.Gain = v.Volume;
                v.FadeInLeft = 0;
                v.Position += (frames - waited) * (double)v.Pitch * clip.SampleRate / SampleRate;
                if (v.Position >= clip.FrameCount)
                {
                    if (v.Loop) v.Position %= clip.FrameCount;
                    else End(ref v);
                }
            }
        }
    }

    private void AdvanceHeadless()
    {
        if (!DrivenByOutput) Advance(Time.UnscaledDeltaTime);
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _disposed = true;
            for (int i = 0; i < _voices.Length; i++)
                if (_voices[i].Active) End(ref _voices[i]);
        }
    }
}
