namespace Tumbletrail.Engine;

/// <summary>
/// Look-ahead peak limiter for the master bus: the output is delayed by <see cref="LatencyFrames"/> so that the gain can
/// come down smoothly before a peak arrives, and true peaks (estimated at 4× rate) stay under <see cref="CeilingDb"/>.
/// Below the ceiling the signal passes untouched. Stereo-linked; processes in place; allocates nothing once made.
/// </summary>
public sealed class MasterLimiter
{
    public const float DefaultCeilingDb = -1f;
    // The estimate of the true peak is a little low between samples; aim a hair under the ceiling.
    private const float MarginDb = 0.15f;

    private readonly int _channels;
    private readonly int _lookahead;       // frames the gain takes to come down (box smoothing length)
    private readonly int _hold;            // frames a required gain is held (covers the smoothing)
    private readonly int _delay;           // frames the signal is held back
    private readonly float _ceiling;
    private readonly float _release;       // per-frame recovery factor toward unity
    private readonly TruePeakMeter _meter;
    private readonly float[] _delayLine;
    private int _delayHead;
    // Sliding minimum of the required gain (a monotonic queue over the last _hold frames).
    private readonly float[] _minValue;
    private readonly long[] _minIndex;
    private int _minHead, _minCount;
    // Box average of the held gain.
    private readonly float[] _box;
    private int _boxHead;
    private double _boxSum;
    private float _held = 1f;
    private long _frame;

    public MasterLimiter(int sampleRate, int channels, float ceilingDb = DefaultCeilingDb, float lookaheadSeconds = 0.0015f, float releaseSeconds = 0.08f)
    {
        _channels = Math.Max(1, channels);
        _lookahead = Math.Max(2, (int)(lookaheadSeconds * sampleRate));
        _hold = _lookahead + 1;
        // The meter reports a sample (and the points after it) Taps / 2 - 1 frames late.
        _delay = _lookahead + TruePeakMeter.Taps / 2 - 1;
        CeilingDb = ceilingDb;
        _ceiling = MathF.Pow(10f, (ceilingDb - MarginDb) / 20f);
        _release = MathF.Exp(-1f / (MathF.Max(0.001f, releaseSeconds) * sampleRate));
        _meter = new TruePeakMeter(_channels);
        _delayLine = new float[_delay * _channels];
        _minValue = new float[_hold + 1];
        _minIndex = new long[_hold + 1];
        _box = new float[_lookahead];
        Reset();
    }

    public float CeilingDb { get; }

    /// <summary>Frames between a sample going in and coming out.</summary>
    public int LatencyFrames => _delay;

    /// <summary>Lowest gain applied since the last <see cref="ResetMeter"/>, in dB (0 when the limiter never acted).</summary>
    public float MaxReductionDb => -20f * MathF.Log10(MathF.Max(1e-6f, _lowestGain));
    private float _lowestGain = 1f;

    public void ResetMeter() => _lowestGain = 1f;

    public void Reset()
    {
        _meter.Reset();
        Array.Clear(_delayLine);
        _delayHead = 0;
        _minHead = _minCount = 0;
        Array.Fill(_box, 1f);
        _boxHead = 0;
        _boxSum = _lookahead;
        _held = 1f;
        _frame = 0;
        _lowestGain = 1f;
    }

    /// <summary>Limits <paramref name="frames"/> interleaved frames of <paramref name="buffer"/> in place.</summary>
    public void Process(Span<float> buffer, int frames)
    {
        int ch = _channels;
        for (int f = 0; f < frames; f++)
        {
            int o = f * ch;
            float peak = 0f;
            for (int c = 0; c < ch; c++) peak = MathF.Max(peak, _meter.Next(c, buffer[o + c]));
            float need = peak > _ceiling ? _ceiling / peak : 1f;

            // Sliding minimum over the hold window.
            while (_minCount > 0 && _minValue[Back()] >= need) _minCount--;
            int slot = (_minHead + _minCount) % _minValue.Length;
            _minValue[slot] = need;
            _minIndex[slot] = _frame;
            _minCount++;
            while (_minIndex[_minHead] <= _frame - _hold)
            {
                _minHead = (_minHead + 1) % _minValue.Length;
                _minCount--;
            }
            float hold = _minValue[_minHead];

            // Drops at once, recovers slowly; the box average then turns the drop into a smooth ramp ahead of the peak.
            float recovered = _held * _release + (1f - _release);
            _held = MathF.Min(hold, recovered >= 0.99999f ? 1f : recovered);
            _boxSum += _held - _box[_boxHead];
            _box[_boxHead] = _held;
            _boxHead = _boxHead + 1 == _lookahead ? 0 : _boxHead + 1;
            float gain = (float)(_boxSum / _lookahead);
            if (gain > 0.99999f) gain = 1f;
            if (gain < _lowestGain) _lowestGain = gain;

            int d = _delayHead * ch;
            for (int c = 0; c < ch; c++)
            {
                float x = buffer[o + c];
                buffer[o + c] = _delayLine[d + c] * gain;
                _delayLine[d + c] = x;
            }
            _delayHead = _delayHead + 1 == _delay ? 0 : _delayHead + 1;
            _frame++;
        }
    }

    private int Back() => (_minHead + _minCount - 1) % _minValue.Length;
}
