namespace Tumbletrail.Engine.RaylibBackend;

/// <summary>Measurements of one frame, for benchmarks.</summary>
public readonly record struct FrameStats(double Milliseconds, int DrawCalls);
