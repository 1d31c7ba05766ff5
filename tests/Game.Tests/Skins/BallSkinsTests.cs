/*
 * Checks the ball-skin catalogue from load to disk: what a launch reads, how stage counters and ad
 * views unlock skins, and what is stored. Most tests call Load, which installs a four-entry
 * catalogue and returns the BallSkins singleton, then compare the designed entries in skins.skins,
 * the live copy in skins.loadedSkins and the JSON file. Whatever a launch is meant to find, such
 * as file content, a stored index or an earlier CURRENT_SKIN, has to be in place before Load runs.
 * RestartAndLoad plays a second launch over the same stored data. Log wording is asserted as well,
 * so rewording a message breaks tests here.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using Tumbletrail.Engine;
using static Tumbletrail.Game.GameManager;

namespace Tumbletrail.Game.Tests;

/// <summary>
/// Bare indices in these tests follow Catalogue: 0 is the free skin, 1 and 2 wait for stage
/// counters 10 and 20, and 3 is the ad skin that needs three views.
/// </summary>
public sealed class BallSkinsTests : GameCoreTest
{
    private string SkinsFile => Path.Combine(DataFolder, BallSaver.FILE_NAME);

    /// <summary>Stage skins at 0 (free), 10 and 20, and an ad skin needing three views.</summary>
    private static BallData[] Catalogue() =>
    [
        new BallData { id = "free", count = 0, skinId = DOMINO_SKIN.DEAFULT, isUnlocked = true },
        new BallData { id = "ten", count = 10, skinId = DOMINO_SKIN.BUILDING },
        new BallData { id = "twenty", count = 20, skinId = DOMINO_SKIN.HUMAN },
        new BallData { id = "ad", count = 3, isAd = true, skinId = DOMINO_SKIN.GAMEBOY },
    ];

    /// <summary>
    /// With no argument each call builds a fresh Catalogue(), so entries changed by one load cannot
    /// leak into the next. A test that passes its own array keeps a reference to the designed
    /// entries.
    /// </summary>
    private BallSkins Load(BallData[]? skins = null)
    {
        BallSkinsCatalogue(skins ?? Catalogue());
        return BallSkins.instance!;
    }

    /// <summary>
    /// Use the returned instance afterwards; a BallSkins reference taken before the restart belongs
    /// to the earlier launch.
    /// </summary>
    private BallSkins RestartAndLoad(BallData[]? skins = null)
    {
        // The restart comes first, then the game asset is registered again, and only then is the
        // catalogue loaded on top of both.
        Restart();
        GameManager.registerAsset();
        return Load(skins);
    }

    private JsonElement[] FileEntries()
    {
        using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(SkinsFile));
        // Each element is cloned because a JsonElement is unusable once its JsonDocument is
        // disposed, which happens as this method returns.
        return doc.RootElement.GetProperty("ballArray").EnumerateArray().Select(e => e.Clone()).ToArray();
    }

    [Fact]
    public void First_launch_writes_the_designed_catalogue_in_the_file_layout()
    {
        // TAPE is not in the test catalogue, so finding DEAFULT at the end proves that loading set
        // the value.
        DominoHelper.CURRENT_SKIN = DOMINO_SKIN.TAPE;
        BallSkins skins = Load();

        Assert.True(File.Exists(SkinsFile));
        Assert.True(Log.Contains(SkinsFile, LogLevel.Info));
        // A launch without a file logs False once; the restart test expects the matching True when
        // a file is there.
        Assert.Equal(1, Log.Count("False", LogLevel.Info));
        string text = File.ReadAllText(SkinsFile);
        // One compact object; the picture is its run-time identity and never read back.
        string expected =
            """{"ballArray":[{"id":"free","spr":{"instanceID":0},"count":0,"isAd":false,"skinId":0,"isUnlocked":true},""" +
            """{"id":"ten","spr":{"instanceID":0},"count":10,"isAd":false,"skinId":2,"isUnlocked":false},""" +
            """{"id":"twenty","spr":{"instanceID":0},"count":20,"isAd":false,"skinId":4,"isUnlocked":false},""" +
            """{"id":"ad","spr":{"instanceID":0},"count":3,"isAd":true,"skinId":3,"isUnlocked":false}]}""";
        // The whole text is compared, so key order, spacing and the numeric skinId values
        // (BUILDING 2, GAMEBOY 3, HUMAN 4) are all fixed. Renumbering the enum or reordering the
        // fields fails here.
        Assert.Equal(expected, text);

        Assert.Equal(0, skins.isNotify);
        Assert.Equal(0, PlayerPrefs.GetInt(BallSkins.NOTIFY_KEY, 0));
        Assert.Equal(0, ProtectedPrefs.GetInt(BallSkins.SKIN_INDEX_KEY, 0));
        Assert.Equal(0, skins.currentSkinIndex);
        Assert.Same(skins.skins[0], skins.currentSkinData);
        Assert.Equal(DOMINO_SKIN.DEAFULT, DominoHelper.CURRENT_SKIN); // the equipped set is handed to the dominoes
        // The live copy is separate from the designed entries.
        Assert.Equal(skins.skins.Length, skins.loadedSkins.Length);
        // Crediting a view lowers count on the live entry; a shared object would carry that change
        // into the design, which still supplies the unlock thresholds.
        Assert.All(skins.loadedSkins.Zip(skins.skins), p => Assert.NotSame(p.Second, p.First));
    }

    [Fact]
    public void Pictures_are_written_as_an_identity_and_the_designed_catalogue_is_sound()
    {
        // Loads the game's own catalogue rather than the four test entries, so the checks below
        // apply to the real designs.
        BallSkins.registerAsset();
        BallSkins skins = BallSkins.instance!;
        string text = File.ReadAllText(SkinsFile);
        Assert.DoesNotContain('\n', text);
        Assert.Equal(skins.skins.Length, Regex.Count(text, "\"spr\":\\{\"instanceID\":-?[0-9]+\\}"));
        Assert.Contains("\"id\":\"" + skins.skins[0].id + "\"", text); // names as text, not escapes

        Assert.Equal(skins.skins.Length, skins.skins.Select(s => s.id).Distinct().Count());
        Assert.True(skins.skins[0].isUnlocked);
        Assert.Contains(skins.skins, s => s.isAd);
        Assert.Contains(skins.skins, s => !s.isAd && s.count > 0);
        // The stored counter wraps after the last shipped stage: every stage skin must wait for a tenth counter below it.
        int shipped = Directory.GetFiles(StageAssetManagement.shippedStageFolder, "*.json").Length;
        // With 100 shipped stages, for example, a count of 90 passes, 95 fails because it is no
        // multiple of ten, and 100 fails because the counter has wrapped before reaching it.
        Assert.All(skins.skins.Where(s => !s.isAd && !s.isUnlocked), s => Assert.True(s.count % 10 == 0 && s.count < shipped,
            $"'{s.id}' waits for counter {s.count}, which {shipped} stages never reach"));
        // Along the campaign a new stage skin comes at least every twenty stages, each with a look of its own.
        int[] thresholds = skins.skins.Where(s => !s.isAd).Select(s => s.count).Order().ToArray();
        // Only full windows of twenty are checked: with 50 stages these are 0 to 19 and 20 to 39,
        // and the remainder from 40 on may lack a new skin.
        for (int from = 0; from + 20 <= shipped; from += 20)
            Assert.Contains(thresholds, c => c >= from && c < from + 20);
        Assert.Equal(skins.skins.Length, skins.skins.Select(s => s.skinId).Distinct().Count());
        // Sorting before joining makes two skins that list the same dominoes in a different order
        // count as the same look.
        Assert.Equal(skins.skins.Length, skins.skins.Select(s => string.Join(",", DominoHelper.DOMINOS[s.skinId].Order())).Distinct().Count());
        Assert.All(skins.skins, s =>
        {
            Assert.NotEmpty(DominoHelper.DOMINOS[s.skinId]);
            Assert.NotNull(s.spr?.Texture);
            Assert.Equal(DesignedSkins.PICTURE_WIDTH, s.spr!.Width);
            // One sample pixel, a third across and halfway down, must not be fully transparent, so
            // a blank picture fails.
            Assert.NotEqual(0, s.spr.Texture!.GetPixel(DesignedSkins.PICTURE_WIDTH / 3, DesignedSkins.PICTURE_HEIGHT / 2).A);
        });
    }

    [Fact]
    public void Progress_and_the_equipped_skin_survive_a_restart()
    {
        BallSkins skins = Load();
        // The two overloads do different work: a single number offers a stage counter to the stage
        // skins, while an id with a number takes that many views off an ad skin's remaining count.
        skins.progressSkin(10);
        skins.progressSkin("ad", 1);
        // The index is read at load, so this choice shows up only after the restart below.
        ProtectedPrefs.SetInt(BallSkins.SKIN_INDEX_KEY, 1);
        Frames(1);

        skins = RestartAndLoad();
        Assert.Equal(1, Log.Count("True", LogLevel.Info));
        // Entry 0 is free by design and entry 1 was reached by counter 10; entry 2 still waits for
        // 20 and the ad skin has two of its three views left.
        Assert.Equal([true, true, false, false], skins.loadedSkins.Select(s => s.isUnlocked));
        Assert.Equal(2, skins.loadedSkins[3].count);
        Assert.Equal(3, skins.skins[3].count); // the designed entry is untouched
        Assert.Equal(1, skins.isNotify);
        Assert.Equal(1, skins.currentSkinIndex);
        Assert.Equal(DOMINO_SKIN.BUILDING, DominoHelper.CURRENT_SKIN);
    }

    /// <summary>
    /// Each row is damage that rejects the file as a whole: text that does not parse, a wrong root,
    /// a missing or mistyped ballArray, or a value of the wrong type. The count 1e12 is a valid
    /// JSON number but does not fit a 32-bit int.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("")]
    [InlineData("[1,2]")]
    [InlineData("{\"ballArray\":7}")]
    [InlineData("{\"other\":[]}")]
    [InlineData("{\"ballArray\":[{\"count\":1,\"isAd\":false,\"isUnlocked\":true}")]
    // A value of the wrong type anywhere in an entry is damage too.
    [InlineData("{\"ballArray\":[{\"count\":\"3\",\"isAd\":false,\"isUnlocked\":true}]}")]
    [InlineData("{\"ballArray\":[{\"count\":true,\"isAd\":false,\"isUnlocked\":true}]}")]
    [InlineData("{\"ballArray\":[{\"count\":1,\"isAd\":false,\"skinId\":\"gold\",\"isUnlocked\":true}]}")]
    [InlineData("{\"ballArray\":[{\"count\":1e12,\"isAd\":false,\"isUnlocked\":true}]}")]
    [InlineData("{\"ballArray\":[{\"id\":5,\"count\":1,\"isAd\":0,\"isUnlocked\":true}]}")]
    [InlineData("{\"ballArray\":[{\"count\":1,\"isAd\":false,\"isUnlocked\":\"yes\"}]}")]
    public void A_broken_file_is_logged_kept_aside_and_the_catalogue_comes_up_designed(string content)
    {
        File.WriteAllText(SkinsFile, content);
        BallSkins skins = Load();

        Assert.True(Log.Contains("skin progress file", LogLevel.Warning));
        // Nothing from a rejected file may seep in. In the row where isUnlocked is "yes", the
        // count of 1 is readable, yet entry 0 must still show its designed 0.
        Assert.Equal(Catalogue().Select(s => (s.count, s.isUnlocked)), skins.loadedSkins.Select(s => (s.count, s.isUnlocked)));
        string aside = Assert.Single(Directory.GetFiles(DataFolder, BallSaver.FILE_NAME + ".corrupt-*"));
        Assert.Equal(content, File.ReadAllText(aside));

        // Still usable: the next credit writes a sound file.
        skins.progressSkin("ad", 1);
        // The designed three views minus this one leave 2, which shows that counting restarted
        // from the design.
        Assert.Equal(2, FileEntries()[3].GetProperty("count").GetInt32());
    }

    [Fact]
    public void An_oversized_file_is_refused_unread_and_kept_aside()
    {
        // The entry says locked where the design says unlocked, so the result reveals which of the
        // two was used.
        string entry = "{\"id\":\"free\",\"count\":0,\"isAd\":false,\"skinId\":0,\"isUnlocked\":false}";
        // The padding alone is as long as the limit, so the text around it pushes the file over.
        // The JSON is otherwise valid, leaving size as the only reason to refuse it.
        File.WriteAllText(SkinsFile, "{\"ballArray\":[" + entry + "],\"pad\":\"" + new string('x', BallSaver.MAX_FILE_BYTES) + "\"}");
        BallSkins skins = Load();
        Assert.True(skins.loadedSkins[0].isUnlocked); // designed, not the file's
        Assert.Contains(Log.Messages(LogLevel.Warning), m => m.Contains($"over the limit of {BallSaver.MAX_FILE_BYTES}"));
        Assert.Single(Directory.GetFiles(DataFolder, BallSaver.FILE_NAME + ".corrupt-*"));
    }

    /// <summary>
    /// A missing key is milder than a mistyped one: it skips that entry only, while the rest of the
    /// file is still used.
    /// </summary>
    [Fact]
    public void Entries_are_matched_by_position_and_half_entries_are_left_alone()
    {
        Load();
        Frames(1);
        // Entry 1 lost its count, entry 2 is not an object, entry 3 holds progress, and a fifth entry is extra.
        File.WriteAllText(SkinsFile, """
            {"ballArray":[{"id":"x","count":0,"isAd":false,"skinId":5,"isUnlocked":false},
              {"id":"ten","isAd":false,"isUnlocked":true}, 42,
              {"id":"renamed","count":1,"isAd":true,"skinId":0,"isUnlocked":false},
              {"id":"extra","count":0,"isAd":false,"skinId":0,"isUnlocked":true}]}
            """);
        BallSkins skins = RestartAndLoad();

        Assert.False(skins.loadedSkins[0].isUnlocked); // position 0 takes the file's entry 0, whatever its id
        // The id and skinId come from the catalogue; the file's "x" and 5 are ignored, and only
        // progress is taken from it.
        Assert.Equal("free", skins.loadedSkins[0].id);
        Assert.Equal(DOMINO_SKIN.DEAFULT, skins.loadedSkins[0].skinId);
        // The file says unlocked, but without a count the entry is skipped whole, so the designed
        // locked state and count of 10 remain.
        Assert.False(skins.loadedSkins[1].isUnlocked);
        Assert.Equal(10, skins.loadedSkins[1].count);
        Assert.Equal(20, skins.loadedSkins[2].count);
        // The view count is taken although the file calls this entry "renamed", since its position
        // decides.
        Assert.Equal(1, skins.loadedSkins[3].count);
        Assert.Equal(4, skins.loadedSkins.Length);
    }

    [Fact]
    public void A_shorter_file_leaves_new_skins_designed_and_the_next_save_writes_them_all()
    {
        File.WriteAllText(SkinsFile, """{"ballArray":[{"id":"free","count":0,"isAd":false,"skinId":0,"isUnlocked":true},{"id":"ten","count":10,"isAd":false,"skinId":2,"isUnlocked":true}]}""");
        BallSkins skins = Load();
        Assert.True(skins.loadedSkins[1].isUnlocked);
        Assert.Equal(3, skins.loadedSkins[3].count);
        skins.progressSkin("ad", 1);
        // A save writes the full live array, not just the entries the file held before, so two
        // entries become four.
        Assert.Equal(4, FileEntries().Length);
    }

    [Fact]
    public void A_skin_whose_design_changed_keeps_its_stored_kind_and_count_but_unlocks_at_the_new_threshold()
    {
        // This first launch stores the old design: entry 1 with count 10, and entry 3 as an ad
        // skin with count 3.
        Load();
        BallData[] updated = Catalogue();
        updated[3] = new BallData { id = "ad", count = 30, isAd = false, skinId = DOMINO_SKIN.GAMEBOY }; // now a stage skin
        updated[1].count = 20; // later threshold
        BallSkins skins = RestartAndLoad(updated);

        Assert.True(skins.loadedSkins[3].isAd);
        Assert.Equal(3, skins.loadedSkins[3].count);
        Assert.Equal(10, skins.loadedSkins[1].count); // stored, shown on the skin screen
        // Counter 10 would satisfy the stored count of 10 but not the new designed threshold of
        // 20.
        skins.progressSkin(10);
        Assert.False(skins.loadedSkins[1].isUnlocked); // the designed threshold decides
        // Counter 40 passes both designed thresholds, 20 for entry 1 and 30 for entry 3, so only
        // the stored ad kind keeps entry 3 locked.
        skins.progressSkin(40);
        Assert.True(skins.loadedSkins[1].isUnlocked);
        Assert.False(skins.loadedSkins[3].isUnlocked); // still an ad skin by its stored kind
    }

    [Fact]
    public void Stage_counter_unlocks_each_skin_at_the_first_tenth_counter_past_its_threshold()
    {
        BallData[] cat = Catalogue();
        // A threshold of 15 is no multiple of ten, so the skin should open at 20, the first tenth
        // counter past it.
        cat[2].count = 15;
        cat[3].count = 0; // an ad skin that needs no views is still not a stage skin
        BallSkins skins = Load(cat);
        Frames(1);
        Assert.Equal(0, PlayerPrefs.GetInt(BallSkins.NOTIFY_KEY, 0));

        UseStages(Stages(100));
        // Plays one cleared stage in a launch of its own: the counter is stored before the
        // restart, the stages and catalogue are set up again, and unlockStageSkin then makes the
        // offer. Unlocks from earlier calls carry over through the file.
        void clearAt(int counter)
        {
            ProtectedPrefs.SetInt(STAGE_KEY, counter);
            Restart();
            GameManager.registerAsset();
            UseStages(Stages(100));
            skins = Load(cat);
            unlockStageSkin();
        }

        clearAt(10);
        Assert.Equal([true, true, false, false], skins.loadedSkins.Select(s => s.isUnlocked));
        Assert.Equal(1, PlayerPrefs.GetInt(BallSkins.NOTIFY_KEY, 0));
        Assert.True(FileEntries()[1].GetProperty("isUnlocked").GetBoolean());
        // Counters 16 to 19 are already past 15, yet unlock nothing because they are not multiples
        // of ten.
        for (int c = 11; c < 20; c++)
        {
            clearAt(c);
            Assert.False(skins.loadedSkins[2].isUnlocked);
        }
        clearAt(20);
        Assert.True(skins.loadedSkins[2].isUnlocked);
        Assert.False(skins.loadedSkins[3].isUnlocked);
        Assert.False(FileEntries()[3].GetProperty("isUnlocked").GetBoolean());
    }

    [Fact]
    public void An_offer_that_unlocks_nothing_writes_nothing_until_a_skin_waits_to_be_announced()
    {
        BallSkins skins = Load();
        // Removing the file turns its existence into a signal: if it is back, a save took place.
        File.Delete(SkinsFile);
        skins.progressSkin(5);
        Assert.False(File.Exists(SkinsFile));
        skins.progressSkin(10);
        Assert.True(File.Exists(SkinsFile));
        File.Delete(SkinsFile);
        skins.progressSkin(11); // nothing new, but the announcement is still pending: saved again
        Assert.True(File.Exists(SkinsFile));
    }

    /// <summary>
    /// The remaining count in the file runs 2, 1, 0, and the unlock comes with the view that
    /// reaches 0. Storing after each view means that quitting between ads loses none of them.
    /// </summary>
    [Fact]
    public void Each_rewarded_view_is_stored_at_once_and_the_last_one_unlocks()
    {
        BallSkins skins = Load();
        for (int view = 1; view <= 3; view++)
        {
            skins.progressSkin("ad", 1);
            Assert.Equal(3 - view, FileEntries()[3].GetProperty("count").GetInt32());
            Assert.Equal(view == 3, skins.loadedSkins[3].isUnlocked);
            Assert.Equal(view == 3, FileEntries()[3].GetProperty("isUnlocked").GetBoolean());
        }
        Assert.Equal(3, Log.Count("reduce stuff by 1", LogLevel.Info));
        Assert.Equal(0, skins.isNotify); // only stage unlocks are announced

        // An unknown skin changes nothing but the file is still written.
        File.Delete(SkinsFile);
        skins.progressSkin("nobody", 1);
        // The file was deleted, so the ad skin's 0 can only come from the live copy, where the
        // three views are still counted.
        Assert.Equal([0, 10, 20, 0], FileEntries().Select(e => e.GetProperty("count").GetInt32()));
    }

    [Fact]
    public void A_stored_skin_index_outside_the_catalogue_equips_the_first_skin()
    {
        // Valid indices here are 0 to 3, so 9 has no entry to equip.
        ProtectedPrefs.SetInt(BallSkins.SKIN_INDEX_KEY, 9);
        DominoHelper.CURRENT_SKIN = DOMINO_SKIN.TAPE;
        BallSkins skins = Load();
        Assert.Equal(0, skins.currentSkinIndex);
        Assert.Equal(DOMINO_SKIN.DEAFULT, DominoHelper.CURRENT_SKIN);
        Assert.True(Log.Contains("not in the catalogue", LogLevel.Warning));
    }

    [Fact]
    public void A_second_enable_only_reports_the_duplicate()
    {
        BallSkins skins = Load();
        // One view is credited first so that a second enable that put the designed values back
        // would show: the count would read 3 instead of 2.
        skins.progressSkin("ad", 1);
        skins.enableAgain();
        Assert.True(Log.Contains("BallSkins instance already exists!", LogLevel.Error));
        Assert.Equal(2, skins.loadedSkins[3].count);
        Assert.Same(skins, BallSkins.instance);
    }

    [Fact]
    public void A_failed_write_is_logged_and_the_progress_stays_in_memory()
    {
        // A directory under the file's name makes the write fail without depending on file
        // permissions.
        Directory.CreateDirectory(SkinsFile); // a folder where the file should be
        BallSkins skins = Load();
        Assert.True(Log.Contains("could not save the skin progress", LogLevel.Error));
        skins.progressSkin("ad", 1);
        skins.progressSkin("ad", 1);
        Assert.Equal(1, skins.loadedSkins[3].count);
        // The load and both credits happen while the path is blocked, yet only one error is logged
        // for the whole failure.
        Assert.Single(Log.Messages(LogLevel.Error), m => m.StartsWith("could not save the skin progress", StringComparison.Ordinal));

        Directory.Delete(SkinsFile);
        skins.progressSkin("ad", 1); // the next save makes good every one that failed
        // Three views minus the two counted in memory and this one gives 0, so the single
        // successful write covers the earlier ones too.
        Assert.Equal(0, FileEntries()[3].GetProperty("count").GetInt32());
        Assert.True(Log.Contains("saved the skin progress", LogLevel.Info));
    }

    [Fact]
    public void A_failed_write_is_retried_on_its_own_once_the_wait_is_over()
    {
        Directory.CreateDirectory(SkinsFile);
        BallSkins skins = Load();
        skins.progressSkin("ad", 1);
        Directory.Delete(SkinsFile);
        // No further progress: the retry alone writes the view earned while the file could not be written.
        Assert.True(Runtime.RunUntil(() => File.Exists(SkinsFile), 180));
        Assert.Equal(2, FileEntries()[3].GetProperty("count").GetInt32());
        Assert.True(Log.Contains("saved the skin progress", LogLevel.Info));
    }
}
