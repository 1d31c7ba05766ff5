using Tumbletrail.Engine;

namespace Tumbletrail.Game.Tests;

/// <summary>The game stands still and is silent under a rewarded video, and comes back as it was.</summary>
public sealed class LifecycleTests : AdsTest
{
    [Theory]
    [InlineData(0.5f, true, true)]   // played through, then closed
    [InlineData(1f, false, true)]    // sound off before the video stays off after it
    [InlineData(0.5f, true, false)]  // closed before the reward: still restored
    public void A_video_freezes_time_and_sound_and_closing_it_restores_both(float timeScale, bool soundBefore, bool playThrough)
    {
        AdsManager ads = AddAdsManager(tracker: true);
        WaitForVideo(ads);
        Time.TimeScale = timeScale;
        SoundToggle.isOn = soundBefore;
        var heard = new List<bool>();
        SoundToggle.onToggle.AddListener(heard.Add);

        ads.ShowRewardedVideo();
        Frames(2);
        Assert.True(Sdk.overlay!.isVisible);
        Assert.Equal(0f, Time.TimeScale);
        Assert.False(SoundToggle.isOn);
        Assert.Equal([false], heard);

        if (playThrough) PlayThrough(); // its end closes it
        else CloseVideo();
        Frames(2);

        Assert.Equal(timeScale, Time.TimeScale);
        Assert.Equal(soundBefore, SoundToggle.isOn);
        Assert.Equal([false, soundBefore], heard);
        Assert.Equal(playThrough ? 1 : 0, PlayerPrefs.GetInt(AdViewTracker.PREF_KEY, 0));
    }

    [Theory]
    [InlineData(true)]   // the window comes back while the video is still on
    [InlineData(false)]  // the video ends while the window is away
    public void A_video_and_the_window_going_away_overlap_and_time_comes_back_only_when_both_are_gone(bool backFirst)
    {
        AdsManager ads = AddAdsManager(tracker: true);
        WaitForVideo(ads);
        Time.TimeScale = 0.5f;
        ads.ShowRewardedVideo();
        Frames(2);
        Application.SetFocused(false);
        Assert.Equal(0f, Time.TimeScale);
        if (backFirst)
        {
            Application.SetFocused(true);
            Assert.Equal(0f, Time.TimeScale); // the video still holds it
            CloseVideo();
        }
        else
        {
            CloseVideo();
            Frames(2);
            Assert.Equal(0f, Time.TimeScale); // the window is still away
            Assert.True(AudioMixer.Current.Paused);
            Application.SetFocused(true);
        }
        Frames(2);
        Assert.Equal(0.5f, Time.TimeScale);
        Assert.False(AudioMixer.Current.Paused);
        Assert.True(SoundToggle.isOn);
    }
}
