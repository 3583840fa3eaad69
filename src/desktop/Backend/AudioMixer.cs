using Kelvane.Platform;

namespace Kelvane.Desktop;

/// <summary>What a mixer voice is doing; the mixer moves it on as it renders.</summary>
internal enum VoiceState
{
    Playing,
    Pausing,
    Paused,
    Stopping,
    Done,
}

/// <summary>One clip playing in the mixer. Fields belong to the mixer and change under its lock.</summary>
internal sealed class MixVoice
{
    internal MixVoice(AudioClip clip, double step, float gain, bool loop)
    {
        Samples = clip.samples;
        Samples16 = clip.samples16;
        Channels = clip.channels;
        Frames = clip.samplesPerChannel;
        Step = step;
        Target = gain;
        Loop = loop;
    }

    internal readonly float[] Samples;
    /// <summary>The clip's 16-bit samples when it holds them that way (then <see cref="Samples"/> is empty).</summary>
    internal readonly short[]? Samples16;
    internal readonly int Channels;
    internal readonly int Frames;
    internal readonly double Step;
    /// <summary>Playback rate: 2 plays an octave up and twice as fast.</summary>
    internal double Rate = 1;
    internal double Position;
    internal bool Loop;
    internal float Target;
    internal float Gain;
    internal float Delta;
    internal VoiceState State;
}

/// <summary>
/// Mixes the game's voices into one interleaved stereo stream, reading the clips' samples
/// where they are (nothing is copied or uploaded). Every change of level is a short ramp:
/// a start rises from silence, a stop or pause falls to silence, a volume change glides, so
/// no edit of what plays makes a step in the waveform. A looping voice wraps to its start on
/// the very next sample. The sum goes through a <see cref="PeakLimiter"/>, so overlaps never
/// clip. Control calls come from the main thread and <see cref="Render"/> from the audio
/// device's thread; one lock keeps them apart (a render of a device period takes microseconds).
/// </summary>
internal sealed class AudioMixer
{
    public const float RiseSeconds = 0.002f;
    public const float FallSeconds = 0.005f;

    private readonly object _gate = new();
    private readonly List<MixVoice> _voices = new();
    private readonly PeakLimiter _limiter;
    private readonly float _riseFrames, _fallFrames;

    public AudioMixer(int sampleRate = 44100)
    {
        SampleRate = sampleRate;
        _riseFrames = RiseSeconds * sampleRate;
        _fallFrames = FallSeconds * sampleRate;
        _limiter = new PeakLimiter(sampleRate);
    }

    public int SampleRate { get; }

    public PeakLimiter Limiter => _limiter;

    /// <summary>Voices still in the mix (playing, paused or fading out).</summary>
    public int VoiceCount
    {
        get { lock (_gate) return _voices.Count; }
    }

    public MixVoice Start(AudioClip clip, float gain, bool loop)
    {
        var v = new MixVoice(clip, clip.frequency / (double)SampleRate, gain, loop);
        lock (_gate)
        {
            v.Delta = gain / _riseFrames;
            _voices.Add(v);
        }
        return v;
    }

    public void Stop(MixVoice v)
    {
        lock (_gate)
        {
            if (v.State == VoiceState.Done) return;
            if (v.State == VoiceState.Paused || v.Gain <= 0f)
            {
                v.State = VoiceState.Done;
                _voices.Remove(v);
                return;
            }
            v.State = VoiceState.Stopping;
            v.Delta = v.Gain / _fallFrames;
        }
    }

    public void Pause(MixVoice v)
    {
        lock (_gate)
        {
            if (v.State != VoiceState.Playing) return;
            v.State = VoiceState.Pausing;
            v.Delta = v.Gain / _fallFrames;
        }
    }

    public void Resume(MixVoice v)
    {
        lock (_gate)
        {
            if (v.State is not (VoiceState.Pausing or VoiceState.Paused)) return;
            v.State = VoiceState.Playing;
            v.Delta = MathF.Max(v.Target - v.Gain, 0f) / _riseFrames;
        }
    }

    public void SetGain(MixVoice v, float gain)
    {
        lock (_gate)
        {
            if (v.Target == gain) return;
            v.Target = gain;
            if (v.State == VoiceState.Playing) v.Delta = MathF.Abs(gain - v.Gain) / _fallFrames;
        }
    }

