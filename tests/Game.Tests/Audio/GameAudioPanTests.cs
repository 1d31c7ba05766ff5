using System.Numerics;
using Tumbletrail.Engine;

namespace Tumbletrail.Game.Tests.Audio;

public class GameAudioPanTests : GameTest
{
    [Theory]
    [InlineData(-100f, -1f)] // far off the left edge: the widest lean, no more
    [InlineData(-2f, -1f)]
    [InlineData(-1f, -0.5f)]
    [InlineData(0f, 0f)]
    [InlineData(1f, 0.5f)]
    [InlineData(2f, 1f)]
    public void ASoundLeansSlightlyTowardItsSideOfTheScreen(float x, float expectedSide)
    {
        // An orthographic camera 4 wide looking down the z axis: x = ±2 are the screen's edges.
        var cam = new GameObject("Main Camera") { Tag = "MainCamera" };
        cam.Transform.Position = new Vector3(0f, 0f, -10f);
        Camera c = cam.AddComponent<Camera>();
        c.Orthographic = true;
        c.OrthographicSize = 2f;
        c.Aspect = 1f;
        Assert.Equal(expectedSide * GameAudio.PAN_WIDTH, GameAudio.panAt(new Vector3(x, 0.5f, 0f)), 4);
        Assert.Equal(0f, GameAudio.panAt(new Vector3(x, 0f, -20f))); // behind the camera
    }

    [Fact]
    public void WithoutACameraSoundsStayCentred() => Assert.Equal(0f, GameAudio.panAt(new Vector3(3f, 0f, 1f)));
}
