using System.Numerics;
using Tumbletrail.Engine;

namespace Tumbletrail.Engine.Tests.UI;

/// <summary>Small builders for UI trees in tests.</summary>
public abstract class UiTestBase : EngineTest
{
    protected static Canvas NewCanvas(string name = "Canvas", int sortOrder = 0) => Canvas.Create(name, sortOrder);

    /// <summary>An image with its pivot at the centre, placed at <paramref name="pos"/> from the parent's centre.</summary>
    protected static Image NewImage(Component parent, string name, Vector2 pos, Vector2 size)
    {
        RectTransform rt = RectTransform.Create(name, parent.Transform);
        rt.AnchoredPosition = pos;
        rt.SizeDelta = size;
        return rt.GameObject.AddComponent<Image>();
    }

    protected static Button NewButton(Component parent, string name, Vector2 pos, Vector2 size)
    {
        Image img = NewImage(parent, name, pos, size);
        return img.GameObject.AddComponent<Button>();
    }

    protected static Vector2 CenterOf(Component c) => RectTransform.Of(c.GameObject).ScreenRect.Center;

    /// <summary>Runs every scripted frame plus one.</summary>
    protected void Flush() => Frames(Input.PendingFrames + 1);

    protected static void AssertRect(UiRect expected, UiRect actual, float tol = 1e-3f)
    {
        Assert.True(MathF.Abs(expected.X - actual.X) < tol && MathF.Abs(expected.Y - actual.Y) < tol
                    && MathF.Abs(expected.Width - actual.Width) < tol && MathF.Abs(expected.Height - actual.Height) < tol,
            $"expected {expected}, got {actual}");
    }
}
