namespace Tumbletrail.Engine;

/// <summary>Measures text for layout; the renderer installs one that uses the shipped font.</summary>
public interface ITextMeasurer
{
    /// <summary>Width in pixels of one line of <paramref name="text"/> at <paramref name="fontSize"/> pixels.</summary>
    float MeasureWidth(ReadOnlySpan<char> text, float fontSize);
}
