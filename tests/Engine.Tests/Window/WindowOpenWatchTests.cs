using Tumbletrail.Engine.RaylibBackend;

namespace Tumbletrail.Engine.Tests.Window;

/// <summary>
/// Opening the window when the window layer fails: raylib would go on into GL with a null window and crash, so the
/// failure seen in its log must end the start with one clear error line.
/// </summary>
public class WindowOpenWatchTests : EngineTest
{
    private const string GlfwError = "GLFW: Error: %i Description: %s";

    [Theory]
    // The display refused the window's connection: GLFW reports it, then raylib says GLFW did not start.
    [InlineData("GLFW: Error: 65550 Description: X11: Failed to open display :102", "GLFW: Failed to initialize GLFW",
        "GLFW: Failed to initialize GLFW (X11: Failed to open display :102)")]
    [InlineData("GLFW: Error: 65544 Description: X11: Failed to create window", null, "X11: Failed to create window")]
    // No GL 3.3 context: raylib crashes before its own failure line, so the GLFW error itself is the verdict.
    [InlineData("GLFW: Error: 65543 Description: GLX: Failed to create context: GLXBadFBConfig", null,
        "GLX: Failed to create context: GLXBadFBConfig")]
    [InlineData("GLFW: Error: 65542 Description: GLX: No GLX extension", null, "GLX: No GLX extension")]
    [InlineData("GLFW: Error: 65545 Description: GLX: Failed to find a suitable GLXFBConfig", null,
        "GLX: Failed to find a suitable GLXFBConfig")]
    // Refusals a working window survives.
    [InlineData("GLFW: Error: 65548 Description: Wayland: The platform does not support setting the window position", null, null)]
    [InlineData("GLFW: Error: 65544 Description: X11: Standard cursor shape unavailable", null, null)]
    public void AWindowLayerFailureIsCaughtWithItsCause(string glfwLine, string? raylibLine, string? expected)
    {
        WindowOpenWatch.Reset();
        string? first = WindowOpenWatch.Observe(GlfwError, glfwLine);
        string? verdict = first ?? (raylibLine != null ? WindowOpenWatch.Observe(raylibLine, raylibLine) : null);
        if (raylibLine != null) Assert.Null(first); // the display error alone is not yet the end: GLFW may try on
        Assert.Equal(expected, verdict);
    }

    [Fact]
    public void Ordinary_lines_pass_and_a_failure_without_glfw_detail_still_ends_the_start()
    {
        WindowOpenWatch.Reset();
        Assert.Null(WindowOpenWatch.Observe("DISPLAY: Trying to enable MSAA x4", "DISPLAY: Trying to enable MSAA x4"));
        Assert.Null(WindowOpenWatch.Observe("GL: OpenGL device information:", "GL: OpenGL device information:"));
        Assert.Equal("GLAD: Cannot load OpenGL extensions",
            WindowOpenWatch.Observe("GLAD: Cannot load OpenGL extensions", "GLAD: Cannot load OpenGL extensions"));
    }

    [WindowFact]
    public void A_window_without_its_gl_version_is_one_clear_error_line_not_a_crash()
    {
        // Mesa (Xvfb's GL) pretends to offer only GL 2.1, so the 3.3 context raylib asks for cannot be made.
        var psi = new System.Diagnostics.ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(AppProcess.AppDll);
        foreach (string a in new[] { "--data-dir", DataFolder, "--no-audio", "--frames", "5" }) psi.ArgumentList.Add(a);
        psi.Environment["MESA_GL_VERSION_OVERRIDE"] = "2.1";
        using var p = System.Diagnostics.Process.Start(psi)!;
        Task<string> output = p.StandardOutput.ReadToEndAsync();
        string err = p.StandardError.ReadToEnd();
        Assert.True(p.WaitForExit(60_000), "the app did not stop");
        _ = output.Result;
        Assert.True(p.ExitCode == 2, $"exit {p.ExitCode} (139 is the crash): {err}");
        string[] lines = err.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Where(l => !l.StartsWith("ALSA lib", StringComparison.Ordinal)).ToArray();
        Assert.Single(lines);
        Assert.StartsWith("error: cannot open a window on this display: ", lines[0]);
        Assert.Contains("GLX: Failed to create context", lines[0]);
        Assert.Contains("--headless", lines[0]);
    }
}
