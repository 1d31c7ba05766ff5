/*
 * Feeds generated text and bytes to the game's data readers and checks that each input ends in one
 * of two ways: read, or refused with a log line and a fallback. Each property sorts its input by
 * what was logged or by the origin returned, counts it in _read or _refused, and checks the rules
 * for that outcome. BothOutcomesSeen closes these properties, so none can pass with one branch
 * never entered. The file tests also compare snapshots of the data folder from before and after
 * the call.
 */
using System.Text;
using System.Text.Json;
using CsCheck;
using GameDatabase;
using Tumbletrail.Engine;
using Tumbletrail.Tests.Properties;

namespace Tumbletrail.Game.Tests.Properties;

/// <summary>
/// The game's readers of outside data, for any content and for valid content with one value changed: stage records,
/// the skin progress file, the remote configuration (answer and cache) and the build settings. No exception escapes,
/// the result is the parsed value or the documented fallback with a log line, and nothing else in the data folder changes.
/// </summary>
public sealed class GameDataPropertyTests : GameCoreTest
{
    /// <summary>
    /// The test framework makes a new instance for each test, so the counts start at zero and
    /// belong to one property.
    /// </summary>
    private int _read, _refused;

    private void BothOutcomesSeen()
    {
        Assert.True(_read > 0, "no generated input was read");
        Assert.True(_refused > 0, "no generated input was refused");
    }

    /// <summary>
    /// Types are cast from 0 to 95 without a check that the enum defines them, and parameters may
    /// be negative, so a well-formed record can still hold odd values.
    /// </summary>
    private static readonly Gen<StageObjectData> AnyEntry = Gen.Select(Gen.Int[-5000, 5000].Array[3], Gen.Int[-360000, 360000], Gen.Int[0, 95], Gen.Int[-2, StageRecordDecoder.MAX_CARS].Array[0, 5],
        (p, r, t, parameters) => new StageObjectData(new SerializableVector3Int(p[0], p[1], p[2]), new SerializableVector3Int(0, r, 0), (OBJ_TYPE)t, parameters));

    /// <summary>
    /// Written by JsonSaver itself, so the text has the layout the game saves. Zero entries and
    /// zero drags are both included.
    /// </summary>
    private static readonly Gen<string> AnyValidRecord = Gen.Select(AnyEntry.Array[0, 8], Gen.Int[0, 5], Gen.Float[0f, 1f], (entries, drags, shade) =>
        JsonSaver.toJson(new StageSaver { fileName = "x.json", environment = "Spring", backgroundColor = new Color(shade, shade, shade, 1f), data = entries, dragCount = drags }));

    [Fact]
    public void A_stage_text_of_any_content_is_played_or_reported_once_with_the_next_layout_in_its_place()
    {
        // Lies outside the 0 to 5 drags that AnyValidRecord generates, so a 7 after a refusal can
        // be traced to the fallback record.
        const int fallbackDrags = 7;
        string fallback = Record(fallbackDrags, Entry(OBJ_TYPE.START_POS, 0, -3000));
        // Of five inputs, on average one is arbitrary text, one a valid record and three a valid
        // record with a change, which puts the weight on input that is nearly right.
        Gen<string> texts = Gen.Frequency((1, OutsideData.AnyText), (1, AnyValidRecord), (3, AnyValidRecord.SelectMany(OutsideData.Mutated)));
        texts.Check(text =>
        {
            Log.Clear();
            // The odd text is stage 0 and the good one follows it, so a refusal has a next layout
            // to fall back on.
            var assets = new StageAssetManagement([], [new StageText("odd.json", text), new StageText("next.json", fallback)]);
            assets.preloadStage(0); // must not throw
            StageSaver? record = assets.getPreloadedStage(0);
            Assert.NotNull(record);
            string[] errors = Log.Messages(LogLevel.Error).ToArray();
            // The log decides which branch applies: no error means the text was accepted, and the
            // record must then match a direct read of the same text. Missing data counts as zero
            // objects on both sides.
            if (errors.Length == 0)
            {
                _read++;
                StageSaver direct = StageRecordDecoder.read(text);
                Assert.Equal(direct.dragCount, record.dragCount);
                Assert.Equal(direct.data?.Length ?? 0, record.data?.Length ?? 0);
                Assert.True((record.data?.Length ?? 0) <= StageRecordDecoder.MAX_OBJECTS);
            }
            else
            {
                _refused++;
                // Exactly one error may appear, and it must name the stage and its file.
                Assert.StartsWith("stage 0 ('odd.json') is not a valid stage record and was not loaded", Assert.Single(errors));
                Assert.Equal(fallbackDrags, record.dragCount);
            }
        });
        BothOutcomesSeen();
    }

