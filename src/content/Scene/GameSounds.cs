using Kelvane.Content.Sound;
using Kelvane.Platform;

namespace Kelvane.Content.Scene;

/// <summary>
/// The game's synthesized clips, made once per process: the three effects at once (a few
/// milliseconds), the music loop on a background task started on first use.
/// </summary>
public static class GameSounds
{
    private static readonly object Gate = new();
    private static AudioClip? _click, _crash, _engine, _thump;
    private static AudioClip[]? _gas;
    private static Task<AudioClip>? _music;

    public static AudioClip Click { get { Effects(); return _click!; } }

    public static AudioClip Gas { get { Effects(); return _gas![0]; } }

    /// <summary>The engine rev to play for the <paramref name="n"/>th time: the takes go round, so repeats differ.</summary>
    public static AudioClip GasTake(int n)
    {
        Effects();
        return _gas![(int)((uint)n % (uint)_gas.Length)];
    }

    public static AudioClip Crash { get { Effects(); return _crash!; } }

    /// <summary>The held engine, a seamless loop whose pitch follows the rear wheel.</summary>
    public static AudioClip Engine { get { Effects(); return _engine!; } }

    /// <summary>A landing, played louder for a harder one.</summary>
    public static AudioClip Thump { get { Effects(); return _thump!; } }

    /// <summary>The music loop, synthesized on a background task and held in 16 bits (it is the longest sound by far).</summary>
    public static Task<AudioClip> Music
    {
        get
        {
            lock (Gate) return _music ??= Task.Run(SoundSynth.MusicClip);
        }
    }

    private static void Effects()
    {
        lock (Gate)
        {
            if (_click != null) return;
            // In 16 bits, as the music: half the memory for the whole process, and the rounding
            // is far below hearing.
            _gas = new AudioClip[SoundSynth.GasTakes];
            for (int i = 0; i < _gas.Length; i++) _gas[i] = SoundSynth.Gas(i).ToClip16();
            _crash = SoundSynth.Crash().ToClip16();
            _engine = SoundSynth.EngineLoop().ToClip16();
            _thump = SoundSynth.Thump().ToClip16();
            _click = SoundSynth.Click().ToClip16();
        }
    }
}
