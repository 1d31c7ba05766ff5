/*
 * Looks up screen texts by key and language. Callers pass one of the key constants to get, which
 * picks the Chinese or English column of Table; skinName does the same for skins, building the key
 * from SKIN_NAME and the skin's id. Table is filled once and the language is read on each call, so
 * a text already on screen changes only when its owner asks again. An unknown key is no error: get
 * returns the key itself and skinName the id.
 */
using Tumbletrail.Engine;

namespace Tumbletrail.Game;

/// <summary>
/// The screens' texts in both languages, one row per text: the Chinese the game has always shown and the English
/// beside it. Log lines, preference keys and file names never come from here, so they stay as they are whatever the
/// language.
/// </summary>
public static class Texts
{
    /// <summary>
    /// Keys are matched exactly, case included. A new constant also needs a row in Table, or the
    /// screen shows the key instead of a text.
    /// </summary>
    public const string TITLE_SWIPE = "title.swipe";
    public const string TITLE_SETTINGS = "title.settings";
    public const string TITLE_SKINS = "title.skins";
    public const string NEW_BADGE = "title.new";
    /// <summary>
    /// A format: get returns it with "{0}" still inside and the caller fills it. StageLabelSetter
    /// passes the index plus one, so index 0 reads "Stage 1" in English.
    /// </summary>
    public const string STAGE_LABEL = "stage.label";
    public const string STAGE_CAPTION = "ingame.stage";
    public const string UNDO = "ingame.undo";
    public const string RETRY = "ingame.retry";
    public const string CLEARED = "cleared.title";
    public const string NEXT = "cleared.next";
    public const string REPLAY = "cleared.replay";
    public const string HOME = "home";
    public const string FAILED = "failed.title";
    public const string TRY_AGAIN = "failed.retry";
    public const string SKIP = "failed.skip";
    public const string HINT = "failed.hint";
    public const string SETTINGS = "settings.title";
    public const string SOUND = "settings.sound";
    public const string VIBRATION = "settings.vibration";
    public const string LANGUAGE = "settings.language";
    /// <summary>
    /// Each column names its own language, so the lookup gives the name of the language now in use.
    /// </summary>
    public const string LANGUAGE_NAME = "settings.language.name";
    public const string FOLLOW = "settings.follow";
    public const string RATE = "settings.rate";
    public const string BACK = "back";
    public const string RATE_QUESTION = "rate.question";
    public const string RATE_ASK = "rate.ask";
    public const string RATE_YES = "rate.yes";
    public const string RATE_NO = "rate.no";
    public const string SKINS = "skins.title";
    public const string SKIN_UNLOCKED = "skins.unlocked";
    public const string SKIN_AD = "skins.ad";
    public const string SKIN_STAGE = "skins.stage";
    public const string SKIN_EQUIP = "skins.equip";
    public const string SKIN_WATCH = "skins.watch";
    public const string SKIN_LOCKED = "skins.locked";
    public const string AD_BADGE = "ad.badge";
    public const string AD_COUNTDOWN = "ad.countdown";
    public const string QUIT_QUESTION = "quit.question";
    public const string QUIT_YES = "quit.yes";
    public const string QUIT_NO = "quit.no";

