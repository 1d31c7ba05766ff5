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
}
