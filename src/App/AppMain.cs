using Tumbletrail.Engine;

namespace Tumbletrail.App;

/// <summary>Command line and host selection. The window host arrives with the Raylib backend.</summary>
internal static class AppMain
{
    public static int Run(string[] args)
    {
        int frames = 120;
        string? dataDir = null;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--frames" && i + 1 < args.Length) frames = int.Parse(args[++i], System.Globalization.CultureInfo.InvariantCulture);
            else if (args[i] == "--data-dir" && i + 1 < args.Length) dataDir = args[++i];
        }
        using EngineRuntime rt = EngineRuntime.Create(new EngineOptions { DataFolder = dataDir, LogToConsole = true, LogToFile = true });
        for (int f = 0; f < frames; f++) rt.Tick(1f / 60f);
        Console.WriteLine($"frames: {Time.FrameCount}");
        return 0;
    }
}
