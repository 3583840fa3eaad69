using Kelvane.Platform;
using Raylib_cs;

namespace Kelvane.Desktop;

/// <summary>
/// The engine's sound output over Raylib's audio device. Each clip is uploaded once (again
/// when its version changes); each source plays its main voice and its one-shots on aliases
/// of the clip's sound, so sources sharing a clip do not cut each other off. A looping main
/// voice is restarted from <see cref="Update"/> when it reaches its end. When the machine has
/// no audio device it logs one line and every call is a no-op (the engine's sources then keep
/// silent time). Owns all sounds and the device; <see cref="Dispose"/> releases them.
/// </summary>
public sealed class RaylibAudioBackend : IAudioBackend, IDisposable
{
    private sealed class ClipSound
    {
        public Sound Sound;
        public int Version;
    }

    private sealed class Voice
    {
        public Sound Alias;
        public ClipSound? Clip;
        public float Scale = 1f;
    }

    private sealed class SourceVoices
    {
        public readonly Voice Main = new();
        public bool MainActive;
        public bool Loop;
        public bool Paused;
        public readonly List<Voice> OneShots = new();
    }

    private readonly Dictionary<AudioClip, ClipSound> _clips = new(ReferenceEqualityComparer.Instance);
    private readonly List<Sound> _retired = new();
    private readonly Dictionary<AudioSource, SourceVoices> _sources = new(ReferenceEqualityComparer.Instance);
    private bool _disposed;

    private RaylibAudioBackend(bool available) => Available = available;

    /// <summary>False when there is no audio device: the game runs silent.</summary>
    public bool Available { get; private set; }

