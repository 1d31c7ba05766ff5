namespace Tumbletrail.Game;

/// <summary>One named event parameter: text, a floating value or an integer.</summary>
public readonly struct AnalyticsParameter
{
    public readonly string name;
    public readonly string? text;
    public readonly double? number;
    public readonly long? integer;

    private AnalyticsParameter(string name, string? text, double? number, long? integer)
    {
        this.name = name;
        this.text = text;
        this.number = number;
        this.integer = integer;
    }

    public static AnalyticsParameter of(string name, string value) => new(name, value, null, null);
    public static AnalyticsParameter of(string name, double value) => new(name, null, value, null);
    public static AnalyticsParameter of(string name, long value) => new(name, null, null, value);
}
