using Tumbletrail.Engine;

namespace Tumbletrail.Game;

/// <summary>
/// The game's side of the audio event player: its mute follows the sound switch, and every short sound of the
/// game goes through <see cref="play"/>.
/// </summary>
public static class GameAudio
{
    private static readonly Func<bool> SoundIsOff = static () => !SoundToggle.isOn;

    /// <summary>Makes the current runtime's event player silent whenever the sound switch is off. Safe to call again.</summary>
    public static void bind()
    {
        if (EngineRuntime.Current is not { IsDisposed: false }) return;
        AudioEventPlayer.Instance.MutePredicate = SoundIsOff;
    }

    /// <summary>Mounts the game's sound bank on the current runtime's event player for as long as the returned object lives.</summary>
    public static SoundBankMount mountBank()
    {
        SoundBankMount mount = new GameObject("SoundBanks").AddComponent<SoundBankMount>();
        mount.Bank = ProceduralSoundBank.Shared;
        return mount;
    }

    /// <summary>Whether the current runtime's event player is bound to the sound switch.</summary>
    public static bool isBound => EngineRuntime.Current?.FindService<AudioEventPlayer>()?.MutePredicate == SoundIsOff;

    /// <summary>Told the name of every event that actually started playing (a debugging and testing aid).</summary>
    public static event Action<string>? played;

    /// <summary>Plays a sound event at the player's own object; silent while sound is off or for an unknown name.</summary>
    public static void play(string name)
    {
        if (EngineRuntime.Current is not { IsDisposed: false }) return;
        AudioEventPlayer player = AudioEventPlayer.Instance;
        if (player.MutePredicate == null) player.MutePredicate = SoundIsOff; // never play past the switch
        if (player.Play(name).IsValid) played?.Invoke(name);
    }
}
