/*
 * Checks AudioClip and AudioSource mostly with no backend, where a source works out from engine
 * time and clip length whether it is still playing. Scene gives an engine and a source, Clip makes
 * silent audio of a chosen length, and the tests step the engine in tenths of a second to land
 * just before and just after the expected end. The last test installs a RecordingBackend instead
 * and checks which calls are passed on and that isPlaying is then answered by the backend. The
 * backend is static, so it is cleared before and after each test.
 */
namespace Kelvane.Platform.Tests.Audio;

/// <summary>Sources without an audio device keep the timing a real device would give.</summary>
public class AudioSourceTests : IDisposable
{
    /// <summary>
    /// Tests stop at least about one frame away from a clip's end, so float rounding in the summed
    /// time can't decide the result.
    /// </summary>
    private const float Frame = 0.1f;

    public AudioSourceTests() => AudioSystem.Backend = null;

    public void Dispose() => AudioSystem.Backend = null;

    /// <summary>
    /// The low rate keeps the arrays small: 0.5 s at 100 Hz is 50 frames, times the channel count
    /// for the interleaved array.
    /// </summary>
    private static AudioClip Clip(float seconds, int channels = 1, int rate = 100) =>
        AudioClip.Create("clip", new float[(int)(seconds * rate) * channels], channels, rate);

    private static (Engine, AudioSource) Scene()
    {
        // The engine has to exist before the scene object, which joins it without being handed a
        // reference.
        var engine = new Engine();
        var source = new SceneObject("sound").AddComponent<AudioSource>();
        return (engine, source);
    }

    [Theory]
    [InlineData(1, 44100, 44100, 1f)]
    [InlineData(2, 22050, 44100, 1f)]
    [InlineData(2, 100, 50, 0.25f)]
    public void Clip_length_comes_from_frames_and_rate(int channels, int rate, int sampleCount, float seconds)
    {
        // Float and short samples go through separate overloads, and both must agree. In the last
        // case 50 samples over 2 channels are 25 frames, which at 100 Hz last 0.25 s.
        foreach (var clip in new[] { AudioClip.Create("c", new float[sampleCount], channels, rate), AudioClip.Create("c", new short[sampleCount], channels, rate) })
        {
            Assert.Equal(seconds, clip.length, 5);
            Assert.Equal(sampleCount / channels, clip.samplesPerChannel);
            Assert.Equal(sampleCount, clip.sampleCount);
        }
    }

    /// <summary>
    /// Each case breaks one rule: no channels, three channels (9 samples do divide by 3, so the
    /// channel count itself is refused), a rate of zero, and 9 samples that leave half a frame over
    /// 2 channels.
    /// </summary>
    [Theory]
    [InlineData(0, 100, 10)]
    [InlineData(3, 100, 9)]
    [InlineData(1, 0, 10)]
    [InlineData(2, 100, 9)]
    public void Clip_rejects_malformed_audio(int channels, int rate, int sampleCount)
    {
        Assert.ThrowsAny<ArgumentException>(() => AudioClip.Create("c", new float[sampleCount], channels, rate));
        Assert.ThrowsAny<ArgumentException>(() => AudioClip.Create("c", new short[sampleCount], channels, rate));
    }

    [Fact]
    public void Play_lasts_the_clip_length_in_game_time()
    {
        var (engine, source) = Scene();
        source.clip = Clip(0.5f);
        Assert.False(source.isPlaying);
        source.Play();
        Assert.True(source.isPlaying);
        // After 0.4 s the 0.5 s clip still plays; two more frames make 0.6 s, past its end.
        engine.Run(4, Frame);
        Assert.True(source.isPlaying);
        engine.Run(2, Frame);
        Assert.False(source.isPlaying);
    }

    [Fact]
    public void A_looping_clip_plays_until_stopped()
    {
        var (engine, source) = Scene();
        source.clip = Clip(0.2f);
        source.loop = true;
        source.Play();
        // Five seconds are 25 times the clip's length, so only the loop flag can keep it playing.
        engine.Run(50, Frame);
        Assert.True(source.isPlaying);
        source.Stop();
        Assert.False(source.isPlaying);
    }

    [Fact]
    public void Pause_holds_the_clock_and_unpause_continues_it()
    {
        var (engine, source) = Scene();
        source.clip = Clip(0.5f);
        source.Play();
        engine.Run(3, Frame);
        source.Pause();
        Assert.False(source.isPlaying);
        Assert.True(source.isPaused);
        // The clip has played 0.3 s. These 2 s of pause must not count, so one frame after UnPause
        // it stands at 0.4 s and still plays, and two more take it past 0.5 s.
        engine.Run(20, Frame);
        source.UnPause();
        Assert.True(source.isPlaying);
        engine.Run(1, Frame);
        Assert.True(source.isPlaying);
        engine.Run(2, Frame);
        Assert.False(source.isPlaying);
    }

