/*
 * Holds one event parameter in three nullable slots, of which the factories fill at most one, and
 * AnalyticsSdk.line writes the filled one, or JSON null when a null text left them all empty.
 */
namespace Tumbletrail.Game;

/// <summary>One named event parameter: text, a floating value or a whole number.</summary>
public readonly struct AnalyticsParameter
{
    public readonly string name;
    public readonly string? text;
    public readonly double? number;
    public readonly long? wholeNumber;

    private AnalyticsParameter(string name, string? text, double? number, long? wholeNumber)
    {
        this.name = name;
        this.text = text;
        this.number = number;
        this.wholeNumber = wholeNumber;
    }

    public static AnalyticsParameter of(string name, string value) => new(name, value, null, null);
    public static AnalyticsParameter of(string name, double value) => new(name, null, value, null);
    /// <summary>
    /// An int argument binds here, not to the double overload.
    /// </summary>
    public static AnalyticsParameter of(string name, long value) => new(name, null, null, value);
}
