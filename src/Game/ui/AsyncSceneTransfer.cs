using Tumbletrail.Engine;

namespace Tumbletrail.Game;

/// <summary>Loads a scene in the background with its activation held back until <see cref="Transfer"/>.</summary>
public sealed class AsyncSceneTransfer : Behaviour
{
    public string sceneName = "";
    public AsyncOperation? asyncOp;
    private bool _transferAsked;

    protected override void Start()
    {
        try
        {
            asyncOp = SceneManager.LoadSceneAsync(sceneName);
            asyncOp.AllowSceneActivation = _transferAsked;
        }
        catch (ArgumentException e)
        {
            Debug.LogError($"cannot load scene '{sceneName}' in the background: {e.Message}");
        }
    }

    /// <summary>Lets the held scene in: at once if it has loaded, otherwise as soon as it has.</summary>
    public void Transfer()
    {
        _transferAsked = true;
        if (asyncOp != null) asyncOp.AllowSceneActivation = true;
    }
}
