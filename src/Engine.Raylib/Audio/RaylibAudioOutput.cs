using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Tumbletrail.Engine.RaylibBackend;

/// <summary>
/// Sends the current runtime's <see cref="AudioMixer"/> to the sound device through one raylib audio stream. The
/// device's audio thread pulls the mix through a callback, so a slow frame never starves the sound. Without a usable
/// device it logs one warning and every call becomes a no-op (the mixer's headless clock keeps sounds timing out).
/// Host use: <c>Start()</c> once after start-up, <c>Pump()</c> once per frame after the runtime's tick, <c>Dispose()</c> at exit.
/// </summary>
public sealed unsafe class RaylibAudioOutput : IAudioBackend
{
    public const int Channels = 2;

    // Read by the audio thread.
    private static AudioMixer? s_mixer;
    private static int s_faults;

    private AudioStream _stream;
    private bool _deviceOpen, _streamOpen, _warned, _faultLogged;
    private AudioMixer? _bound;

    public RaylibAudioOutput() : this(AudioMixer.DefaultSampleRate) { }

    public RaylibAudioOutput(int sampleRate)
    {
        SampleRate = sampleRate > 0 ? sampleRate : AudioMixer.DefaultSampleRate;
    }

    public int SampleRate { get; }

    /// <summary>True while sound reaches a device.</summary>
    public bool IsActive { get; private set; }

    /// <summary>Opens the device and starts the stream; false (after one warning) if there is no usable device.</summary>
    public bool Start()
    {
        if (IsActive) return true;
        try
        {
            if (!Raylib.IsAudioDeviceReady())
            {
                Raylib.InitAudioDevice();
                _deviceOpen = true;
            }
            if (!Raylib.IsAudioDeviceReady())
            {
                Warn("audio: no sound device is available; the game stays silent");
                Close();
                return false;
            }
            // A small buffer keeps the click of a button close to the tap; the callback refills it on time.
            Raylib.SetAudioStreamBufferSizeDefault(SampleRate / 100);
            _stream = Raylib.LoadAudioStream((uint)SampleRate, 32, Channels);
            Raylib.SetAudioStreamBufferSizeDefault(0); // back to raylib's default for any other stream
            _streamOpen = true;
            if (!Raylib.IsAudioStreamValid(_stream))
            {
                Warn("audio: the sound device refused the output stream; the game stays silent");
                Close();
                return false;
            }
            Raylib.SetAudioStreamCallback(_stream, &Fill);
            Raylib.PlayAudioStream(_stream);
            IsActive = true;
            Pump();
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException or InvalidOperationException)
        {
            Warn($"audio: cannot open the sound device ({e.Message}); the game stays silent");
            Close();
            return false;
        }
    }

    /// <summary>Once per frame: follows the current runtime (a new runtime brings a new mixer) and reports mixing faults.</summary>
    public void Pump()
    {
        if (!IsActive) return;
        EngineRuntime? rt = EngineRuntime.Current;
        AudioMixer? mixer = rt is { IsDisposed: false } ? AudioMixer.Current : null;
        if (mixer != null && (mixer.SampleRate != SampleRate || mixer.Channels != Channels))
        {
            Warn($"audio: the mixer runs at {mixer.SampleRate} Hz with {mixer.Channels} channels, the output at {SampleRate} Hz with {Channels}; not connected");
            mixer = null;
        }
        if (!ReferenceEquals(mixer, _bound)) Bind(mixer);
        if (!_faultLogged && Volatile.Read(ref s_faults) > 0)
        {
            _faultLogged = true;
            Debug.LogError("audio: mixing failed on the audio thread; the affected buffers were silenced");
        }
    }

    private void Bind(AudioMixer? mixer)
    {
        if (_bound != null) _bound.DrivenByOutput = false;
        _bound = mixer;
        if (mixer != null) mixer.DrivenByOutput = true;
        Volatile.Write(ref s_mixer, mixer);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Fill(void* data, uint frames)
    {
        var buffer = new Span<float>(data, (int)frames * Channels);
        AudioMixer? mixer = Volatile.Read(ref s_mixer);
        try
        {
            if (mixer == null) buffer.Clear();
            else mixer.Mix(buffer);
        }
        catch
        {
            // Nothing may escape into native code; a broken mix is silence.
            buffer.Clear();
            Interlocked.Increment(ref s_faults);
        }
    }

    private void Warn(string message)
    {
        if (_warned) return;
        _warned = true;
        Debug.LogWarning(message);
    }

    private void Close()
    {
        Bind(null);
        IsActive = false;
        try
        {
            if (_streamOpen)
            {
                Raylib.StopAudioStream(_stream);
                Raylib.UnloadAudioStream(_stream);
            }
            if (_deviceOpen && Raylib.IsAudioDeviceReady()) Raylib.CloseAudioDevice();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
        _streamOpen = _deviceOpen = false;
    }

    public void Dispose() => Close();

    void IAudioBackend.Initialise(EngineRuntime runtime)
    {
        Start();
    }

    void IAudioBackend.Update(float unscaledDeltaTime) => Pump();
}
