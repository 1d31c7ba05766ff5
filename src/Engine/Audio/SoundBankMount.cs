namespace Tumbletrail.Engine;

/// <summary>
/// Mounts a bank on the event player while this component is enabled and has a <see cref="Bank"/>. Place one in a
/// scene; the bank goes away with it.
/// </summary>
public sealed class SoundBankMount : Behaviour
{
    private SoundBank? _bank, _mounted;

    /// <summary>The bank to mount; setting it while enabled swaps the mounted bank at once.</summary>
    public SoundBank? Bank
    {
        get => _bank;
        set
        {
            _bank = value;
            if (IsActiveAndEnabled) Remount();
        }
    }

    protected override void OnEnable() => Remount();

    protected override void OnDisable() => Unmount();

    private void Remount()
    {
        Unmount();
        if (_bank == null) return;
        _mounted = _bank;
        AudioEventPlayer.Instance.Mount(_mounted);
    }

    private void Unmount()
    {
        if (_mounted == null) return;
        EngineRuntime.Current?.FindService<AudioEventPlayer>()?.Unmount(_mounted);
        _mounted = null;
    }
}
