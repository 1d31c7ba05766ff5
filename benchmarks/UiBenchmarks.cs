/*
 * Times three UI costs on one fixed screen: building the draw list, a raycast at one point, and a
 * whole engine tick. Setup builds the tree once, from canvas to panel to cell, and the benchmarks
 * share it and the runtime until Cleanup.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tumbletrail.Engine;

namespace Tumbletrail.Benchmarks;

/// <summary>A busy screen (about 400 elements on three canvases): building its draw list and hit testing must stay cheap and allocation-free.</summary>
[MemoryDiagnoser]
public class UiBenchmarks
{
    private EngineRuntime _rt = null!;
    private UiSystem _ui = null!;

    [GlobalSetup]
    public void Setup()
    {
        _rt = EngineRuntime.Create(new EngineOptions { DataFolder = Path.Combine(Path.GetTempPath(), "tumbletrail-bench") });
        for (int c = 0; c < 3; c++)
        {
            Canvas canvas = Canvas.Create($"canvas{c}", c);
            for (int p = 0; p < 10; p++)
            {
                RectTransform panel = RectTransform.Create($"panel{p}", canvas.Transform);
                panel.SizeDelta = new Vector2(600, 100);
                // Panels are 100 high and 110 apart, so neighbours leave a gap of 10; the offsets
                // run from -500 for the first to 490 for the tenth.
                panel.AnchoredPosition = new Vector2(0, p * 110 - 500);
                panel.GameObject.AddComponent<Image>();
                panel.GameObject.AddComponent<CanvasGroup>().Alpha = 0.9f;
                for (int i = 0; i < 12; i++)
                {
                    RectTransform cell = RectTransform.Create($"cell{i}", panel);
                    cell.SizeDelta = new Vector2(40, 40);
                    cell.AnchoredPosition = new Vector2(i * 48 - 270, 0);
                    // Of the twelve cells, 0, 3, 6 and 9 carry text, 1, 4, 7 and 10 an image with
                    // a button, and the other four an image alone.
                    if (i % 3 == 0)
                    {
                        Text t = cell.GameObject.AddComponent<Text>();
                        t.Value = "关卡12";
                    }
                    else
                    {
                        cell.GameObject.AddComponent<Image>().Sprite = new Sprite("ui/cell.png", 40, 40, new Vector4(4));
                        if (i % 3 == 1) cell.GameObject.AddComponent<Button>();
                    }
                }
            }
        }
        _ui = UiSystem.Get();
        // Running the engine first keeps the new objects' start-up work out of the measurements.
        _rt.Run(10);
    }

    [GlobalCleanup]
    public void Cleanup() => _rt.Dispose();

    [Benchmark]
    public int BuildDrawList() => _ui.BuildDrawList().Count;

    [Benchmark]
    public Graphic? Raycast() => _ui.Raycast(new Vector2(400, 700));

    [Benchmark]
    public void TickWithUi() => _rt.Tick(1f / 60f);
}
