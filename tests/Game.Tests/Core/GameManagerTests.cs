/*
 * Covers the stored stage counter with its skin rewards, and the game state with its listeners.
 * The manager comes into being on the first access to instance and reads the counter at that
 * moment, so stage records and stored values have to be set before anything touches it. The
 * counter tests then compare the raw value, the wrapped stage number and what was written back to
 * storage. The state tests begin in LOADING, subscribe handlers or components, and check what
 * these hear or do when the state changes.
 */
using GameDatabase;
using Tumbletrail.Engine;
using static Tumbletrail.Game.GameManager;

namespace Tumbletrail.Game.Tests;

public sealed class GameManagerTests : GameCoreTest
{
    /// <summary>
    /// Empty records are enough here, since the counter logic depends on how many stages there are
    /// and not on their content.
    /// </summary>
    private static StageText[] Blank(int n) =>
        Enumerable.Range(0, n).Select(i => new StageText($"s{i:000}.json", "{}")).ToArray();

    /// <summary>
    /// The repair needs both a grown stage count and a counter beyond the old count. Row one: 120
    /// &gt; 100 and 105 &gt; 100, so the counter becomes 100 + 1 = 101. Row three fails the first
    /// test (120 &lt; 130), row four the second (100 is not beyond 100).
    /// </summary>
    [Theory]
    // recorded stage count (null = absent), stored counter, stage records -> counter after start-up
    [InlineData(100, 105, 120, 101)] // an update added stages: back to just after the old last one
    [InlineData(null, 105, 120, 105)] // nothing recorded: no repair, whatever the counter
    [InlineData(130, 125, 120, 125)] // stages removed: no repair
    [InlineData(100, 100, 120, 100)] // not beyond the recorded count
    [InlineData(120, 119, 120, 119)]
    [InlineData(null, 0, 3, 0)]
    public void Start_up_repairs_the_counter_only_after_an_update_that_added_stages(int? recorded, int stored, int stages, int expected)
    {
        UseStages(Blank(stages));
        // Null leaves the key absent, which start-up treats differently from a recorded number.
        if (recorded is { } r) ProtectedPrefs.SetInt(STAGE_COUNT_KEY, r);
        ProtectedPrefs.SetInt(STAGE_KEY, stored);

        // This first access runs the start-up repair whose results are read below.
        Assert.NotNull(instance);
        Assert.Equal(expected, rawStage);
        // The raw counter may exceed the stage count; 125 with 120 stages plays stage 5.
        Assert.Equal(expected % stages, currentStage);
        // The default of -1 tells a missing key from a stored 0, which the last row expects.
        Assert.Equal(expected, ProtectedPrefs.GetInt(STAGE_KEY, -1));
        Assert.Equal(stages, ProtectedPrefs.GetInt(STAGE_COUNT_KEY, -1));

        // The values reach the protected file and are read back by the next run.
        Restart();
        UseStages(Blank(stages));
        Assert.Equal(expected, ProtectedPrefs.GetInt(STAGE_KEY, -1));
        Assert.Equal(stages, ProtectedPrefs.GetInt(STAGE_COUNT_KEY, -1));
    }

    [Fact]
    public void Loading_logs_sets_the_frame_rate_and_a_second_enable_changes_nothing()
    {
        ProtectedPrefs.SetInt(STAGE_KEY, 2);
        GameManager gm = instance!;
        Assert.Equal(60, Application.TargetFrameRate);
        Assert.Equal(1, Log.Count("Instantiating Game Manager", LogLevel.Info));
        Assert.Same(gm, instance);

        // The stored value is changed after loading, so rawStage would turn to 9 if a second
        // enable read the storage again.
        ProtectedPrefs.SetInt(STAGE_KEY, 9);
        gm.enableAgain();
        Assert.True(Log.Contains("GameManager instance already exists!", LogLevel.Error));
        Assert.Equal(2, rawStage);
        Assert.Equal(1, Log.Count("Instantiating Game Manager"));
    }

    [Fact]
    public void Proceeding_from_the_last_stage_wraps_to_zero_and_stores_it()
    {
        UseStages(Blank(120));
        // A recorded count equal to the real one keeps the start-up repair out of this test.
        ProtectedPrefs.SetInt(STAGE_COUNT_KEY, 120);
        ProtectedPrefs.SetInt(STAGE_KEY, 118);
        Assert.Equal(119, nextStage);
        Assert.Equal(119, proceedStage());
        // From 119 the next stage is (119 + 1) % 120 = 0.
        Assert.Equal(0, nextStage);
        Assert.Equal(0, proceedStage());
        Assert.Equal(0, ProtectedPrefs.GetInt(STAGE_KEY, -1));
        Assert.Equal(0, currentStage);
    }

