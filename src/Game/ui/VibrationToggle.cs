using Tumbletrail.Engine;

namespace Tumbletrail.Game;

/// <summary>The vibration switch. <see cref="isOn"/> changes only through the switch, so the switch must be built "on".</summary>
public sealed class VibrationToggle : Behaviour
{
    public const string PREF_KEY = "quabstel";

    public static bool isOn = true;

    private Toggle? _toggle;

    protected override void Awake()
    {
        _toggle = GetComponent<Toggle>();
        if (_toggle == null)
        {
            Debug.LogWarning($"vibration switch '{Name}' has no toggle beside it");
            return;
        }
        _toggle.OnValueChanged.AddListener(onChanged);
        _toggle.IsOn = PlayerPrefs.GetInt(PREF_KEY, 1) > 0;
    }

    private void onChanged(bool on)
    {
        isOn = on;
        PlayerPrefs.SetInt(PREF_KEY, on ? 1 : 0);
        GameAudio.play(SoundEvents.Button);
    }

    internal static void resetStatics() => isOn = true;
}
