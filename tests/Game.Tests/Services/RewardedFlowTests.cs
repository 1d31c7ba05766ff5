/*
 * Checks what happens around a rewarded video: when it may be shown, what its reward triggers, and
 * how the reward is counted, stored and reported. The usual path is to add an AdsManager, wait for
 * a video to load, show it and play it through, then read the outcome from PlayerPrefs, the
 * analytics lines or the screens. A video has to be loaded before it can be shown, so tests that
 * watch several wait again before each one. The recorder's show count and load times tell a
 * refused request from one that reached the sdk.
 */
using Tumbletrail.Engine;
using static Tumbletrail.Game.GameManager;

namespace Tumbletrail.Game.Tests;

public sealed class RewardedFlowTests : AdsTest
{
    private static Button SkipButton(Scene s) => Find<Button>(s.Screens.failed, "SkipStageButton");

    [Fact]
    public void The_failed_screens_skip_button_waits_for_a_video_whose_reward_moves_on_to_the_next_stage()
    {
        // A three-second load leaves the button unusable at the one-second check below, and the
        // later four-second limit covers the two seconds that remain.
        Sdk.loadSeconds = 3f;
        Scene s = BuildScreensScene();
        AddAdsManager(tracker: true);
        setGameState(GAMESTATE.FAILED);
        Seconds(1f);
        Button skip = SkipButton(s);
        Assert.False(skip.Interactable);
        Click(skip);
        Assert.Equal(0, Recorder.showCount);

        RunUntil(() => skip.Interactable, 4f, "the skip button never became usable");
        // Drops sounds heard so far, so the button sound found below must come from this click.
        Played.Clear();
        Click(skip);
        Assert.Equal(1, Recorder.showCount);
        Assert.True(Sdk.overlay!.isVisible);
        Assert.Contains(SoundEvents.Button, Played);
        Assert.False(skip.Interactable); // the video it would show is on screen

        // The video covers the screen: a press where the retry button lies reaches nothing.
        Click(Find<Button>(s.Screens.failed, "RetryButton"));
        Assert.False(TransitionFade.fadingNow);
        Assert.Equal(GAMESTATE.FAILED, State);
        Assert.Equal(0, currentStage);

        PlayThrough();
        Assert.Equal(1, currentStage); // the reward advanced the stage
        Assert.Equal(1, PlayerPrefs.GetInt(AdViewTracker.PREF_KEY, 0));
        RunUntil(() => State == GAMESTATE.TITLE && !TransitionFade.fadingNow, 6f, "no title after the skip");
        Assert.Equal(1, s.Loader.stageNumber);
        Assert.False(Sdk.overlay.isVisible); // the clip's end closed it: the fade uncovers the title, not the video
        Assert.True(s.Screens.title.GameObject.ActiveInHierarchy);
        Assert.False(s.Screens.failed.GameObject.ActiveInHierarchy);
        Assert.Equal(1, currentStage);
    }

    [Fact]
    public void The_viewer_runs_its_wired_and_added_reward_actions_once_per_granted_video_and_not_without_one()
    {
        AdsManager ads = AddAdsManager();
        RewardedAdViewer viewer;
        using (Runtime.BeginBuild()) viewer = new GameObject("Viewer").AddComponent<RewardedAdViewer>();
        var calls = new List<string>();
        viewer.onRewarded.AddPersistentListener(() => calls.Add("wired"));
        viewer.onRewarded.AddListener(() => calls.Add("added"));

        // A request made before anything has loaded must be dropped, not queued: the checks after
        // the wait find no show and no reward call.
        viewer.watchRewarded(); // nothing loaded yet
        WaitForVideo(ads);
        Assert.Empty(calls);
        Assert.Equal(0, Recorder.showCount);

        viewer.watchRewarded();
        PlayThrough();
        Assert.Equal(["wired", "added"], calls);
        // Another second of running would expose a reward delivered twice; the count stays at two,
        // one per action.
        Seconds(1f);
        Assert.Equal(2, calls.Count);
    }

    [Fact]
    public void Granted_rewards_are_counted_per_device_stored_at_once_and_survive_a_restart()
    {
        AdsManager ads = AddAdsManager(tracker: true);
        for (int i = 0; i < 2; i++)
        {
            WaitForVideo(ads);
            ads.ShowRewardedVideo();
            PlayThrough();
        }
        Assert.Equal(2, PlayerPrefs.GetInt(AdViewTracker.PREF_KEY, 0));
        // A separate store opened on the same path reads the file itself, so the two views must
        // already be on disk and not just in memory.
        var onDisk = new PreferencesStore(PlayerPrefs.Store.Path);
        onDisk.Load();
        Assert.Equal(2, onDisk.GetInt(AdViewTracker.PREF_KEY, 0));

        // After the restart the sdk is installed again before the ads manager is added, and the
        // tracker then picks up the stored total of 2.
        RestartGame();
        InstallSdk();
        ads = AddAdsManager(tracker: true);
        AppLifecycleTracker tracker = ads.GetComponent<AppLifecycleTracker>()!;
        Assert.Equal(2, tracker.adViewTracker!.totalRV);
        WaitForVideo(ads);
        ads.ShowRewardedVideo();
        PlayThrough();
        Assert.Equal(3, PlayerPrefs.GetInt(AdViewTracker.PREF_KEY, 0));
    }

