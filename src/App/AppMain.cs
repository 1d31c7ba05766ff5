using System.Globalization;
using Tumbletrail.Engine;
using Tumbletrail.Game;
using Tumbletrail.Engine.RaylibBackend;

namespace Tumbletrail.App;

/// <summary>The command line: picks headless or window, the scene, screenshots and the render benchmark.</summary>
internal static class AppMain
{
    public const string TestSceneName = "TestScene";

    /// <summary>The game's name, data folder, package identifier and version, handed to the engine.</summary>
    internal static readonly AppIdentity Identity = new("Tumbletrail", "tumbletrail", "com.quillfen.tumbletrail", CommandLine.Version);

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
        public int? Replay;
        public string? StageSheet;
        public int Width, Height;
        public string? Shots;
        public string? Language;
        public bool ShowHelp;
        public bool ShowVersion;
        /// <summary>The first unknown option or bad value, in one line.</summary>
        public string? Error;
    }

    private static int UsageError(string problem)
    {
        Console.Error.WriteLine($"{ProgramName}: {problem} (see --help)");
        return CommandLine.UsageError;
    }

    private static string ProgramName => Identity.Name;

    /// <summary>
    /// What the window draws over the scene and how it sounds, wired here: the UI tree, the check scenes' drawings
    /// (each draws only while its scene is on) and the audio output unless it was switched off.
    /// </summary>
    internal static void Wire(RaylibHost host, Args a)
    {
        // The contact sheet shows the stages themselves, without the screens over them.
        if (a.StageSheet == null) host.AddOverlay(new UiOverlayDrawer());
        host.AddOverlay(new DrawingCheckScene.Overlay());
        host.AddOverlay(new TestScene.LabelOverlay());
        if (!a.NoAudio) host.Audio = new RaylibAudioOutput();
    }

    public static int Run(string[] argv)
    {
        Args a = CommandLine.Parse(argv);
        if (a.Error != null) return UsageError(a.Error);
        if (a.ShowHelp)
        {
            Console.Write(CommandLine.HelpText(ProgramName));
            return 0;
        }
        if (a.ShowVersion)
        {
            Console.WriteLine(CommandLine.Version);
            return 0;
        }
        if (a.BenchDominoes > 0) return RenderBench.Run(a);

        // A replay or a sheet plays stages out of order: in a folder of its own, so the player's progress stays as it was.
        string? scratch = (a.Replay != null || a.StageSheet != null) && a.DataDir == null
            ? Path.Combine(Path.GetTempPath(), "tumbletrail-" + Environment.ProcessId + "-" + Guid.NewGuid().ToString("N")[..8])
            : null;
        try
        {
            return RunIn(a, scratch);
        }
        finally
        {
            if (scratch != null)
            {
                try { Directory.Delete(scratch, true); }
                catch (IOException) { }
            }
        }
    }

    private static int RunIn(Args a, string? scratch)
    {
        EngineRuntime created;
        try
        {
            created = EngineRuntime.Create(new EngineOptions
            {
                DataFolder = Application.ResolveDataFolder(a.DataDir ?? scratch, Identity),
                Identity = Identity,
                LogToConsole = true,
                LogToFile = true,
            });
        }
        catch (DataFolderException e)
        {
            Console.Error.WriteLine($"{ProgramName}: {e.Message}");
            return CommandLine.UsageError;
        }
        using EngineRuntime rt = created;
        // The game first: its data assets, templates and scenes, with the start-up splash leading into the game scene.
        GameBootstrap.Register();
        StartupScene.register(GameScene.NAME);
        TestScene.Register();
        DrawingCheckScene.Register();
        UiCheckScene.Register();
        Tumbletrail.Game.Content.GalleryScene.Register();
        string scene = a.Gallery ? Tumbletrail.Game.Content.GalleryScene.NAME
            : a.Replay != null || a.StageSheet != null ? GameScene.NAME
            : a.Scene ?? StartupScene.SCENE_NAME;
        if (a.Replay is int stage) ProtectedPrefs.SetInt(GameManager.STAGE_KEY, stage);
        if (!SceneManager.IsRegistered(scene)) return UsageError($"--scene {scene}: no scene of that name");
        // A hidden short chain at start-up lets the JIT and the physics tables settle before the first stage.
        Physics.WarmUp();
        if (a.Language != null) Tumbletrail.Game.Language.set(a.Language);

        if (a.Headless)
        {
            SceneManager.LoadScene(scene);
            StageReplay? replay = a.Replay is int n ? StageReplay.start(n) : null;
            if (a.Screenshot != null) Debug.LogWarning("--screenshot needs a window; ignored with --headless");
            if (a.StageSheet != null) Debug.LogWarning("--stage-sheet needs a window; ignored with --headless");
            // A replay runs to its outcome (at most two minutes of game time) unless a frame count is given.
            int frames = a.Frames ?? (replay != null ? 60 * 120 : 120);
            for (int f = 0; f < frames && !Application.IsQuitting && !(replay?.isDone ?? false); f++) rt.Tick(1f / 60f);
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
        bool isGame = scene == StartupScene.SCENE_NAME || scene == GameScene.NAME;
        var options = new RaylibHostOptions
        {
            MaxFrames = a.Frames ?? 0,
            ScreenshotPath = a.Screenshot,
            InputScript = script,
            Shadows = !a.NoShadows,
            // The game's own keys close panels and ask before quitting, and so does the editor (its popup asks); the
            // check scenes quit on Esc.
            QuitOnEscape = !isGame && scene != EditorScene.NAME,
            // The game's window comes back where the player left it; the check scenes open at their fixed sizes.
            RememberPlacement = isGame,
            // A size asked for on the command line is what the window opens at, whatever was saved.
            OpenAtSavedPlacement = a.Width == 0,
            IconPath = Path.Combine(Application.ContentPath, "assets", "images", "icon.png"),
            // The gallery's grid is wide: a landscape window that fits a virtual screen's default size.
            Width = a.Width > 0 ? a.Width : a.Gallery ? 1280 : 720,
            Height = a.Height > 0 ? a.Height : a.Gallery ? 1000 : 1280,
        };
        // Build the synthesised bank off the main thread while the window opens and the first frames run.
        if (!a.NoAudio) _ = ProceduralSoundBank.PreloadAsync();
        using RaylibHost? host = RaylibHost.TryOpen(options, out string? error);
        if (host == null)
        {
            Console.Error.WriteLine($"error: {error}");
            return 2;
        }
        // The first scene comes in once there is a window to show it: without one the game stops before it starts.
        SceneManager.LoadScene(scene);
        if (a.Replay is int r) StageReplay.start(r);
        Wire(host, a);
        if (a.StageSheet != null) host.AddOverlay(new StageSheet(a.StageSheet));
        if (a.Shots != null)
        {
            string prefix = $"{options.Width}x{options.Height}-{Tumbletrail.Game.Language.current}";
            ShotDirector.start(a.Shots, prefix);
            host.ScreenshotRequest = ShotDirector.takePending;
        }
        host.Run(rt);
        Console.WriteLine($"frames: {host.FrameCount}");
        return 0;
    }
}
