namespace Tumbletrail.Engine;

/// <summary>Feeds the engine's input each frame: the window backend in the app, a script in tests.</summary>
public interface IInputSource
{
    /// <summary>Write this frame's state into <paramref name="frame"/>. Held keys and buttons stay set until released.</summary>
    void Poll(InputFrame frame);
}
