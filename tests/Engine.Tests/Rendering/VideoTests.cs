/*
 * Checks video clips and the player that shows them, without decoding real footage. Clips come
 * either from small files written into the data folder or straight from a constructor that takes
 * the frame count, rate and size. Playback is driven by Step with exact times or by whole engine
 * frames, and the tests follow the frame number, the end event and which surfaces are marked as
 * dropped.
 */
namespace Tumbletrail.Engine.Tests.Rendering;

public class VideoTests : EngineTest
{
    // A 1 × 1 GIF with two frames and a 0.1 s delay.
    private static byte[] TwoFrameGif()
    {
        var b = new List<byte>();
        b.AddRange("GIF89a"u8.ToArray());
        b.AddRange([1, 0, 1, 0, 0x80, 0, 0]);
        b.AddRange([0, 0, 0, 255, 255, 255]);
        for (int f = 0; f < 2; f++)
        {
            b.AddRange([0x21, 0xF9, 4, 0, 10, 0, 0, 0]);
            b.AddRange([0x2C, 0, 0, 0, 0, 1, 0, 1, 0, 0]);
            b.AddRange([2, 2, 0x44, 1, 0]);
        }
        b.Add(0x3B);
        return b.ToArray();
    }

    [Fact]
    public void Gif_clips_know_their_frames_and_rate()
    {
        string path = Path.Combine(DataFolder, "clip.gif");
        File.WriteAllBytes(path, TwoFrameGif());
        VideoClip? clip = VideoClip.Load(path);
        Assert.NotNull(clip);
        Assert.Equal(2, clip.FrameCount);
        // A delay of 0.1 s means 10 frames a second, so two frames last 0.2 s. A rate passed to
        // Load overrides the one in the file.
        Assert.Equal(10f, clip.FrameRate, 3);
        Assert.Equal(1, clip.Width);
        Assert.Equal(0.2, clip.Length, 5);
        Assert.Equal(25f, VideoClip.Load(path, 25f)!.FrameRate, 3);

        File.WriteAllBytes(Path.Combine(DataFolder, "bad.gif"), [1, 2, 3]);
        Assert.Null(VideoClip.Load(Path.Combine(DataFolder, "bad.gif")));
        Assert.Null(VideoClip.Load(Path.Combine(DataFolder, "none.gif")));
        Assert.Equal(2, Log.Entries.Count(e => e.Level == LogLevel.Error));
    }

    [Fact]
    public void Player_loops_stops_and_reports_the_end()
    {
        var go = new GameObject("video");
        // The object stays inactive until the clip and the handler are in place, because
        // activating it starts playback.
        go.SetActive(false);
        VideoPlayer vp = go.AddComponent<VideoPlayer>();
        vp.Clip = new VideoClip("c", 4, 10f, 8, 8);
        int ends = 0;
        vp.LoopPointReached += _ => ends++;
        go.SetActive(true);
        Assert.True(vp.IsPlaying); // plays on awake
        Assert.NotNull(vp.Texture);
        Assert.Equal(8, vp.Texture.Width);

        // 0.25 s at 10 frames a second is 2.5 frames, so frame 2 shows.
        vp.Step(0.25f);
        Assert.Equal(2, vp.Frame);
        // The total of 0.45 s passes the clip's 0.4 s, so it wraps to 0.05 s and frame 0.
        vp.Step(0.2f);
        Assert.Equal(1, ends);
        Assert.Equal(0, vp.Frame);
        Assert.True(vp.IsPlaying);

        vp.IsLooping = false;
        // Without looping, a step far past the end reports it once and holds the last frame, 3.
        vp.Step(1f);
        Assert.Equal(2, ends);
        Assert.False(vp.IsPlaying);
        Assert.Equal(3, vp.Frame);

        vp.Stop();
        Assert.Equal(0, vp.Frame);
        vp.Play();
        Frames(6); // unscaled time drives it, even when the game is paused
        Time.TimeScale = 0;
        Frames(6);
        // Twelve frames at 60 a second are 0.2 s, or two clip frames; half of them ran at time
        // scale 0.
        Assert.Equal(2, vp.Frame);
        Time.TimeScale = 1;
    }

    [Fact]
    public void The_player_lets_go_of_each_surface_it_replaces_or_outlives()
    {
        var go = new GameObject("V");
        VideoPlayer vp = go.AddComponent<VideoPlayer>();
        vp.Clip = new VideoClip("a", 4, 10f, 8, 8);
        Texture2D first = vp.Texture!;
        Assert.False(first.Dropped);

        // The backend frees a dropped surface's GPU copy, so only surfaces the player no longer shows are marked.
        vp.Clip = new VideoClip("b", 4, 10f, 16, 8);
        Texture2D second = vp.Texture!;
        Assert.True(first.Dropped);
        Assert.False(second.Dropped);
        Assert.Same(second, vp.Texture);

        // DestroyImmediate acts within the call, so the surface can be checked without running a
        // frame.
        EngineObject.DestroyImmediate(go);
        Assert.True(second.Dropped);
    }
}
