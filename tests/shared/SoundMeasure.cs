/*
 * Turns raw samples into figures that can be compared: level in decibels, mean offset, and where
 * the energy sits in frequency. RmsDb and PeakDb finish in Db, while BandShare and PeakHz start
 * from PowerSpectrum, which pads the clip and hands it to Fft. SmallSpeaker returns a filtered
 * copy that the other measures can take in turn.
 */
using System.Numerics;

namespace Kelvane.Testing;

/// <summary>Level and spectrum measures of a clip, as a sound editor would take them.</summary>
public static class SoundMeasure
{
    /// <summary>
    /// The floor keeps silence finite: 0 gives -180 dB, 0.5 about -6 dB and 1 gives 0 dB.
    /// </summary>
    public static float Db(double linear) => 20f * MathF.Log10(MathF.Max((float)linear, 1e-9f));

    public static float RmsDb(ReadOnlySpan<float> s, float gain = 1f)
    {
        double sum = 0;
        foreach (float v in s) sum += (double)v * v;
        return Db(gain * Math.Sqrt(sum / s.Length));
    }

    public static float PeakDb(ReadOnlySpan<float> s)
    {
        float m = 0f;
        foreach (float v in s) m = MathF.Max(m, MathF.Abs(v));
        return Db(m);
    }

    public static float Mean(ReadOnlySpan<float> s)
    {
        double sum = 0;
        foreach (float v in s) sum += v;
        return (float)(sum / s.Length);
    }

    /// <summary>A small speaker, roughly: a 2nd-order Butterworth high-pass at 150 Hz.</summary>
    public static float[] SmallSpeaker(ReadOnlySpan<float> s, int rate = 44100)
    {
        // The tangent prewarps the corner, so the digital filter is 3 dB down at 150 Hz itself.
        double w = Math.Tan(Math.PI * 150.0 / rate), q = Math.Sqrt(0.5);
        double norm = 1 / (1 + w / q + w * w);
        double b0 = norm, b1 = -2 * norm, b2 = norm, a1 = 2 * (w * w - 1) * norm, a2 = (1 - w / q + w * w) * norm;
        var y = new float[s.Length];
        double x1 = 0, x2 = 0, y1 = 0, y2 = 0;
        for (int i = 0; i < s.Length; i++)
        {
            double x = s[i], o = b0 * x + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2;
            x2 = x1; x1 = x; y2 = y1; y1 = o;
            y[i] = (float)o;
        }
        return y;
    }

    /// <summary>Share of the clip's energy between <paramref name="lo"/> and <paramref name="hi"/> Hz (0..1).</summary>
    public static double BandShare(ReadOnlySpan<float> s, float lo, float hi, int rate = 44100)
    {
        var power = PowerSpectrum(s);
        double binHz = rate / 2.0 / (power.Length - 1), band = 0, total = 0;
        for (int k = 0; k < power.Length; k++)
        {
            total += power[k];
            double f = k * binHz;
            // Half-open, so two bands sharing an edge never both count the bin on it.
            if (f >= lo && f < hi) band += power[k];
        }
        return band / total;
    }

    /// <summary>The frequency of the strongest bin.</summary>
    public static float PeakHz(ReadOnlySpan<float> s, int rate = 44100)
    {
        var power = PowerSpectrum(s);
        // Bin 0 is skipped so that a constant offset cannot win.
        int best = 1;
        for (int k = 1; k < power.Length; k++)
            if (power[k] > power[best]) best = k;
        return (float)(best * rate / 2.0 / (power.Length - 1));
    }

    /// <summary>
    /// Zero-pads to a power of two, which Fft needs, and keeps bins 0 to n/2 because real input
    /// mirrors the rest: 1000 samples give n = 1024 and 513 bins.
    /// </summary>
    private static double[] PowerSpectrum(ReadOnlySpan<float> s)
    {
        int n = 1;
        while (n < s.Length) n <<= 1;
        var a = new Complex[n];
        for (int i = 0; i < s.Length; i++) a[i] = s[i];
        Fft(a);
        var p = new double[n / 2 + 1];
        for (int k = 0; k <= n / 2; k++) p[k] = a[k].Magnitude * a[k].Magnitude;
        return p;
    }

    private static void Fft(Complex[] a)
    {
        int n = a.Length;
        // Reorders by bit-reversed index, with j counting from the top bit down: for n = 8, i = 1
        // swaps with j = 4. The i < j test stops a pair being swapped back.
        for (int i = 1, j = 0; i < n; i++)
        {
            int bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1) j ^= bit;
            j ^= bit;
            if (i < j) (a[i], a[j]) = (a[j], a[i]);
        }
        for (int len = 2; len <= n; len <<= 1)
        {
            var w = Complex.FromPolarCoordinates(1, -2 * Math.PI / len);
            for (int i = 0; i < n; i += len)
            {
                var wk = Complex.One;
                for (int k = 0; k < len / 2; k++)
                {
                    var u = a[i + k];
                    var v = a[i + k + len / 2] * wk;
                    a[i + k] = u + v;
                    a[i + k + len / 2] = u - v;
                    wk *= w;
                }
            }
        }
    }
}
