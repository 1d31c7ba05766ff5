/*
 * Builds the promotion element from a registered CPVideoList and checks which entries stay in the
 * list, which clip plays on each show and which page a tap opens. The list has to be registered
 * before BuildElement, either through UseList with made-up entries or through
 * CPVideoList.registerAsset from GameSettings.current. VideoAndUrl.platform decides which of an
 * entry's pages counts. The constructor replaces the URL launcher with one that records addresses,
 * so a tap opens no browser.
 */
using Tumbletrail.Engine;

namespace Tumbletrail.Game.Tests;

/// <summary>The cross-promotion element on a screen of its own, tapped through the real pointer path.</summary>
public sealed class CPButtonTests : GameTest
{
    private readonly List<string> _opened = [];

    public CPButtonTests() => Application.UrlLauncher = u => _opened.Add(u.AbsoluteUri);

    protected override void Dispose(bool disposing)
    {
        // The platform and the settings are static and outlive the test object, so they are put
        // back for the tests that follow.
        VideoAndUrl.platform = StorePlatform.DESKTOP;
        GameSettings.reload();
        base.Dispose(disposing);
    }

    /// <summary>
    /// The clip's name is derived from the entry's, which keeps the clips of different entries
    /// distinguishable.
    /// </summary>
    private static VideoAndUrl Game(string name, string ios, string android, string desktop, bool clip = true) =>
        new(name, clip ? new VideoClip("clip-" + name, 6, 10f) : null, ios, android, desktop);

    /// <summary>
    /// Registers a factory, not a list: a new CPVideoList is made from the captured entries when
    /// the factory runs.
    /// </summary>
    private static void UseList(params VideoAndUrl[] games) =>
        Resources.Register(CPVideoList.ASSET_NAME, () => new CPVideoList([.. games]));

    private CPButton BuildElement()
    {
        // The scope closes as the method returns, so callers receive the element once the build
        // has ended.
        using (Runtime.BeginBuild())
        {
            Canvas canvas = Canvas.Create("PromoScreen");
            return CPButton.build(canvas.Transform);
        }
    }

    private void Tap(CPButton element)
    {
        Input.Click(RectTransform.Of(element.GameObject).ScreenRect.Center);
        // Runs one frame more than the input still has queued, so the click has been handled when
        // Tap returns.
        Frames(Input.PendingFrames + 1);
    }

    /// <summary>Hides and shows the element until entry <paramref name="index"/> is the one playing.</summary>
    private static void ShowUntilPlaying(CPButton element, int index)
    {
        // Each show makes a new pick that the test cannot steer. The cap of 500 turns an index
        // that does not come up into a failed assertion instead of an endless loop.
        for (int i = 0; i < 500 && element.mediaIndex != index; i++)
        {
            element.GameObject.SetActive(false);
            element.GameObject.SetActive(true);
        }
        Assert.Equal(index, element.mediaIndex);
    }

    /// <summary>
    /// On DESKTOP, B has no page and is dropped, leaving A and C. Indices refer to this shortened
    /// list, so index 1 is then C.
    /// </summary>
    [Theory]
    [InlineData(StorePlatform.DESKTOP, "B", new[] { "A", "C" })]
    [InlineData(StorePlatform.ANDROID, "C", new[] { "A", "B" })]
    [InlineData(StorePlatform.IOS, "A", new[] { "B", "C" })]
    public void Entries_without_this_platforms_page_are_dropped_and_a_tap_opens_the_page_of_the_clip_playing(
        StorePlatform platform, string dropped, string[] kept)
    {
        VideoAndUrl.platform = platform;
        UseList(
            Game("A", "", "https://s.example/android/a", "https://s.example/desktop/a"),
            Game("B", "https://s.example/ios/b", "https://s.example/android/b", ""),
            Game("C", "https://s.example/ios/c", "", "https://s.example/desktop/c"));
        CPButton element = BuildElement();
        CPVideoList list = element._videoList!;
        VideoPlayer player = element._vp!;

        Assert.Equal(kept, list.list.Select(e => e.name));
        Assert.Equal(1, Log.Count($"Removing {dropped} because it does not contain store url or video"));
        // Exactly one warning in all, so the kept entries raised none.
        Assert.Single(Log.Messages(LogLevel.Warning));

        // Every show picks among the kept entries and plays that entry's clip; both come up.
        var seen = new HashSet<int>();
        for (int i = 0; i < 60; i++)
        {
            element.GameObject.SetActive(false);
            Assert.False(player.IsPlaying);
            element.GameObject.SetActive(true);
            Assert.True(player.IsPlaying);
            Assert.Same(list[element.mediaIndex].videoClip, player.Clip);
            seen.Add(element.mediaIndex);
        }
        // Sorted because a set promises no order; with two entries kept, the valid indices are 0
        // and 1.
        Assert.Equal([0, 1], seen.Order());

        // Index 1 is tapped before 0, so an element that opened a fixed entry or went through the
        // list in order would fail.
        ShowUntilPlaying(element, 1);
        Tap(element);
        Assert.Equal([list[1].url], _opened);
        ShowUntilPlaying(element, 0);
        Tap(element);
        Assert.Equal([list[1].url, list[0].url], _opened);
        Assert.All(_opened, u => Assert.StartsWith("https://s.example/" + platform.ToString().ToLowerInvariant() + "/", u));
    }

