using Tumbletrail.Engine;
using Tumbletrail.Game.Content;

namespace Tumbletrail.Game;

/// <summary>What the app registers before it loads the first scene: the data assets, the stage templates and the scenes.</summary>
public static class GameBootstrap
{
    public static void Register()
    {
        ContentTemplates.registerAll();
        GameManager.registerAsset();
        StageAssetManagement.registerAsset();
        BallSkins.registerAsset();
        GameScene.register();
    }
}
