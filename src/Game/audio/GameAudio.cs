using System.Numerics;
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

    /// <summary>How far a sound leans toward the side of the screen it happens on (−1..1 at the screen's edges).</summary>
    public const float PAN_WIDTH = 0.3f;

    /// <summary>Plays a sound event at the player's own object; silent while sound is off or for an unknown name.</summary>
    public static void play(string name) => play(name, 0f);

    /// <summary>
    /// Plays a sound event leaning slightly toward where <paramref name="worldPosition"/> is on screen (centred without
    /// a camera or behind it); silent while sound is off or for an unknown name.
    /// </summary>
    public static void play(string name, Vector3 worldPosition) => play(name, panAt(worldPosition));

    /// <summary>The pan for a point of the world: its place across the main camera's view, scaled to <see cref="PAN_WIDTH"/>.</summary>
    public static float panAt(Vector3 worldPosition)
    {
        Camera? cam = Camera.Main;
        if (cam == null) return 0f;
        Vector3 v = cam.WorldToViewportPoint(worldPosition);
        if (!(v.Z > 0) || !float.IsFinite(v.X)) return 0f;
        return Math.Clamp((v.X - 0.5f) * 2f, -1f, 1f) * PAN_WIDTH;
    }

    private static void play(string name, float pan)
    {
        if (EngineRuntime.Current is not { IsDisposed: false }) return;
        AudioEventPlayer player = AudioEventPlayer.Instance;
        if (player.MutePredicate == null) player.MutePredicate = SoundIsOff; // never play past the switch
        if (player.Play(name, pan, 1f).IsValid) played?.Invoke(name);
    }
}
