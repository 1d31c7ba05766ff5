namespace Tumbletrail.Engine;

/// <summary>
/// Plays a <see cref="VideoClip"/> on unscaled time into <see cref="Texture"/>, which a UI image shows. The backend
/// copies the current frame into the texture each frame.
/// </summary>
public sealed class VideoPlayer : Behaviour, IRenderListed
{
    private VideoClip? _clip;
    private Texture2D? _texture;

    int IRenderListed.RenderSlot { get; set; } = -1;

    public VideoClip? Clip
    {
        get => _clip;
        set
        {
            _clip = value;
            Time = 0;
            // Each clip gets a surface of its own size; the old one is ours alone, so its GPU copy can go.
            if (_texture != null) _texture.Dropped = true;
            _texture = null;
        }
    }

    public bool IsLooping { get; set; } = true;
    public bool PlayOnAwake { get; set; } = true;
    public bool IsPlaying { get; private set; }
    public bool IsPaused { get; private set; }
    /// <summary>Seconds into the clip.</summary>
    public double Time { get; set; }
    public int Frame => _clip == null ? 0 : Math.Min(_clip.FrameCount - 1, (int)(Time * _clip.FrameRate));
    public int FrameCount => _clip?.FrameCount ?? 0;

    /// <summary>Raised when the clip reaches its end (each time round when looping).</summary>
    public event Action<VideoPlayer>? LoopPointReached;

    /// <summary>The surface the clip plays into (the clip's size); null without a clip.</summary>
    public Texture2D? Texture
    {
        get
        {
            if (_clip == null) return null;
            return _texture ??= Texture2D.CreateDynamic(_clip.Width, _clip.Height, _clip.Name);
        }
    }

    protected override void Awake()
    {
        if (PlayOnAwake && _clip != null) Play();
    }

    protected override void OnEnable() => RenderWorld.Get().VideoPlayers.Add(this);

    protected override void OnDisable()
    {
        RenderWorld.Find()?.VideoPlayers.Remove(this);
        IsPlaying = false;
    }

    protected override void OnDestroy()
    {
        if (_texture != null) _texture.Dropped = true;
    }

    public void Play()
    {
        if (_clip == null)
        {
            Debug.LogWarning($"VideoPlayer '{Name}': no clip to play");
            return;
        }
        IsPlaying = true;
        IsPaused = false;
    }

    public void Pause()
    {
        if (!IsPlaying) return;
        IsPlaying = false;
        IsPaused = true;
    }

    /// <summary>Stops and rewinds to the first frame.</summary>
    public void Stop()
    {
        IsPlaying = false;
        IsPaused = false;
        Time = 0;
    }

    protected internal override void Update() => Step(Engine.Time.UnscaledDeltaTime);

    /// <summary>Advances playback by <paramref name="dt"/> seconds.</summary>
    public void Step(float dt)
    {
        if (!IsPlaying || _clip == null || dt <= 0) return;
        Time += dt;
        double len = _clip.Length;
        if (Time < len) return;
        if (IsLooping) Time %= len;
        else
        {
            Time = len - 1e-6;
            IsPlaying = false;
        }
        try { LoopPointReached?.Invoke(this); }
        catch (Exception e) { Debug.LogException(e); }
    }
}
