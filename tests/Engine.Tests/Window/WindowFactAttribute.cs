namespace Tumbletrail.Engine.Tests.Window;

/// <summary>A test that needs a real display: skipped with a message when DISPLAY is not set (CI runs it under Xvfb).</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (NoDisplay) Skip = NoDisplayMessage;
    }

    internal static bool NoDisplay => string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
    internal const string NoDisplayMessage = "no display (DISPLAY is not set): window tests run under a virtual screen, e.g. xvfb-run -a dotnet test";
}

/// <summary>A table of cases that needs a real display, skipped like <see cref="WindowFactAttribute"/>.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (WindowFactAttribute.NoDisplay) Skip = WindowFactAttribute.NoDisplayMessage;
    }
}
