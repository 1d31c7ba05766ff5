/*
 * Exercises the skin screen from opening it to equipping, unlocking and closing, using simulated
 * pointer input and a four-skin catalogue. Build stores the catalogue and the equipped index and
 * then creates the scene; Open enters the BALL state; Select taps along the carousel until the
 * wanted skin is chosen. That order matters, since a cell must be active on screen before it can
 * be tapped. Most checks compare the screen with BallSkins.instance, the stored preferences and
 * the skins file, which together hold the state that can outlive the screen. Rewards come from a
 * fake viewer, except where a test builds the scene without one.
 */
using System.Numerics;
using System.Text.Json;
using Tumbletrail.Engine;
using static Tumbletrail.Game.GameManager;

namespace Tumbletrail.Game.Tests;

/// <summary>The skin screen in the headless game scene, driven by clicks and drags through the real pointer path.</summary>
public sealed class BallScreenTests : ScreenTest
{
    /// <summary>Stands in for the rewarded-video button: counts the videos asked for; the test raises the reward itself.</summary>
    private sealed class FakeViewer : IRewardedViewer
    {
        /// <summary>
        /// The screen subscribes here, so a test calls Invoke on it to grant a reward at a moment
        /// of its choosing, or with no video asked for.
        /// </summary>
        public UIEvent onRewarded { get; } = new();
        public int watched;
        public void watchRewarded() => watched++;
    }

    /// <summary>
    /// xUnit creates a new instance of the class for each test, so the watched count starts at 0
    /// every time.
    /// </summary>
    private readonly FakeViewer _viewer = new();

    /// <summary>
    /// The saved catalogue on disk, read to prove that a change was stored and compared or deleted
    /// to prove that none was written.
    /// </summary>
    private string SkinsFile => Path.Combine(DataFolder, BallSaver.FILE_NAME);

    /// <summary>0 free, 1 unlocked by an earlier stage, 2 a stage skin at 10, 3 an ad skin needing three views.</summary>
    private static BallData[] Catalogue() =>
    [
        new BallData { id = "free", count = 0, skinId = DOMINO_SKIN.DEAFULT, isUnlocked = true },
        new BallData { id = "city", count = 0, skinId = DOMINO_SKIN.BUILDING, isUnlocked = true },
        new BallData { id = "ten", count = 10, skinId = DOMINO_SKIN.HUMAN },
        new BallData { id = "ad", count = 3, isAd = true, skinId = DOMINO_SKIN.GAMEBOY },
    ];

    /// <summary>
    /// Handles to the parts of one built screen, gathered once so tests need no repeated lookups.
    /// They belong to that scene, so after RestartGame a new Build is needed.
    /// </summary>
    private sealed record Skins(Scene Scene, BallCanvas Canvas, BallScrollView View, CarouselScroller Scroller, Text Name,
        Text Description, Text Ad, Button Action, Text ActionLabel, Image Icon, EquipIconSetter IconSetter);

    /// <summary>
    /// Sets up the catalogue and the stored index before the scene, so the screen is built from
    /// them. The lookups pass true to include inactive objects, because the skin screen is not yet
    /// open at this point.
    /// </summary>
    private Skins Build(int equipped = 0)
    {
        BallSkinsCatalogue(Catalogue());
        ProtectedPrefs.SetInt(BallSkins.SKIN_INDEX_KEY, equipped);
        Scene s = BuildScreensScene(c => c.rewardedViewer = _viewer);
        BallCanvas canvas = s.Screens.ball;
        EquipIconSetter icon = canvas.GetComponentInChildren<EquipIconSetter>(true)!;
        Button action = Find<Button>(canvas, "ActionButton");
        return new Skins(s, canvas, canvas.GetComponentInChildren<BallScrollView>(true)!, canvas.GetComponentInChildren<CarouselScroller>(true)!,
            Find<Text>(canvas, "SkinName"), Find<Text>(canvas, "Description"), Find<Text>(canvas, "AdMessage"), action,
            action.GetComponentInChildren<Text>(true)!, icon._image!, icon);
    }

