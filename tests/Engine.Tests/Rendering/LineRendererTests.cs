/*
 * Checks the line renderer and the colour gradient it uses by reading values back through their
 * members; nothing is drawn. The gradient tests fix who owns the keys: the key getter and the
 * assignment to a line both copy, so an edit to a gradient reaches a line only when it is assigned
 * again. Materials work the other way and are shared by reference. Bad input is expected to log a
 * warning instead of throwing, so those tests search the log.
 */
using System.Numerics;

namespace Tumbletrail.Engine.Tests.Rendering;

public class LineRendererTests : EngineTest
{
    [Fact]
    public void Rebuilding_the_gradient_with_a_new_colour_keeps_key_times_and_alphas()
    {
        LineRenderer lr = new GameObject("line").AddComponent<LineRenderer>();
        var g = new Gradient();
        // The middle colour key sits at 0.4 and the middle alpha key at 0.7, so a mix-up of the
        // two lists would show in the checks below.
        g.SetKeys([new(Color.White, 0), new(Color.White, 0.4f), new(Color.White, 1)], [new(1f, 0), new(0.8f, 0.7f), new(0.2f, 1)]);
        lr.ColorGradient = g;

        // What the drag line does when the line turns red: same key times, new colour, alpha keys copied.
        GradientColorKey[] old = lr.ColorGradient.ColorKeys;
        var rebuilt = new Gradient();
        rebuilt.SetKeys(old.Select(k => new GradientColorKey(Color.Red, k.Time)).ToArray(), lr.ColorGradient.AlphaKeys);
        lr.ColorGradient = rebuilt;

        Assert.Equal([0f, 0.4f, 1f], lr.ColorGradient.ColorKeys.Select(k => k.Time));
        Assert.All(lr.ColorGradient.ColorKeys, k => Assert.Equal(Color.Red, k.Color));
        Assert.Equal([(1f, 0f), (0.8f, 0.7f), (0.2f, 1f)], lr.ColorGradient.AlphaKeys.Select(k => (k.Alpha, k.Time)));
        // Time 0.7 lies on the 0.8 alpha key and between two red colour keys, so the result is
        // plain red at that alpha.
        Assert.Equal(Color.Red with { A = 0.8f }, lr.ColorGradient.Evaluate(0.7f));
    }

    [Fact]
    public void Gradient_evaluates_between_keys_and_keeps_its_own_copies()
    {
        var g = new Gradient();
        // The colour keys are passed last first, yet red must end up as key 0: the checks at time
        // -3 and on ColorKeys[0] depend on that sorting.
        g.SetKeys([new(Color.Blue, 1), new(Color.Red, 0)], [new(0, 0), new(1, 1)]);
        Color mid = g.Evaluate(0.5f);
        Assert.Equal(0.5f, mid.R, 4);
        Assert.Equal(0.5f, mid.B, 4);
        Assert.Equal(0.5f, mid.A, 4);
        // A time before the first key takes that key's value, here red with alpha 0.
        Assert.Equal(Color.Red with { A = 0 }, g.Evaluate(-3));

        GradientColorKey[] keys = g.ColorKeys;
        keys[0] = new GradientColorKey(Color.Green, 0);
        Assert.Equal(Color.Red, g.ColorKeys[0].Color); // the getter hands out a copy

        LineRenderer lr = new GameObject("line").AddComponent<LineRenderer>();
        lr.ColorGradient = g;
        g.SetKeys([new(Color.Black, 0)], [new(1, 0)]);
        Assert.Equal(2, lr.ColorGradient.ColorKeyCount); // assigning copied the keys

        // Empty lists must not leave the gradient without keys: one colour key remains and a
        // warning is logged.
        g.SetKeys([], []);
        Assert.Equal(1, g.ColorKeyCount);
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("gradient"));
    }

    [Fact]
    public void Positions_count_widths_and_spaces()
    {
        var go = new GameObject("line");
        go.Transform.Position = new Vector3(10, 0, 0);
        LineRenderer lr = go.AddComponent<LineRenderer>();
        lr.PositionCount = 3;
        lr.SetPosition(0, new Vector3(0, 0, 0));
        lr.SetPosition(2, new Vector3(0, 0, 2));
        lr.SetPosition(5, Vector3.One);
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("index 5"));
        // Point 1 was never set, so it reads as zero; the write to index 5 changed nothing here.
        Assert.Equal(Vector3.Zero, lr.GetPosition(1));
        Assert.Equal(new Vector3(0, 0, 2), lr.GetWorldPosition(2));
        lr.UseWorldSpace = false;
        // In local space the object's position is added: (0, 0, 2) becomes (10, 0, 2).
        Assert.Equal(new Vector3(10, 0, 2), lr.GetWorldPosition(2));

        lr.SetPositions([Vector3.Zero, Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, Vector3.One]);
        Assert.Equal(5, lr.PositionCount);
        lr.PositionCount = 2;
        Assert.Equal(2, lr.Positions.Length);

        lr.StartWidth = 0.2f;
        lr.EndWidth = 0.6f;
        lr.WidthMultiplier = 2;
        // Halfway along, the width is (0.2 + 0.6) / 2 = 0.4, times the multiplier 2.
        Assert.Equal(0.8f, lr.WidthAt(0.5f), 5);

        Assert.Equal(1, RenderWorld.Get().LineRenderers.Count);
        lr.Enabled = false;
        Assert.Equal(0, RenderWorld.Get().LineRenderers.Count);
    }

    [Fact]
    public void Scrolling_the_shared_material_offset_moves_every_line_that_uses_it()
    {
        var mat = new Material("scroll") { MainTexture = new Texture2D(4, 4) };
        LineRenderer a = new GameObject("a").AddComponent<LineRenderer>();
        LineRenderer b = new GameObject("b").AddComponent<LineRenderer>();
        a.Material = mat;
        b.Material = mat;
        mat.MainTextureOffset = new Vector2(-0.5f, 0);
        Assert.Equal(new Vector2(-0.5f, 0), b.Material!.MainTextureOffset);
        Assert.Equal(mat.MainTextureOffset, mat.GetTextureOffset(Material.MainTexProperty));
    }
}
