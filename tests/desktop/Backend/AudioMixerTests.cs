/*
 * Renders the mixer straight into arrays and inspects the samples for exact looping, clicks,
 * limiting and timing. Most tests call Offline for a backend, its mixer and a source, start sounds
 * through the backend, then pull frames with Render, which is the only thing that moves time
 * forward. Output lags the voices by the limiter's latency, so comparisons with clip data or
 * silence must allow for it. MaxStep measures clicks, Crossings measures pitch, and GetMain
 * reaches into the backend for a voice's position and rate.
 */
using Kelvane.Desktop;
using Kelvane.Platform;

namespace Kelvane.Desktop.Tests.Backend;

/// <summary>The software mix behind the audio device, rendered directly: no sound card needed.</summary>
public class AudioMixerTests
{
    /// <summary>
    /// Output rate in frames per second. It has to be a constant because the InlineData attributes
    /// use it.
    /// </summary>
    private const int Rate = 44100;

    private static AudioClip Sine(float hz, float amp, float seconds, int rate = Rate)
    {
        var s = new float[(int)(seconds * rate)];
        for (int i = 0; i < s.Length; i++) s[i] = amp * MathF.Sin(MathF.Tau * hz * i / rate);
        return AudioClip.Create($"sine{hz}", s, 1, rate);
    }

    /// <summary>Renders <paramref name="frames"/> frames in uneven blocks and returns the left channel.</summary>
    private static float[] Render(AudioMixer mixer, int frames)
    {
        // Odd sizes, down to a single frame, expose state that is lost at block borders. None may
        // exceed the 1024 stereo frames that buf holds.
        int[] blocks = [37, 512, 1, 999, 256];
        var left = new float[frames];
        var buf = new float[2 * 1024];
        for (int done = 0, k = 0; done < frames; k++)
        {
            int n = Math.Min(blocks[k % blocks.Length], frames - done);
            var span = buf.AsSpan(0, 2 * n);
            mixer.Render(span);
            for (int i = 0; i < n; i++)
            {
                // The clips are mono, so both channels must match and the left one can stand for
                // the pair.
                Assert.Equal(span[2 * i], span[2 * i + 1]);
                left[done + i] = span[2 * i];
            }
            done += n;
        }
        return left;
    }

    /// <summary>
    /// Largest jump between neighbouring samples; an audible click shows up here as a value far
    /// above the wave's own slope.
    /// </summary>
    private static float MaxStep(ReadOnlySpan<float> s)
    {
        float m = 0f;
        for (int i = 1; i < s.Length; i++) m = MathF.Max(m, MathF.Abs(s[i] - s[i - 1]));
        return m;
    }