    /// <summary>Opens the default audio device, or a silent backend when there is none.</summary>
    public static RaylibAudioBackend Open()
    {
        try
        {
            // raylib and ALSA report a missing device in many lines of their own; we log one.
            Raylib.SetTraceLogLevel(TraceLogLevel.None);
            AlsaErrors.Silence();
            Raylib.InitAudioDevice();
            bool ready = Raylib.IsAudioDeviceReady();
            if (!ready) Log.Warn("No audio device: running silent");
            return new RaylibAudioBackend(ready);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Log.Warn($"No audio device: running silent ({e.Message})");
            return new RaylibAudioBackend(false);
        }
        finally
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        }
    }

    public void Play(AudioSource source, AudioClip clip)
    {
        if (!Live) return;
        var v = VoicesOf(source);
        if (!Bind(v.Main, clip)) return;
        v.Loop = source.loop;
        v.Paused = false;
        v.MainActive = true;
        Start(v.Main, source);
    }

    public void Stop(AudioSource source)
    {
        if (!Live || !_sources.TryGetValue(source, out var v)) return;
        v.MainActive = false;
        v.Paused = false;
        if (v.Main.Clip != null) Raylib.StopSound(v.Main.Alias);
        foreach (var s in v.OneShots) Raylib.StopSound(s.Alias);
    }

    public void Pause(AudioSource source)
    {
        if (!Live || !_sources.TryGetValue(source, out var v) || v.Paused) return;
        v.Paused = true;
        if (v.Main.Clip != null) Raylib.PauseSound(v.Main.Alias);
        foreach (var s in v.OneShots) Raylib.PauseSound(s.Alias);
    }

    public void UnPause(AudioSource source)
    {
        if (!Live || !_sources.TryGetValue(source, out var v) || !v.Paused) return;
        v.Paused = false;
        if (v.Main.Clip != null) Raylib.ResumeSound(v.Main.Alias);
        foreach (var s in v.OneShots) Raylib.ResumeSound(s.Alias);
    }

    public void PlayOneShot(AudioSource source, AudioClip clip, float volumeScale)
    {
        if (!Live) return;
        var v = VoicesOf(source);
        Voice? voice = null;
        var sound = Upload(clip);
        if (sound == null) return;
        // Reuse a finished voice, preferably one already on this clip.
        foreach (var s in v.OneShots)
        {
            if (Raylib.IsSoundPlaying(s.Alias)) continue;
            if (voice == null || s.Clip == sound) voice = s;
            if (s.Clip == sound) break;
        }
        if (voice == null)
        {
            voice = new Voice();
            v.OneShots.Add(voice);
        }
        if (!Bind(voice, clip)) return;
        voice.Scale = volumeScale;
        Start(voice, source);
    }

    public void SetVolume(AudioSource source, float volume) => ApplyVolume(source);

    public void SetMute(AudioSource source, bool mute) => ApplyVolume(source);

    public void SetLoop(AudioSource source, bool loop)
    {
        if (!Live || !_sources.TryGetValue(source, out var v)) return;
        v.Loop = loop;
    }

    public bool IsPlaying(AudioSource source)
    {
        if (!Live || !_sources.TryGetValue(source, out var v) || v.Paused) return false;
        if (v.MainActive && (v.Loop || Raylib.IsSoundPlaying(v.Main.Alias))) return true;
        foreach (var s in v.OneShots)
            if (Raylib.IsSoundPlaying(s.Alias)) return true;
        return false;
    }

    public void Release(AudioSource source)
    {
        if (!Live || !_sources.Remove(source, out var v)) return;
        Unbind(v.Main);
        foreach (var s in v.OneShots) Unbind(s);
    }

    public void Update()
    {
        if (!Live) return;
        foreach (var v in _sources.Values)
        {
            if (!v.MainActive || v.Paused || v.Main.Clip == null) continue;
            if (Raylib.IsSoundPlaying(v.Main.Alias)) continue;
            if (v.Loop) Raylib.PlaySound(v.Main.Alias);
            else v.MainActive = false;
        }
    }

    private bool Live => Available && !_disposed;

    private SourceVoices VoicesOf(AudioSource source)
    {
        if (!_sources.TryGetValue(source, out var v))
        {
            v = new SourceVoices();
            _sources.Add(source, v);
        }
        return v;
    }

    private void Start(Voice voice, AudioSource source)
    {
        Raylib.SetSoundVolume(voice.Alias, source.mute ? 0f : source.volume * voice.Scale);
        Raylib.PlaySound(voice.Alias);
    }

    private void ApplyVolume(AudioSource source)
    {
        if (!Live || !_sources.TryGetValue(source, out var v)) return;
        float gain = source.mute ? 0f : source.volume;
        if (v.Main.Clip != null) Raylib.SetSoundVolume(v.Main.Alias, gain * v.Main.Scale);
        foreach (var s in v.OneShots) Raylib.SetSoundVolume(s.Alias, gain * s.Scale);
    }

    /// <summary>Points the voice at the clip's current sound, making a new alias when it changed.</summary>
    private bool Bind(Voice voice, AudioClip clip)
    {
        var sound = Upload(clip);
        if (sound == null) return false;
        if (voice.Clip == sound) return true;
        Unbind(voice);
        voice.Alias = Raylib.LoadSoundAlias(sound.Sound);
        voice.Clip = sound;
        return true;
    }

    private static void Unbind(Voice voice)
    {
        if (voice.Clip == null) return;
        Raylib.StopSound(voice.Alias);
        Raylib.UnloadSoundAlias(voice.Alias);
        voice.Clip = null;
    }

    private ClipSound? Upload(AudioClip clip)
    {
        if (_clips.TryGetValue(clip, out var known))
        {
            if (known.Version == clip.Version) return known;
            // Voices still on the old sound keep it until they are rebound; it is freed at the end.
            _retired.Add(known.Sound);
            _clips.Remove(clip);
        }
        if (clip.samples.Length < clip.channels)
        {
            Log.Error($"Sound not loaded: clip {clip.name} has no samples");
            return null;
        }
        var sound = Load(clip);
        if (!Raylib.IsSoundValid(sound))
        {
            Log.Error($"Sound not loaded: the device refused clip {clip.name}");
            return null;
        }
        var entry = new ClipSound { Sound = sound, Version = clip.Version };
        _clips.Add(clip, entry);
        return entry;
    }

    private static unsafe Sound Load(AudioClip clip)
    {
        fixed (float* p = clip.samples)
        {
            var wave = new Wave
            {
                // raylib's field is the frame count (samples per channel).
                SampleCount = (uint)clip.samplesPerChannel,
                SampleRate = (uint)clip.frequency,
                SampleSize = 32,
                Channels = (uint)clip.channels,
                Data = p,
            };
            // The sound gets its own converted copy of the samples.
            return Raylib.LoadSoundFromWave(wave);
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        if (Available)
        {
            foreach (var v in _sources.Values)
            {
                Unbind(v.Main);
                foreach (var s in v.OneShots) Unbind(s);
            }
            foreach (var c in _clips.Values) Raylib.UnloadSound(c.Sound);
            foreach (var s in _retired) Raylib.UnloadSound(s);
            Raylib.CloseAudioDevice();
        }
        _disposed = true;
        _sources.Clear();
        _clips.Clear();
        _retired.Clear();
        Available = false;
    }
}
