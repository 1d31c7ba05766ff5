/*
 * Runs the skin screen against the ads service and desktop video instead of a fake viewer. The
 * test selects an ad skin that needs two views, then repeatedly waits for a video, clicks the
 * action button and plays it through, checking the remaining count each time.
 */
using Tumbletrail.Engine;
using static Tumbletrail.Game.GameManager;

namespace Tumbletrail.Game.Tests;

/// <summary>The skin screen's watch button through the real ads service and the desktop video.</summary>
public sealed class SkinVideoTests : AdsTest
{
    [Fact]
    public void Watching_videos_on_the_skin_screen_counts_down_an_ad_skin_and_unlocks_it_on_the_last()
    {
        BallSkinsCatalogue(
        [
            new BallData { id = "free", count = 0, skinId = DOMINO_SKIN.DEAFULT, isUnlocked = true },
            new BallData { id = "ad", count = 2, isAd = true, skinId = DOMINO_SKIN.GAMEBOY },
        ]);
        Scene s = BuildScreensScene();
        AdsManager ads = AddAdsManager(tracker: true);
        BallScrollView view = s.Screens.ball.GetComponentInChildren<BallScrollView>(true)!;
        Button action = s.Screens.ball.GetComponentsInChildren<Button>(true).Single(b => b.Name == "ActionButton");
        setGameState(GAMESTATE.BALL);
        Seconds(0.6f);
        view.SelectCell(1);
        Seconds(0.4f);

        // Here left is the count before a view: 2 becomes 1, then 1 becomes 0, and reaching 0
        // unlocks the skin. Two views also leave 2 in the device's view counter.
        for (int left = 2; left > 0; left--)
        {
            WaitForVideo(ads);
            Click(action);
            Assert.True(Sdk.isShowing, "the watch button showed no video");
            PlayThrough();
            Frames(2);
            Assert.Equal(left - 1, BallSkins.instance!.loadedSkins[1].count);
        }

        Assert.True(BallSkins.instance!.loadedSkins[1].isUnlocked);
        Assert.Equal(2, PlayerPrefs.GetInt(AdViewTracker.PREF_KEY, 0));
    }
}
