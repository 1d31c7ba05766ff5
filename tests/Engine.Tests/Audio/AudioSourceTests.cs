/*
 * Checks what an AudioSource plays and what it reports about its state. MakeSource puts a source
 * on a new active object, and constant-level clips make the expected output simply clip value
 * times volume. Playback is advanced either by Render, which pulls samples straight from the
 * current mixer, or by Frames, which steps the engine in frames of 1/60 s.
 */
using static Tumbletrail.Engine.Tests.AudioTestKit;

namespace Tumbletrail.Engine.Tests;

public class AudioSourceTests : EngineTest
{
    private static AudioSource MakeSource(AudioClip? clip, bool loop = false)
    {
        var source = new GameObject("speaker").AddComponent<AudioSource>();
        source.Clip = clip;
        source.Loop = loop;
        return source;
    }

    [Fact]
    public void Plays_at_its_volume_until_stopped()
    {
        AudioSource source = MakeSource(Constant(0.5f, 1f));
        Assert.False(source.IsPlaying);
        source.Volume = 0.4f;
        source.Play();
        Assert.True(source.IsPlaying);
        // The clip holds 0.5 and the volume is 0.4, so a sample reads 0.2. Render has already
        // dropped the mixer's delay, so index 10 falls inside the sound.
        Assert.Equal(0.2f, Render(AudioMixer.Current, 0.001f)[10], 5);

        source.Volume = 0.8f; // a fade tween sets the volume every frame; the playing sound follows
        // Only the last sample of the 30 ms is read, which leaves the mixer time to reach the new
        // level of 0.5 × 0.8 = 0.4.
        Assert.Equal(0.4f, Render(AudioMixer.Current, 0.03f)[^1], 5);

        source.Stop();
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Looping_source_plays_on_and_one_shot_ends()
    {
        AudioSource looped = MakeSource(Constant(0.5f, 0.1f), loop: true);
        AudioSource once = MakeSource(Constant(0.5f, 0.1f));
        looped.Play();
        once.Play();
        // Thirty frames are 0.5 s, five lengths of the 0.1 s clip. Once Loop is cleared, ten more
        // frames (0.17 s) outlast whatever is left of the current pass.
        Frames(30);
        Assert.True(looped.IsPlaying);
        Assert.InRange(looped.Time, 0f, 0.1f);
        Assert.False(once.IsPlaying);
        looped.Loop = false;
        Frames(10);
        Assert.False(looped.IsPlaying);
    }

    [Fact]
    public void Time_starts_part_way_in_and_play_restarts()
    {
        AudioSource source = MakeSource(Constant(0.5f, 1f));
        // A position set before Play is where playback starts: 0.6 plus six frames (0.1 s) gives
        // 0.7. The second Play goes back to 0, not to 0.6.
        source.Time = 0.6f;
        Assert.Equal(0.6f, source.Time);
        source.Play();
        Frames(6);
        Assert.InRange(source.Time, 0.69f, 0.71f);
        source.Play();
        Assert.Equal(0f, source.Time);
        source.Time = 0.25f;
        Assert.Equal(0.25f, source.Time, 4);
    }

    [Fact]
    public void Disabling_or_destroying_stops_the_sound()
    {
        AudioSource a = MakeSource(Constant(0.5f, 1f), loop: true);
        a.Play();
        a.GameObject.SetActive(false);
        Assert.False(a.IsPlaying);
        a.GameObject.SetActive(true);
        Assert.False(a.IsPlaying); // re-enabling does not resume by itself

        AudioSource b = MakeSource(Constant(0.5f, 1f), loop: true);
        b.Play();
        a.Play();
        a.Enabled = false;
        Assert.False(a.IsPlaying);
        EngineObject.Destroy(b.GameObject);
        // Destroy takes effect at the end of a frame, so one has to run before b is checked.
        Frames(1);
        Assert.False(b.IsPlaying);
        Assert.Equal(0, AudioMixer.Current.ActiveVoices);
    }

    [Fact]
    public void Play_on_awake_starts_when_the_object_comes_alive()
    {
        var go = new GameObject("fire");
        // Switched off first, because on an active object the component would wake inside
        // AddComponent, before its clip and PlayOnAwake are set.
        go.SetActive(false);
        var source = go.AddComponent<AudioSource>();
        source.Clip = Constant(0.5f, 1f);
        source.PlayOnAwake = true;
        Assert.False(source.IsPlaying);
        go.SetActive(true);
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void Playing_without_a_clip_or_while_disabled_warns_and_does_nothing()
    {
        AudioSource none = MakeSource(null);
        none.Play();
        Assert.False(none.IsPlaying);
        Assert.True(Log.Contains("has no clip", LogLevel.Warning));

        AudioSource off = MakeSource(Constant(0.5f, 1f));
        off.Enabled = false;
        off.Play();
        Assert.False(off.IsPlaying);
        Assert.True(Log.Contains("while it is disabled", LogLevel.Warning));
        Assert.Equal(0, AudioMixer.Current.ActiveVoices);

        off.Volume = float.NaN;
        off.Pitch = -2f;
        off.Time = float.NegativeInfinity;
        Assert.Equal((0f, 1f, 0f), (off.Volume, off.Pitch, off.Time));
    }
}
