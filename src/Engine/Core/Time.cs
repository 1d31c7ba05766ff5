namespace Tumbletrail.Engine;

/// <summary>The loop's clocks. Scaled time stops at time scale 0; unscaled time always runs.</summary>
public static class Time
{
    public const float DefaultFixedDeltaTime = 1f / 120f;

    internal static float _deltaTime, _unscaledDeltaTime, _time, _unscaledTime, _fixedTime, _levelLoadTime;
    internal static bool _inFixedStep;
    internal static float _timeScale = 1f;

    /// <summary>Seconds of game time this frame (the fixed step inside FixedUpdate).</summary>
    public static float DeltaTime => _inFixedStep ? FixedDeltaTime : _deltaTime;
    public static float UnscaledDeltaTime => _unscaledDeltaTime;
    public static float FixedDeltaTime { get; set; } = DefaultFixedDeltaTime;

    /// <summary>Game time since start-up (scaled).</summary>
    public static float Elapsed => _inFixedStep ? _fixedTime : _time;
    public static float UnscaledTime => _unscaledTime;
    public static float FixedTime => _fixedTime;
    public static float TimeSinceLevelLoad => _time - _levelLoadTime;
    public static int FrameCount { get; internal set; }
    public static bool InFixedStep => _inFixedStep;

    /// <summary>Largest game-time step one frame may take; longer frames slow the game down instead of spiralling.</summary>
    public static float MaximumDeltaTime { get; set; } = 0.1f;

    public static float TimeScale
    {
        get => _timeScale;
        set
        {
            if (float.IsNaN(value) || value < 0) throw new ArgumentOutOfRangeException(nameof(value), "time scale must be 0 or more");
            _timeScale = value;
        }
    }

    internal static void Reset()
    {
        _deltaTime = _unscaledDeltaTime = _time = _unscaledTime = _fixedTime = _levelLoadTime = 0f;
        _inFixedStep = false;
        _timeScale = 1f;
        FixedDeltaTime = DefaultFixedDeltaTime;
        MaximumDeltaTime = 0.1f;
        FrameCount = 0;
    }
}
