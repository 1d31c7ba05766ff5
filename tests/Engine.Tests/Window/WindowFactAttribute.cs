namespace Tumbletrail.Engine.Tests.Window;

/// <summary>A test that needs a real display: skipped with a message when DISPLAY is not set (CI runs it under Xvfb).</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Skip = "no display (DISPLAY is not set): window tests run under a virtual screen, e.g. xvfb-run -a dotnet test";
    }
}