    private static (RaylibAudioBackend, AudioMixer, AudioSource) Offline()
    {
        // The engine must exist before the scene object, which is created in the current engine.
        new Engine();
        var mixer = new AudioMixer(Rate);
        var source = new SceneObject("speaker").AddComponent<AudioSource>();
        return (RaylibAudioBackend.Offline(mixer), mixer, source);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_looping_voice_repeats_its_clip_sample_for_sample_whatever_the_block_sizes(bool sixteenBits)
    {
        var noise = new float[1000];
        var pcm = new short[noise.Length];
        // Any seed but zero works: the shifts and xors below would keep a zero at zero.
        uint x = 7;
        for (int i = 0; i < noise.Length; i++)
        {
            x ^= x << 13; x ^= x >> 17; x ^= x << 5;
            // The range is -16384 to 16383, which is about half of full scale. Both kinds of noise
            // stay that quiet so the limiter leaves them alone and exact equality can hold.
            pcm[i] = (short)((int)(x % 32768) - 16384);
            noise[i] = sixteenBits ? pcm[i] / 32768f : (x % 1000) / 1000f - 0.5f;
        }
        var mixer = new AudioMixer(Rate);
        mixer.Start(sixteenBits ? AudioClip.Create("loop", pcm, 1, Rate) : AudioClip.Create("loop", noise, 1, Rate), 1f, loop: true);
        var output = Render(mixer, 5300);

        int latency = mixer.Limiter.Latency;
        int rise = (int)MathF.Ceiling(AudioMixer.RiseSeconds * Rate);
        // Checking starts once the fade-in has passed. Frame i of the output is sample i - latency
        // of the loop, taken modulo 1000, so the seam is crossed several times.
        for (int i = latency + rise; i < output.Length; i++)
            Assert.True(output[i] == noise[(i - latency) % noise.Length], $"frame {i}: {output[i]} instead of {noise[(i - latency) % noise.Length]}");
    }

    public static TheoryData<string> Cuts => new() { "stop", "pause", "mute", "replay", "release" };

    [Theory]
    [MemberData(nameof(Cuts))]
    public void Stopping_pausing_muting_or_restarting_fades_instead_of_stepping(string cut)
    {
        var (audio, mixer, source) = Offline();
        source.loop = true;
        var clip = Sine(220f, 0.8f, 1f);
        audio.Play(source, clip);
        // 4410 frames are exactly 22 cycles of 220 Hz and would end on a zero crossing, where a
        // hard cut makes no step. The extra 37 frames move the cut to about 0.73, near the crest.
        var before = Render(mixer, 4410 + 37);
        switch (cut)
        {
            case "stop": audio.Stop(source); break;
            case "pause": audio.Pause(source); break;
            case "mute": source.mute = true; audio.SetMute(source, true); break;
            case "replay": audio.Play(source, clip); break;
            default: audio.Release(source); break;
        }
        var after = Render(mixer, 4410);

        float sineStep = 0.8f * MathF.Tau * 220f / Rate;
        float step = MaxStep([.. before, .. after]);
        // The tone's own steps reach about 0.025, so the limit is about 0.031; an abrupt cut from
        // 0.73 would be far over it.
        Assert.True(step < 1.25f * sineStep, $"{cut}: a step of {step} in the output (the tone's own steps are {sineStep})");
        // Silence is due once the fade has run and the limiter's delay has drained, with two
        // frames to spare.
        var tail = after.AsSpan(mixer.Limiter.Latency + (int)(AudioMixer.FallSeconds * Rate) + 2);
        if (cut == "replay")
        {
            Assert.True(audio.IsPlaying(source));
            // The replaced voice must be gone after its fade, leaving just the new one.
            Assert.Equal(1, mixer.VoiceCount);
        }
        else
        {
            Assert.True(tail.ToArray().All(v => v == 0f), $"{cut}: still sounding after the fade");
            // A muted source goes on playing unheard; stop, pause and release end playback.
            Assert.Equal(cut == "mute", audio.IsPlaying(source));
        }
    }

    [Fact]
    public void A_paused_voice_holds_its_place_and_goes_on_from_it()
    {
        var (audio, mixer, source) = Offline();
        audio.Play(source, Sine(300f, 0.5f, 2f));
        Render(mixer, 1000);
        audio.Pause(source);
        // Lets the pause fade finish, since the voice still advances while it fades.
        Render(mixer, 500);
        var voice = mixer.VoiceCount == 1 ? GetMain(audio, source) : null;
        Assert.NotNull(voice);
        double held = voice.Position;
        Render(mixer, 20000);
        Assert.Equal(held, voice.Position);
        Assert.False(audio.IsPlaying(source));

        audio.UnPause(source);
        Assert.True(audio.IsPlaying(source));
        Render(mixer, 300);
        // At pitch 1 and with equal clip and output rates, one frame advances the voice by one
        // sample.
        Assert.Equal(held + 300, voice.Position);
    }

    /// <summary>
    /// Reads the source's main voice by reflection. Renaming _sources or Main still compiles but
    /// breaks the tests that call this.
    /// </summary>
    private static MixVoice? GetMain(RaylibAudioBackend audio, AudioSource source)
    {
        var field = typeof(RaylibAudioBackend).GetField("_sources", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!;
        var table = (System.Collections.IDictionary)field.GetValue(audio)!;
        var entry = table[source]!;
        return (MixVoice?)entry.GetType().GetField("Main")!.GetValue(entry);
    }

    [Fact]
    public void Overlapping_loud_sounds_are_limited_under_the_ceiling_and_the_gain_comes_back()
    {
        var (audio, mixer, source) = Offline();
        // Three sines of 0.9 can add up to nearly 2.7, well beyond full scale, so the limiter has
        // to act.
        audio.PlayOneShot(source, Sine(110f, 0.9f, 0.3f), 1f);
        audio.PlayOneShot(source, Sine(173f, 0.9f, 0.3f), 1f);
        audio.PlayOneShot(source, Sine(251f, 0.9f, 0.3f), 1f);
        var loud = Render(mixer, Rate / 2);
        float peak = loud.Max(MathF.Abs);
        Assert.InRange(peak, 0.8f, mixer.Limiter.Ceiling + 1e-5f);

        audio.PlayOneShot(source, Sine(440f, 0.3f, 1f), 1f);
        var quiet = Render(mixer, Rate);
        Assert.True(mixer.Limiter.Gain > 0.999f, $"gain still {mixer.Limiter.Gain}");
        // The last 2000 frames hold about 20 cycles of 440 Hz, enough to meet the crest. A peak
        // near 0.3 shows that the gain has recovered.
        Assert.InRange(quiet[^2000..].Max(MathF.Abs), 0.29f, 0.3f);
    }

    [Theory]
    [InlineData(Rate)]
    [InlineData(Rate / 2)]
    [InlineData(48000)]
    public void Voices_end_on_time_at_their_own_rate_and_are_forgotten(int clipRate)
    {
        var (audio, mixer, source) = Offline();
        const float seconds = 0.05f;
        var clip = Sine(200f, 0.3f, seconds, clipRate);
        audio.PlayOneShot(source, clip, 1f);
        audio.PlayOneShot(source, clip, 0.5f);
        // 0.05 s is 2205 output frames whatever the clip's rate. This stops 50 frames before the
        // end, and the next call goes 50 past it.
        Render(mixer, (int)(seconds * Rate) - 50);
        Assert.True(audio.IsPlaying(source));
        Render(mixer, 100);
        Assert.False(audio.IsPlaying(source));
        audio.Update();
        // Counted only after Update, as ending a voice and removing it are separate steps.
        Assert.Equal(0, mixer.VoiceCount);
    }

    /// <summary>
    /// Counts upward zero crossings, one per cycle, so over one second of output the count is the
    /// frequency in Hz.
    /// </summary>
    private static int Crossings(ReadOnlySpan<float> s)
    {
        int n = 0;
        for (int i = 1; i < s.Length; i++)
            if (s[i - 1] < 0f && s[i] >= 0f) n++;
        return n;
    }

    [Fact]
    public void A_pitch_change_plays_the_main_voice_faster_without_a_step_in_the_waveform()
    {
        var (audio, mixer, source) = Offline();
        source.loop = true;
        audio.Play(source, Sine(200f, 0.5f, 0.5f));
        Render(mixer, Rate / 10); // past the start's rise
        var voice = GetMain(audio, source)!;

        double before = voice.Position;
        var plain = Render(mixer, Rate);
        Assert.InRange(Crossings(plain), 199, 201);

        audio.SetPitch(source, 1.5f);
        var up = Render(mixer, Rate);
        Assert.InRange(Crossings(up), 299, 301);
        // One second at rate 1 and one at 1.5 advance 110250 samples, five whole turns of the
        // 22050-sample loop, so the voice is back where it started.
        Assert.Equal((before + 2.5 * Rate) % (Rate / 2), voice.Position, 3); // the loop wraps every half second

        // Across the change the wave bends; it never jumps more than a 300 Hz sine's sample step.
        var joined = plain[^200..].Concat(up[..200]).ToArray();
        Assert.True(MaxStep(joined) <= 0.5f * MathF.Tau * 300f / Rate * 1.05f, $"step {MaxStep(joined)}");

        // A new play keeps the source's pitch.
        source.pitch = 2f;
        audio.SetPitch(source, 2f);
        audio.Play(source, Sine(200f, 0.5f, 0.5f));
        // Clip and output rates are equal here, so the voice's rate is the pitch alone.
        Assert.Equal(2.0, GetMain(audio, source)!.Rate);
    }
}