    [Fact]
    public void One_shots_sound_over_the_main_clip_and_stop_with_it()
    {
        var (engine, source) = Scene();
        source.PlayOneShot(Clip(0.3f), 0.5f);
        source.PlayOneShot(Clip(0.1f), 1f);
        Assert.True(source.isPlaying);
        // At 0.2 s the short shot is over and the 0.3 s one keeps isPlaying true; at 0.4 s both
        // have ended. No main clip is set, so the shots alone drive the answer.
        engine.Run(2, Frame);
        Assert.True(source.isPlaying);
        engine.Run(2, Frame);
        Assert.False(source.isPlaying);

        source.PlayOneShot(Clip(1f));
        source.Stop();
        Assert.False(source.isPlaying);
    }

    [Fact]
    public void Mute_and_volume_do_not_change_the_timing()
    {
        var (engine, source) = Scene();
        source.clip = Clip(0.5f);
        source.mute = true;
        source.volume = 0f;
        source.Play();
        engine.Run(3, Frame);
        Assert.True(source.isPlaying);
        engine.Run(3, Frame);
        Assert.False(source.isPlaying);
    }

    /// <summary>
    /// Values are held between 0 and 1. NaN needs its own case because it fails every comparison
    /// and would pass through a plain minimum and maximum check.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0.4f, 0.4f)]
    [InlineData(3f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void Volume_is_clamped(float set, float expected)
    {
        var (_, source) = Scene();
        source.volume = set;
        Assert.Equal(expected, source.volume);
    }

    [Fact]
    public void Play_restarts_a_playing_clip()
    {
        var (engine, source) = Scene();
        source.clip = Clip(0.5f);
        source.Play();
        engine.Run(4, Frame);
        // The second Play starts again from zero. Without that the clip would have reached 0.8 s
        // by the end of the test, well past its 0.5 s.
        source.Play();
        engine.Run(4, Frame);
        Assert.True(source.isPlaying);
    }

    [Fact]
    public void Play_without_a_clip_is_logged_and_skipped()
    {
        var (_, source) = Scene();
        using var log = new LogCapture();
        source.Play();
        source.PlayOneShot(null);
        Assert.False(source.isPlaying);
        Assert.True(log.Contains("has no clip"));
        Assert.True(log.Contains("was given no clip"));
    }

    [Fact]
    public void Disabling_stops_and_an_inactive_source_does_not_start()
    {
        var (_, source) = Scene();
        source.clip = Clip(5f);
        source.Play();
        source.sceneObject.SetActive(false);
        Assert.False(source.isPlaying);
        using var log = new LogCapture();
        // Play on an inactive object is refused with a log line rather than an exception.
        source.Play();
        Assert.False(source.isPlaying);
        Assert.True(log.Contains("not active"));
    }

    /// <summary>
    /// Writes each call down as text in the order it arrives. IsPlaying is left out of the list and
    /// returns whatever the test puts in Playing.
    /// </summary>
    private sealed class RecordingBackend : IAudioBackend
    {
        public readonly List<string> Calls = new();
        public bool Playing;
        /// <summary>
        /// Loop, volume and mute are read from the source at the moment of the call, which shows
        /// the state a backend finds when playing starts.
        /// </summary>
        public void Play(AudioSource source, AudioClip clip) => Calls.Add($"Play {clip.name} loop={source.loop} vol={source.volume} mute={source.mute}");
        public void Stop(AudioSource source) => Calls.Add("Stop");
        public void Pause(AudioSource source) => Calls.Add("Pause");
        public void UnPause(AudioSource source) => Calls.Add("UnPause");
        public void PlayOneShot(AudioSource source, AudioClip clip, float volumeScale) => Calls.Add($"OneShot {clip.name} {volumeScale}");
        public void SetVolume(AudioSource source, float volume) => Calls.Add($"Volume {volume}");
        public void SetMute(AudioSource source, bool mute) => Calls.Add($"Mute {mute}");
        public void SetLoop(AudioSource source, bool loop) => Calls.Add($"Loop {loop}");
        public bool IsPlaying(AudioSource source) => Playing;
        public void Release(AudioSource source) => Calls.Add("Release");
        public void Update() => Calls.Add("Update");
    }

    [Fact]
    public void A_backend_receives_the_calls_and_answers_isPlaying()
    {
        var backend = new RecordingBackend();
        AudioSystem.Backend = backend;
        var (engine, source) = Scene();
        source.clip = Clip(0.1f);
        // A volume set before Play is passed on at once, so it comes first in the list; assigning
        // the clip makes no call.
        source.volume = 0.5f;
        source.Play();
        source.mute = true;
        source.PlayOneShot(Clip(0.1f), 0.25f);
        engine.Tick(Frame);
        backend.Playing = true;
        engine.Run(10, Frame);
        // The clip lasts 0.1 s and 1.1 s have gone by, so true can only come from the backend.
        Assert.True(source.isPlaying);
        SceneObject.Destroy(source.sceneObject);
        Assert.Equal(
            new[] { "Volume 0.5", "Play clip loop=False vol=0.5 mute=False", "Mute True", "OneShot clip 0.25", "Update" },
            backend.Calls.Take(5));
        // The backend is updated once per engine tick: one Tick plus ten from Run.
        Assert.Equal(11, backend.Calls.Count(c => c == "Update"));
        Assert.Equal("Release", backend.Calls[^1]);
    }
}
