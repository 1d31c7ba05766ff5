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
        AdUnitID.registerAsset();
        CPVideoList.registerAsset();
        GameScene.register();
        EditorScene.register();
        // The publisher's library starts once the first scene is in.
        SceneManager.SceneLoaded -= afterFirstSceneLoad;
        SceneManager.SceneLoaded += afterFirstSceneLoad;
    }

    private static void afterFirstSceneLoad(Scene _)
    {
        SceneManager.SceneLoaded -= afterFirstSceneLoad;
        Tallypost.AfterSceneLoad();
    }
}
