using System.Numerics;
using GameDatabase;
using Tumbletrail.Engine;
using Tumbletrail.Game.Content;

namespace Tumbletrail.Game;

/// <summary>
/// One play of a shipped stage in a runtime of its own: fresh data folder, the real templates and the real game
/// scene, so that every play starts from the same state whatever was played before.
/// </summary>
public sealed class StagePlaySession : IDisposable
{
    private readonly string _data;
    private readonly EngineRuntime _runtime;

    public StagePlaySession(StageText[] stages, int stageNumber, StageProp[]? props = null, int randomSeed = 1234)
    {
        _data = Path.Combine(Path.GetTempPath(), "tumbletrail-stagecheck", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_data);
        var input = new ScriptedInput();
        _runtime = EngineRuntime.Create(new EngineOptions { DataFolder = _data, Input = input, RandomSeed = randomSeed });
        GameManager.registerAsset();
        AdUnitID.registerAsset();
        CPVideoList.registerAsset();
        StageProp[] p = props ?? ContentTemplates.all();
        Resources.Register(StageAssetManagement.ASSET_NAME, () => new StageAssetManagement(p, stages));
        Resources.Register(BallSkins.ASSET_NAME, static () => new BallSkins([]));
        ProtectedPrefs.SetInt(GameManager.STAGE_KEY, stageNumber);
        scene = GameScene.Build();
        player = new ScriptedPlayer(_runtime, input, scene);
        _runtime.Run(3, ScriptedPlayer.FRAME);
    }

    public GameSceneParts scene { get; }
    public ScriptedPlayer player { get; }
    public EngineRuntime runtime => _runtime;
    public StageSaver record => scene.loader.stageData;

    public PlayOutcome play(IEnumerable<IReadOnlyList<Vector2>> lines, float maxSeconds = 60f) => player.play(lines, maxSeconds);

    public void Dispose()
    {
        _runtime.Dispose();
        try { Directory.Delete(_data, true); }
        catch (IOException) { }
    }
}
