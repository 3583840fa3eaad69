namespace Kelvane.Platform;

/// <summary>
/// What plays sound. The desktop program implements it over its audio device and sets
/// <see cref="AudioSystem.Backend"/>; without one the game runs silent. Every call comes
/// from the main thread. Per source the backend keeps one main voice (the clip, looping or
/// not) and any number of one-shots; it reads volume, mute and loop from the source when
/// it starts a voice and is told of later changes.
/// </summary>
public interface IAudioBackend
{
    /// <summary>Starts the source's main voice on <paramref name="clip"/> from its beginning, replacing one already playing.</summary>
    void Play(AudioSource source, AudioClip clip);

    /// <summary>Stops the main voice and the one-shots of the source.</summary>
    void Stop(AudioSource source);

    /// <summary>Holds the source's voices where they are.</summary>
    void Pause(AudioSource source);

    /// <summary>Continues voices held by <see cref="Pause"/>.</summary>
    void UnPause(AudioSource source);

    /// <summary>Plays <paramref name="clip"/> once over the main voice, at the source's volume times <paramref name="volumeScale"/>.</summary>
    void PlayOneShot(AudioSource source, AudioClip clip, float volumeScale);

    /// <summary>The source's volume changed (0..1).</summary>
    void SetVolume(AudioSource source, float volume);

    /// <summary>The source was muted or unmuted; muted voices keep running, silent.</summary>
    void SetMute(AudioSource source, bool mute);

    /// <summary>The source's pitch changed: its main voice plays at that rate (1 = as recorded).</summary>
    void SetPitch(AudioSource source, float pitch) { }

    /// <summary>The source's loop flag changed while its main voice may be playing.</summary>
    void SetLoop(AudioSource source, bool loop);

    /// <summary>True while the main voice or a one-shot of the source is sounding (false while paused).</summary>
    bool IsPlaying(AudioSource source);

    /// <summary>The source is gone: stop its voices and forget it.</summary>
    void Release(AudioSource source);

    /// <summary>Once per frame, after the game's updates (streaming, finished voices).</summary>
    void Update();
}
