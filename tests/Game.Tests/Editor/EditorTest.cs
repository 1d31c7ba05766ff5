using System.Numerics;
using GameDatabase;
using Tumbletrail.Engine;
using Tumbletrail.Game.Content;

namespace Tumbletrail.Game.Tests;

/// <summary>
/// Editor tests: the real editor scene with the real templates, driven by a scripted mouse and keyboard. The stage
/// folder is the test's own data folder.
/// </summary>
public abstract class EditorTest : GameCoreTest
{
    protected EditorTest()
    {
        UseStages(Stages(1), ContentTemplates.all());
        EditorScene.register();
    }

    protected EditorSceneParts Scene { get; private set; } = null!;
    protected InstantiateDomino Editor => Scene.editor;
    protected string StageFolder => StageSaver.stageFolder;

    protected EditorSceneParts Open()
    {
        // Loaded as a scene, so a second Open replaces the first editor instead of running beside it.
        SceneManager.LoadScene(EditorScene.NAME);
        Scene = EditorScene.current!;
        Frames(2);
        return Scene;
    }

    protected Vector2 ScreenOf(float x, float z)
    {
        Vector3 s = Scene.camera.WorldToScreenPoint(new Vector3(x, 0f, z));
        return new Vector2(s.X, s.Y);
    }

    protected void MoveTo(float x, float z, int frames = 2)
    {
        Vector2 p = ScreenOf(x, z);
        for (int i = 0; i < frames; i++) Input.Frame(f => f.MousePosition = p);
        Run();
    }

    protected void ClickAt(float x, float z, int button = 0)
    {
        Vector2 p = ScreenOf(x, z);
        Input.Frame(f => f.MousePosition = p);
        Input.Frame(f => { f.MousePosition = p; f.MouseButtons[button] = true; });
        Input.Frame(f => f.MouseButtons[button] = false);
        Run();
    }

    protected void Press(KeyCode key, params KeyCode[] held)
    {
        Input.Frame(f => { foreach (KeyCode h in held) f.Keys[(int)h] = true; });
        Input.KeyPress(key);
        Input.Frame(f => { foreach (KeyCode h in held) f.Keys[(int)h] = false; });
        Run();
    }

    protected void Wheel(float delta, params KeyCode[] held)
    {
        Input.Frame(f => { foreach (KeyCode h in held) f.Keys[(int)h] = true; f.MouseWheel = delta; });
        Input.Frame(f => { foreach (KeyCode h in held) f.Keys[(int)h] = false; });
        Run();
    }

    protected void ClickUi(Component c)
    {
        RectTransform rt = c.GetComponent<RectTransform>()!;
        Vector2 p = UiRectCenter(rt);
        Input.Click(p);
        Run();
    }

    protected static Vector2 UiRectCenter(RectTransform rt)
    {
        UiRect r = rt.ScreenRect;
        return new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f);
    }

    /// <summary>Runs the queued input and one frame more.</summary>
    protected void Run()
    {
        int guard = 0;
        while (Input.PendingFrames > 0 && guard++ < 10_000) Frames(1);
        Frames(1);
    }

    /// <summary>Places a new domino of the selected template at a floor point.</summary>
    protected GameObject PlaceDomino(float x, float z)
    {
        Press(KeyCode.Q);
        Assert.True(Editor.isPlacing);
        GameObject held = Editor.currentHolder!;
        ClickAt(x, z);
        Assert.False(Editor.isPlacing);
        return held;
    }

    protected void TypeFileName(string name)
    {
        Scene.fileNameField.Text = name;
    }

    /// <summary>Saves and waits for the background write.</summary>
    protected void SaveAndWait()
    {
        Editor.saveToFile();
        WaitForSave();
    }

    /// <summary>Waits for the last background write (the game's loop is single-threaded, so nothing else waits on it).</summary>
    protected void WaitForSave() => Assert.True(Editor.lastSave.Wait(TimeSpan.FromSeconds(10)));

    protected static StageSaver ReadRecord(string path)
    {
        var s = new StageSaver();
        JsonSaver.fromJsonOverwrite(File.ReadAllText(path), s);
        return s;
    }
}
