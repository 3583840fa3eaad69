namespace Kelvane.Content.Tests.Sound;

public class SoundSynthTests
{
    public static TheoryData<string> Names => new() { "click", "gas", "crash", "music" };

    private static SoundData Make(string name) => name switch
    {
        "click" => SoundSynth.Click(),
        "gas" => SoundSynth.Gas(),
        "crash" => SoundSynth.Crash(),
        _ => SoundSynth.Music(),
    };

    [Theory]
    [MemberData(nameof(Names))]
    public void SoundsAreFiniteAudibleAndUnclipped(string name)
    {
        var s = Make(name);
        Assert.Equal(name, s.Name);
        Assert.Equal(44100, s.SampleRate);
        float peak = 0f;
        foreach (float v in s.Samples)
        {
            Assert.True(float.IsFinite(v), $"{name} holds a non-finite sample");
            peak = MathF.Max(peak, MathF.Abs(v));
        }
        Assert.InRange(peak, 0.1f, 1f);
    }

    [Theory]
    [InlineData("click", 0.05f, 0.08f)]
    [InlineData("gas", 0.99f, 1.01f)]
    [InlineData("crash", 0.7f, 0.9f)]
    [InlineData("music", 20f, 40f)]
    public void DurationsFitTheirUse(string name, float min, float max) => Assert.InRange(Make(name).Duration, min, max);

    [Theory]
    [InlineData("click")]
    [InlineData("gas")]
    [InlineData("crash")]
    public void OneShotsStartAndEndInSilence(string name)
    {
        var s = Make(name).Samples;
        Assert.True(MathF.Abs(s[0]) < 0.01f);
        Assert.True(MathF.Abs(s[^1]) < 0.01f);
    }

    [Fact]
    public void MusicLoopJoinsWithoutAJump()
    {
        var s = SoundSynth.Music().Samples;
        // Whole bars of a 120-bpm beat: the loop length is sample-exact.
        Assert.Equal(0, s.Length % (44100 * 2));
        float maxStep = 0f;
        for (int i = 1; i < s.Length; i++) maxStep = MathF.Max(maxStep, MathF.Abs(s[i] - s[i - 1]));
        float seam = MathF.Abs(s[0] - s[^1]);
        Assert.True(seam <= maxStep + 1e-6f, $"seam step {seam} exceeds the largest step inside the loop {maxStep}");
        Assert.True(seam < 0.05f);
        Assert.True(s.Max() <= 0.5f, "music should be mixed quietly");
    }

    [Fact]
    public void SynthesisIsDeterministic()
    {
        Assert.Equal(SoundSynth.Crash().Samples, SoundSynth.Crash().Samples);
        Assert.Equal(SoundSynth.Gas().Samples, SoundSynth.Gas().Samples);
    }

    [Fact]
    public void GasRevRisesThenFalls()
    {
        // Count zero crossings of the low end in thirds: the middle third revs highest.
        var s = SoundSynth.Gas().Samples;
        int third = s.Length / 3;
        int Crossings(int from)
        {
            int n = 0;
            float lp = 0f, prev = 0f;
            for (int i = from; i < from + third; i++)
            {
                lp += 0.02f * (s[i] - lp);
                if ((lp >= 0f) != (prev >= 0f)) n++;
                prev = lp;
            }
            return n;
        }
        int a = Crossings(0), b = Crossings(third), c = Crossings(2 * third);
        Assert.True(b > a && b > c, $"crossings {a}, {b}, {c}");
    }

    [Fact]
    public void ClipSharesTheSamples()
    {
        var s = SoundSynth.Click();
        var clip = s.ToClip();
        Assert.Same(s.Samples, clip.samples);
        Assert.Equal(1, clip.channels);
        Assert.Equal(44100, clip.frequency);
        Assert.Equal("click", clip.name);
    }

    [Fact]
    public void AllReturnsTheFourSounds()
    {
        var all = SoundSynth.All();
        Assert.Equal(["click", "gas", "crash", "music"], all.Select(x => x.Name));
    }
}