    /// <summary>
    /// The voice's playback rate from the next sample on (clamped to 1/8..8): a change of
    /// speed bends the pitch, it makes no step in the waveform.
    /// </summary>
    public void SetRate(MixVoice v, double rate)
    {
        if (double.IsNaN(rate)) return;
        lock (_gate) v.Rate = Math.Clamp(rate, MinRate, MaxRate);
    }

    public const double MinRate = 0.125, MaxRate = 8;

    public void SetLoop(MixVoice v, bool loop)
    {
        lock (_gate) v.Loop = loop;
    }

    /// <summary>Fades every voice out; true when something was still sounding.</summary>
    public bool StopAll()
    {
        lock (_gate)
        {
            bool any = false;
            foreach (var v in _voices.ToArray())
            {
                any |= v.State is VoiceState.Playing or VoiceState.Pausing or VoiceState.Stopping;
                Stop(v);
            }
            return any;
        }
    }

    /// <summary>True while the voice plays or fades in; false once stopped, paused or at its end.</summary>
    public bool IsSounding(MixVoice v)
    {
        lock (_gate) return v.State == VoiceState.Playing;
    }

    public bool IsDone(MixVoice v)
    {
        lock (_gate) return v.State == VoiceState.Done;
    }

    /// <summary>Fills <paramref name="stereo"/> (interleaved left, right) with the next frames of the mix.</summary>
    public void Render(Span<float> stereo)
    {
        stereo.Clear();
        lock (_gate)
        {
            for (int i = _voices.Count - 1; i >= 0; i--)
            {
                var v = _voices[i];
                if (v.State != VoiceState.Paused) Mix(v, stereo);
                if (v.State == VoiceState.Done) _voices.RemoveAt(i);
            }
            _limiter.Process(stereo);
        }
    }

    private static void Mix(MixVoice v, Span<float> stereo)
    {
        if (v.Samples16 is { } s16) Mix(v, stereo, new Pcm16(s16));
        else Mix(v, stereo, new Pcm32(v.Samples));
    }

    /// <summary>Reads a clip's samples as floats in -1..1, whatever form they are held in.</summary>
    private interface ISamples
    {
        float this[int i] { get; }
    }

    private readonly struct Pcm32(float[] s) : ISamples
    {
        public float this[int i] => s[i];
    }

    private readonly struct Pcm16(short[] s) : ISamples
    {
        public float this[int i] => s[i] * (1f / 32768f);
    }

    // Generic over the sample form so each form gets its own loop, with no test per sample.
    private static void Mix<TSamples>(MixVoice v, Span<float> stereo, TSamples s) where TSamples : struct, ISamples
    {
        int frames = v.Frames, ch = v.Channels;
        double pos = v.Position;
        double step = v.Step * v.Rate;
        float gain = v.Gain;
        for (int o = 0; o + 1 < stereo.Length; o += 2)
        {
            float target = v.State == VoiceState.Playing ? v.Target : 0f;
            if (gain != target)
            {
                gain = gain < target ? MathF.Min(target, gain + v.Delta) : MathF.Max(target, gain - v.Delta);
            }
            else if (target == 0f && v.State != VoiceState.Playing)
            {
                v.State = v.State == VoiceState.Pausing ? VoiceState.Paused : VoiceState.Done;
                break;
            }

            int i = (int)pos;
            float frac = (float)(pos - i);
            int j = i + 1;
            bool lastFrame = j >= frames;
            if (lastFrame) j = v.Loop ? 0 : i;
            float nextW = lastFrame && !v.Loop ? 0f : frac;
            float l, r;
            if (ch == 1)
            {
                l = r = s[i] + (s[j] - s[i]) * nextW;
            }
            else
            {
                l = s[2 * i] + (s[2 * j] - s[2 * i]) * nextW;
                r = s[2 * i + 1] + (s[2 * j + 1] - s[2 * i + 1]) * nextW;
            }
            stereo[o] += l * gain;
            stereo[o + 1] += r * gain;

            pos += step;
            if (pos >= frames)
            {
                if (v.Loop)
                {
                    pos -= frames;
                }
                else
                {
                    v.State = VoiceState.Done;
                    break;
                }
            }
        }
        v.Position = pos;
        v.Gain = gain;
    }
}