    /// <summary>
    /// Enters the state and lets 0.6 seconds pass, so the screen is open and its opening scroll is
    /// over before cells are tapped.
    /// </summary>
    private void Open(Skins k)
    {
        setGameState(GAMESTATE.BALL);
        Seconds(0.6f);
    }

    /// <summary>
    /// Taps the cell with the given catalogue index. It must be within the carousel's visible
    /// range, or the assertion names the cell instead of letting a click land elsewhere. Three
    /// frames let the click through but leave the scroll it starts still running, which one test
    /// relies on.
    /// </summary>
    private void Tap(Skins k, int index)
    {
        BallItem cell = k.View.Cells.OfType<BallItem>().Single(c => c.Index == index);
        Assert.True(cell.GameObject.ActiveInHierarchy, $"cell {index} is not on screen");
        Input.Click(RectTransform.Of(cell.GameObject).ScreenRect.Center);
        Frames(3);
    }

    /// <summary>
    /// Brings the selection to the given index by real taps. The index must belong to an existing
    /// cell, and the screen must be open.
    /// </summary>
    private void Select(Skins k, int index)
    {
        // Step by neighbours, as a player taps along the carousel.
        while (k.View.selectedIndex != index)
        {
            // Moves one cell towards the target: from 0 to 2, the sign is 1 both times, so it taps
            // cell 1 and then cell 2. The 0.4 second pause outlasts the scroll, which brings the
            // next neighbour into reach.
            Tap(k, k.View.selectedIndex + Math.Sign(index - k.View.selectedIndex));
            Seconds(0.4f);
        }
    }

