using Tumbletrail.Engine;

namespace Tumbletrail.Game;

/// <summary>The sound switch. <see cref="isOn"/> is read by the audio event player and by every prop with its own sound.</summary>
public sealed class SoundToggle : Behaviour
{
    public const string PREF_KEY = "vexmorlin";

    public static bool isOn = true;
    /// <summary>Told the new value whenever <see cref="isOn"/> is set by the switch or by the video lifecycle.</summary>
    public static readonly UIEvent<bool> onToggle = new();

    private Toggle? _toggle;

    protected override void Awake()
    {
        GameAudio.bind();
        _toggle = GetComponent<Toggle>();
        if (_toggle == null) Debug.LogWarning($"sound switch '{Name}' has no toggle beside it");
        _toggle?.OnValueChanged.AddListener(onChanged);
        bool on = PlayerPrefs.GetInt(PREF_KEY, 1) > 0;
        if (_toggle != null) _toggle.IsOn = on;
        isOn = on;
        onToggle.Invoke(isOn);
    }

    private void onChanged(bool on)
    {
        isOn = on;
        onToggle.Invoke(on);
        PlayerPrefs.SetInt(PREF_KEY, on ? 1 : 0);
        GameAudio.play(SoundEvents.Button); // silent when sound has just gone off
    }

    /// <summary>Back to the first-launch values (a new run of the game in the same process).</summary>
    internal static void resetStatics()
    {
        isOn = true;
        onToggle.RemoveAllListeners();
    }
}
