using Kelvane.Platform;

namespace Kelvane.Content;

/// <summary>
/// The game's synthesized clips, made once per process: the three effects at once (a few
/// milliseconds), the music loop on a background task started on first use.
/// </summary>
public static class GameSounds
{
    private static readonly object Gate = new();
    private static AudioClip? _click, _gas, _crash;
    private static Task<AudioClip>? _music;

    public static AudioClip Click { get { Effects(); return _click!; } }

    public static AudioClip Gas { get { Effects(); return _gas!; } }

    public static AudioClip Crash { get { Effects(); return _crash!; } }

    /// <summary>The music loop, synthesized on a background task.</summary>
    public static Task<AudioClip> Music
    {
        get
        {
            lock (Gate) return _music ??= Task.Run(() => SoundSynth.Music().ToClip());
        }
    }

    private static void Effects()
    {
        lock (Gate)
        {
            if (_click != null) return;
            _gas = SoundSynth.Gas().ToClip();
            _crash = SoundSynth.Crash().ToClip();
            _click = SoundSynth.Click().ToClip();
        }
    }
}
