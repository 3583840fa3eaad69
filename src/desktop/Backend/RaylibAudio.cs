/*
 * Maps integer handles to raylib sounds and plays them on the default audio device. Open creates
 * the instance, Load hands out a handle, and the calls that take a handle resolve it through
 * TryGet, which turns zero, unknown or disposed cases into no-ops. A clip's main sound carries
 * Play and looping, while one-shots run on a small pool of aliases of it. Raylib does not repeat a
 * sound by itself, so Update has to run regularly to restart looping clips that ended.
 */
using Kelvane.Platform;
using Raylib_cs;

namespace Kelvane.Desktop;

/// <summary>
/// Raylib's audio device behind <see cref="IPcmAudio"/>. When the machine has no audio device
/// it logs one line and every call becomes a no-op. Owns the sounds it loads and unloads them
/// on <see cref="Dispose"/>.
/// </summary>
internal sealed class RaylibAudio : IPcmAudio
{
    private const int OneShotVoices = 4;

    private sealed class Clip
    {
        public Sound Main;
        /// <summary>
        /// Filled on demand; only the first VoiceCount entries are loaded aliases.
        /// </summary>
        public readonly Sound[] Voices = new Sound[OneShotVoices];
        public int VoiceCount;
        public int NextVoice;
        public bool Looping;
        public float Volume = 1f;
    }

    private readonly Dictionary<int, Clip> _clips = new();
    /// <summary>
    /// Holds exactly the clips whose Looping flag is set, so flag and list must change together.
    /// </summary>
    private readonly List<Clip> _looping = new();
    /// <summary>
    /// Starts at 1 because 0 means no sound; handles are not reused after Unload.
    /// </summary>
    private int _nextHandle = 1;
    private bool _disposed;

    private RaylibAudio(bool available) => Available = available;

    public bool Available { get; private set; }

    /// <summary>Opens the default audio device, or a silent stand-in when there is none.</summary>
    public static RaylibAudio Open()
    {
        try
        {
            // raylib reports the missing device in several lines of its own; we log one.
            Raylib.SetTraceLogLevel(TraceLogLevel.None);
            AlsaErrors.Silence();
            Raylib.InitAudioDevice();
            bool ready = Raylib.IsAudioDeviceReady();
            if (!ready) Log.Warn("No audio device: running silent");
            return new RaylibAudio(ready);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Log.Warn($"No audio device: running silent ({e.Message})");
            return new RaylibAudio(false);
        }
        finally
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        }
    }

    public unsafe int Load(ReadOnlySpan<float> samples, int channels, int sampleRate)
    {
        // Fewer samples than channels is not even one frame. This runs before the device check, so
        // bad input is logged on silent machines too.
        if (channels < 1 || sampleRate < 1 || samples.Length < channels)
        {
            Log.Error($"Sound not loaded: {samples.Length} samples, {channels} channels, {sampleRate} Hz");
            return 0;
        }
        if (!Available || _disposed) return 0;
        Sound sound;
        fixed (float* p = samples)
        {
            // SampleCount is in frames, not floats: 88200 interleaved stereo floats give 44100.
            var wave = new Wave
            {
                SampleCount = (uint)(samples.Length / channels),
                SampleRate = (uint)sampleRate,
                SampleSize = 32,
                Channels = (uint)channels,
                Data = p,
            };
            // The sound gets its own converted copy; the managed samples are not kept.
            sound = Raylib.LoadSoundFromWave(wave);
        }
        if (!Raylib.IsSoundValid(sound))
        {
            Log.Error("Sound not loaded: the device refused the samples");
            return 0;
        }
        int handle = _nextHandle++;
        _clips[handle] = new Clip { Main = sound };
        return handle;
    }

    public void Play(int sound, float volume, bool loop)
    {
        if (!TryGet(sound, out var clip)) return;
        clip.Volume = volume;
        Raylib.SetSoundVolume(clip.Main, volume);
        Raylib.PlaySound(clip.Main);
        // The list changes only when the loop state flips, so replaying a looping clip does not
        // add it twice.
        if (loop && !clip.Looping) _looping.Add(clip);
        else if (!loop && clip.Looping) _looping.Remove(clip);
        clip.Looping = loop;
    }

    public void PlayOneShot(int sound, float volume)
    {
        if (!TryGet(sound, out var clip)) return;
        Sound voice = default;
        bool found = false;
        // An idle voice is reused first, a new alias is made only when none is idle, and a busy
        // one is cut last.
        for (int i = 0; i < clip.VoiceCount; i++)
        {
            if (!Raylib.IsSoundPlaying(clip.Voices[i]))
            {
                voice = clip.Voices[i];
                found = true;
                break;
            }
        }
        if (!found)
        {
            if (clip.VoiceCount < OneShotVoices)
            {
                voice = Raylib.LoadSoundAlias(clip.Main);
                clip.Voices[clip.VoiceCount++] = voice;
            }
            else
            {
                // All voices busy: cut the oldest.
                voice = clip.Voices[clip.NextVoice];
                // Moves on round-robin (0, 1, 2, 3, 0), so successive cuts hit different voices.
                clip.NextVoice = (clip.NextVoice + 1) % OneShotVoices;
            }
        }
        Raylib.SetSoundVolume(voice, volume);
        Raylib.PlaySound(voice);
    }

    public void Stop(int sound)
    {
        if (!TryGet(sound, out var clip)) return;
        // Without leaving the loop list, the clip would be started again by the next Update.
        if (clip.Looping)
        {
            clip.Looping = false;
            _looping.Remove(clip);
        }
        Raylib.StopSound(clip.Main);
        for (int i = 0; i < clip.VoiceCount; i++) Raylib.StopSound(clip.Voices[i]);
    }

    public void SetVolume(int sound, float volume)
    {
        if (!TryGet(sound, out var clip)) return;
        clip.Volume = volume;
        // Reaches the main sound only; one-shots keep the volume they started with.
        Raylib.SetSoundVolume(clip.Main, volume);
    }

    /// <summary>
    /// A looping clip counts as playing even in the gap between its end and the restart in Update.
    /// </summary>
    public bool IsPlaying(int sound) =>
        TryGet(sound, out var clip) && (clip.Looping || Raylib.IsSoundPlaying(clip.Main));

    public void Unload(int sound)
    {
        if (!TryGet(sound, out var clip)) return;
        // Takes the clip off the loop list, so Update cannot touch a released sound.
        Stop(sound);
        Release(clip);
        _clips.Remove(sound);
    }

    public void Update()
    {
        for (int i = 0; i < _looping.Count; i++)
        {
            var clip = _looping[i];
            if (!Raylib.IsSoundPlaying(clip.Main)) Raylib.PlaySound(clip.Main);
        }
    }

    private bool TryGet(int sound, out Clip clip)
    {
        if (sound > 0 && Available && !_disposed && _clips.TryGetValue(sound, out var c))
        {
            clip = c;
            return true;
        }
        clip = null!;
        return false;
    }

    private static void Release(Clip clip)
    {
        // Aliases share the main sound's sample data, so they go before it.
        for (int i = 0; i < clip.VoiceCount; i++) Raylib.UnloadSoundAlias(clip.Voices[i]);
        Raylib.UnloadSound(clip.Main);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var clip in _clips.Values) Release(clip);
        _clips.Clear();
        _looping.Clear();
        // Comes after the clips are released, since their sounds belong to the open device.
        if (Available) Raylib.CloseAudioDevice();
        Available = false;
    }
}
