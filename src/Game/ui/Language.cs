using System.Globalization;
using Tumbletrail.Engine;

namespace Tumbletrail.Game;

/// <summary>
/// The language of the screens: Chinese or English. The first start takes it from the system (Chinese for any zh
/// locale, English otherwise) and stores it in the preferences; the settings screen switches it, and every label
/// follows at once.
/// </summary>
public static class Language
{
    public const string PREF_KEY = "language";
    public const string CHINESE = "zh", ENGLISH = "en";

    // Read from the preferences once per run.
    private static readonly RuntimeLocal<string> _current = new();

    /// <summary>Told the new language after every switch.</summary>
    public static event Action<string>? changed;

    /// <summary>The system's language code; tests set it to stand for a machine's locale.</summary>
    public static Func<string> systemLanguage = static () => CultureInfo.CurrentUICulture.TwoLetterISOLanguageName;

    /// <summary>The language for a system language code: Chinese for "zh", English for anything else.</summary>
    public static string forSystem(string? code) =>
        string.Equals(code, CHINESE, StringComparison.OrdinalIgnoreCase) ? CHINESE : ENGLISH;

    /// <summary>The current language ("zh" or "en"), read from the preferences once per run.</summary>
    public static string current
    {
        get
        {
            return _current.Value ?? load();
        }
    }

    public static bool isChinese => current == CHINESE;

    private static string load()
    {
        string stored = PlayerPrefs.GetString(PREF_KEY, "");
        if (stored == CHINESE || stored == ENGLISH) return _current.Value = stored;
        if (stored.Length > 0) Debug.LogWarning($"unknown language '{stored}' in the preferences; taking the system's");
        string sys;
        try { sys = systemLanguage(); }
        catch (Exception e) when (e is CultureNotFoundException or InvalidOperationException) { sys = ""; }
        string chosen = _current.Value = forSystem(sys);
        PlayerPrefs.SetString(PREF_KEY, chosen);
        return chosen;
    }

    /// <summary>Switches the screens to <paramref name="language"/> ("zh" or "en"), stores it and relabels at once.</summary>
    public static void set(string language)
    {
        string lang = language == CHINESE ? CHINESE : ENGLISH;
        if (lang != language) Debug.LogWarning($"unknown language '{language}'; using English");
        if (lang == current) return;
        _current.Value = lang;
        PlayerPrefs.SetString(PREF_KEY, lang);
        changed?.Invoke(lang);
    }

    /// <summary>The other language: what the settings screen's switch turns to.</summary>
    public static void toggle() => set(isChinese ? ENGLISH : CHINESE);
}