    /// <summary>Key → (Chinese, English). Formats keep their "{0}" in both.</summary>
    public static readonly IReadOnlyDictionary<string, (string zh, string en)> Table = new Dictionary<string, (string, string)>
    {
        // The indexer form lets a repeated key overwrite the earlier row without an exception, so
        // each key must stand here once. Where the Chinese comes from StageLabelSetter,
        // DescriptionSetter or ButtonMessageSetter, a placeholder changed there must be matched in
        // the English beside it.
        [TITLE_SWIPE] = ("滑动开始", "Swipe to start"),
        [TITLE_SETTINGS] = ("设置", "Settings"),
        [TITLE_SKINS] = ("皮肤", "Skins"),
        [NEW_BADGE] = ("新", "New"),
        [STAGE_LABEL] = (StageLabelSetter.FORMAT, "Stage {0}"),
        [STAGE_CAPTION] = ("关卡", "STAGE"),
        [UNDO] = ("撤销", "Undo"),
        [RETRY] = ("重试", "Retry"),
        [CLEARED] = ("恭喜过关！", "Stage clear!"),
        [NEXT] = ("下一关", "Next stage"),
        [REPLAY] = ("重新开始", "Play again"),
        [HOME] = ("返回", "Home"),
        [FAILED] = ("失败", "Failed"),
        [TRY_AGAIN] = ("再试一次", "Try again"),
        [SKIP] = ("跳过关卡", "Skip stage"),
        [HINT] = ("提示", "Hint"),
        [SETTINGS] = ("设置", "Settings"),
        [SOUND] = ("声音", "Sound"),
        [VIBRATION] = ("振动", "Vibration"),
        [LANGUAGE] = ("语言", "Language"),
        [LANGUAGE_NAME] = ("中文", "English"),
        [FOLLOW] = ("关注我们", "Follow us"),
        [RATE] = ("给我们评分", "Rate us"),
        [BACK] = ("返回", "Back"),
        [RATE_QUESTION] = ("喜欢 Tumbletrail 吗？", "Enjoying Tumbletrail?"),
        [RATE_ASK] = ("在商店评分对我们帮助很大。", "A store rating helps us a lot."),
        [RATE_YES] = ("去评分", "Rate now"),
        [RATE_NO] = ("不用了", "No thanks"),
        [SKINS] = ("皮肤", "Skins"),
        [SKIN_UNLOCKED] = (DescriptionSetter.UNLOCKED, "Unlocked"),
        [SKIN_AD] = (DescriptionSetter.AD_FORMAT, "Watch {0} more"),
        [SKIN_STAGE] = (DescriptionSetter.STAGE_FORMAT, "Clear {0} stages"),
        [SKIN_EQUIP] = (ButtonMessageSetter.EQUIP, "Equip"),
        [SKIN_WATCH] = (ButtonMessageSetter.WATCH, "Watch"),
        [SKIN_LOCKED] = (ButtonMessageSetter.LOCKED, "Locked"),
        [AD_BADGE] = ("广告", "AD"),
        [AD_COUNTDOWN] = ("{0} 秒后获得奖励", "Reward in {0} s"),
        [QUIT_QUESTION] = ("退出游戏？", "Quit the game?"),
        [QUIT_YES] = ("退出 (Enter)", "Quit (Enter)"),
        [QUIT_NO] = ("取消 (Esc)", "Cancel (Esc)"),
        // The designed skins' names: the Chinese is the skin's id.
        [SKIN_NAME + "彩色"] = ("彩色", "Rainbow"),
        [SKIN_NAME + "音乐"] = ("音乐", "Music"),
        [SKIN_NAME + "城市"] = ("城市", "City"),
        [SKIN_NAME + "游戏机"] = ("游戏机", "Handheld"),
        [SKIN_NAME + "小人"] = ("小人", "Little folk"),
        [SKIN_NAME + "金黄"] = ("金黄", "Golden"),
    };

    /// <summary>
    /// Put before a skin's id to form its key: id "音乐" gives "skin.音乐". Being a constant, it can be
    /// used by Table although it is declared after it. Such keys cannot meet the "skins." ones,
    /// whose fifth character is "s" and not a dot.
    /// </summary>
    public const string SKIN_NAME = "skin.";

    /// <summary>A skin's shown name: its id, or in English the table's name for it when there is one.</summary>
    public static string skinName(string id) =>
        Table.TryGetValue(SKIN_NAME + id, out (string zh, string en) row) ? (Language.isChinese ? row.zh : row.en) : id;

    /// <summary>The text under <paramref name="key"/> in the current language; the key itself (logged) for an unknown one.</summary>
    public static string get(string key) => get(key, Language.current);

    public static string get(string key, string language)
    {
        if (!Table.TryGetValue(key, out (string zh, string en) row))
        {
            // Returning the key keeps the result non-null and makes the missing row visible on
            // screen; the warning repeats on each such call.
            Debug.LogWarning($"no text under '{key}'");
            return key;
        }
        // Only Language.CHINESE gives the Chinese column; any other value falls to English.
        return language == Language.CHINESE ? row.zh : row.en;
    }
}
