using Tumbletrail.Engine;

namespace Tumbletrail.Game;

/// <summary>A button that returns the stage to its pools and switches to another scene at once.</summary>
public sealed class ToScene : Behaviour
{
    public string _sceneName = "";

    protected override void Awake()
    {
        if (GetComponent<Button>() is { } b) b.OnClick.AddListener(changeScene);
        else Debug.LogWarning($"ToScene on '{Name}' has no button beside it");
    }

    public void changeScene()
    {
        StageLoader.instance?.cleanUp();
        try { SceneManager.LoadScene(_sceneName); }
        catch (ArgumentException e) { Debug.LogError($"cannot switch to scene '{_sceneName}': {e.Message}"); }
    }
}