    [Fact]
    public void A_raw_counter_at_or_beyond_the_stage_count_wraps_and_without_stages_stays_raw()
    {
        UseStages(Blank(120));
        // Recording 200, more than the 120 records, rules out a repair, so the raw 120 survives
        // and only the wrap 120 % 120 = 0 is tested.
        ProtectedPrefs.SetInt(STAGE_COUNT_KEY, 200);
        ProtectedPrefs.SetInt(STAGE_KEY, 120);
        Assert.Equal(0, currentStage);
        Assert.Equal(1, nextStage);

        Restart();
        // With no stages there is nothing to take a remainder by, so the raw counter and its
        // successor are returned.
        UseStages([]);
        ProtectedPrefs.SetInt(STAGE_KEY, 7);
        Assert.Equal(7, currentStage);
        Assert.Equal(8, nextStage);
    }

    /// <summary>
    /// Skins are offered when the counter is a multiple of ten, 0 included, and then each one whose
    /// count has been reached. Counter 20 unlocks all three at once, while 15 unlocks none, even
    /// though it is past 0 and 10.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { true, false, false })]
    [InlineData(10, new[] { true, true, false })]
    [InlineData(15, new[] { false, false, false })]
    [InlineData(20, new[] { true, true, true })]
    public void Clearing_a_stage_offers_the_stage_skins_at_every_tenth_counter(int counter, bool[] unlocked)
    {
        // Order matters, because the assertions take the first three entries as stage skins and
        // index 3 as the ad skin.
        BallSkinsCatalogue(
        [
            new BallData { id = "zero", count = 0 },
            new BallData { id = "ten", count = 10 },
            new BallData { id = "twenty", count = 20 },
            new BallData { id = "ad", count = 0, isAd = true },
        ]);
        UseStages(Blank(100));
        ProtectedPrefs.SetInt(STAGE_KEY, counter);

        unlockStageSkin();
        BallSkins skins = BallSkins.instance!;
        Assert.Equal(unlocked, skins.loadedSkins.Take(3).Select(s => s.isUnlocked).ToArray());
        Assert.False(skins.loadedSkins[3].isUnlocked); // ad skins never unlock by stage count
        // The notification is a flag, not a count: three skins unlocked at counter 20 still store
        // 1.
        Assert.Equal(unlocked.Any(u => u) ? 1 : 0, PlayerPrefs.GetInt(BallSkins.NOTIFY_KEY, 0));
    }

    [Fact]
    public void Proceeding_offers_the_skins_of_the_counter_before_it_moves()
    {
        BallSkinsCatalogue([new BallData { id = "ten", count = 10 }, new BallData { id = "eleven", count = 11 }]);
        UseStages(Blank(100));
        ProtectedPrefs.SetInt(STAGE_KEY, 10);
        // The offer uses counter 10 before it moves to 11, so the skin with count 11 stays locked.
        Assert.Equal(11, proceedStage());
        Assert.True(BallSkins.instance!.loadedSkins[0].isUnlocked);
        // Counter 11 is offered nothing, so the second skin waits for 20.
        Assert.Equal(12, proceedStage());
        Assert.False(BallSkins.instance!.loadedSkins[1].isUnlocked);
    }

    [Fact]
    public void Without_the_asset_the_state_cannot_be_used_but_nothing_throws()
    {
        // An object of another type under the manager's asset name makes the load come back
        // without a manager, so instance is null.
        Resources.Register<object>(ASSET_NAME, () => "not a manager");
        Assert.Null(instance);
        setGameState(GAMESTATE.TITLE);
        using IDisposable sub = onGameStateChange(_ => { });
        Assert.Equal(0, proceedStage());
        Assert.True(Log.Contains("no game manager", LogLevel.Error));
    }
}

/// <summary>
/// Handlers run inside the assignment, before it returns, so these tests can check what was heard
/// without advancing a frame.
/// </summary>
public sealed class GameStateTests : GameCoreTest
{
    [Fact]
    public void Assigning_the_current_state_notifies_nobody_and_late_subscribers_hear_the_current_state()
    {
        var heard = new List<string>();
        using IDisposable a = onGameStateChange(s => heard.Add("a:" + s));
        // Subscribing calls the handler at once with the current state.
        Assert.Equal(["a:LOADING"], heard);

        setGameState(GAMESTATE.TITLE);
        setGameState(GAMESTATE.TITLE);
        state = GAMESTATE.TITLE;
        Assert.Equal(["a:LOADING", "a:TITLE"], heard);

        using IDisposable b = onGameStateChange(s => heard.Add("b:" + s));
        Assert.Equal("b:TITLE", heard[^1]);

        state = GAMESTATE.PLAY;
        Assert.Equal(["a:PLAY", "b:PLAY"], heard.TakeLast(2));
    }

    [Fact]
    public void A_handler_that_sets_the_state_runs_a_nested_pass_before_the_outer_one_finishes()
    {
        var heard = new List<string>();
        using IDisposable a = onGameStateChange(s =>
        {
            heard.Add("a:" + s);
            if (s == GAMESTATE.CLEARED) setGameState(GAMESTATE.TITLE);
        });
        using IDisposable b = onGameStateChange(s => heard.Add("b:" + s));
        // Drops the two LOADING calls made on subscribing.
        heard.Clear();

        setGameState(GAMESTATE.CLEARED);
        // a hears CLEARED and sets TITLE, which runs a full pass over a and b; only then does the
        // outer pass reach b with its own value, CLEARED. The last value b hears is therefore
        // older than State, and a handler that needs the current state should read it.
        Assert.Equal(["a:CLEARED", "a:TITLE", "b:TITLE", "b:CLEARED"], heard);
        Assert.Equal(GAMESTATE.TITLE, State);
    }

