namespace Kelvane.Content;

/// <summary>
/// Synthesizes the game's sounds at start-up: a click, a one-second engine rev, a crash
/// and a music loop. Everything is deterministic and takes a few milliseconds, except the
/// music, which is meant for a background thread.
/// </summary>
public static class SoundSynth
{
    public const int SampleRate = 44100;

    public static SoundData[] All()
    {
        var music = Task.Run(Music);
        return [Click(), Gas(), Crash(), music.Result];
    }

    /// <summary>A short soft pop (60 ms): a falling sine with a tiny breath of noise.</summary>
    public static SoundData Click()
    {
        int n = SampleRate * 60 / 1000;
        var s = new float[n];
        var noise = new Noise(11u);
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SampleRate;
            float f = 500f + 600f * MathF.Exp(-t / 0.01f);
            phase += 2 * Math.PI * f / SampleRate;
            float env = MathF.Min(1f, t / 0.002f) * MathF.Exp(-t / 0.013f);
            s[i] = env * (MathF.Sin((float)phase) + 0.08f * noise.Next());
        }
        FadeEdges(s, 0.001f, 0.01f);
        Normalize(s, 0.5f);
        return new SoundData("click", s, SampleRate);
    }

    /// <summary>
    /// One second of engine rev: the firing rate climbs, peaks and settles; harmonics give
    /// the buzz and noise bursts in time with the firing give the combustion rasp.
    /// </summary>
    public static SoundData Gas()
    {
        int n = SampleRate;
        var s = new float[n];
        var noise = new Noise(23u);
        double phase = 0;
        float lp = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)n;
            float f = t < 0.45f
                ? 38f + (96f - 38f) * Smooth(t / 0.45f)
                : 96f - (96f - 58f) * Smooth((t - 0.45f) / 0.55f);
            phase += 2 * Math.PI * f / SampleRate;
            float ph = (float)(phase % (2 * Math.PI));
            float tone = 0f;
            for (int k = 1; k <= 8; k++) tone += MathF.Sin(ph * k) / k * ((k & 1) == 1 ? 1f : 0.6f);
            float burst = 0.5f + 0.5f * MathF.Cos(ph);
            burst *= burst;
            burst *= burst;
            lp += 0.25f * (noise.Next() - lp);
            float load = 0.6f + 0.4f * MathF.Sin(MathF.PI * MathF.Min(1f, t / 0.9f));
            s[i] = load * (0.55f * tone + 0.9f * lp * burst);
        }
        FadeEdges(s, 0.01f, 0.08f);
        Normalize(s, 0.6f);
        return new SoundData("gas", s, SampleRate);
    }

    /// <summary>A heavy thud followed by a decaying metallic rattle (0.8 s).</summary>
    public static SoundData Crash()
    {
        int n = SampleRate * 8 / 10;
        var s = new float[n];
        var noise = new Noise(37u);
        double phase = 0;
        float lp = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SampleRate;
            float f = 35f + 85f * MathF.Exp(-t / 0.05f);
            phase += 2 * Math.PI * f / SampleRate;
            lp += 0.12f * (noise.Next() - lp);
            s[i] = MathF.Sin((float)phase) * MathF.Exp(-t * 7f) + 1.4f * lp * MathF.Exp(-t * 22f);
        }
        // Rattle: loose parts hitting each other, sparser and softer as they settle.
        var dice = new Noise(41u);
        float[] partials = [1230f, 1875f, 2710f, 3390f];
        float at = 0.06f;
        for (int hit = 0; at < 0.72f; hit++)
        {
            float amp = 0.35f * MathF.Exp(-at * 3.2f) * (0.6f + 0.4f * MathF.Abs(dice.Next()));
            float detune = 1f + 0.08f * dice.Next();
            int start = (int)(at * SampleRate);
            int len = Math.Min(n - start, SampleRate / 12);
            for (int j = 0; j < len; j++)
            {
                float tt = j / (float)SampleRate;
                float v = 0f;
                for (int p = 0; p < partials.Length; p++) v += MathF.Sin(MathF.Tau * partials[p] * detune * tt) / (p + 1);
                s[start + j] += amp * MathF.Exp(-tt * 70f) * (v + 0.6f * noise.Next() * MathF.Exp(-tt * 300f));
            }
            at += 0.025f + 0.05f * MathF.Abs(dice.Next()) + hit * 0.004f;
        }
        FadeEdges(s, 0.0005f, 0.05f);
        Normalize(s, 0.8f);
        return new SoundData("crash", s, SampleRate);
    }

    /// <summary>The cheerful music loop; see <see cref="MusicLoop"/>.</summary>
    public static SoundData Music() => MusicLoop.Render();

    internal static float Smooth(float x)
    {
        x = Math.Clamp(x, 0f, 1f);
        return x * x * (3f - 2f * x);
    }

    internal static void FadeEdges(float[] s, float inSeconds, float outSeconds)
    {
        int a = Math.Min(s.Length, (int)(inSeconds * SampleRate));
        int b = Math.Min(s.Length, (int)(outSeconds * SampleRate));
        for (int i = 0; i < a; i++) s[i] *= i / (float)a;
        for (int i = 0; i < b; i++) s[s.Length - 1 - i] *= i / (float)b;
    }

    internal static void Normalize(float[] s, float peak)
    {
        float max = 0f;
        foreach (float v in s) max = MathF.Max(max, MathF.Abs(v));
        if (max <= 0f) return;
        float k = peak / max;
        for (int i = 0; i < s.Length; i++) s[i] *= k;
    }
}
