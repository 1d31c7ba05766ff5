/*
 * Drives AdsManager against the desktop ad SDK in simulated game time: loading, showing,
 * rewarding, retrying after failures, and handing over between instances. A typical test adds the
 * manager, waits for a video, shows it, and ends it with PlayThrough or CloseVideo. The fixture
 * makes the SDK ready after 0.1 s, loads take 0.25 s and videos last 1 s, and the waits in the
 * tests depend on those numbers. Recorder counts the requests that reach the SDK, including those
 * that then fail.
 */
using Tumbletrail.Engine;

namespace Tumbletrail.Game.Tests;

public sealed class AdsManagerTests : AdsTest
{
    [Fact]
    public void A_loaded_video_shows_full_screen_grants_its_reward_once_and_the_next_one_loads_after_closing()
    {
        // Must be set before the manager is added: the manager hands the id to the SDK and to
        // attribution as it wakes, and both are checked before any frame has run.
        AdsManager.customUserID = () => "0123456789abcdef0123456789abcdef";
        AdsManager ads = AddAdsManager();
        Assert.Same(ads, AdsManager.instance);
        Assert.Equal("0123456789abcdef0123456789abcdef", Sdk.userId);
        Assert.Equal("0123456789abcdef0123456789abcdef", Attribution.current.customerUserId);
        Assert.False(ads.IsRewardedAdReady());
        WaitForVideo(ads);
        Assert.True(Sdk.hasUserConsent);
        Assert.Single(Recorder.loadTimes);

        var displayed = new List<string>();
        Sdk.OnRewardedAdDisplayedEvent += displayed.Add;
        int rewarded = 0;
        ads.ShowRewardedVideo(() => rewarded++);
        Frames(1);
        Assert.True(Sdk.overlay!.isVisible);
        Assert.Equal([UNIT], displayed);
        Assert.False(ads.IsRewardedAdReady()); // the shown video is spent
        // The text says the reward comes in 1 second: one frame into a 1 s video, the time left
        // still reads as a whole second.
        Assert.Equal("1 秒后获得奖励", Sdk.overlay.countdown.Value);
        string impression = Assert.Single(AnalyticsLines());
        Assert.Contains("\"event\":\"ad_impression\"", impression);
        Assert.Contains("\"params\":{\"RV\":1}", impression);

        Seconds(0.5f);
        Assert.Equal(0, rewarded);
        var hidden = new List<string>();
        Sdk.OnRewardedAdHiddenEvent += hidden.Add;
        Assert.Single(Recorder.loadTimes); // nothing more loads while it shows
        // Runs 1.1 s on top of the 0.5 s already played, so the 1 s clip ends on the way and the
        // 0.25 s load that follows has time to finish. That is why the request count is checked
        // below and not the readiness.
        PlayThrough(); // the clip's end closes it
        Assert.Equal(1, rewarded);
        Assert.Null(ads.onRewarded);
        Assert.Equal([UNIT], hidden);
        Assert.Equal(2, Recorder.loadTimes.Count); // closing asks for the next one at once
        Seconds(2f);
        Assert.Equal(1, rewarded); // granted once
        Assert.Single(hidden);
        Assert.False(Sdk.overlay.isVisible);
        WaitForVideo(ads);
        ads.ShowRewardedVideo();
        PlayThrough();
        Assert.Equal(1, rewarded); // the earlier action ran once and is gone
        Assert.Empty(Log.Messages(LogLevel.Error));
    }

