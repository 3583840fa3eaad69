namespace Kelvane.Content.Sound;

/// <summary>
/// Synthesizes the game's sounds at start-up: a click, engine revs, a crash and a music loop.
/// Everything is deterministic and the effects take a few milliseconds; the music is meant
/// for a background thread. Levels follow <see cref="SoundMix"/>.
/// </summary>
public static class SoundSynth
{
    public const int SampleRate = 44100;

    /// <summary>Engine revs made, each a little different; the game plays them in turn.</summary>
    public const int GasTakes = 4;

    /// <summary>Every clip: the click, the engine revs ("gas", "gas2", ...), the crash and the music.</summary>
    public static SoundData[] All()
    {
        var music = Task.Run(Music);
        var list = new List<SoundData> { Click() };
        for (int i = 0; i < GasTakes; i++) list.Add(Gas(i));
        list.Add(Crash());
        list.Add(EngineLoop());
        list.Add(Thump());
        list.Add(music.Result);
        return [.. list];
    }

    /// <summary>A short soft pop (60 ms): a falling sine with a tiny breath of noise and a bright edge.</summary>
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
            float edge = MathF.Exp(-t / 0.003f);
            s[i] = env * (MathF.Sin((float)phase) + 0.08f * noise.Next()) + 0.12f * edge * MathF.Sin(MathF.Tau * 2600f * t);
        }
        FadeEdges(s, 0.001f, 0.01f);
        Level(s, SoundMix.ClickRms, SoundMix.ClickPeak);
        return new SoundData("click", s, SampleRate);
    }

    /// <summary>The first engine rev.</summary>
    public static SoundData Gas() => Gas(0);

    /// <summary>
    /// One second of engine rev: the firing rate climbs, peaks and settles. Every firing is a
    /// short pressure pulse, a little early or late and a little stronger or weaker than the
    /// last, ringing the exhaust's body (300-800 Hz) and the engine's metal (1.5-2.5 kHz) over
    /// the low thump of its fundamental. Take <paramref name="take"/> shifts the rev's peak,
    /// the resonances and the firings a little, so repeated revs do not sound stamped.
    /// </summary>
    public static SoundData Gas(int take)
    {
        int n = SampleRate;
        var s = new float[n];
        var dice = new Noise((uint)(23 + 7919 * take));
        float Vary(float amount) => 1f + amount * dice.Next();
        float peakHz = 96f * Vary(0.05f);
        float peakAt = 0.45f + 0.04f * dice.Next();
        float settleHz = 58f * Vary(0.05f);
        float tone = Vary(0.04f);
        var body = new[]
        {
            (Hz: 340f * tone, Bw: 110f, Gain: 0.9f),
            (Hz: 560f * tone, Bw: 150f, Gain: 1.0f),
            (Hz: 760f * tone, Bw: 180f, Gain: 0.6f),
            (Hz: 1750f * tone, Bw: 260f, Gain: 0.55f),
            (Hz: 2250f * tone, Bw: 300f, Gain: 0.4f),
        };
        var res = new Resonator[body.Length];
        for (int k = 0; k < body.Length; k++) res[k] = new Resonator(body[k].Hz, body[k].Bw);
        var noise = new Noise((uint)(101 + 31 * take));

        double phase = 0;
        double nextFire = 0;
        float fireAmp = 1f, pulseAge = 1e9f;
        float hiss = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)n;
            float f = t < peakAt
                ? 38f + (peakHz - 38f) * Smooth(t / peakAt)
                : peakHz - (peakHz - settleHz) * Smooth((t - peakAt) / (1f - peakAt));
            float load = 0.6f + 0.4f * MathF.Sin(MathF.PI * MathF.Min(1f, t / 0.9f));

            // Firings: each interval and strength jitters a few per cent, as a real engine's do.
            phase += f / SampleRate;
            if (phase >= nextFire)
            {
                nextFire += 1.0 + 0.05 * dice.Next();
                fireAmp = load * Vary(0.18f);
                pulseAge = 0f;
            }
            // A push and the pull behind it: the pulse carries no net pressure, so no offset builds up.
            float pulse = pulseAge < 0.0008f ? fireAmp * MathF.Sin(MathF.Tau * pulseAge / 0.0008f) : 0f;
            float rasp = pulseAge < 0.004f ? fireAmp * noise.Next() * (1f - pulseAge / 0.004f) : 0f;
            pulseAge += 1f / SampleRate;

            float ring = 0f;
            for (int k = 0; k < res.Length; k++) ring += body[k].Gain * res[k].Step(k < 3 ? pulse : 0.5f * pulse + 1.5f * rasp);

            // The low end the firings make on a big speaker: the fundamental and a few harmonics.
            float ph = MathF.Tau * (float)(phase % 1.0);
            float low = MathF.Sin(ph) + 0.5f * MathF.Sin(2f * ph) + 0.3f * MathF.Sin(3f * ph);
            hiss += 0.3f * (noise.Next() - hiss);
            s[i] = 0.18f * load * low + 6f * ring + 0.02f * load * hiss;
        }
        RemoveDc(s);
        Level(s, SoundMix.GasRms, SoundMix.GasPeak);
        FadeEdges(s, 0.01f, 0.08f);
        return new SoundData(take == 0 ? "gas" : $"gas{take + 1}", s, SampleRate);
    }

    /// <summary>
    /// A crash (0.8 s): the bike's frame hits the ground (a body of resonances at 150-400 Hz
    /// with a short thud under it), plastic and gravel crunch (2-5 kHz), then loose parts
    /// rattle, each hit ringing its own few partials, sparser and softer as they settle.
    /// </summary>
    public static SoundData Crash()
    {
        int n = SampleRate * 8 / 10;
        var s = new float[n];
        var noise = new Noise(37u);
        var body = new[] { new Resonator(175f, 45f), new Resonator(255f, 60f), new Resonator(330f, 70f), new Resonator(410f, 90f) };
        float[] bodyGain = [1f, 0.9f, 0.75f, 0.5f];
        var crunchA = new Resonator(2600f, 1400f);
        var crunchB = new Resonator(4100f, 1800f);
        var grains = new Noise(53u);
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SampleRate;
            float hit = noise.Next() * MathF.Exp(-t * 60f);
            float ring = 0f;
            for (int k = 0; k < body.Length; k++) ring += bodyGain[k] * body[k].Step(hit);
            float thudHz = 60f + 70f * MathF.Exp(-t / 0.03f);
            phase += 2 * Math.PI * thudHz / SampleRate;
            float thud = MathF.Sin((float)phase) * MathF.Exp(-t * 14f);
            // Crunch: crackling grains, dense at the impact and thinning out.
            float grain = MathF.Abs(grains.Next()) > 0.55f + 2.2f * t ? grains.Next() : 0f;
            float crunch = crunchA.Step(grain) + 0.8f * crunchB.Step(grain);
            s[i] = 9f * ring * (0.35f + 0.65f * MathF.Exp(-t * 5f)) + 0.22f * thud + 1.2f * crunch * MathF.Exp(-t * 9f);
        }

        var dice = new Noise(41u);
        float at = 0.06f;
        Span<float> partials = stackalloc float[4];
        Span<float> weights = stackalloc float[4];
        for (int hitNo = 0; at < 0.72f; hitNo++)
        {
            float amp = 0.16f * MathF.Exp(-at * 3.2f) * (0.6f + 0.4f * MathF.Abs(dice.Next()));
            // Every part that hits is another part: its own partials and its own ring time.
            int count = 3 + (int)(2f * MathF.Abs(dice.Next()));
            float baseHz = 900f + 1700f * MathF.Abs(dice.Next());
            for (int p = 0; p < count; p++)
            {
                partials[p] = baseHz * (1f + p * (0.9f + 0.8f * MathF.Abs(dice.Next())));
                // Ringing far up reads as a whistle, not as loose metal.
                weights[p] = partials[p] > 7000f ? 0f : 1f / (1f + p * (0.5f + MathF.Abs(dice.Next())));
            }
            float decay = 45f + 70f * MathF.Abs(dice.Next());
            int start = (int)(at * SampleRate);
            int len = Math.Min(n - start, SampleRate / 10);
            for (int j = 0; j < len; j++)
            {
                float tt = j / (float)SampleRate;
                float v = 0f;
                for (int p = 0; p < count; p++) v += weights[p] * MathF.Sin(MathF.Tau * partials[p] * tt);
                s[start + j] += amp * MathF.Exp(-tt * decay) * (v + 0.6f * noise.Next() * MathF.Exp(-tt * 300f));
            }
            at += 0.025f + 0.05f * MathF.Abs(dice.Next()) + hitNo * 0.004f;
        }
        RemoveDc(s);
        Level(s, SoundMix.CrashRms, SoundMix.CrashPeak);
        FadeEdges(s, 0.0005f, 0.05f);
        return new SoundData("crash", s, SampleRate);
    }

    /// <summary>Length of the engine loop: whole cycles of its 50 Hz firing and of the 25 Hz lope under it.</summary>
    public const float EngineLoopSeconds = 0.4f;

    /// <summary>
    /// The running engine held on the gas (0.4 s, loops without a seam): the firing at 50 Hz
    /// and its harmonics up to 2.5 kHz, shaped by the exhaust's body (boosts near 350 and
    /// 600 Hz), with the uneven lope of alternate firings. Every partial makes whole cycles
    /// in the loop, so its end runs into its start; the player bends its pitch with the
    /// rear wheel's speed.
    /// </summary>
    public static SoundData EngineLoop()
    {
        int n = (int)(EngineLoopSeconds * SampleRate);
        var s = new float[n];
        const float f0 = 50f;
        var dice = new Noise(71u);
        for (int k = 1; k <= 50; k++)
        {
            float hz = k * f0;
            float body = 1f + 1.6f * Bump(hz, 350f, 120f) + 1.2f * Bump(hz, 600f, 160f) + 0.5f * Bump(hz, 1800f, 400f);
            float amp = body / MathF.Pow(k, 0.8f);
            float phase = MathF.PI * dice.Next();
            for (int i = 0; i < n; i++) s[i] += amp * MathF.Sin(MathF.Tau * hz * i / SampleRate + phase);
        }
        // Alternate firings a little weaker: the lope of a single-cylinder four-stroke.
        for (int i = 0; i < n; i++) s[i] *= 1f + 0.18f * MathF.Sin(MathF.Tau * 25f * i / SampleRate);
        Level(s, SoundMix.EngineRms, SoundMix.GasPeak);
        return new SoundData("engine", s, SampleRate);
    }

    /// <summary>
    /// A landing (0.3 s): a soft low thud whose pitch falls from 95 to 45 Hz, rounded off so
    /// it carries its own harmonics (a laptop's speaker, deaf below 150 Hz, still gives the
    /// ear the thud's pitch from them), the knock of the frame and the tyres' bodies
    /// (190-420 Hz) and the tyres' short scuff on top. The player scales its volume with the
    /// impact.
    /// </summary>
    public static SoundData Thump()
    {
        int n = SampleRate * 3 / 10;
        var s = new float[n];
        var noise = new Noise(83u);
        var scuff = new Resonator(180f, 140f);
        var tread = new Resonator(900f, 700f);
        var knock = new[] { new Resonator(190f, 40f), new Resonator(285f, 55f), new Resonator(420f, 80f) };
        float[] knockGain = { 1.0f, 0.8f, 0.5f };
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SampleRate;
            float hz = 45f + 50f * MathF.Exp(-t / 0.04f);
            phase += 2 * Math.PI * hz / SampleRate;
            float env = MathF.Min(1f, t / 0.003f) * MathF.Exp(-t * 16f);
            // Driven hard into a soft limit: odd harmonics at 3 and 5 times the pitch.
            float thud = MathF.Tanh(3f * MathF.Sin((float)phase)) * 0.8f;
            float strike = noise.Next() * MathF.Exp(-t * 200f);
            float body = 0f;
            for (int k = 0; k < knock.Length; k++) body += knockGain[k] * knock[k].Step(strike);
            s[i] = env * thud + 75f * body * MathF.Exp(-t * 14f) + 2.5f * scuff.Step(noise.Next() * MathF.Exp(-t * 60f))
                + 0.6f * tread.Step(noise.Next() * MathF.Exp(-t * 90f));
        }
        RemoveDc(s);
        Level(s, SoundMix.ThumpRms, SoundMix.GasPeak);
        FadeEdges(s, 0.0005f, 0.05f);
        return new SoundData("thump", s, SampleRate);
    }

    private static float Bump(float hz, float centre, float width)
    {
        float d = (hz - centre) / width;
        return MathF.Exp(-d * d);
    }

    /// <summary>The cheerful music loop; see <see cref="MusicLoop"/>.</summary>
    public static SoundData Music() => MusicLoop.Render();

    /// <summary>The music loop as the game holds it: <see cref="Music"/> rounded to 16 bits, made without a managed copy at full precision.</summary>
    public static Kelvane.Platform.AudioClip MusicClip() => MusicLoop.RenderClip();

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

    /// <summary>A gentle high-pass at 20 Hz: keeps the waveform centred on zero.</summary>
    internal static void RemoveDc(float[] s)
    {
        float k = MathF.Exp(-MathF.Tau * 20f / SampleRate);
        float prevX = 0f, y = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float x = s[i];
            y = x - prevX + k * y;
            prevX = x;
            s[i] = y;
        }
    }

    /// <summary>
    /// Scales to an RMS level (dBFS); peaks that would pass <paramref name="peakDb"/> are
    /// rounded off softly (a few transients at most, so the level stays where it was set).
    /// </summary>
    internal static void Level(Span<float> s, float rmsDb, float peakDb)
    {
        float ceiling = MathF.Pow(10f, peakDb / 20f);
        float knee = 0.7f * ceiling;
        for (int pass = 0; pass < 3; pass++)
        {
            double sum = 0;
            foreach (float v in s) sum += v * v;
            if (sum <= 0) return;
            float k = MathF.Pow(10f, rmsDb / 20f) / MathF.Sqrt((float)(sum / s.Length));
            for (int i = 0; i < s.Length; i++)
            {
                float v = s[i] * k, a = MathF.Abs(v);
                if (a > knee) v = MathF.CopySign(knee + (ceiling - knee) * MathF.Tanh((a - knee) / (ceiling - knee)), v);
                s[i] = v;
            }
        }
        // Rounding off lopsided peaks leaves a trace of offset; a constant shift takes it out
        // (and keeps a loop's seam as it was).
        double mean = 0;
        foreach (float v in s) mean += v;
        float dc = (float)(mean / s.Length);
        for (int i = 0; i < s.Length; i++) s[i] -= dc;
    }
}
