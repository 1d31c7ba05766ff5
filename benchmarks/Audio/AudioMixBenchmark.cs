/*
 * Measures the time and managed allocation of mixing short audio blocks, in two independent ways.
 * The command fills a mixer with looping voices, warms it up, times each mix into one reused
 * buffer, then counts the bytes allocated by plays on a separate event player and turns both byte
 * counts into its exit code. The BenchmarkDotNet class times a similar 24-voice mix; its setup
 * must run first, since it creates the mixer and buffer that the benchmark method uses.
 */
using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Tumbletrail.Engine;
using Tumbletrail.Game;

namespace Tumbletrail.Benchmarks;

/// <summary>
/// `audio-mix [voices] [calls]`: mixes 10 ms blocks with every procedural sound looping on its own voices, and plays
/// events through the event player, reporting time per block and bytes allocated per mix and per play (both must be 0).
/// </summary>
public sealed class AudioMixCommand : ICommandBenchmark
{
    public string Name => "audio-mix";

    public int Run(string[] args)
    {
        // A missing or unparsable argument falls back to the default, while a parsed one is forced
        // into range, so 0 voices becomes 1.
        int voices = args.Length > 0 && int.TryParse(args[0], out int v) ? Math.Clamp(v, 1, AudioMixer.DefaultMaxVoices) : 24;
        int calls = args.Length > 1 && int.TryParse(args[1], out int c) ? Math.Max(10, c) : 5000;

        var mixer = new AudioMixer();
        SoundBank bank = ProceduralSoundBank.Shared;
        IReadOnlyList<string> names = ProceduralSoundBank.EventNames;
        for (int i = 0; i < voices; i++)
        {
            bank.TryGet(names[i % names.Count], out SoundEvent e);
            mixer.Play(e.Clips[0], 0.3f, 1f + 0.01f * i, loop: true, startSeconds: 0.013f * i);
        }
        int framesPerCall = mixer.SampleRate / 100;
        var buffer = new float[framesPerCall * mixer.Channels];
        for (int i = 0; i < 500; i++) mixer.Mix(buffer);

        // Allocated before the byte counter is read, so the array does not count against the
        // mixes.
        var times = new double[calls];
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < calls; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            mixer.Mix(buffer);
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
        }
        long mixBytes = GC.GetAllocatedBytesForCurrentThread() - before;

        var player = new AudioEventPlayer(new AudioMixer()) { VoiceLimit = 16 };
        player.Mount(bank);
        // Unmeasured plays first, so that one-time allocations stay out of the count below.
        for (int i = 0; i < 200; i++) player.Play(names[i % names.Count]);
        before = GC.GetAllocatedBytesForCurrentThread();
        const int plays = 10000;
        for (int i = 0; i < plays; i++) player.Play(names[i % names.Count]);
        long playBytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Array.Sort(times);
        // With 5000 calls these are indexes 2500 and 4750 of the sorted times; the minimum of 10
        // calls gives 5 and 9, still in range.
        double median = times[calls / 2], p95 = times[(int)(calls * 0.95)];
        double blockUs = 1e6 * framesPerCall / mixer.SampleRate;
        Console.WriteLine(
            $"audio-mix voices={voices} calls={calls} frames_per_call={framesPerCall} mix_median_us={median:0.0} mix_p95_us={p95:0.0} " +
            $"cpu_share={median / blockUs:0.0000} alloc_bytes_per_mix={mixBytes / calls} alloc_bytes_per_play={playBytes / plays}");
        // Tests the totals, not the printed averages: 4000 bytes over 5000 mixes prints 0 through
        // integer division, yet still returns 1.
        return mixBytes == 0 && playBytes == 0 ? 0 : 1;
    }
}

/// <summary>The mixer's steady-state cost per 10 ms block with 24 looping voices.</summary>
[MemoryDiagnoser]
public class AudioMixBenchmarks : IDisposable
{
    private AudioMixer _mixer = null!;
    private float[] _buffer = null!;

    [GlobalSetup]
    public void Setup()
    {
        _mixer = new AudioMixer();
        SoundBank bank = ProceduralSoundBank.Shared;
        for (int i = 0; i < 24; i++)
        {
            bank.TryGet(ProceduralSoundBank.EventNames[i % ProceduralSoundBank.EventNames.Count], out SoundEvent e);
            _mixer.Play(e.Clips[0], 0.3f, 1f, loop: true);
        }
        _buffer = new float[_mixer.SampleRate / 100 * _mixer.Channels];
    }

    [Benchmark]
    public void Mix24Voices() => _mixer.Mix(_buffer);

    [GlobalCleanup]
    public void Dispose()
    {
        // The null check covers a cleanup where setup never created the mixer.
        _mixer?.Dispose();
        GC.SuppressFinalize(this);
    }
}
