using System.Runtime.InteropServices;

namespace Kelvane.Content.Sound;

/// <summary>
/// A 32-second loop at 120 beats a minute in C major: bouncy bass, off-beat chord stabs,
/// a lead tune and light drums. A beat is exactly 22,050 samples, so the 16 bars fill the
/// buffer to the sample; notes that ring past the end are folded back onto the start, which
/// makes the loop's end flow into its beginning without a seam.
/// </summary>
internal static class MusicLoop
{
    public const int Rate = SoundSynth.SampleRate;
    public const int Beat = Rate / 2;
    public const int Bars = 16;
    public const int Length = Bars * 4 * Beat;

    // Chord roots as MIDI notes with their quality (true = major).
    private static readonly (int Root, bool Major)[] Chords =
    [
        (48, true), (43, true), (45, false), (41, true), (48, true), (43, true), (41, true), (43, true),
        (41, true), (43, true), (40, false), (45, false), (41, true), (43, true), (48, true), (43, true),
    ];

    // Melody as (beat offset in eighths, length in eighths, scale degree above C5; −99 = rest), per bar.
    private static readonly int[][] Tune =
    [
        [0, 2, 4, 2, 2, 2, 4, 1, 2, 5, 1, 4, 6, 2, 2],
        [0, 3, 1, 3, 1, 4, 4, 2, 2, 6, 2, 1],
    ];

    /// <summary>The loop as 32-bit samples, for export and analysis.</summary>
    public static SoundData Render()
    {
        var mix = new float[Length];
        RenderInto(mix);
        return new SoundData("music", mix, Rate);
    }

    /// <summary>
    /// The loop as the game plays it, in 16 bits: the same samples as <see cref="Render"/>
    /// rounded, mixed in a buffer outside the managed heap that is freed the moment the clip
    /// is made. The mix is the largest array of the start-up by far; on the heap it would
    /// stay committed as garbage until the collector next ran and gave the space back.
    /// </summary>
    public static unsafe Kelvane.Platform.AudioClip RenderClip()
    {
        float* buffer = (float*)NativeMemory.AllocZeroed((nuint)Length, sizeof(float));
        try
        {
            var mix = new Span<float>(buffer, Length);
            RenderInto(mix);
            return Kelvane.Platform.AudioClip.Create("music", SoundData.To16(mix), 1, Rate);
        }
        finally
        {
            NativeMemory.Free(buffer);
        }
    }

    private static void RenderInto(Span<float> mix)
    {
        // Each track adds into the mix at its own level: the loop is long, and a buffer of it
        // per track, or even one scratch buffer, would add megabytes to the start-up's peak
        // for a sound that starts late.
        float[] gains = [0.9f, 0.45f, 0.55f, 0.6f];
        for (int t = 0; t < gains.Length; t++)
        {
            var track = new Track(mix, gains[t]);
            switch (t)
            {
                case 0: Bass(track); break;
                case 1: Stabs(track); break;
                case 2: Lead(track); break;
                default: Drums(track); break;
            }
        }
        SoundSynth.Level(mix, SoundMix.MusicRms, SoundMix.MusicPeak);
    }

