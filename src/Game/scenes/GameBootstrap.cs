using Tumbletrail.Engine;

namespace Tumbletrail.Game;

/// <summary>What the app registers before it loads the first scene: the data assets, the stage templates and the scenes.</summary>
public static class GameBootstrap
{
    /// <summary>Registers the object kinds' templates (the content's own registration, set where the templates are built).</summary>
    public static Action? registerTemplates;

    public static void Register()
    {
        registerTemplates?.Invoke();
        GameManager.registerAsset();
        StageAssetManagement.registerAsset();
        // The skin work brings the designed catalogue; until then an empty one keeps the stage-count unlock harmless.
        Resources.Register(BallSkins.ASSET_NAME, static () => new BallSkins([]));
        GameScene.register();
    }
}
