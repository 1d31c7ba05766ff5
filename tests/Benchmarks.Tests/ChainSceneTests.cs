using System.Numerics;
using Tumbletrail.Engine;

[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Tumbletrail.Benchmarks.Tests;

/// <summary>The chain benchmark's line: every domino of it must be able to topple, or its figures measure a stalled chain.</summary>
public sealed class ChainSceneTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "tumbletrail-tests", Guid.NewGuid().ToString("N"));
    private readonly EngineRuntime _rt;

    public ChainSceneTests() => _rt = EngineRuntime.Create(new EngineOptions { DataFolder = _data });

    public void Dispose()
    {
        _rt.Dispose();
        try { Directory.Delete(_data, true); } catch (IOException) { }
    }

    /// <summary>
    /// The shortest line whose S-curve ran past the fixed 1000-unit floor the scene once had: its last domino stood
    /// beyond the edge, so a chain reaching it dropped it instead of toppling it (at 10,000 the chain lost its last 2,143 dominoes this way).
    /// </summary>
    private const int ShortestLinePastTheOldFloor = 8084;

    [Fact]
    public void The_tail_of_a_long_line_topples_onto_the_floor()
    {
        List<GameObject> dominoes = DominoScene.Build(_rt, ShortestLinePastTheOldFloor);
        const int tail = 40;
        _rt.Run(30, 1f / 120f);
        // The chain reaches the tail as it would at the end of a full run.
        DominoScene.Push(dominoes[^tail]);
        _rt.Run(120 * 4, 1f / 120f);

        for (int i = dominoes.Count - tail; i < dominoes.Count; i++)
        {
            Transform t = dominoes[i].Transform;
            Assert.True(DominoScene.Toppled(dominoes[i]), $"domino {i} at {t.Position} still stands");
            Assert.True(t.Position.Y > -0.01f, $"domino {i} fell off the floor to {t.Position}");
        }
    }

    [Theory]
    [InlineData(2)]
    [InlineData(ShortestLinePastTheOldFloor)]
    [InlineData(10000)]
    public void The_floor_lies_under_every_domino_and_where_it_lands(int count)
    {
        List<GameObject> dominoes = DominoScene.Build(_rt, count);
        const int floorMask = 1 << DominoScene.FloorLayer;
        for (int i = 0; i < dominoes.Count; i++)
        {
            Transform t = dominoes[i].Transform;
            // Its foot, and where its head comes down once it has fallen forward.
            foreach (Vector3 at in new[] { t.Position, t.Position + t.Forward * 0.25f })
                Assert.True(Physics.Raycast(at + Vector3.UnitY, -Vector3.UnitY, 2f, floorMask), $"no floor under domino {i} at {at}");
        }
    }
}
