using Tumbletrail.Engine.RaylibBackend;

namespace Tumbletrail.Engine.Tests.Window;

/// <summary>Writes chosen frames of one window session as PNG: <see cref="Next"/> names the file for the next frame.</summary>
internal sealed class FrameShots
{
    private string? _pending;

    public FrameShots(RaylibHost host) => host.ScreenshotRequest = Take;

    public void Next(string path) => _pending = path;

    private string? Take()
    {
        string? p = _pending;
        _pending = null;
        return p;
    }
}
