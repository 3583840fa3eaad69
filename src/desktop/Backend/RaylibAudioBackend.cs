using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Kelvane.Platform;
using Raylib_cs;

namespace Kelvane.Desktop;

/// <summary>
/// The engine's sound output over Raylib's audio device: one stereo stream whose samples the
/// device thread asks for and an <see cref="AudioMixer"/> makes, reading the clips in place.
/// Each source has one main voice (the clip, looping or not) and its one-shots; a looping
/// music clip wraps sample-accurately inside the mixer, so it plays without a gap however
/// the frames run, and every start, stop and pause is a short ramp instead of a cut. When the
/// machine has no audio device it logs one line and every call is a no-op (the engine's
/// sources then keep silent time). Owns the stream and the device; <see cref="Dispose"/>
/// releases them.
/// </summary>
public sealed class RaylibAudioBackend : IAudioBackend, IDisposable
{
    public const int SampleRate = 44100;

    private const float CentrePanGain = 16f / 11f;

    // The fade plus a device period or two.
    private const int ExitFadeMilliseconds = 40;

    /// <summary>One-shots a source keeps sounding at once.</summary>
    public const int MaxOneShots = 16;

    private sealed class SourceVoices
    {
        public MixVoice? Main;
        public bool Paused;
        public readonly List<(MixVoice Voice, float Scale)> OneShots = new();
    }

    // The device thread's callback carries no user data, so it reaches the mixer through this
    // field; there is one audio device per process.
    private static AudioMixer? s_streamMixer;

    private readonly AudioMixer? _mixer;
    private readonly Dictionary<AudioSource, SourceVoices> _sources = new(ReferenceEqualityComparer.Instance);
    private AudioStream _stream;
    private bool _hasDevice;
    private bool _disposed;

    private RaylibAudioBackend(AudioMixer? mixer, bool device)
    {
        _mixer = mixer;
        _hasDevice = device;
    }

    /// <summary>A backend that mixes into <paramref name="mixer"/> without a device; whoever holds the mixer renders it.</summary>
    internal static RaylibAudioBackend Offline(AudioMixer mixer) => new(mixer, device: false);

    /// <summary>False when there is no audio device: the game runs silent.</summary>
    public bool Available => _mixer != null && !_disposed;

    internal AudioMixer? Mixer => _mixer;

