namespace Tumbletrail.Engine;

public enum CanvasScaleMode
{
    /// <summary>Canvas units follow the reference resolution: the screen is scaled by width, height or between them.</summary>
    ScaleWithScreenSize,
    /// <summary>One canvas unit is <see cref="Canvas.ScaleFactor"/> pixels whatever the screen.</summary>
    ConstantPixelSize,
}
