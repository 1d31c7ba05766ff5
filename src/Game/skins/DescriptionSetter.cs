/*
 * Shows the skin's unlock rule in one of two labels and switches the other off. BallScrollView
 * passes in the live entry when the selection or its progress changes; a language change replays
 * the last entry.
 */
using Tumbletrail.Engine;

namespace Tumbletrail.Game;

/// <summary>How the selected skin unlocks: views still needed for an ad skin, the stage for a stage skin.</summary>
public sealed class DescriptionSetter : Behaviour
{
    public const string UNLOCKED = " 解锁 ";
    public const string AD_FORMAT = "看广告x{0} ";
    public const string STAGE_FORMAT = "通关{0}      ";

    public Text? _adMsg;
    public Text? _descriptionMsg;
    private BallData? _shown;
    /// <summary>
    /// Kept in a field so OnDestroy removes the same delegate that Awake added.
    /// </summary>
    private readonly Action<string> _relabel;

    public DescriptionSetter() => _relabel = _ => { if (_shown != null) setDescription(_shown); };

    protected override void Awake() => Language.changed += _relabel;

    protected override void OnDestroy() => Language.changed -= _relabel;

    public void setDescription(BallData ballData)
    {
        _shown = ballData;
        if (ballData.isUnlocked)
        {
            show(_adMsg, null);
            show(_descriptionMsg, Texts.get(Texts.SKIN_UNLOCKED));
        }
        else if (ballData.isAd)
        {
            // The live count falls by one per credited view, so a skin designed with 3 shows 2
            // after the first.
            show(_adMsg, string.Format(System.Globalization.CultureInfo.InvariantCulture, Texts.get(Texts.SKIN_AD), ballData.count));
            show(_descriptionMsg, null);
        }
        else
        {
            show(_adMsg, null);
            show(_descriptionMsg, string.Format(System.Globalization.CultureInfo.InvariantCulture, Texts.get(Texts.SKIN_STAGE), ballData.count));
        }
    }

    /// <summary>
    /// Null text disables the label and leaves its old value in place.
    /// </summary>
    private static void show(Text? label, string? text)
    {
        if (label == null) return;
        label.Enabled = text != null;
        if (text != null) label.Value = text;
    }
}
