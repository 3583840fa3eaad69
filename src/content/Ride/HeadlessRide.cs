using System.Numerics;
using Kelvane.Content.Levels;
using Kelvane.Core.Display;
using Kelvane.Game;
using Kelvane.Game.Formats;
using Kelvane.Game.Ride;
using Kelvane.Game.Services;
using Kelvane.Platform;

namespace Kelvane.Content.Ride;

/// <summary>
/// Rides a level without a window: builds the real scene (engine, design sizes, camera,
/// stage, play page), holds the controls of a replay frame by frame (or none), and ticks the
/// engine until the bike finishes, crashes or the time limit passes.
/// </summary>
public sealed class HeadlessRide
{
    private readonly Template<mc_level>[] _levels;

    /// <summary>A ride over the built-in levels.</summary>
    public HeadlessRide() : this(LevelTemplates.BuiltInTemplates()) { }

    public HeadlessRide(Template<mc_level>[] levels) => _levels = levels;

    /// <summary>The page of the last ride (tests look into it).</summary>
    public MainPage? Page { get; private set; }

    /// <summary>Whether rides keep their input with a <see cref="RunRecorder"/>, as the window does.</summary>
    public bool Record { get; init; }

    /// <summary>Called once per ride after the stage is built, with the stage whose rides to follow (the window's scene adds its parts so).</summary>
    public Action<Stage>? Attach { get; init; }

    /// <summary>The recorder of the last ride when <see cref="Record"/> is on.</summary>
    public RunRecorder? Recorder { get; private set; }

    /// <summary>The camera of the last ride's scene, which shows the 800 × 480 game screen.</summary>
    public Camera? Camera { get; private set; }

    /// <summary>
    /// Rides level <paramref name="level"/> (1-based) with the replay's controls, then with no
    /// input once they run out, until a finish, a crash or <paramref name="timeLimit"/> seconds.
    /// </summary>
    public RideResult Ride(int level, Replay? replay, float timeLimit = 120f)
    {
        var controls = replay?.Expand() ?? Array.Empty<RideControls>();
        float dt = replay?.Dt ?? 1f / 60f;
        return Ride(level, frame => frame < controls.Length ? controls[frame] : RideControls.None, dt, timeLimit);
    }

    /// <summary>
    /// Rides a recorded run on its own level, with two seconds past its last frame to reach
    /// the finish: the ride whose time and state hash the run records.
    /// </summary>
    public RideResult Ride(Replay replay) => Ride(replay.Level, replay, replay.TotalFrames * replay.Dt + 2);

    /// <summary>
    /// Rides with the controls a function gives for each engine frame (0-based).
    /// <paramref name="afterFrame"/>, when given, sees the page after every engine frame and
    /// ends the ride early by answering false (a rider who gives up).
    /// </summary>
    public RideResult Ride(int level, Func<int, RideControls> controlsAt, float dt, float timeLimit, Func<MainPage, bool>? afterFrame = null)
    {
        if (level < 1 || level > _levels.Length)
            throw new ArgumentOutOfRangeException(nameof(level), $"level {level} is not between 1 and {_levels.Length}");
        var engine = BuildScene(out var stage, out var camera);
        Camera = camera;
        Recorder = Record ? new SceneObject("RunRecorder").AddComponent<RunRecorder>() : null;
        Recorder?.Follow(stage);
        Attach?.Invoke(stage);
        var page = PlayPageTemplate.Create(_levels).Instantiate();
        stage.addChild(page, true);
        page.SetFlashPostion(0, 0);
        page.OnInit(1);
        page.OnShow(new Dictionary<string, object?> { ["LevelNum"] = level });
        Page = page;

        int maxFrames = (int)MathF.Ceiling(timeLimit / dt);
        var driver = new ReplayDriver(controlsAt);
        while (driver.RideFrames < maxFrames && page.gameState == 0)
        {
            driver.BeforeFrame(page);
            engine.Tick(dt);
            if (afterFrame != null && page.gameState == 0 && !afterFrame(page)) break;
        }
        int frame = driver.RideFrames;
        ReplayDriver.Hold(RideControls.None);
        bool finished = page.gameState == 2;
        bool crashed = page.gameState == 1;
        int time = finished ? page.ResultTime : (int)MathF.Round(page.levelTimeCounter, MidpointRounding.ToEven);
        var body = page.bikeSync?.mc_bike;
        var lvl = page.mc_level_;
        float x = (body?.x ?? 0) + (lvl?.StartX ?? mc_level.BikeStartX), y = (body?.y ?? 0) + (lvl?.StartY ?? mc_level.BikeStartY);
        return new RideResult(finished, crashed, time, frame, page.StepsRun, x, y, page.engine?.StateHash() ?? 0, page.crashCause, body?.rotation ?? 0f);
    }

    /// <summary>The scene the game starts with: 800 × 480, landscape design sizes, camera, stage.</summary>
    public static Engine BuildScene(out Stage stage, out Camera camera)
    {
        var engine = new Engine(800, 480);
        camera = PrepareScene();
        stage = new SceneObject("Stage").AddComponent<Stage>();
        return engine;
    }

    /// <summary>
    /// What every scene of the game starts with, on its engine's fresh state: the game data
    /// with the landscape design sizes, and the camera at z −10 looking at the stage's origin.
    /// The window's scene adds to it, so rides there match headless rides.
    /// </summary>
    public static Camera PrepareScene()
    {
        var data = GameData.getInstance();
        data.ScreenMode = Constant.LANDSCAPE;
        data.InitDesignSizes();
        var camObj = new SceneObject("Main Camera");
        camObj.localPosition = new Vector3(0, 0, -10);
        var cam = camObj.AddComponent<Camera>();
        cam.orthographicSize = 2.4f;
        cam.aspect = 800f / 480f;
        return cam;
    }

}