    [Fact]
    public void A_subscription_tied_to_an_object_ends_with_it_and_a_throwing_handler_is_logged()
    {
        var heard = new List<GAMESTATE>();
        var go = new GameObject("watcher");
        onGameStateChange(heard.Add).AddTo(go);
        using IDisposable bad = onGameStateChange(s =>
        {
            // Throwing for FAILED alone lets the immediate call on subscribing pass.
            if (s == GAMESTATE.FAILED) throw new InvalidOperationException("handler broke");
        });
        using IDisposable after = onGameStateChange(_ => { });

        EngineObject.Destroy(go);
        // Destruction gets a frame to take effect before the state changes.
        Frames(1);
        setGameState(GAMESTATE.FAILED);
        Assert.Equal([GAMESTATE.LOADING], heard);
        Assert.Equal(GAMESTATE.FAILED, State);
        Assert.True(Log.Contains("handler broke", LogLevel.Error));
    }

    /// <summary>
    /// The object is visible when (current == selected) differs from deactivateOn. Row three: the
    /// states match and deactivateOn is true, so it is hidden.
    /// </summary>
    [Theory]
    [InlineData(GAMESTATE.PLAY, false, GAMESTATE.PLAY, true)]
    [InlineData(GAMESTATE.PLAY, false, GAMESTATE.TITLE, false)]
    [InlineData(GAMESTATE.PLAY, true, GAMESTATE.PLAY, false)]
    [InlineData(GAMESTATE.PLAY, true, GAMESTATE.TITLE, true)]
    [InlineData(GAMESTATE.PLAY, true, GAMESTATE.LOADING, true)]
    [InlineData(GAMESTATE.LOADING, false, GAMESTATE.LOADING, true)]
    public void ActiveOnGameState_shows_its_object_in_the_chosen_states(GAMESTATE selected, bool deactivateOn, GAMESTATE current, bool visible)
    {
        // The state is set before the component exists, so Start has to take the current value and
        // can't wait for a change.
        setGameState(current);
        var go = new GameObject("panel");
        var aogs = go.AddComponent<ActiveOnGameState>();
        aogs._selectedState = selected;
        aogs._isDeactivateOnState = deactivateOn;
        Frames(1); // Start subscribes and takes the visibility at once
        Assert.Equal(visible, go.ActiveSelf);

        // It keeps following the state while hidden.
        setGameState(selected);
        Assert.Equal(!deactivateOn, go.ActiveSelf);
        setGameState(GAMESTATE.RETRY);
        // None of the rows selects RETRY, so visibility here equals deactivateOn.
        Assert.Equal(deactivateOn, go.ActiveSelf);
    }

    [Fact]
    public void GameStateChanger_sets_its_state_once_the_fade_covers_the_screen_and_drops_a_second_call()
    {
        var fadeGo = new GameObject(TransitionFade.OBJECT_NAME);
        fadeGo.AddComponent<TransitionFade>();
        var changer = new GameObject("button").AddComponent<GameStateChanger>();
        setGameState(GAMESTATE.TITLE);

        changer.changeState(GAMESTATE.SETTINGS);
        Time.TimeScale = 0f; // the fade runs on real time
        // The state must still be old after 55 frames and new after 65, so the screen is covered
        // between the two; the remaining 75 frames let the fade out finish.
        Frames(55);
        Assert.Equal(GAMESTATE.TITLE, State);
        Frames(10);
        Assert.Equal(GAMESTATE.SETTINGS, State);
        Assert.True(TransitionFade.instance!.isFading());
        Frames(75);
        Assert.False(TransitionFade.instance!.isFading());

        // A call during a running transition starts nothing of its own, but its target is what the
        // running transition sets once the screen is covered.
        changer.changeState(GAMESTATE.BALL);
        changer.changeState(GAMESTATE.PLAY);
        Frames(65);
        Assert.Equal(GAMESTATE.PLAY, State);
        Frames(75);
        Assert.False(TransitionFade.instance!.isFading());
        Assert.Equal(GAMESTATE.PLAY, State);
    }

    [Fact]
    public void GameStateChanger_without_a_fade_reports_it_and_keeps_the_state()
    {
        setGameState(GAMESTATE.TITLE);
        new GameObject("button").AddComponent<GameStateChanger>().changeState(GAMESTATE.SETTINGS);
        // These frames outlast the time a fade takes to set the state, so the change is absent and
        // not merely late.
        Frames(120);
        Assert.Equal(GAMESTATE.TITLE, State);
        Assert.True(Log.Contains("TransitionFadeCanvas not found!", LogLevel.Error));
    }
}
