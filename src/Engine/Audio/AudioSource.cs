namespace Tumbletrail.Engine;

/// <summary>
/// Plays one clip on the runtime's mixer: volume, pitch, loop, play, stop. Stops when disabled or destroyed.
/// Not affected by the event player's mute: whoever starts a source decides whether sound is on.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private SoundHandle _voice;
    private float _volume = 1f;
    private float _pitch = 1f;
    private bool _loop;
    private float _startTime;

    public AudioClip? Clip { get; set; }

    /// <summary>Starts playing when the object becomes active.</summary>
    public bool PlayOnAwake { get; set; }

    public float Volume
    {
        get => _volume;
        set
        {
            _volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
            _voice.Volume = _volume;
        }
    }

    public float Pitch
    {
        get => _pitch;
        set
        {
            _pitch = float.IsFinite(value) && value > 0 ? Math.Clamp(value, 0.05f, 4f) : 1f;
            _voice.Pitch = _pitch;
        }
    }

    public bool Loop
    {
        get => _loop;
        set
        {
            _loop = value;
            _voice.Mixer?.SetLoop(_voice, value);
        }
    }

    public bool IsPlaying => _voice.IsPlaying;

    /// <summary>Playback position in seconds; set before <see cref="Play"/> to start part way in.</summary>
    public float Time
    {
        get => _voice.IsPlaying ? _voice.Time : _startTime;
        set
        {
            float t = float.IsFinite(value) ? Math.Max(0f, value) : 0f;
            if (_voice.IsPlaying) _voice.Time = t;
            else _startTime = t;
        }
    }

    /// <summary>Plays the clip from the start (or from <see cref="Time"/> if set while stopped), restarting it if it was playing.</summary>
    public void Play()
    {
        if (Clip == null)
        {
            Debug.LogWarning($"audio source on '{Name}' has no clip to play");
            return;
        }
        if (!IsActiveAndEnabled)
        {
            Debug.LogWarning($"audio source on '{Name}' cannot play while it is disabled");
            return;
        }
        _voice.Stop();
        _voice = AudioMixer.Current.Play(Clip, _volume, _pitch, _loop, _startTime);
        _startTime = 0f;
    }

    public void Stop()
    {
        _voice.Stop();
        _voice = default;
        _startTime = 0f;
    }

    protected override void OnEnable()
    {
        if (PlayOnAwake && Clip != null) Play();
    }

    protected override void OnDisable() => Stop();

    protected override void OnDestroy() => Stop();
}
