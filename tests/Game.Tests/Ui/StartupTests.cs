/*
 * Times the start-up sequence and the loading label by stepping frames and noting when something
 * changes. The first test loads the start-up scene with a marker object in place of the real game
 * scene and records when the scene switches and when the splash canvas goes. The second builds a
 * loading panel alone, shows it, hides it and shows it again.
 */
using Tumbletrail.Engine;

namespace Tumbletrail.Game.Tests;

public sealed class StartupTests : GameTest
{
    [Fact]
    public void The_splash_lets_the_game_scene_in_after_2_57_s_and_is_gone_0_66_s_later()
    {
        SceneManager.Register(StartupScene.GAME_SCENE_NAME, () => _ = new GameObject("GameSceneMarker"));
        StartupScene.register();
        SceneManager.LoadScene(StartupScene.SCENE_NAME);
        QuillfenSplash splash = GameObject.FindObjectOfType<QuillfenSplash>()!;
        Assert.Equal(StartupScene.SPLASH_TEXTURE, splash.GetComponent<Image>()!.Sprite!.TextureKey);
        Assert.True(File.Exists(Path.Combine(Application.ContentPath, StartupScene.SPLASH_TEXTURE)));

        // -1 means not seen yet; if an event never comes, the range checks below fail on the
        // negative difference.
        float gameAt = -1, goneAt = -1, peakAlpha = 0;
        float firstFrameTime = -1;
        // 300 frames are 5 s, a limit that leaves room for the expected 2.57 + 0.66 = 3.23 s.
        for (int i = 0; i < 300 && goneAt < 0; i++)
        {
            Frames(1);
            if (firstFrameTime < 0) firstFrameTime = Time.Elapsed;
            if (splash) peakAlpha = MathF.Max(peakAlpha, splash.image!.Alpha);
            if (gameAt < 0 && SceneManager.ActiveScene.Name == StartupScene.GAME_SCENE_NAME) gameAt = Time.Elapsed;
            // The splash outlives the scene switch, so its end only counts once the game scene is
            // active.
            if (gameAt >= 0 && GameObject.Find("SplashCanvas") == null) goneAt = Time.Elapsed;
        }
        Assert.Equal(1f, peakAlpha, 2);
        // The first frame starts the sequence; the switch happens on the frame after the transfer is allowed.
        Assert.InRange(gameAt - firstFrameTime, 2.57f - 0.001f, 2.57f + 3.5f / 60f);
        Assert.InRange(goneAt - gameAt, 0.66f - 2f / 60f, 0.66f + 2f / 60f);
        Assert.NotNull(GameObject.Find("GameSceneMarker"));
        // The waiting screen came along with the start-up scene and stays hidden.
        LoadingPanel loading = GameObject.FindObjectOfType<LoadingPanel>(true)!;
        Assert.False(loading.GameObject.ActiveInHierarchy);
        Assert.Equal("DontDestroyOnLoad", loading.GameObject.Scene.Name);
    }

    [Fact]
    public void The_loading_label_cycles_its_five_texts_and_restarts_when_shown_again()
    {
        Canvas screen;
        Text label;
        LoadingPanel panel;
        using (Runtime.BeginBuild())
        {
            screen = Canvas.Create("LoadingCanvas");
            label = RectTransform.Create("Label", screen.Transform).GameObject.AddComponent<Text>();
            label.Value = "LOADING";
            panel = label.GameObject.AddComponent<LoadingPanel>();
        }
        Assert.False(screen.GameObject.ActiveSelf); // hidden until something shows it
        Assert.Equal("DontDestroyOnLoad", screen.GameObject.Scene.Name);

        screen.GameObject.SetActive(true);
        var seen = new List<string>();
        for (int i = 0; i < 100; i++) // a little over 1.5 s
        {
            Frames(1);
            // Notes a text only when it differs from the last one, so the list shows the order of
            // changes and not the frames.
            if (seen.Count == 0 || seen[^1] != label.Value) seen.Add(label.Value);
        }
        // Six changes in 100 frames fit a step of about 15 frames: the sixth falls near frame 90,
        // the seventh near 105.
        Assert.Equal(["LOADING", "LOADING.", "LOADING..", "LOADING...", "LOADING....", "LOADING", "LOADING."], seen);

        screen.GameObject.SetActive(false);
        // The index goes back to 0 on hiding, so the next showing starts from the plain text.
        Assert.Equal(0, panel.index);
        screen.GameObject.SetActive(true);
        // 16 frames are just enough for the first step after the restart.
        Frames(16);
        Assert.Equal("LOADING.", label.Value);
    }
}
