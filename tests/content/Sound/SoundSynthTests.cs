/*
 * Synthesizes the game's clips and measures their samples, so a change to a synthesis formula
 * fails here when it alters loudness, spectrum, loop seams or timing. The tests down to the crash
 * pitches read one shared set of clips through Samples, and the level tests go through Heard,
 * which adds the music player's volume. The measuring itself (RMS, peak, band share, small-speaker
 * filter) comes from SoundMeasure. The last tests call SoundSynth directly, because they compare
 * separate syntheses and the conversion to engine clips.
 */
using Kelvane.Content.Sound;

using static Kelvane.Testing.SoundMeasure;

namespace Kelvane.Content.Tests.Sound;

/// <summary>The synthesized clips measured as a sound designer would: levels, spectrum, offset, seams.</summary>
public class SoundSynthTests
{
    /// <summary>
    /// Built on first use and then shared by the tests, so a test must only read the arrays.
    /// ToDictionary throws if two clips carry the same name.
    /// </summary>
    private static readonly Lazy<Dictionary<string, SoundData>> Clips = new(() => SoundSynth.All().ToDictionary(s => s.Name));

    private static float[] Samples(string name) => Clips.Value[name].Samples;

    public static TheoryData<string> Names => new(SoundSynth.All().Select(s => s.Name));

    /// <summary>The level a player hears: the music plays at its player's volume.</summary>
    private static float Heard(string name) => RmsDb(Samples(name), name == "music" ? SoundMix.MusicVolume : 1f);