    [Fact]
    public void Leaving_the_app_stops_the_clip_and_coming_back_plays_a_fresh_pick_while_a_hidden_element_stays_still()
    {
        UseList(Game("A", "", "", "https://s.example/a"), Game("B", "", "", "https://s.example/b"), Game("C", "", "", "https://s.example/c"));
        CPButton element = BuildElement();
        VideoPlayer player = element._vp!;
        Frames(30);
        // After 30 frames, half a second, the clip is well under way, so the zero time checked
        // below shows a real restart.
        Assert.True(player.Time > 0.3);

        var picks = new HashSet<int>();
        for (int i = 0; i < 60; i++)
        {
            Application.SetFocused(false);
            Assert.False(player.IsPlaying);
            Application.SetFocused(true);
            Assert.True(player.IsPlaying);
            // Exactly 0, since no frame runs between regaining focus and this check.
            Assert.Equal(0, player.Time);
            Assert.Same(element._videoList![element.mediaIndex].videoClip, player.Clip);
            picks.Add(element.mediaIndex);
        }
        Assert.True(picks.Count > 1, "coming back always played the same entry");

        // Regaining focus must not start the clip of an element that was hidden beforehand.
        element.GameObject.SetActive(false);
        Application.SetFocused(false);
        Application.SetFocused(true);
        Assert.False(player.IsPlaying);
    }

    /// <summary>
    /// Each row leaves no usable entry: an empty list, a missing key, a null entry, then entries
    /// whose page or clip is refused.
    /// </summary>
    public static TheoryData<string> UnusableSettings => new()
    {
        """{ "crossPromotion": [] }""",
        """{ }""",
        """{ "crossPromotion": [ null ] }""",
        // Only http(s) pages are kept, and a clip must be a GIF shipped under assets/.
        """{ "crossPromotion": [ { "name": "X", "clip": "assets/videos/promo-pebbleway.gif", "desktopUrl": "file:///etc/passwd" } ] }""",
        """{ "crossPromotion": [ { "name": "Y", "clip": "../../outside.gif", "desktopUrl": "https://s.example/y" } ] }""",
        """{ "crossPromotion": [ { "name": "Z", "clip": "/tmp/z.gif", "desktopUrl": "https://s.example/z" } ] }""",
        """{ "crossPromotion": [ { "name": "W", "clip": "assets/videos/missing.gif", "desktopUrl": "https://s.example/w" } ] }""",
    };

    [Theory]
    [MemberData(nameof(UnusableSettings))]
    public void Without_a_usable_entry_the_error_is_logged_and_the_element_is_removed(string settingsJson)
    {
        GameSettings.current = GameSettings.parse(settingsJson, "test settings");
        // The settings must be in place before this call, and the call must come before the
        // element is built.
        CPVideoList.registerAsset();
        CPButton element = BuildElement();
        // Held before the frame runs, so the object can still be asked whether it was destroyed.
        GameObject go = element.GameObject;
        Frames(1);
        Assert.Equal(1, Log.Count("No CP video and url found!"));
        Assert.True(go.IsDestroyed);
        Assert.Null(GameObject.Find("CPButton"));
        Assert.Empty(_opened);
    }

    [Fact]
    public void The_shipped_promotion_lists_two_games_with_their_clips_and_https_pages()
    {
        GameSettings.current = GameSettings.load(Path.Combine(Application.ContentPath, GameSettings.FILE_NAME));
        CPVideoList.registerAsset();
        CPButton element = BuildElement();
        CPVideoList list = element._videoList!;
        Assert.Equal(2, list.count);
        Assert.All(list.list, e =>
        {
            Assert.Equal(16, e.videoClip!.FrameCount);
            Assert.Equal((180, 180), (e.videoClip.Width, e.videoClip.Height));
            Assert.StartsWith("https://", e.url);
        });
        // No warnings means that no shipped entry was dropped on the way to the count of two.
        Assert.Empty(Log.Messages(LogLevel.Warning));
        Assert.Empty(Log.Messages(LogLevel.Error));
        // Index 2 is one past the end of a list of two, and the indexer must throw rather than
        // wrap round or return null.
        Assert.Throws<ArgumentOutOfRangeException>(() => list[2]);
        Assert.True(element._vp!.IsPlaying);
        // The image has to show the player's own texture object, not one that merely looks the
        // same.
        Assert.Same(element._vp.Texture, element.GetComponent<RawImage>()!.ShownTexture);
    }
}