    [Fact]
    public void Failed_loads_retry_after_2_4_and_8_seconds_and_a_success_resets_the_wait()
    {
        // Without a load delay each failure closely follows its request, so the time goes into the
        // waits: about 0.1 + 2 + 4 = 6.1 s to the third failure, within the 10 s limit, and then 8
        // s to the fourth load, within 9 s.
        Sdk.loadSeconds = 0f;
        Sdk.failNextLoads = 3;
        var failedAt = new List<float>();
        Sdk.OnRewardedAdLoadFailedEvent += (_, code) =>
        {
            Assert.Equal(DesktopAdMediation.ERROR_NO_FILL, code);
            failedAt.Add(Time.Elapsed);
        };
        AdsManager ads = AddAdsManager();
        RunUntil(() => ads.retryAttempt_RV == 3, 10f, "three loads did not fail");
        RunUntil(ads.IsRewardedAdReady, 9f, "the fourth load never came");
        Assert.Equal(0, ads.retryAttempt_RV);
        Assert.Equal(4, Recorder.loadTimes.Count);
        // Each retry is asked for its wait after the failure (within the frame the delayed call falls in).
        float[] expected = [2f, 4f, 8f];
        // Request 0 is the first load, so the retry that answers failure i is request i + 1. The
        // upper bound allows one and a half frames at 60 frames a second.
        for (int i = 0; i < 3; i++)
            Assert.InRange(Recorder.loadTimes[i + 1] - failedAt[i], expected[i], expected[i] + 1.5f / 60f);

        // Spend the video; the load after closing fails once more and waits 2 s again, not 16.
        ads.ShowRewardedVideo();
        Frames(2);
        // Set before closing, because closing asks for the next load at once and that request is
        // the one that has to fail.
        Sdk.failNextLoads = 1;
        CloseVideo();
        RunUntil(ads.IsRewardedAdReady, 3f, "the retry after the reset did not come in 2 s");
        Assert.Equal(6, Recorder.loadTimes.Count);
        // Request 4 is the load made on closing and the fourth failure, failedAt[3]; request 5 is
        // its retry.
        Assert.InRange(Recorder.loadTimes[5] - failedAt[3], 2f, 2f + 1.5f / 60f);
    }

    [Fact]
    public void Asking_to_show_with_nothing_loaded_only_asks_for_a_load_and_the_action_never_runs()
    {
        // With loading at start turned off, the single request recorded below can only come from
        // the attempt to show.
        AdsManager ads = AddAdsManager(loadAtStart: false);
        int rewarded = 0;
        ads.ShowRewardedVideo(() => rewarded++); // before the SDK has even started: the load waits for it
        Assert.Empty(Recorder.loadTimes);
        // An action given while nothing is ready is not stored, so the video that loads later
        // cannot pay out for it.
        Assert.Null(ads.onRewarded);
        WaitForVideo(ads);
        Assert.Single(Recorder.loadTimes);
        Assert.Equal(0, Recorder.showCount);
        Assert.False(Sdk.isShowing);

        ads.ShowRewardedVideo(); // the loaded video, without an action
        PlayThrough();
        Seconds(1f);
        Assert.Equal(0, rewarded);
    }

    [Fact]
    public void A_video_closed_before_its_reward_grants_nothing_and_the_next_show_replaces_its_action()
    {
        AdsManager ads = AddAdsManager(tracker: true);
        WaitForVideo(ads);
        int first = 0, second = 0;
        ads.ShowRewardedVideo(() => first++);
        // Half of the 1 s video, so the close comes before the reward is due.
        Seconds(0.5f);
        CloseVideo();
        Seconds(2f);
        Assert.Equal(0, first);
        Assert.NotNull(ads.onRewarded); // kept until the next show replaces it
        Assert.Equal(0, PlayerPrefs.GetInt(AdViewTracker.PREF_KEY, 0)); // nothing granted, nothing counted

        WaitForVideo(ads);
        ads.ShowRewardedVideo(() => second++);
        PlayThrough();
        Assert.Equal((0, 1), (first, second));
    }

    [Fact]
    public void A_display_failure_spends_the_video_and_loads_the_next_at_once()
    {
        AdsManager ads = AddAdsManager();
        WaitForVideo(ads);
        Sdk.failNextDisplays = 1;
        int rewarded = 0;
        ads.ShowRewardedVideo(() => rewarded++);
        Frames(2);
        Assert.False(Sdk.isShowing);
        // The first load plus one right after the failed display. Two frames are far less than the
        // 2 s retry wait, so a display failure does not go through the load retry delay.
        Assert.Equal(2, Recorder.loadTimes.Count);
        WaitForVideo(ads);
        Assert.Equal(0, rewarded);
    }

