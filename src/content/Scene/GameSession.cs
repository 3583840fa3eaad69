using Kelvane.Core.Display;
using Kelvane.Game;
using Kelvane.Platform;

namespace Kelvane.Content;

/// <summary>
/// One level being ridden in the game scene: the stage, the current play page and how the
/// ride stands. When a ride finishes or crashes the page shows its banner, <see cref="Ended"/>
/// is raised, and after <see cref="OutcomeSeconds"/> of game time the level starts again on
/// a fresh page (unless <see cref="RestartAfterOutcome"/> is off, which leaves the outcome
/// on screen). Built by <see cref="GameScene.Build"/>.
/// </summary>
public sealed class GameSession
{
    private readonly Template<DesktopPlayPage> _template;
    private readonly bool _wantMusic;
    private Task<AudioClip>? _music;
    private RideOutcome? _ended;
    private float _endedAt;
    private int _frames;
    private int _framesSeen;

    internal GameSession(Engine engine, Camera camera, GameStage stage, Template<DesktopPlayPage> template, int level,
        GameArt art, GameSceneOptions options)
    {
        Engine = engine;
        Camera = camera;
        Stage = stage;
        _template = template;
        Level = level;
        Art = art;
        RestartAfterOutcome = options.RestartAfterOutcome;
        OutcomeSeconds = options.OutcomeSeconds;
        _wantMusic = options.Music;
    }

    public Engine Engine { get; }

    public Camera Camera { get; }

    public GameStage Stage { get; }

    /// <summary>The play page of the current ride; replaced by every restart.</summary>
    public DesktopPlayPage Page { get; private set; } = null!;

    /// <summary>The level ridden, 1-based.</summary>
    public int Level { get; }

    public GameArt Art { get; }

    /// <summary>The recorder and sounds that follow this session's rides.</summary>
    public RideExtras? Extras { get; internal set; }

    public bool RestartAfterOutcome { get; set; }

    public float OutcomeSeconds { get; set; }

    /// <summary>Rides started again since the session was built.</summary>
    public int Restarts { get; private set; }

    /// <summary>The current ride while it runs; once it has ended, its outcome until the restart.</summary>
    public RideOutcome LastOutcome => _ended ?? new RideOutcome(RideState.Riding,
        (int)MathF.Round(Page.levelTimeCounter, MidpointRounding.ToEven), _frames, Page.StepsRun);

    /// <summary>Raised once per ride, in the frame it finishes or crashes, with its outcome.</summary>
    public event Action<RideOutcome>? Ended;

    /// <summary>Raised with each new play page, the first included, once it is shown.</summary>
    public event Action<DesktopPlayPage>? PageStarted;

    /// <summary>Drops the current page and rides the level again from the start on a fresh page.</summary>
    public void Restart()
    {
        var old = Page;
        if (old != null)
        {
            old.Ended -= OnPageEnded;
            old.Dispose();
            Restarts++;
        }
        _ended = null;
        _frames = 0;
        var page = _template.Instantiate();
        page.Ended += OnPageEnded;
        Page = page;
        // The order of the headless ride, so the physics sees the very same scene.
        Stage.addChild(page, true);
        page.SetFlashPostion(0, 0);
        page.OnInit(1);
        page.OnShow(new Dictionary<string, object?> { ["LevelNum"] = Level });
        PageStarted?.Invoke(page);
    }

    /// <summary>One frame: counts riding frames, starts the music once synthesized, restarts when the outcome has been shown long enough.</summary>
    internal void Step()
    {
        var page = Page;
        if (page == null) return;
        if (page.gameState == 0) _frames++;
        // The loop is synthesized off the main thread once the first frames are out.
        if (_wantMusic && _music == null && ++_framesSeen > 3) _music = GameSounds.Music;
        if (_music != null && _music.IsCompletedSuccessfully && Stage.Music != null)
        {
            var source = Stage.Music.sceneObject.GetComponent<AudioSource>();
            if (source != null && source.clip == null)
            {
                source.clip = _music.Result;
                if (page.gameState == 0 && page.PlayMusic) Stage.Music.Resume();
            }
        }
        if (_ended != null && RestartAfterOutcome && Time.time - _endedAt >= OutcomeSeconds) Restart();
    }

    private void OnPageEnded(DesktopPlayPage page, bool won)
    {
        int time = won ? page.ResultTime : (int)MathF.Round(page.levelTimeCounter, MidpointRounding.ToEven);
        _ended = new RideOutcome(won ? RideState.Finished : RideState.Crashed, time, _frames, page.StepsRun);
        _endedAt = Time.time;
        var handlers = Ended;
        if (handlers == null) return;
        foreach (var d in handlers.GetInvocationList())
        {
            try
            {
                ((Action<RideOutcome>)d)(_ended);
            }
            catch (Exception e)
            {
                Log.Error($"GameSession: an Ended handler failed: {e}");
            }
        }
    }
}
