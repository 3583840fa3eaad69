using Kelvane.Game.Shell;
using Kelvane.Platform;

namespace Kelvane.Game.Ride;

/// <summary>
/// The sound of the bike on the play page being ridden: while the gas is held the engine
/// loop plays with its pitch and volume following the rear wheel's speed
/// (<see cref="BikeSoundMap.Engine"/>); when a wheel that was off the ground for a moment
/// lands, a thump plays, louder and deeper for a harder landing. It follows the sound
/// switch of the stage's effects player (muted with it) and never touches the physics.
/// Lifecycle: created once with the scene and <see cref="Follow"/>ing its stage; a ride's
/// start makes its page the one heard, its end lets it go; <see cref="Update"/> every frame
/// plays the page heard while it rides.
/// </summary>
public sealed class RideSounds : StageFollower
{
    /// <summary>Frames a wheel must have been off the ground before touching it counts as a landing.</summary>
    public const int AirFrames = 4;

    private readonly WheelWatch[] _wheels = { new(), new() };
    private AudioSource? _engine;
    private AudioSource? _thump;
    private MainPage? _page;

    protected override void OnRideStarted(MainPage page)
    {
        _page = page;
        foreach (var w in _wheels) w.Reset();
    }

    protected override void OnRideEnded(MainPage page, RideOutcome outcome)
    {
        if (ReferenceEquals(page, _page)) _page = null;
    }

    public AudioClip? EngineClip;
    public AudioClip? ThumpClip;

    /// <summary>Fills in the clips at the first ride, so building the scene never waits for their synthesis.</summary>
    public Func<(AudioClip Engine, AudioClip Thump)>? Clips;

    /// <summary>Volume of these effects (the settings' effects volume), 0..1.</summary>
    public float Volume = 1f;

    /// <summary>The last landing heard: its impact and the volume it played at (tests and tuning read it).</summary>
    public (float Impact, float Volume) LastLanding { get; private set; }

    /// <summary>Landings heard since the scene started.</summary>
    public int Landings { get; private set; }

    /// <summary>The engine loop's source (tests read its pitch and volume).</summary>
    public AudioSource? EngineSource => _engine;

    protected override void Start()
    {
        _engine = new SceneObject("EngineSound").AddComponent<AudioSource>();
        _engine.loop = true;
        _thump = new SceneObject("LandingSound").AddComponent<AudioSource>();
    }

    protected override void Update()
    {
        if (_engine == null || _thump == null) return;
        var page = _page;
        bool riding = page != null && !page.deleted && page.gameState == 0 && page.bikeSync != null;
        // The stage's effects player carries the sound switch.
        bool muted = FollowedStage?.Sound?.sceneObject.GetComponent<AudioSource>()?.mute ?? false;
        _engine.mute = muted;
        _thump.mute = muted;
        if (!riding)
        {
            if (_engine.isPlaying) _engine.Stop();
            return;
        }

        if (Clips != null)
        {
            (EngineClip, ThumpClip) = Clips();
            Clips = null;
        }
        var sync = page!.bikeSync!;
        var back = sync.mc_back_wheel as CWheel;
        bool gas = Input.GetKey(KeyCode.UpArrow) || PlayerButtom.moveForward;
        if (gas && back != null && EngineClip != null)
        {
            var (pitch, volume) = BikeSoundMap.Engine(back.speed);
            _engine.pitch = pitch;
            _engine.volume = volume * Volume;
            if (!_engine.isPlaying)
            {
                _engine.clip = EngineClip;
                _engine.Play();
            }
        }
        else if (_engine.isPlaying)
        {
            _engine.Stop();
        }

        Watch(_wheels[0], back);
        Watch(_wheels[1], sync.mc_forward_wheel as CWheel);
    }

    private void Watch(WheelWatch watch, CWheel? wheel)
    {
        if (wheel == null || wheel.particle == null) return;
        bool touching = wheel.intersectionFlag;
        // The ride's first touch-down is the bike settling at the start, not a landing.
        if (touching && watch.Touched && watch.Air >= AirFrames)
        {
            // The speed it came down with, against the ground it met.
            float impact = MathF.Abs(watch.Vx * wheel.lastN.x + watch.Vy * wheel.lastN.y);
            var (pitch, volume) = BikeSoundMap.Landing(impact);
            if (volume > 0f && ThumpClip != null)
            {
                // The main voice, not a one-shot: a one-shot plays at the recorded pitch.
                _thump!.pitch = pitch;
                _thump.volume = volume * Volume;
                _thump.clip = ThumpClip;
                _thump.Play();
                LastLanding = (impact, volume);
                Landings++;
            }
        }
        watch.Air = touching ? 0 : watch.Air + 1;
        watch.Touched |= touching;
        watch.Vx = wheel.particle.pos.x - wheel.particle.prevPos.x;
        watch.Vy = wheel.particle.pos.y - wheel.particle.prevPos.y;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (_engine != null) SceneObject.Destroy(_engine.sceneObject);
        if (_thump != null) SceneObject.Destroy(_thump.sceneObject);
    }

    private sealed class WheelWatch
    {
        public int Air;
        public bool Touched;
        public float Vx, Vy;

        public void Reset()
        {
            Air = 0;
            Touched = false;
            Vx = Vy = 0;
        }
    }
}