    [Fact]
    public void A_valid_record_reads_back_as_it_was_written()
    {
        // Compares text with text: reading and writing again must give the same string, so a field
        // lost or changed on the way shows up.
        AnyValidRecord.Check(text =>
        {
            StageSaver r = StageRecordDecoder.read(text);
            Assert.Equal(text, JsonSaver.toJson(r));
        }, iter: 100);
    }

    /// <summary>
    /// Builds new objects on each call, because BallSaver writes progress into the array it is
    /// given. Comparing with a second call therefore shows whether anything was changed.
    /// </summary>
    private static BallData[] Catalogue() =>
    [
        new BallData { id = "free", count = 0, skinId = DOMINO_SKIN.DEAFULT, isUnlocked = true },
        new BallData { id = "ten", count = 10, skinId = DOMINO_SKIN.BUILDING },
        new BallData { id = "ad", count = 3, isAd = true, skinId = DOMINO_SKIN.GAMEBOY },
    ];

    [Fact]
    public void A_skin_progress_file_of_any_content_is_merged_or_set_aside_with_one_warning()
    {
        string skinsFile = Path.Combine(DataFolder, BallSaver.FILE_NAME);
        BallData[] stored = Catalogue();
        // The stored progress differs from the catalogue in two places, an unlocked skin and a
        // count of 1 where the catalogue has 3, so the file holds something to merge.
        stored[1].isUnlocked = true;
        stored[2].count = 1;
        string valid = Encoding.UTF8.GetString(BallSaver.toJson(new BallDataArray { ballArray = stored }));
        OutsideData.BytesFor(valid).Check(content =>
        {
            // The pattern also matches set-aside copies from the round before, which would
            // otherwise break the check for a single corrupt file.
            foreach (string f in Directory.GetFiles(DataFolder, BallSaver.FILE_NAME + "*")) File.Delete(f);
            File.WriteAllBytes(skinsFile, content);
            // Taken after the file is written and before BallSaver runs, so differences from here
            // on come from the reader.
            var before = OutsideData.Snapshot(DataFolder);
            Log.Clear();
            BallData[] skins = Catalogue();
            _ = new BallSaver(skins); // must not throw
            Assert.Equal(3, skins.Length);
            Assert.Equal(["free", "ten", "ad"], skins.Select(s => s.id)); // only progress is taken from the file
            string[] warnings = Log.Messages(LogLevel.Warning).ToArray();
            var after = OutsideData.Snapshot(DataFolder);
            if (warnings.Length == 0)
            {
                _read++;
                // An accepted file must stay on disk unchanged; reading alone writes nothing.
                Assert.Equal(before, after);
            }
            else
            {
                _refused++;
                Assert.Contains("could not be read", Assert.Single(warnings));
                // A refused file must leave no partial merge: counts and unlocks equal those of an
                // untouched catalogue.
                Assert.Equal(Catalogue().Select(s => (s.count, s.isAd, s.isUnlocked)), skins.Select(s => (s.count, s.isAd, s.isUnlocked)));
                string aside = Assert.Single(Directory.GetFiles(DataFolder, BallSaver.FILE_NAME + ".corrupt-*"));
                Assert.Equal(content, File.ReadAllBytes(aside));
                // With the old name taken out of one snapshot and the new name out of the other,
                // the rest must match. Together with the byte comparison this shows that the file
                // was renamed whole and nothing else was touched.
                before.Remove(BallSaver.FILE_NAME);
                after.Remove(Path.GetFileName(aside));
                Assert.Equal(before, after);
            }
            Assert.Empty(Log.Messages(LogLevel.Error));
        });
        BothOutcomesSeen();
    }