    private static float Hz(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    private static readonly int[] Major = [0, 2, 4, 5, 7, 9, 11];

    private static int Degree(int d)
    {
        int oct = (int)MathF.Floor(d / 7f);
        int idx = d - oct * 7;
        return 72 + 12 * oct + Major[idx];
    }

    /// <summary>One track's way into the mix: every sample it adds is scaled by the track's level.</summary>
    private readonly ref struct Track(Span<float> mix, float gain)
    {
        private readonly Span<float> _mix = mix;
        public void Add(int at, float sample) => _mix[at] += gain * sample;
    }

    /// <summary>Adds a note into the loop, wrapping its tail around to the start.</summary>
    private static void Note(Track track, int start, float seconds, float hz, float amp, float attack, float decay, Func<float, float> wave)
    {
        int len = (int)(seconds * Rate);
        float step = MathF.Tau * hz / Rate;
        float release = MathF.Min(0.02f, seconds * 0.3f);
        for (int j = 0; j < len; j++)
        {
            float t = j / (float)Rate;
            float env = MathF.Min(1f, t / attack) * MathF.Exp(-t * decay);
            float tail = seconds - t;
            if (tail < release) env *= tail / release;
            int k = start + j;
            if (k >= Length) k -= Length;
            track.Add(k, amp * env * wave(step * j));
        }
    }

    private static float Triangle(float ph)
    {
        float x = ph / MathF.Tau;
        x -= MathF.Floor(x);
        return 4f * MathF.Abs(x - 0.5f) - 1f;
    }

    private static void Bass(Track track)
    {
        for (int bar = 0; bar < Bars; bar++)
        {
            int root = Chords[bar].Root - 12;
            int b0 = bar * 4 * Beat;
            // Root on the beat, the octave bouncing on the off-beats.
            int[] pattern = [0, 12, 0, 7, 0, 12, 7, 12];
            for (int e = 0; e < 8; e++)
            {
                float hz = Hz(root + pattern[e]);
                // Strong low harmonics: a laptop speaker that cannot play the root still
                // plays its overtones, and the ear hears the bass line from them.
                Note(track, b0 + e * Beat / 2, 0.23f, hz, e % 2 == 0 ? 0.9f : 0.6f, 0.004f, 6f, BassWave);
            }
        }
    }

    private static float BassWave(float ph) =>
        0.5f * MathF.Sin(ph) + 0.45f * MathF.Sin(2f * ph) + 0.35f * MathF.Sin(3f * ph) + 0.22f * MathF.Sin(4f * ph)
        + 0.12f * MathF.Sin(5f * ph) + 0.1f * Triangle(2f * ph);

    private static void Stabs(Track track)
    {
        for (int bar = 0; bar < Bars; bar++)
        {
            var (root, major) = Chords[bar];
            int[] chord = [root + 12, root + 12 + (major ? 4 : 3), root + 19];
            int b0 = bar * 4 * Beat;
            for (int beat = 0; beat < 4; beat++)
            {
                int at = b0 + beat * Beat + Beat / 2;
                foreach (int m in chord)
                {
                    Note(track, at, 0.16f, Hz(m), 0.33f, 0.003f, 14f,
                        ph => MathF.Sin(ph) + 0.35f * MathF.Sin(2f * ph) + 0.18f * MathF.Sin(3f * ph));
                }
            }
        }
    }

    private static void Lead(Track track)
    {
        // Phrases: A A' B A'' over four bars each; each bar draws on its chord's tones.
        for (int bar = 0; bar < Bars; bar++)
        {
            int phrase = bar / 4, inPhrase = bar % 4;
            if (phrase == 2 && inPhrase == 3) continue; // a breath before the last phrase
            var pattern = Tune[(inPhrase + (phrase == 2 ? 1 : 0)) % 2];
            var (root, major) = Chords[bar];
            int chordDegree = DegreeOf(root);
            int b0 = bar * 4 * Beat;
            for (int k = 0; k + 2 < pattern.Length; k += 3)
            {
                int at = pattern[k], len = pattern[k + 1], deg = pattern[k + 2];
                if (deg == -99) continue;
                // Lift the tune by the chord so it follows the harmony; phrase B sits higher.
                int d = (deg % 3) * 2 + chordDegree + (phrase == 2 ? 2 : 0) + (deg > 4 ? 1 : 0);
                float hz = Hz(Degree(d));
                float seconds = len * Beat / 2f / Rate - 0.02f;
                Note(track, b0 + at * Beat / 2, seconds, hz, 0.5f, 0.01f, 1.8f,
                    ph => Square(ph) * 0.5f + 0.5f * MathF.Sin(ph));
                _ = major;
            }
        }
    }

    private static int DegreeOf(int midi)
    {
        int pc = ((midi % 12) + 12) % 12;
        for (int i = 0; i < Major.Length; i++)
        {
            if (Major[i] == pc) return i;
        }
        return 0;
    }

    private static float Square(float ph) =>
        MathF.Sin(ph) + MathF.Sin(3f * ph) / 3f + MathF.Sin(5f * ph) / 5f;

    private static void Drums(Track track)
    {
        var noise = new Noise(97u);
        for (int beat = 0; beat < Bars * 4; beat++)
        {
            int at = beat * Beat;
            if (beat % 2 == 0) Kick(track, at);
            else Snare(track, at, ref noise);
            for (int h = 0; h < 2; h++) Hat(track, at + h * Beat / 2, h == 0 ? 0.25f : 0.4f, ref noise);
        }
    }

    private static void Kick(Track track, int at)
    {
        int len = (int)(0.18f * Rate);
        double ph = 0;
        for (int j = 0; j < len; j++)
        {
            float t = j / (float)Rate;
            ph += MathF.Tau * (48f + 90f * MathF.Exp(-t * 30f)) / Rate;
            float env = MathF.Min(1f, t / 0.002f) * MathF.Exp(-t * 16f) * MathF.Min(1f, (len - j) / 200f);
            // The beater's knock and click carry the beat where the boom cannot be heard.
            float knock = 0.45f * MathF.Sin(2f * (float)ph) * MathF.Exp(-t * 40f) + 0.25f * MathF.Sin(MathF.Tau * 3200f * t) * MathF.Exp(-t * 350f);
            track.Add((at + j) % Length, env * MathF.Sin((float)ph) + MathF.Min(1f, t / 0.0005f) * knock);
        }
    }

    private static void Snare(Track track, int at, ref Noise noise)
    {
        int len = (int)(0.14f * Rate);
        float hp = 0f, prev = 0f;
        for (int j = 0; j < len; j++)
        {
            float t = j / (float)Rate;
            float x = noise.Next();
            hp = 0.7f * (hp + x - prev);
            prev = x;
            float env = MathF.Min(1f, t / 0.001f) * MathF.Exp(-t * 28f) * MathF.Min(1f, (len - j) / 200f);
            track.Add((at + j) % Length, env * (0.45f * hp + 0.3f * MathF.Sin(MathF.Tau * 185f * t)));
        }
    }

    private static void Hat(Track track, int at, float amp, ref Noise noise)
    {
        int len = (int)(0.04f * Rate);
        float prev = 0f;
        for (int j = 0; j < len; j++)
        {
            float t = j / (float)Rate;
            float x = noise.Next();
            float hp = x - prev;
            prev = x;
            float env = MathF.Min(1f, t / 0.0005f) * MathF.Exp(-t * 90f) * MathF.Min(1f, (len - j) / 100f);
            track.Add((at + j) % Length, amp * 0.3f * env * hp);
        }
    }
}
