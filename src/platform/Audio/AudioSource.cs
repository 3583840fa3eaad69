namespace Kelvane.Platform;

/// <summary>
/// A component that plays sound: one main clip (looping or not) and one-shots over it, at
/// a volume, mutable. It plays through <see cref="AudioSystem.Backend"/>; with none it is
/// silent but keeps the same timing from game time, so <see cref="isPlaying"/> turns false
/// when the clip would have ended.
///
/// Lifecycle: disabling the component or its object stops the sound (as does
/// destruction, which also releases the backend's voices). Muting keeps time.
/// </summary>
public sealed class AudioSource : Component
{
    private float _volume = 1f;
    private bool _mute;
    private bool _loop;

    // Silent timing, on the source's own clock: game time less the time spent paused.
    private bool _playing;
    private bool _paused;
    private double _pausedTotal;
    private double _pausedAt;
    private double _mainStart;
    private double _mainLength;
    private double _oneShotsEnd;

    /// <summary>The main clip, played by <see cref="Play"/>; changing it does not touch what plays.</summary>
    public AudioClip? clip { get; set; }

    /// <summary>0..1 (clamped).</summary>
    public float volume
    {
        get => _volume;
        set
        {
            float v = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            if (v == _volume) return;
            _volume = v;
            AudioSystem.Backend?.SetVolume(this, v);
        }
    }

    public bool mute
    {
        get => _mute;
        set
        {
            if (value == _mute) return;
            _mute = value;
            AudioSystem.Backend?.SetMute(this, value);
        }
    }

    /// <summary>
    /// Playback rate of the main clip, 0.25..4 (clamped; 1 plays it as recorded, 2 an octave
    /// up). One-shots play as recorded. Silent timing ignores it.
    /// </summary>
    public float pitch
    {
        get => _pitch;
        set
        {
            float p = float.IsNaN(value) ? 1f : Math.Clamp(value, 0.25f, 4f);
            if (p == _pitch) return;
            _pitch = p;
            AudioSystem.Backend?.SetPitch(this, p);
        }
    }

    private float _pitch = 1f;

    public bool loop
    {
        get => _loop;
        set
        {
            if (value == _loop) return;
            _loop = value;
            AudioSystem.Backend?.SetLoop(this, value);
        }
    }

    /// <summary>True while the main clip or a one-shot is sounding (or, silent, would be); false while paused.</summary>
    public bool isPlaying
    {
        get
        {
            var backend = AudioSystem.Backend;
            if (backend != null) return backend.IsPlaying(this);
            if (_paused) return false;
            double now = Now;
            bool main = _playing && (_loop ? _mainLength > 0 : now - _mainStart < _mainLength);
            return main || now < _oneShotsEnd;
        }
    }

    /// <summary>True between <see cref="Pause"/> and <see cref="UnPause"/> (or a new Play/Stop).</summary>
    public bool isPaused => _paused;

    /// <summary>Plays <see cref="clip"/> from its beginning, replacing the main clip's playback; one-shots go on.</summary>
    public void Play()
    {
        if (!Ready("Play")) return;
        if (clip == null)
        {
            Log.Warn($"AudioSource.Play on {name} has no clip");
            return;
        }
        if (_paused) UnPause();
        _playing = true;
        _mainStart = Now;
        _mainLength = clip.length;
        AudioSystem.Backend?.Play(this, clip);
    }

    /// <summary>Stops the main clip and the one-shots.</summary>
    public void Stop()
    {
        if (_paused) Resume();
        _playing = false;
        _oneShotsEnd = double.NegativeInfinity;
        if (IsAttached) AudioSystem.Backend?.Stop(this);
    }

    /// <summary>Holds everything the source plays; <see cref="UnPause"/> goes on from there.</summary>
    public void Pause()
    {
        if (_paused) return;
        _pausedAt = Now;
        _paused = true;
        AudioSystem.Backend?.Pause(this);
    }

    public void UnPause()
    {
        if (!_paused) return;
        Resume();
        AudioSystem.Backend?.UnPause(this);
    }

    /// <summary>
    /// Plays <paramref name="oneShot"/> once over whatever plays, at <see cref="volume"/> ×
    /// <paramref name="volumeScale"/> (0..1). On a paused source it unpauses the source first.
    /// </summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (!Ready("PlayOneShot")) return;
        if (oneShot == null)
        {
            Log.Warn($"AudioSource.PlayOneShot on {name} was given no clip");
            return;
        }
        if (_paused) UnPause();
        double end = Now + oneShot.length;
        if (end > _oneShotsEnd) _oneShotsEnd = end;
        float scale = float.IsNaN(volumeScale) ? 0f : Math.Clamp(volumeScale, 0f, 1f);
        AudioSystem.Backend?.PlayOneShot(this, oneShot, scale);
    }

    protected override void Awake() => AudioSystem.Attach(sceneObject.Engine);

    protected override void OnDisable() => Stop();

    protected override void OnDestroy()
    {
        _playing = false;
        _paused = false;
        _oneShotsEnd = double.NegativeInfinity;
        AudioSystem.Backend?.Release(this);
    }

    private double Now => _paused ? _pausedAt : Time.time - _pausedTotal;

    private void Resume()
    {
        _pausedTotal = Time.time - _pausedAt;
        _paused = false;
    }

    private bool Ready(string what)
    {
        if (IsDestroyed || !isActiveAndEnabled)
        {
            Log.Warn($"AudioSource.{what} on {name} skipped: the source is not active");
            return false;
        }
        return true;
    }
}