    /// <summary>
    /// Holds a number, a string and a nested object, so a single change can hit different kinds of
    /// value.
    /// </summary>
    private const string ValidConfig = """{"InterstitialInterval":45,"Other":"x","Nested":{"a":[1,2]}}""";

    [Fact]
    public void A_remote_answer_or_cache_of_any_content_gives_its_values_or_the_defaults_with_one_warning()
    {
        string cache = Path.Combine(DataFolder, RemoteConfigService.CACHE_FILE);
        // Each input goes through parse first and readCache second. parse may throw the two
        // exception types caught here, and any other fails the test; readCache has no such
        // allowance and must report trouble through its result.
        OutsideData.BytesFor(ValidConfig).Check(content =>
        {
            // The answer as the fetch reads it: a JSON object's values, or a failure the fetch reports.
            try { RemoteConfigService.parse(content); }
            catch (Exception e) when (e is JsonException or InvalidDataException) { }

            foreach (string f in Directory.GetFiles(DataFolder, RemoteConfigService.CACHE_FILE + "*")) File.Delete(f);
            File.WriteAllBytes(cache, content);
            var before = OutsideData.Snapshot(DataFolder);
            Log.Clear();
            (ConfigOrigin origin, Dictionary<string, JsonElement> values) = RemoteConfigService.readCache(cache);
            var after = OutsideData.Snapshot(DataFolder);
            if (origin == ConfigOrigin.Cached)
            {
                _read++;
                Assert.Empty(Log.Messages(LogLevel.Warning));
                Assert.Equal(before, after);
                // Content accepted from the cache must also pass parse, which is called here
                // without a catch, and yield the same keys.
                Assert.Equal(RemoteConfigService.parse(content).Keys, values.Keys);
            }
            else
            {
                _refused++;
                Assert.Equal(ConfigOrigin.Default, origin);
                // A refused cache gives no values at all, so a half-read file cannot mix with the
                // defaults.
                Assert.Empty(values);
                Assert.Contains("cached values are unreadable", Assert.Single(Log.Messages(LogLevel.Warning)));
                string aside = Assert.Single(Directory.GetFiles(DataFolder, RemoteConfigService.CACHE_FILE + ".corrupt-*"));
                before.Remove(RemoteConfigService.CACHE_FILE);
                after.Remove(Path.GetFileName(aside));
                Assert.Equal(before, after);
            }
        });
        BothOutcomesSeen();
    }

    [Fact]
    public void Build_settings_of_any_content_give_settings_with_only_sound_addresses()
    {
        // Starts from the settings file in the content folder, so the changed texts keep its real
        // fields and layout.
        string valid = File.ReadAllText(Path.Combine(Application.ContentPath, GameSettings.FILE_NAME));
        OutsideData.TextFor(valid).Check(text =>
        {
            Log.Clear();
            GameSettings s = GameSettings.parse(text, "odd.json"); // must not throw
            Assert.NotNull(s.links);
            Assert.NotNull(s.access);
            Assert.NotNull(s.ads);
            Assert.NotNull(s.crossPromotion);
            string[] addresses = [s.links.youtube, s.links.facebook, s.links.instagram, s.links.twitter, s.links.rateUs, s.links.storePage, s.remoteConfig,
                .. s.crossPromotion.SelectMany(g => new[] { g!.iosUrl, g.androidUrl, g.desktopUrl })];
            Assert.All(addresses, a => Assert.True(a.Length == 0 || a.StartsWith("https://", StringComparison.Ordinal) || a.StartsWith("http://", StringComparison.Ordinal), a));
            // Refused means that the text as a whole was not valid JSON. Input that brings some
            // other warning still counts as read, and the address rule above has already been
            // applied to it.
            if (Log.Messages(LogLevel.Warning).Any(m => m.Contains("odd.json are not valid JSON", StringComparison.Ordinal)))
            {
                _refused++;
                Assert.Equal("", s.links.youtube); // the built-in defaults
                Assert.Empty(s.crossPromotion);
            }
            else _read++;
        });
        BothOutcomesSeen();
    }
}
