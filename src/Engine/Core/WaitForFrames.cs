namespace Tumbletrail.Engine;

/// <summary>Resumes after the given number of frames (1 = the next frame).</summary>
public sealed class WaitForFrames(int frames) : YieldInstruction
{
    public int Frames { get; } = frames;
}
