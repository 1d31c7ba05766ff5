using System.Globalization;
using Tumbletrail.Engine;
using Tumbletrail.Game;
using Tumbletrail.Engine.RaylibBackend;

namespace Tumbletrail.App;

/// <summary>The command line: picks headless or window, the scene, screenshots and the render benchmark.</summary>
internal static class AppMain
{
    public const string TestSceneName = "TestScene";

    internal sealed class Args
    {
        public bool Headless;
        public int? Frames;
        public string? Screenshot;
        public string? DataDir;
        public int BenchDominoes;
        public bool BenchNaive;
        public bool NoShadows;
        public string? InputScript;
        public string? Scene;
        public bool NoAudio;
        public bool Gallery;
        public readonly List<string> Problems = [];
    }

    internal static Args Parse(string[] argv)
    {
        var a = new Args();
        for (int i = 0; i < argv.Length; i++)
        {
            string arg = argv[i];
            string? Value()
            {
                if (i + 1 < argv.Length && !argv[i + 1].StartsWith("--", StringComparison.Ordinal)) return argv[++i];
                a.Problems.Add($"{arg} needs a value; ignored");
                return null;
            }
            int? Count()
            {
                string? v = Value();
                if (v == null) return null;
                if (int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n > 0) return n;
                a.Problems.Add($"{arg} {v}: not a positive whole number; ignored");
                return null;
            }
            switch (arg)
            {
                case "--headless": a.Headless = true; break;
                case "--frames": a.Frames = Count() ?? a.Frames; break;
                case "--screenshot": a.Screenshot = Value() ?? a.Screenshot; break;
                case "--data-dir": a.DataDir = Value() ?? a.DataDir; break;
                case "--input-script": a.InputScript = Value() ?? a.InputScript; break;
                case "--scene": a.Scene = Value() ?? a.Scene; break;
                case "--no-audio": a.NoAudio = true; break;
                case "--no-shadows": a.NoShadows = true; break;
                case "--gallery": a.Gallery = true; break;
                case "--bench-render":
                    a.BenchDominoes = Count() ?? a.BenchDominoes;
                    a.BenchNaive = false;
                    break;
                case "--bench-render-naive":
                    a.BenchDominoes = Count() ?? a.BenchDominoes;
                    a.BenchNaive = true;
                    break;
                default: a.Problems.Add($"unknown option {arg}; ignored"); break;
            }
        }
        return a;
    }

    public static int Run(string[] argv)
    {
        Args a = Parse(argv);
        if (a.BenchDominoes > 0) return RenderBench.Run(a);

        using EngineRuntime rt = EngineRuntime.Create(new EngineOptions
        {
            DataFolder = Application.ResolveDataFolder(a.DataDir),
            LogToConsole = true,
            LogToFile = true,
        });
        foreach (string p in a.Problems) Debug.LogWarning(p);
        // The game first: its data assets, templates and scenes, with the start-up splash leading into the game scene.
        GameBootstrap.Register();
        StartupScene.register(GameScene.NAME);
        TestScene.Register();
        DrawingCheckScene.Register();
        UiCheckScene.Register();
        Tumbletrail.Game.Content.GalleryScene.Register();
        string scene = a.Gallery ? Tumbletrail.Game.Content.GalleryScene.NAME : a.Scene ?? StartupScene.SCENE_NAME;
        if (!SceneManager.IsRegistered(scene))
        {
            Debug.LogWarning($"no scene named '{scene}'; starting the game");
            scene = StartupScene.SCENE_NAME;
        }
        // A hidden short chain at start-up lets the JIT and the physics tables settle before the first stage.
        Physics.WarmUp();

        if (a.Headless)
        {
            SceneManager.LoadScene(scene);
            if (a.Screenshot != null) Debug.LogWarning("--screenshot needs a window; ignored with --headless");
            int frames = a.Frames ?? 120;
            for (int f = 0; f < frames && !Application.IsQuitting; f++) rt.Tick(1f / 60f);
            Console.WriteLine($"frames: {Time.FrameCount}");
            return 0;
        }

        InputScript? script = null;
        if (a.InputScript != null)
        {
            try { script = InputScript.Parse(File.ReadAllText(a.InputScript)); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
            {
                Debug.LogWarning($"cannot read the input script {a.InputScript}: {e.Message}; running without it");
            }
        }
        if (a.Screenshot != null && a.Frames == null)
            Debug.LogWarning("the screenshot is taken on the last frame: give --frames N, or quit with Esc");
        var options = new RaylibHostOptions
        {
            MaxFrames = a.Frames ?? 0,
            ScreenshotPath = a.Screenshot,
            InputScript = script,
            EnableAudio = !a.NoAudio,
            Shadows = !a.NoShadows,
            // The gallery's grid is wide: a landscape window that fits a virtual screen's default size.
            Width = a.Gallery ? 1280 : 720,
            Height = a.Gallery ? 1000 : 1280,
        };
        using RaylibHost? host = RaylibHost.TryOpen(options, out string? error);
        if (host == null)
        {
            Console.Error.WriteLine($"error: {error}");
            return 2;
        }
        // The first scene comes in once there is a window to show it: without one the game stops before it starts.
        SceneManager.LoadScene(scene);
        if (scene == DrawingCheckScene.Name) host.AddOverlay(new DrawingCheckScene.Overlay());
        else if (scene == TestSceneName) host.AddOverlay(new TestScene.LabelOverlay());
        host.Run(rt);
        Console.WriteLine($"frames: {host.FrameCount}");
        return 0;
    }
}