    [Fact]
    public void Without_a_rewarded_unit_the_error_is_logged_and_no_video_ever_loads()
    {
        GameSettings.current = GameSettings.parse(AdSettingsJson(unit: ""));
        // Builds the ad unit asset from the settings just replaced. The desktop serves the Android
        // unit, which is the empty one here.
        Resources.Register(AdUnitID.ASSET_NAME, static () => AdUnitID.fromSettings(GameSettings.current.ads));
        AdsManager ads = AddAdsManager();
        Seconds(1f);
        Assert.Equal(1, Log.Count(AdsManager.EMPTY_UNIT_ERROR, LogLevel.Error));
        int rewarded = 0;
        ads.ShowRewardedVideo(() => rewarded++);
        // Longer than the first retry wait of 2 s, so a retry loop would have had time to show
        // itself.
        Seconds(5f);
        Assert.False(ads.IsRewardedAdReady());
        Assert.False(Sdk.isShowing);
        Assert.Equal(0, ads.retryAttempt_RV); // no handlers, so no retry loop either
        Assert.Equal(0, rewarded);
    }

    [Fact]
    public void Without_a_valid_sdk_key_the_sdk_never_starts_and_the_key_is_never_logged()
    {
        const string badKey = "short-key-that-is-not-86-characters";
        // The key being replaced has 40 + 40 + 6 = 86 characters. The short one is dropped during
        // parsing, and the warning names the setting, not the value.
        GameSettings.current = GameSettings.parse(AdSettingsJson().Replace(SdkKey, badKey));
        Assert.True(Log.Contains("ads.sdkKey is not a valid SDK key", LogLevel.Warning));
        AdsManager ads = AddAdsManager();
        Seconds(2f);
        Assert.False(Sdk.IsInitialized());
        Assert.True(Log.Contains("no valid SDK key", LogLevel.Error));
        Assert.DoesNotContain(Log.Entries, e => e.Message.Contains(badKey));
        ads.ShowRewardedVideo();
        Assert.Empty(Recorder.loadTimes);
    }

    [Fact]
    public void A_second_ads_manager_removes_itself_and_the_first_keeps_serving()
    {
        AdsManager first = AddAdsManager();
        AdsManager second = AddAdsManager(name: "LaterScene");
        Frames(1);
        Assert.True(second.IsDestroyed);
        Assert.False(second.GameObject.IsDestroyed); // only the component goes
        Assert.Same(first, AdsManager.instance);
        WaitForVideo(first);
        // One request in all: the duplicate did not ask for a video of its own before it went.
        Assert.Single(Recorder.loadTimes);
        int rewarded = 0;
        first.ShowRewardedVideo(() => rewarded++);
        PlayThrough();
        Assert.Equal(1, rewarded);
    }

    [Fact]
    public void A_destroyed_ads_manager_hears_nothing_more_and_a_new_one_takes_over()
    {
        AdsManager first = AddAdsManager();
        WaitForVideo(first);
        int rewarded = 0;
        first.ShowRewardedVideo(() => rewarded++);
        // The overlay belongs to the SDK, not to the manager's object, so the video plays on to
        // its end and raises its events with no manager listening.
        EngineObject.Destroy(first.GameObject);
        PlayThrough();
        Assert.Equal(0, rewarded); // its pending action died with it
        Assert.Single(Recorder.loadTimes); // its close handler is gone too
        Assert.Null(AdsManager.instance);

        AdsManager next = AddAdsManager(name: "NextScene");
        Assert.Same(next, AdsManager.instance);
        WaitForVideo(next);
        // Adding 10 instead of 1 tells the two actions apart: had the first manager's action run
        // as well, the total would be 11.
        next.ShowRewardedVideo(() => rewarded += 10);
        PlayThrough();
        Assert.Equal(10, rewarded);
    }
}