    [Fact]
    public void All_holds_the_click_every_engine_take_the_crash_and_the_music()
    {
        // The order counts as well as the names: a dictionary that has only been added to lists
        // its keys in the order they were added.
        Assert.Equal(["click", "gas", "gas2", "gas3", "gas4", "crash", "engine", "thump", "music"], Clips.Value.Keys);
        Assert.All(Clips.Value.Values, s => Assert.Equal(44100, s.SampleRate));
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Every_clip_is_finite_centred_and_under_its_peak_and_one_shots_begin_and_end_in_silence(string name)
    {
        var s = Samples(name);
        Assert.All(s, v => Assert.True(float.IsFinite(v)));
        Assert.InRange(Mean(s), -1e-3f, 1e-3f);
        // Ceilings are in dBFS. The gas takes, the engine loop and the thump fall through to
        // GasPeak, so a new clip is held to that one unless it gets its own arm.
        float ceiling = name switch
        {
            "click" => SoundMix.ClickPeak,
            "crash" => SoundMix.CrashPeak,
            "music" => SoundMix.MusicPeak,
            _ => SoundMix.GasPeak,
        };
        Assert.True(PeakDb(s) <= ceiling + 0.05f, $"{name} peaks at {PeakDb(s):0.0} dBFS, over {ceiling}");
        // The two loops are left out because they run end into start and need not be silent there;
        // their seam has its own test.
        if (name is not ("music" or "engine"))
        {
            Assert.True(MathF.Abs(s[0]) < 0.01f && MathF.Abs(s[^1]) < 0.01f, $"{name} starts or ends with a jump");
        }
    }

    [Theory]
    [InlineData("click", -26f, -24f)]
    [InlineData("gas", -19f, -17f)]
    [InlineData("gas3", -19f, -17f)]
    [InlineData("crash", -16.5f, -14f)]
    [InlineData("music", -27f, -24f)]
    public void Levels_sit_in_their_range_of_the_mix(string name, float min, float max) => Assert.InRange(Heard(name), min, max);

    [Fact]
    public void The_crash_leads_the_mix_the_click_sits_well_under_it_and_the_music_under_the_effects()
    {
        float crash = Heard("crash"), gas = Heard("gas"), click = Heard("click"), music = Heard("music");
        // Levels are in dB, so a difference is a ratio of amplitudes: 2 to 4 dB means the crash is
        // about 1.26 to 1.58 times as strong as the gas.
        Assert.InRange(crash - gas, 2f, 4f);
        Assert.InRange(crash - click, 8.5f, 11.5f);
        // The music is compared with the midpoint of the two effects in dB. With the crash at -15
        // and the gas at -18 the midpoint is -16.5, so the music must lie between -26.5 and -24.5.
        Assert.InRange((crash + gas) / 2f - music, 8f, 10f);

        // On a laptop's speakers the order holds: the crash is still the loudest effect.
        float crashSmall = RmsDb(SmallSpeaker(Samples("crash"))), gasSmall = RmsDb(SmallSpeaker(Samples("gas"))), clickSmall = RmsDb(SmallSpeaker(Samples("click")));
        Assert.True(crashSmall > gasSmall + 1f && gasSmall > clickSmall, $"small speakers: crash {crashSmall:0.0}, gas {gasSmall:0.0}, click {clickSmall:0.0} dBFS");
    }

    /// <summary>
    /// Each row is a lower bound on the share of a clip's energy in one band. Bands of the same
    /// clip overlap, as 150-22050 Hz holds 300-800 Hz, so the shares need not add up to 1.
    /// </summary>
    [Theory]
    [InlineData("click", 150f, 22050f, 0.95)]
    [InlineData("gas", 150f, 22050f, 0.85)]
    [InlineData("gas", 300f, 800f, 0.35)]
    [InlineData("gas", 1500f, 2500f, 0.04)]
    [InlineData("crash", 150f, 22050f, 0.65)]
    [InlineData("crash", 150f, 400f, 0.2)]
    [InlineData("crash", 2000f, 5000f, 0.1)]
    [InlineData("music", 150f, 22050f, 0.45)]
    [InlineData("thump", 150f, 22050f, 0.4)]  // a landing a laptop's speaker can play
    [InlineData("thump", 30f, 150f, 0.3)]     // over the low thud a big speaker gives
    public void Energy_lies_where_small_speakers_and_the_ear_find_it(string name, float lo, float hi, double minShare)
    {
        double share = BandShare(Samples(name), lo, hi);
        Assert.True(share >= minShare, $"{name}: {share:P0} of the energy at {lo}-{hi} Hz, wanted {minShare:P0}");
    }

    [Fact]
    public void The_music_bass_stays_audible_through_a_small_speaker()
    {
        var s = Samples("music");
        // Both levels are taken without the music volume, which would shift them equally and
        // cancel out in the difference.
        float loss = RmsDb(s) - RmsDb(SmallSpeaker(s));
        Assert.True(loss < 3.5f, $"the music loses {loss:0.0} dB through a 150 Hz high-pass");
    }

    [Theory]
    [InlineData("music", 44100 * 2)]   // whole bars of a 120-bpm beat
    [InlineData("engine", 44100 / 25)] // whole cycles of the engine's lope
    public void A_loop_end_runs_into_its_start_without_a_jump(string name, int period)
    {
        var s = Samples(name);
        // The length must be a whole number of periods, or the rhythm would skip at each repeat:
        // 88200 samples are 2 s, four beats at 120 bpm, and 1764 samples are 40 ms of engine.
        Assert.Equal(0, s.Length % period);
        float maxStep = 0f;
        // The largest step between neighbours inside the loop is the yardstick for the seam: a
        // jump no bigger than the waveform's own does not stand out as a click.
        for (int i = 1; i < s.Length; i++) maxStep = MathF.Max(maxStep, MathF.Abs(s[i] - s[i - 1]));
        float seam = MathF.Abs(s[0] - s[^1]);
        Assert.True(seam <= maxStep + 1e-6f, $"seam step {seam} exceeds the largest step inside the loop {maxStep}");
        // The slope carries on too: the step across the seam is like its neighbours'.
        float before = s[^1] - s[^2], across = s[0] - s[^1], after = s[1] - s[0];
        // The step across is held to the mean of the steps on either side. Steps of 0.01, 0.02 and
        // 0.03 give a difference of 0, while 0.01, 0.05 and 0.01 give 0.04 and fail.
        Assert.True(MathF.Abs(across - (before + after) / 2f) < 0.02f, $"steps {before}, {across}, {after} around the seam");
    }

    [Fact]
    public void Engine_takes_differ_from_each_other_at_one_level()
    {
        var takes = new[] { "gas", "gas2", "gas3", "gas4" }.Select(Samples).ToArray();
        for (int a = 0; a < takes.Length; a++)
        {
            for (int b = a + 1; b < takes.Length; b++)
            {
                // Normalized correlation: the dot product over the root of both energies is 1 for
                // the same waveform at any volume and near 0 for unrelated ones. Scaling a take
                // therefore cannot make it pass as different. The loop runs over the first take's
                // length, so the second must be at least as long.
                double dot = 0, ea = 0, eb = 0;
                for (int i = 0; i < takes[a].Length; i++)
                {
                    dot += takes[a][i] * takes[b][i];
                    ea += takes[a][i] * takes[a][i];
                    eb += takes[b][i] * takes[b][i];
                }
                Assert.True(dot / Math.Sqrt(ea * eb) < 0.8, $"takes {a + 1} and {b + 1} are nearly the same sound");
                Assert.InRange(RmsDb(takes[a]) - RmsDb(takes[b]), -0.5f, 0.5f);
            }
        }
    }

    [Fact]
    public void The_engine_revs_up_then_settles()
    {
        // The firing rate shows in the spacing of the pulses: count the rises of a smoothed
        // envelope in thirds of the rev; the middle third fires fastest.
        var s = Samples("gas");
        int third = s.Length / 3;
        // Counts the pulses in one third of the clip, starting at the given sample. The thresholds
        // are fractions of that third's own peak, so a louder third does not count more pulses
        // just for being loud.
        int Firings(int from)
        {
            int n = 0;
            float env = 0f;
            bool high = false;
            float peak = 0f;
            for (int i = from; i < from + third; i++) peak = MathF.Max(peak, MathF.Abs(s[i]));
            for (int i = from; i < from + third; i++)
            {
                // A one-pole smoother that moves 5 % of the way to the rectified sample each time,
                // a time constant of about 20 samples, so single wave cycles blur into pulses.
                env += 0.05f * (MathF.Abs(s[i]) - env);
                // Two thresholds keep a ripple from counting twice: with a peak of 1 a pulse
                // counts when the envelope passes 0.3, and the next can count only after it has
                // dropped below 0.15.
                if (!high && env > 0.3f * peak) { n++; high = true; }
                else if (high && env < 0.15f * peak) high = false;
            }
            return n;
        }
        int a = Firings(0), b = Firings(third), c = Firings(2 * third);
        Assert.True(b > a && b > c, $"firings {a}, {b}, {c}");
    }

    [Fact]
    public void Crash_debris_hits_ring_at_different_pitches()
    {
        // The rattle after the impact: the strongest partial of each 20 ms slice.
        var s = Samples("crash");
        var pitches = new List<float>();
        for (float t = 0.2f; t + 0.02f < 0.75f; t += 0.02f)
        {
            // 882 samples are 20 ms at 44100 Hz, matching the loop's step, so the slices lie
            // practically end to end.
            var slice = s.AsSpan((int)(t * 44100), 882);
            // Slices at or below -45 dBFS are skipped, so the strongest partial of near silence
            // does not count as a pitch.
            if (RmsDb(slice) > -45f) pitches.Add(PeakHz(slice));
        }
        // Goes through the pitches in rising order and keeps one only if it is more than 8 % above
        // the last kept. From 1000, 1050 and 1100 Hz it keeps 1000 and 1100, since 1050 is under
        // the 1080 limit.
        var distinct = pitches.OrderBy(p => p).Aggregate(new List<float>(), (l, p) => { if (l.Count == 0 || p > l[^1] * 1.08f) l.Add(p); return l; });
        Assert.True(distinct.Count >= 4, $"the rattle rings at only {string.Join(", ", distinct.Select(p => $"{p:0} Hz"))}");
    }

    [Fact]
    public void Synthesis_is_deterministic_and_clips_share_its_samples()
    {
        // Two separate syntheses are compared sample by sample, so a random source without a fixed
        // seed would fail here.
        Assert.Equal(SoundSynth.Crash().Samples, SoundSynth.Crash().Samples);
        Assert.Equal(SoundSynth.Gas(2).Samples, SoundSynth.Gas(2).Samples);
        var click = SoundSynth.Click();
        var clip = click.ToClip();
        // The clip holds the very same array, not a copy, so a write through either one shows in
        // the other.
        Assert.Same(click.Samples, clip.samples);
        Assert.Equal((1, 44100, "click"), (clip.channels, clip.frequency, clip.name));
    }

    [Fact]
    public void A_16_bit_clip_rounds_each_sample_and_holds_overshoots_at_full_scale()
    {
        var clip = new SoundData("m", [0f, 0.5f, -0.25f, 1f / 65536f * 3f, -1f, 1.2f, -1.5f], 22050).ToClip16();
        // Samples are scaled by 32768 and rounded: 3/65536 becomes 1.5 and then 2. The positive
        // side stops at 32767, so 1.2 is held there, while -1 reaches -32768 exactly and -1.5 is
        // held at it.
        Assert.Equal(new short[] { 0, 16384, -8192, 2, -32768, 32767, -32768 }, clip.samples16);
        // A 16-bit clip keeps its data in samples16 alone, so code that reads the float samples
        // finds none.
        Assert.Empty(clip.samples);
        Assert.Equal((1, 22050, 7), (clip.channels, clip.frequency, clip.samplesPerChannel));
    }

    [Fact]
    public void The_music_clip_the_game_plays_is_the_exported_loop_rounded_to_16_bits()
    {
        var clip = SoundSynth.MusicClip();
        var loop = SoundSynth.Music();
        // Ties the clip used in play to the float loop measured above, so the level and seam
        // results carry over to it but for the rounding.
        Assert.Equal(loop.ToClip16().samples16, clip.samples16);
        Assert.Equal((1, loop.SampleRate, "music"), (clip.channels, clip.frequency, clip.name));
    }
}