    /// <summary>Opens the default audio device, or a silent backend when there is none.</summary>
    public static RaylibAudioBackend Open()
    {
        try
        {
            // raylib and ALSA report a missing device in many lines of their own; we log one.
            Raylib.SetTraceLogLevel(TraceLogLevel.None);
            AlsaErrors.Silence();
            Raylib.InitAudioDevice();
            if (!Raylib.IsAudioDeviceReady())
            {
                Log.Warn("No audio device: running silent");
                return new RaylibAudioBackend(null, false);
            }
            var backend = new RaylibAudioBackend(new AudioMixer(SampleRate), true);
            if (!backend.OpenStream())
            {
                Log.Warn("The audio device refused a stream: running silent");
                Raylib.CloseAudioDevice();
                return new RaylibAudioBackend(null, false);
            }
            return backend;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Log.Warn($"No audio device: running silent ({e.Message})");
            return new RaylibAudioBackend(null, false);
        }
        finally
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        }
    }

    private unsafe bool OpenStream()
    {
        _stream = Raylib.LoadAudioStream(SampleRate, 32, 2);
        if (!Raylib.IsAudioStreamValid(_stream)) return false;
        s_streamMixer = _mixer;
        Raylib.SetAudioStreamCallback(_stream, &FillStream);
        // raylib's pan law plays a centred stereo stream at 0.6875 on each side (-3.25 dB);
        // undoing it keeps the mix's levels and the limiter's ceiling as they were set.
        Raylib.SetAudioStreamVolume(_stream, CentrePanGain);
        Raylib.PlayAudioStream(_stream);
        return true;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static unsafe void FillStream(void* buffer, uint frames)
    {
        var output = new Span<float>(buffer, (int)frames * 2);
        try
        {
            var mixer = s_streamMixer;
            if (mixer != null) mixer.Render(output);
            else output.Clear();
        }
        catch (Exception)
        {
            // Nothing may unwind into the device thread; a failed render is a period of silence.
            output.Clear();
        }
    }

    public void Play(AudioSource source, AudioClip clip)
    {
        if (!Live(out var mixer) || clip.sampleCount < clip.channels) return;
        var v = VoicesOf(source);
        // The old main voice fades out under the new one.
        if (v.Main != null) mixer.Stop(v.Main);
        v.Paused = false;
        v.Main = mixer.Start(clip, Gain(source, 1f), source.loop);
        if (source.pitch != 1f) mixer.SetRate(v.Main, source.pitch);
    }

    public void Stop(AudioSource source)
    {
        if (!Live(out var mixer) || !_sources.TryGetValue(source, out var v)) return;
        v.Paused = false;
        if (v.Main != null) mixer.Stop(v.Main);
        v.Main = null;
        foreach (var (s, _) in v.OneShots) mixer.Stop(s);
        v.OneShots.Clear();
    }

    public void Pause(AudioSource source)
    {
        if (!Live(out var mixer) || !_sources.TryGetValue(source, out var v) || v.Paused) return;
        v.Paused = true;
        if (v.Main != null) mixer.Pause(v.Main);
        foreach (var (s, _) in v.OneShots) mixer.Pause(s);
    }

    public void UnPause(AudioSource source)
    {
        if (!Live(out var mixer) || !_sources.TryGetValue(source, out var v) || !v.Paused) return;
        v.Paused = false;
        if (v.Main != null) mixer.Resume(v.Main);
        foreach (var (s, _) in v.OneShots) mixer.Resume(s);
    }

    public void PlayOneShot(AudioSource source, AudioClip clip, float volumeScale)
    {
        if (!Live(out var mixer) || clip.sampleCount < clip.channels) return;
        var v = VoicesOf(source);
        // A burst of plays (a held button, a stuck caller) fades out its oldest voices
        // instead of piling up without end.
        if (v.OneShots.Count >= MaxOneShots)
        {
            mixer.Stop(v.OneShots[0].Voice);
            v.OneShots.RemoveAt(0);
        }
        v.OneShots.Add((mixer.Start(clip, Gain(source, volumeScale), loop: false), volumeScale));
    }

    public void SetVolume(AudioSource source, float volume) => ApplyVolume(source);

    public void SetMute(AudioSource source, bool mute) => ApplyVolume(source);

    public void SetPitch(AudioSource source, float pitch)
    {
        if (!Live(out var mixer) || !_sources.TryGetValue(source, out var v) || v.Main == null) return;
        mixer.SetRate(v.Main, pitch);
    }

    public void SetLoop(AudioSource source, bool loop)
    {
        if (!Live(out var mixer) || !_sources.TryGetValue(source, out var v) || v.Main == null) return;
        mixer.SetLoop(v.Main, loop);
    }

    public bool IsPlaying(AudioSource source)
    {
        if (!Live(out var mixer) || !_sources.TryGetValue(source, out var v) || v.Paused) return false;
        if (v.Main != null && mixer.IsSounding(v.Main)) return true;
        foreach (var (s, _) in v.OneShots)
            if (mixer.IsSounding(s)) return true;
        return false;
    }

    public void Release(AudioSource source)
    {
        if (!Live(out _)) return;
        Stop(source);
        _sources.Remove(source);
    }

    /// <summary>Forgets voices that have played to their end; the mixer has already dropped them.</summary>
    public void Update()
    {
        if (!Live(out var mixer)) return;
        foreach (var v in _sources.Values)
        {
            if (v.Main != null && mixer.IsDone(v.Main)) v.Main = null;
            v.OneShots.RemoveAll(s => mixer.IsDone(s.Voice));
        }
    }

    private bool Live(out AudioMixer mixer)
    {
        mixer = _mixer!;
        return _mixer != null && !_disposed;
    }

    private static float Gain(AudioSource source, float scale) => source.mute ? 0f : source.volume * scale;

    private SourceVoices VoicesOf(AudioSource source)
    {
        if (!_sources.TryGetValue(source, out var v))
        {
            v = new SourceVoices();
            _sources.Add(source, v);
        }
        return v;
    }

    private void ApplyVolume(AudioSource source)
    {
        if (!Live(out var mixer) || !_sources.TryGetValue(source, out var v)) return;
        if (v.Main != null) mixer.SetGain(v.Main, Gain(source, 1f));
        foreach (var (s, scale) in v.OneShots) mixer.SetGain(s, Gain(source, scale));
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _sources.Clear();
        if (_hasDevice)
        {
            // Closing cuts the stream wherever it is: let what still sounds fade out first.
            if (_mixer!.StopAll()) Thread.Sleep(ExitFadeMilliseconds);
            Raylib.StopAudioStream(_stream);
            Raylib.UnloadAudioStream(_stream);
            if (ReferenceEquals(s_streamMixer, _mixer)) s_streamMixer = null;
            Raylib.CloseAudioDevice();
            _hasDevice = false;
        }
    }
}
