namespace Tumbletrail.Engine;

/// <summary>One laid-out line of a text command: characters [Start, Start + Length) of its string.</summary>
public readonly record struct UiTextLine(int Start, int Length, float X, float Top, float Width);