    [Fact]
    public void Each_granted_reward_reports_the_new_total_with_the_stage_on_screen_unless_analytics_is_not_ready()
    {
        _ = GameManager.instance;
        EventsManager events = ReadyEventsManager();
        AdsManager ads = AddAdsManager(tracker: true);
        // Waits for a load first, because the previous showing used up its video.
        void watchOne()
        {
            WaitForVideo(ads);
            ads.ShowRewardedVideo();
            PlayThrough();
        }
        // Two steps take the stage index from 0 to 2, so the first report carries stage2 with a
        // total of 1.
        proceedStage();
        proceedStage();
        watchOne();
        proceedStage(); // three stages: back to the first
        watchOne();
        events.isAnalyticsReady = false;
        watchOne();
        string[] totals = AnalyticsLines().Where(l => l.Contains("\"event\":\"RV_totalCount\"")).ToArray();
        // Three videos give two total reports: stage2 with 1, then stage0 with 2. The third is
        // watched while analytics is marked not ready.
        Assert.Equal(2, totals.Length);
        Assert.Contains("\"params\":{\"stage2\":1}", totals[0]);
        Assert.Contains("\"params\":{\"stage0\":2}", totals[1]);
        Assert.Equal(3, PlayerPrefs.GetInt(AdViewTracker.PREF_KEY, 0)); // counted even when the report is dropped
        Assert.Equal(3, AnalyticsLines().Count(l => l.Contains("\"event\":\"ad_impression\""))); // sent without the readiness test
    }

    [Fact]
    public void The_ad_test_panel_asks_for_a_video_when_shown_plays_it_and_sends_stage_events()
    {
        EventsManager events = ReadyEventsManager();
        // With loading at start turned off, a second passes with no load request, so the video
        // awaited below must have been asked for by the panel.
        AdsManager ads = AddAdsManager(loadAtStart: false);
        Seconds(1f);
        Assert.Empty(Recorder.loadTimes);
        AdTestScript panel;
        using (Runtime.BeginBuild()) panel = new GameObject("AdTestPanel").AddComponent<AdTestScript>();
        WaitForVideo(ads);
        panel.OnClickRV();
        Assert.True(Sdk.isShowing);
        panel.TryStage(5);
        panel.ClearStage(5);
        string[] lines = AnalyticsLines();
        Assert.Contains(lines, l => l.Contains("\"event\":\"level_start\"") && l.Contains("\"params\":{\"stage5\":1}"));
        Assert.Contains(lines, l => l.Contains("\"event\":\"level_end\"") && l.Contains("\"params\":{\"stage5\":1}"));

        // A second events manager warns and takes its object with it; the first keeps sending.
        GameObject second;
        using (Runtime.BeginBuild())
        {
            second = new GameObject("SecondEvents");
            second.AddComponent<EventsManager>();
        }
        // The duplicate is checked one frame later, once its destruction has taken effect.
        Frames(1);
        Assert.True(second.IsDestroyed);
        Assert.True(Log.Contains(EventsManager.DUPLICATE_WARNING, LogLevel.Warning));
        Assert.Same(events, EventsManager.instance);
    }

    [Fact]
    public void A_broken_stored_count_starts_again_from_zero()
    {
        // A negative total is invalid: -7 is read as 0 with a warning, and the next reward stores
        // 1 rather than -6.
        PlayerPrefs.SetInt(AdViewTracker.PREF_KEY, -7);
        var avt = new AdViewTracker();
        Assert.Equal(0, avt.totalRV);
        Assert.True(Log.Contains("negative", LogLevel.Warning));
        avt.sendRewardedShownEvent(UNIT, DesktopAdMediation.REWARD);
        Assert.Equal(1, PlayerPrefs.GetInt(AdViewTracker.PREF_KEY, 0));
    }

    [Fact]
    public void The_overlay_plays_headless_reports_clicks_and_allocates_nothing_while_it_plays()
    {
        Scene s = BuildScreensScene();
        AdsManager ads = AddAdsManager();
        setGameState(GAMESTATE.FAILED);
        WaitForVideo(ads);
        // Ten seconds keeps the clip running through the measured frames; a shorter one could end
        // midway and bring closing work into the count.
        Sdk.videoSeconds = 10f;
        int clicks = 0;
        Sdk.OnRewardedAdClickedEvent += _ => clicks++;
        ads.ShowRewardedVideo();
        Frames(2);
        Assert.Equal(RewardedVideoOverlay.SORT_ORDER, Sdk.overlay!.closeButton.GameObject.GetComponentInParent<Canvas>()!.SortOrder);
        Assert.Equal("DontDestroyOnLoad", Sdk.overlay.closeButton.GameObject.Scene.Name);
        Click(Sdk.overlay.clip);
        Assert.Equal(1, clicks);
        Assert.True(Sdk.overlay.isVisible); // a click on the clip does not end it

        UiSystem ui = UiSystem.Get();
        // Ninety frames run unmeasured first, so that one-time allocations, such as those of first
        // use, fall outside the measured span.
        for (int i = 0; i < 90; i++)
        {
            Frames(1);
            ui.BuildDrawList();
        }
        // The counter covers this thread alone, which is also the one that runs the frames and
        // builds the draw lists.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 120; i++) // two seconds: the tiles turn, the countdown ticks over, the skip button polls
        {
            Frames(1);
            ui.BuildDrawList();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Matches("^[4-7] 秒后获得奖励$", Sdk.overlay.countdown.Value); // counted down from 10 over about 3.6 s
        Assert.False(SkipButton(s).Interactable);
    }
}
