namespace Kelvane.Desktop;

/// <summary>
/// Keeps the mixed output under a ceiling without clipping: the gain a sample needs is known
/// a couple of milliseconds before the sample leaves (a short look-ahead delay), the lowest
/// need over the look-ahead is smoothed by a moving average of the same length, so the gain
/// has glided down by the time the peak passes, and it recovers slowly afterwards. Signals
/// under the ceiling pass unchanged, only delayed. Interleaved stereo, one instance per stream.
/// </summary>
internal sealed class PeakLimiter
{
    private readonly int _look;
    private readonly float _ceiling;
    private readonly float _release;
    private readonly float[] _delayL, _delayR;
    private int _delayPos;

    // Sliding minimum of the needed gains over the last look+1 frames (a monotonic queue).
    private readonly long[] _queueAt;
    private readonly float[] _queueGain;
    private int _head, _count;

    // Moving average of the last look minima.
    private readonly float[] _box;
    private int _boxPos;
    private double _boxSum;

    private float _gain = 1f;
    private long _frame;

    public PeakLimiter(int sampleRate, float ceiling = 0.891f, float lookSeconds = 0.002f, float releaseSeconds = 0.12f)
    {
        _look = Math.Max(1, (int)(lookSeconds * sampleRate));
        _ceiling = ceiling;
        _release = 1f - MathF.Exp(-1f / (releaseSeconds * sampleRate));
        _delayL = new float[_look];
        _delayR = new float[_look];
        _queueAt = new long[_look + 2];
        _queueGain = new float[_look + 2];
        _box = new float[_look];
        Array.Fill(_box, 1f);
        _boxSum = _look;
    }

    /// <summary>Frames between a sample going in and coming out.</summary>
    public int Latency => _look;

    /// <summary>The gain applied to the last frame (1 = untouched).</summary>
    public float Gain => _gain;

    public float Ceiling => _ceiling;

    public void Process(Span<float> stereo)
    {
        int cap = _queueAt.Length;
        for (int i = 0; i + 1 < stereo.Length; i += 2)
        {
            float l = stereo[i], r = stereo[i + 1];
            float peak = MathF.Max(MathF.Abs(l), MathF.Abs(r));
            float need = peak > _ceiling ? _ceiling / peak : 1f;

            while (_count > 0 && _queueGain[(_head + _count - 1) % cap] >= need) _count--;
            int tail = (_head + _count) % cap;
            _queueAt[tail] = _frame;
            _queueGain[tail] = need;
            _count++;
            while (_queueAt[_head] < _frame - _look)
            {
                _head = (_head + 1) % cap;
                _count--;
            }
            float lowest = _queueGain[_head];

            _boxSum += lowest - _box[_boxPos];
            _box[_boxPos] = lowest;
            _boxPos = (_boxPos + 1) % _look;
            if (_boxPos == 0)
            {
                // Re-sum once per round so rounding never drifts the gain off 1.
                double sum = 0;
                foreach (float b in _box) sum += b;
                _boxSum = sum;
            }
            float smooth = (float)(_boxSum / _look);
            _gain = MathF.Min(smooth, _gain + (1f - _gain) * _release);

            float outL = _delayL[_delayPos], outR = _delayR[_delayPos];
            _delayL[_delayPos] = l;
            _delayR[_delayPos] = r;
            _delayPos = (_delayPos + 1) % _look;
            // The clamp only catches rounding: the gain already keeps the peak at the ceiling.
            stereo[i] = Math.Clamp(outL * _gain, -1f, 1f);
            stereo[i + 1] = Math.Clamp(outR * _gain, -1f, 1f);
            _frame++;
        }
    }
}
