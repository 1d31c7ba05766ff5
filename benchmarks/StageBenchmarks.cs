using System.Numerics;
using BenchmarkDotNet.Attributes;
using GameDatabase;
using Tumbletrail.Engine;
using Tumbletrail.Game;

namespace Tumbletrail.Benchmarks;

/// <summary>
/// Stage-side work that runs during play: rebuilding a stage from the pools, drawing random domino kinds, and the
/// self-crossing test of a long line. None of it may allocate once the pools are warm.
/// </summary>
[MemoryDiagnoser]
public class StageBenchmarks
{
    private EngineRuntime _rt = null!;
    private StageLoader _loader = null!;
    private Vector3[] _line = null!;

    [GlobalSetup]
    public void Setup()
    {
        _rt = EngineRuntime.Create(new EngineOptions { DataFolder = Path.Combine(Path.GetTempPath(), "tumbletrail-bench") });
        GameManager.registerAsset();
        StageProp[] props = Enum.GetValues<OBJ_TYPE>()
            .Select(t => new StageProp(t, new Template("bench-" + t, () =>
            {
                var go = new GameObject(t.ToString());
                if (DominoHelper.isDomino(t)) go.AddComponent<Domino>().type = t;
                else go.AddComponent<StaticObject>().type = t;
                return go;
            })))
            .ToArray();
        // 60 objects: a start, two goals, scenery and a row of record dominoes.
        var entries = new List<string>();
        for (int i = 0; i < 60; i++)
        {
            OBJ_TYPE t = i == 0 ? OBJ_TYPE.START_POS : i < 3 ? OBJ_TYPE.GOAL_OBJ : i % 2 == 0 ? OBJ_TYPE.Tree1 : OBJ_TYPE.RedDomino;
            entries.Add($"{{\"position\":{{\"x\":{i * 50 - 1500},\"y\":0,\"z\":{i * 100 - 3000}}},\"rotation\":{{\"x\":0,\"y\":{i * 6000},\"z\":0}},\"type\":{(int)t},\"parameters\":[]}}");
        }
        string record = "{\"fileName\":\"b.json\",\"backgroundColor\":{\"r\":1.0,\"g\":1.0,\"b\":1.0,\"a\":1.0},\"environment\":\"Spring\",\"data\":["
            + string.Join(",", entries) + "],\"dragCount\":2}";
        Resources.Register(StageAssetManagement.ASSET_NAME, () => new StageAssetManagement(props, [new StageText("b.json", record)]));
        _loader = new GameObject("loader").AddComponent<StageLoader>();
        _loader.loadStage(0, true);
        _loader.instantiateLoadedStage(); // every kind used now has its instances in the pools

        _line = new Vector3[3000];
        for (int i = 0; i < _line.Length; i++) _line[i] = new Vector3(i * 0.067f, 0, MathF.Sin(i * 0.05f));
    }

    [GlobalCleanup]
    public void Cleanup() => _rt.Dispose();

    [Benchmark]
    public void RebuildStageOf60FromPools() => _loader.instantiateLoadedStage();

    [Benchmark(OperationsPerInvoke = 1000)]
    public int RandomDominoKind()
    {
        int sum = 0;
        for (int i = 0; i < 1000; i++) sum += (int)DominoHelper.getRandomDomino();
        return sum;
    }

    /// <summary>The newest segment of a 3000-point line against all earlier ones, as one frame of drawing does.</summary>
    [Benchmark]
    public int SelfCrossingTestOf3000PointLine()
    {
        int hits = 0;
        Vector3 from = _line[^1], to = _line[^1] + new Vector3(0.067f, 0, 0);
        for (int k = 0; k + 1 < _line.Length - 1; k++)
            if (CurveUtility.LineSegmentsIntersection(_line[k], _line[k + 1], from, to, out _)) hits++;
        return hits;
    }
}
