namespace Tumbletrail.Engine.RaylibBackend;

/// <summary>
/// The audio output the window host starts and ticks, set by the application; without one the host runs silent. <see cref="Initialise"/> must not throw for a missing sound device (log a warning and go quiet).
/// </summary>
public interface IAudioBackend : IDisposable
{
    void Initialise(EngineRuntime runtime);
    /// <summary>Once per frame after the engine's tick, with the frame's real duration.</summary>
    void Update(float unscaledDeltaTime);
}
