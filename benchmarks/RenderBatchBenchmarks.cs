/*
 * Measures the time and allocation of grouping 3000 box renderers that share six materials. Setup
 * fills one runtime with the boxes and a camera; Build3000 then regroups that unchanged scene with
 * the same builder on each call, until Cleanup disposes the runtime.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tumbletrail.Engine;

namespace Tumbletrail.Benchmarks;

/// <summary>Grouping 3000 domino renderers into instanced batches each frame: must be cheap and allocate nothing.</summary>
[MemoryDiagnoser]
public class RenderBatchBenchmarks
{
    private EngineRuntime _rt = null!;
    private readonly RenderBatchBuilder _builder = new();
    private Camera _camera = null!;

    [GlobalSetup]
    public void Setup()
    {
        _rt = EngineRuntime.Create(new EngineOptions { DataFolder = Path.Combine(Path.GetTempPath(), "tumbletrail-bench") });
        Material[] mats = Enumerable.Range(0, 6).Select(i => new Material(new Color(i / 6f, 0.5f, 0.5f))).ToArray();
        for (int i = 0; i < 3000; i++)
        {
            var go = new GameObject("Domino");
            go.Transform.Position = new Vector3(i % 60 * 0.3f, 0.25f, i / 60 * 0.4f);
            go.Transform.EulerAngles = new Vector3(i % 3 == 0 ? 40 : 0, i % 40, 0);
            MeshRenderer r = go.AddComponent<MeshRenderer>();
            r.Mesh = Mesh.Box;
            // Cycling the index gives neighbours different materials and puts each one on 500
            // dominoes.
            r.SharedMaterial = mats[i % mats.Length];
        }
        _camera = new GameObject("Camera").AddComponent<Camera>();
        // One build before measuring keeps the builder's first-call work out of the figures.
        _builder.Build(RenderWorld.Get(), _camera);
    }

    [GlobalCleanup]
    public void Cleanup() => _rt.Dispose();

    [Benchmark]
    public int Build3000()
    {
        _builder.Build(RenderWorld.Get(), _camera);
        return _builder.InstanceCount;
    }
}