    /// <summary>
    /// Parses the file afresh on each call, so the result is what was saved and not the catalogue
    /// held in memory.
    /// </summary>
    private int FileCount(int i)
    {
        using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(SkinsFile));
        return doc.RootElement.GetProperty("ballArray")[i].GetProperty("count").GetInt32();
    }

    [Fact]
    public void The_title_button_opens_the_screen_on_the_equipped_skin_and_clears_the_stored_badge()
    {
        // Set before the build because the title's badge takes its state from this stored flag.
        PlayerPrefs.SetInt(BallSkins.NOTIFY_KEY, 1);
        Skins k = Build(equipped: 1);
        Button open = Find<Button>(k.Scene.Screens.title, "SkinButton");
        GameObject badge = Find<RectTransform>(k.Scene.Screens.title, "NewBadge").GameObject;
        Seconds(0.6f);
        Assert.True(badge.ActiveSelf);
        Assert.Equal(4, k.View.Cells.Count);

        Click(open);
        Assert.Equal(0, PlayerPrefs.GetInt(BallSkins.NOTIFY_KEY, 0));
        Seconds(1f); // the title hides, then the carousel scrolls
        Assert.Equal(GAMESTATE.BALL, State);
        Assert.True(k.Canvas.isShown);
        Assert.Equal(1, k.View.selectedIndex);
        // Position is measured in cells, so exactly 1 means that the equipped skin sits in the
        // middle.
        Assert.Equal(1f, k.Scroller.Position);
        Assert.Equal("city", k.Name.Value);
        Assert.Same(k.IconSetter._equippedSprite, k.Icon.Sprite);
        Assert.True(k.Icon.Enabled);

        // Same run: the badge still shows when the title comes back; from the next launch it stays hidden.
        Click(Find<Button>(k.Canvas, "BackButton"));
        Seconds(0.6f);
        Assert.Equal(GAMESTATE.PLAY, State);
        setGameState(GAMESTATE.TITLE);
        Frames(2);
        Assert.True(badge.ActiveSelf);
        Frames(1);
        // Only a new launch reads the cleared flag again, which is why the badge is now expected
        // to be hidden.
        RestartGame();
        Skins again = Build(equipped: 1);
        Assert.False(Find<RectTransform>(again.Scene.Screens.title, "NewBadge").GameObject.ActiveSelf);
    }

    /// <summary>
    /// Rows give the index, the rule text, whether that text belongs to the ad label, the button
    /// label and the icon. Indices 0 and 1 are both unlocked and differ just in the icon, since 0
    /// is the equipped one.
    /// </summary>
    [Theory]
    [InlineData(0, " 解锁 ", false, " 选  ", "equipped")]
    [InlineData(1, " 解锁 ", false, " 选  ", "none")]
    [InlineData(2, "通关10      ", false, "锁定", "lock")]
    [InlineData(3, "看广告x3 ", true, " 观看 ", "lock")]
    public void The_details_follow_the_selected_skin(int index, string rule, bool isAdRule, string action, string icon)
    {
        Skins k = Build();
        Open(k);
        Select(k, index);
        Assert.Equal(Catalogue()[index].id, k.Name.Value);
        // Two labels share the job of showing the rule, and exactly one may be enabled: the ad
        // label for skin 3, the description for the others.
        Text shown = isAdRule ? k.Ad : k.Description;
        Text hidden = isAdRule ? k.Description : k.Ad;
        Assert.True(shown.Enabled);
        Assert.Equal(rule, shown.Value);
        Assert.False(hidden.Enabled);
        Assert.Equal(action, k.ActionLabel.Value);
        switch (icon)
        {
            case "none": Assert.False(k.Icon.Enabled); break;
            case "lock": Assert.True(k.Icon.Enabled); Assert.Same(k.IconSetter._lockedSprite, k.Icon.Sprite); break;
            default: Assert.True(k.Icon.Enabled); Assert.Same(k.IconSetter._equippedSprite, k.Icon.Sprite); break;
        }
        Assert.Equal(index, k.Scroller.SelectedIndex);
        Assert.Equal(index, k.Scroller.Position, 3);
    }

    [Fact]
    public void A_tap_selects_a_cell_and_scrolls_it_to_the_middle_but_the_selected_cell_or_a_stray_index_does_nothing()
    {
        Skins k = Build();
        Open(k);
        Tap(k, 1);
        Assert.Equal(1, k.View.selectedIndex);
        Assert.True(k.Scroller.IsScrolling);
        // Waits slightly longer than the scroll lasts, so the exact comparison with 1 sees the
        // final position and not a frame before it.
        Seconds(BallScrollView.SCROLL_DURATION + 0.05f);
        Assert.Equal(1f, k.Scroller.Position);

        Log.Clear();
        Tap(k, 1);
        Assert.False(k.Scroller.IsScrolling);
        // With four cells, 7 lies past the end and -1 before the start; both must leave the
        // selection at 1 without throwing.
        k.View.SelectCell(7);
        k.View.SelectCell(-1);
        Assert.Equal(1, k.View.selectedIndex);
        Assert.Equal("city", k.Name.Value);
    }

    [Fact]
    public void A_drag_snaps_to_the_next_skin_and_selects_it()
    {
        Skins k = Build();
        Open(k);
        Vector2 centre = RectTransform.Of(k.Scroller.GameObject).ScreenRect.Center;
        // Width of one carousel step in screen pixels: the viewport width times the interval
        // between cells, scaled by the canvas's current scale.
        float cell = GameScreens.SKIN_VIEWPORT_WIDTH * GameScreens.SKIN_CELL_INTERVAL * k.Scene.Screens.root.CurrentScale;
        // Drags left by 0.7 of a cell, past the halfway point between skins 0 and 1, then holds
        // still for 20 samples before the release. The hold takes the speed out of the gesture, so
        // the snap to 1 comes from the distance and not from a flick.
        Input.MouseDrag(ScriptedInput.Line(centre, centre - new Vector2(cell * 0.7f, 0), 12).Concat(Enumerable.Repeat(centre - new Vector2(cell * 0.7f, 0), 20)));
        Frames(Input.PendingFrames + 60);
        Assert.Equal(1f, k.Scroller.Position);
        Assert.Equal(1, k.View.selectedIndex);
        Assert.Equal("city", k.Name.Value);
    }

    [Fact]
    public void A_locked_stage_skin_button_does_nothing()
    {
        Skins k = Build();
        Open(k);
        Select(k, 2);
        // Comparing bytes would also catch a save that rewrote the file with a different layout.
        byte[] before = File.ReadAllBytes(SkinsFile);
        Click(k.Action);
        Seconds(0.6f);
        Assert.Equal(GAMESTATE.BALL, State);
        Assert.Equal(0, BallSkins.instance!.currentSkinIndex);
        Assert.Equal(0, _viewer.watched);
        Assert.Equal(before, File.ReadAllBytes(SkinsFile));
        k.View.selectCurrentIndex(); // even asked directly, a locked skin is not equipped
        Assert.Equal(0, BallSkins.instance.currentSkinIndex);
        Assert.Equal(DOMINO_SKIN.DEAFULT, DominoHelper.CURRENT_SKIN);
    }

    [Fact]
    public void Each_rewarded_view_is_credited_and_stored_and_the_last_unlocks_on_the_same_screen()
    {
        Skins k = Build();
        Open(k);
        Select(k, 3);
        // The count falls 3, 2, 1, 0, in memory and on disk alike. The label is checked for the
        // first two views, because the third unlocks the skin and swaps the ad rule for the
        // unlocked description.
        for (int view = 1; view <= 3; view++)
        {
            Click(k.Action);
            Assert.Equal(view, _viewer.watched);
            Assert.True(Log.Contains(" 观看 ", LogLevel.Info));
            _viewer.onRewarded.Invoke();
            Assert.Equal(3 - view, BallSkins.instance!.loadedSkins[3].count);
            Assert.Equal(3 - view, FileCount(3));
            if (view < 3)
            {
                Assert.Equal($"看广告x{3 - view} ", k.Ad.Value);
                Assert.Equal(" 观看 ", k.ActionLabel.Value);
            }
        }
        Assert.Equal(3, k.View.selectedIndex);
        Assert.False(k.Ad.Enabled);
        Assert.Equal(" 解锁 ", k.Description.Value);
        Assert.Equal(" 选  ", k.ActionLabel.Value);
        Assert.False(k.Icon.Enabled); // unlocked, not yet equipped
        // Unlocking does not equip: skin 0 stays the current one until the player presses the
        // button again.
        Assert.Equal(0, BallSkins.instance!.currentSkinIndex);
    }

    [Fact]
    public void A_reward_goes_to_the_skin_the_video_was_started_for_and_only_once()
    {
        Skins k = Build();
        Open(k);
        _viewer.onRewarded.Invoke(); // a reward for a video this screen did not start
        Assert.Equal(3, BallSkins.instance!.loadedSkins[3].count);

        Select(k, 3);
        Click(k.Action);
        Select(k, 2); // the player moved on while the video played
        // The first reward takes the ad skin from 3 to 2 although skin 2 is now selected. The
        // second finds no video outstanding and changes nothing, so the stage skin keeps its 10.
        _viewer.onRewarded.Invoke();
        _viewer.onRewarded.Invoke();
        Assert.Equal(2, BallSkins.instance.loadedSkins[3].count);
        Assert.Equal(10, BallSkins.instance.loadedSkins[2].count);
        Assert.Equal("通关10      ", k.Description.Value);
    }

    [Fact]
    public void Equipping_changes_the_dominoes_and_the_stored_choice_but_not_the_file_then_closes_into_play()
    {
        Skins k = Build();
        Open(k);
        Select(k, 1);
        // With the file gone, any save during equipping would create it again, which the
        // File.Exists check below would reveal.
        File.Delete(SkinsFile);
        BallItem cell = k.View.Cells.OfType<BallItem>().Single(c => c.Index == 1);
        UiSparkle sparkle = cell.GetComponentInChildren<UiSparkle>(true)!;
        Assert.All(sparkle._pieces, p => Assert.False(p.GameObject.ActiveSelf));

        Click(k.Action);
        Assert.True(Log.Contains("equip", LogLevel.Info));
        Assert.Equal(1, BallSkins.instance!.currentSkinIndex);
        Assert.Equal(DOMINO_SKIN.BUILDING, DominoHelper.CURRENT_SKIN);
        Assert.Contains(DominoHelper.getRandomDomino(), DominoHelper.DOMINOS[DOMINO_SKIN.BUILDING]);
        Assert.Equal(1, ProtectedPrefs.GetInt(BallSkins.SKIN_INDEX_KEY, -1));
        Assert.True(k.Icon.Enabled);
        Assert.Same(k.IconSetter._equippedSprite, k.Icon.Sprite);
        // The click runs few enough frames that the celebration is still going: the sparkle plays
        // and the cell's scale is away from one. After 0.6 seconds both must be back at rest.
        Assert.True(sparkle.isPlaying); // only the selected cell celebrates
        Assert.All(sparkle._pieces, p => Assert.True(p.GameObject.ActiveSelf));
        Assert.All(k.View.Cells.OfType<BallItem>().Where(c => c.Index != 1), c => Assert.False(c.GetComponentInChildren<UiSparkle>(true)!.isPlaying));
        Assert.NotEqual(Vector3.One, cell.Transform.LocalScale);

        Seconds(0.6f);
        Assert.Equal(Vector3.One, cell.Transform.LocalScale);
        Assert.All(sparkle._pieces, p => Assert.False(p.GameObject.ActiveSelf));
        Assert.Equal(GAMESTATE.PLAY, State);
        Assert.False(File.Exists(SkinsFile));

        // The stored choice is what the next launch equips.
        RestartGame();
        BallSkinsCatalogue(Catalogue());
        Assert.Equal(1, BallSkins.instance!.currentSkinIndex);
        Assert.Equal(DOMINO_SKIN.BUILDING, DominoHelper.CURRENT_SKIN);
    }

    [Fact]
    public void Reopening_selects_the_equipped_skin_and_scrolls_to_it_in_a_third_of_a_second()
    {
        Skins k = Build();
        Open(k);
        Select(k, 1);
        Click(k.Action); // equips 1 and closes
        Seconds(0.6f);
        Open(k);
        Select(k, 3);
        Click(Find<Button>(k.Canvas, "BackButton"));
        Seconds(0.6f);
        Assert.Equal(GAMESTATE.PLAY, State);

        setGameState(GAMESTATE.BALL);
        // Selection jumps to the equipped skin at once, while the carousel still has to travel
        // from 3, where it was left.
        Assert.Equal(1, k.View.selectedIndex);
        Assert.Equal("city", k.Name.Value);
        Seconds(0.2f);
        // After 0.2 seconds the scroller is strictly between 3 and 1, so it is moving and has not
        // jumped; at 0.37 seconds in total it must have arrived.
        Assert.InRange(k.Scroller.Position, 1.01f, 2.99f);
        Seconds(0.17f);
        Assert.Equal(1f, k.Scroller.Position);
    }

    [Fact]
    public void Cells_show_their_skin_and_are_posed_by_their_place_in_the_carousel()
    {
        Skins k = Build();
        Open(k);
        BallItem[] cells = k.View.Cells.OfType<BallItem>().ToArray();
        Assert.Equal(Catalogue().Select(c => c.id), cells.Select(c => c._id));
        BallItem middle = cells[0], side = cells[1];
        // A cell's place is a fraction of the viewport: the selected one sits at 0.5 and its
        // neighbour one cell interval further on.
        Assert.Equal(0.5f, middle.currentPosition, 3);
        Assert.Equal(0.5f + GameScreens.SKIN_CELL_INTERVAL, side.currentPosition, 3);
        Transform body(BallItem c) => c.Transform.Find("Body")!;
        Assert.True(body(middle).LocalScale.X > body(side).LocalScale.X);
        Assert.True(body(middle).GameObject.GetComponent<CanvasGroup>()!.Alpha > body(side).GameObject.GetComponent<CanvasGroup>()!.Alpha);
        // At speed 0 the animator does not advance by itself, so the pose follows the cell's place
        // and not the passing of time.
        Assert.Equal(0f, middle.animator!.speed);
        Assert.False(cells[3].GameObject.ActiveSelf); // beyond the visible range
    }

    [Fact]
    public void Without_an_ads_service_the_watch_button_credits_nothing()
    {
        BallSkinsCatalogue(Catalogue());
        // No fake viewer is passed in, so the scene uses the one it builds itself.
        Scene s = BuildScreensScene();
        BallScrollView view = s.Screens.ball.GetComponentInChildren<BallScrollView>(true)!;
        setGameState(GAMESTATE.BALL);
        Seconds(0.6f);
        view.SelectCell(3);
        Seconds(0.4f);
        Click(Find<Button>(s.Screens.ball, "ActionButton"));
        // The screen's own viewer asks for a video; with no ads service in the scene none comes.
        Assert.True(Log.Contains("no AdsManager in the scene", LogLevel.Warning));
        Assert.Equal(3, BallSkins.instance!.loadedSkins[3].count);
        Assert.Equal(GAMESTATE.BALL, State);
    }

    [Fact]
    public void Without_a_catalogue_the_screen_opens_empty_and_the_stage_offer_does_nothing()
    {
        // Registers a string under the catalogue's name, so the asset is found but has the wrong
        // type and BallSkins.instance stays null. The screen and unlockStageSkin both have to cope
        // with that null.
        Resources.Register<object>(BallSkins.ASSET_NAME, () => "not a catalogue");
        Assert.Null(BallSkins.instance);
        Scene s = BuildScreensScene();
        setGameState(GAMESTATE.BALL);
        Seconds(0.6f);
        Assert.True(s.Screens.ball.isShown);
        Assert.Empty(s.Screens.ball.GetComponentInChildren<BallScrollView>(true)!.Cells);
        Assert.True(Log.Contains("skin carousel has no skin catalogue", LogLevel.Warning));
        Click(Find<Button>(s.Screens.ball, "ActionButton")); // nothing selected: nothing to do
        unlockStageSkin();
        Click(Find<Button>(s.Screens.ball, "BackButton"));
        Seconds(0.6f);
        Assert.Equal(GAMESTATE.PLAY, State);
    }

    [Fact]
    public void Clearing_the_tenth_stage_unlocks_its_skin_and_the_title_badge_announces_it()
    {
        // Stored before the scene is built, so the stage being cleared has the number 10 that skin
        // 2 asks for.
        ProtectedPrefs.SetInt(STAGE_KEY, 10);
        BallSkinsCatalogue(Catalogue());
        Scene s = BuildScreensScene();
        GameObject badge = Find<RectTransform>(s.Screens.title, "NewBadge").GameObject;
        Assert.False(badge.ActiveSelf);

        setGameState(GAMESTATE.CLEARED);
        // Skin 2 is expected to be unlocked within these 40 frames, before the next button is
        // pressed; the title that follows then shows the badge.
        Frames(40);
        Assert.True(BallSkins.instance!.loadedSkins[2].isUnlocked);
        Click(Find<Button>(s.Screens.cleared, "NextButton"));
        Seconds(2.5f);
        Assert.Equal(GAMESTATE.TITLE, State);
        // The counter moves from 10 to 11, which wraps over the three stages to 2.
        Assert.Equal(11 % 3, rawStage); // stored wrapped, as the counter always is
        Assert.True(badge.ActiveInHierarchy);
        Assert.Equal(1, PlayerPrefs.GetInt(BallSkins.NOTIFY_KEY, 0));
    }
}
