namespace Kelvane.Desktop;

/// <summary>Frame times of a benchmark run and their percentiles, in milliseconds.</summary>
public sealed class FrameStats
{
    private readonly double[] _ms;
    private int _count;

    public FrameStats(int capacity) => _ms = new double[Math.Max(1, capacity)];

    public int Count => _count;

    /// <summary>Managed bytes allocated on the frame thread over the recorded frames.</summary>
    public long AllocatedBytes { get; set; }

    public void Add(double milliseconds)
    {
        if (_count < _ms.Length) _ms[_count++] = milliseconds;
    }

    /// <summary>Nearest-rank percentile (0..100) of the recorded frames; 0 when none.</summary>
    public double Percentile(double p)
    {
        if (_count == 0) return 0;
        var sorted = new double[_count];
        Array.Copy(_ms, sorted, _count);
        Array.Sort(sorted);
        int rank = (int)Math.Ceiling(p / 100.0 * _count);
        return sorted[Math.Clamp(rank - 1, 0, _count - 1)];
    }

    public double Total
    {
        get
        {
            double t = 0;
            for (int i = 0; i < _count; i++) t += _ms[i];
            return t;
        }
    }

    /// <summary>Frames per second over the whole run.</summary>
    public double Fps => Total <= 0 ? 0 : _count * 1000.0 / Total;

    public string Summary() =>
        FormattableString.Invariant(
            $"bench: frames={_count} p50={Percentile(50):F2}ms p90={Percentile(90):F2}ms p99={Percentile(99):F2}ms max={Percentile(100):F2}ms fps={Fps:F1} alloc/frame={(_count == 0 ? 0 : AllocatedBytes / _count)}B");
}
