using Kelvane.Core;
using Kelvane.Core.Display;
using Kelvane.Core.Events;
using Kelvane.Core.Fonts;
using Kelvane.Game.Numbers;
using Kelvane.Game.Services;
using Kelvane.Game.Shell;
using Kelvane.Platform;

namespace Kelvane.Game.Ride;

/// <summary>
/// The play page: builds one level with its bike, physics and camera, runs the game loop on
/// its frame event (controls sampled, level time, gas presses, lean forces, physics, bike
/// display, camera, background, finish and crash tests), and around it the head-up display
/// (time, level number, number of levels, pause button), pause and resume, the crash and win
/// handling with their windows and sounds, the saved result, and the way on to the result
/// pages. Template parts left unset (a headless ride has no display) are skipped. Each ride
/// is told to the stage's <see cref="Stage.Events"/>: started, crashed or won, ended.
/// States (<see cref="gameState"/>): −1 not started → 0 running ⇄ 4 paused; 0 → 1 crashed or
/// 2 won → page change. Lifecycle: template copy → <see cref="OnInit"/> → <see cref="OnShow"/>
/// (with "LevelNum") → frames → <see cref="Dispose"/> by the page manager.
/// </summary>
public class MainPage : PageInterface
{
    public Template<PuaseTxtWin>? PuaseTxtWin_link;
    public Template<ImageText>? Fonts_link;
    public Template<DisplayObjectContainer>? DisplayObjectContainer_link;
    public Template<OverTxtWin>? OverTxtWin_link;
    public OverTxtWin? OverTxtWin_Object;
    public Template<WinTxtWin>? WinTxtWin_link;
    public WinTxtWin? WinTxtWin_Object;
    public PuaseTxtWin? PuaseTxtWin_object;
    public DisplayObject? TimeView;
    public DisplayObject? LevelView;
    public SceneObject? TimeTxt;
    public SceneObject? LevelTxt;
    public GameScoreScript? MinTxt;
    public GameScoreScript? SecTxt;
    public GameScoreScript? CurLevelTxt;
    public GameScoreScript? TotalTxt;
    public SimpleButton? PausedButtom;
    public int secondTime;
    public int minTime;

    public Template<mc_level>[] mc_level_link = Array.Empty<Template<mc_level>>();
    public Template<CWheel>? lib_back_wheel_link;
    public Template<CWheel>? lib_forward_wheel_link;
    public Template<lib_bike_body>? lib_bike_body_link;
    public mc_level? mc_level_;
    public CBikeSynchronizer? bikeSync;
    public CParticleEngine? engine;
    public CCamera? objCamera;
    public CBack? back1;
    public CBack? back2;
    public float levelTimeCounter;
    public float timeCounter;
    public float txtFps;
    public float lastTimer;
    public bool accFlag;
    public int accCounter;
    public int gameState;
    protected int _level;

    private readonly CVector2D _n = new(0, 0);
    private readonly Point _sensor = new();

    public MainPage()
    {
        accCounter = 50;
        gameState = -1;
    }

    /// <summary>
    /// A test ride of the level editor: ends in state 1 or 2 without saving a result, opening a
    /// banner or telling the stage's events; the editor that added the page watches it. Set before <see cref="OnShow"/>.
    /// </summary>
    public bool TestRide { get; set; }

    public int level
    {
        get => _level;
        set => _level = value;
    }

    /// <summary>Whole seconds of the won level, as saved with the result; −1 until a win.</summary>
    public int ResultTime { get; private set; } = -1;

    /// <summary>Set once this page has asked for another page; later requests from it are dropped.</summary>
    private bool _leaving;

    /// <summary>Gas-sound requests of the loop, one per press of the gas button.</summary>
    public int GasSoundRequests { get; private set; }

    /// <summary>The part that touched the ground in a sensor crash ("head", "back", "knee"), or null.</summary>
    public string? CrashSensor { get; private set; }

    /// <summary>What ended the ride in a crash; <see cref="CrashCause.None"/> while none did.</summary>
    public CrashCause crashCause { get; private set; }

    /// <summary>Physics steps run since the level started.</summary>
    public long StepsRun { get; private set; }

    /// <summary>The furthest the bike body got, in the level content's pixels.</summary>
    public float FurthestX { get; private set; } = float.NegativeInfinity;

    /// <summary>
    /// How far the bike got as a whole percentage of the course from its start to the
    /// finish line, 0 to 100 (the finish counts as 100). To a goal point, the share of the
    /// start's distance to it that the bike has closed at its nearest.
    /// </summary>
    public int CourseShare
    {
        get
        {
            if (mc_level_ == null || !float.IsFinite(FurthestX)) return 0;
            if (gameState == 2) return 100;
            if (mc_level_.goalPoint) return CourseShareOf(_startToGoal - ClosestToGoal, 0, _startToGoal);
            return CourseShareOf(FurthestX, mc_level_.StartX, mc_level_.mc_finish.x);
        }
    }

    /// <summary>The nearest the body centre came to the goal point, in px (a level with a goal).</summary>
    public float ClosestToGoal { get; private set; } = float.PositiveInfinity;

    private float _startToGoal;

    /// <summary>The level's pickups collected so far, and how many it has.</summary>
    public int PickupsCollected { get; private set; }

    public int PickupsTotal => mc_level_?.mc_pickups.Length ?? 0;

    /// <summary>
    /// How often the bike has come to the finish with pickups still to collect (each arrival
    /// once, however long it stays): the finish does not count until all are collected.
    /// </summary>
    public int EarlyArrivals { get; private set; }

    private bool[] _collected = Array.Empty<bool>();
    private bool _atFinishEarly;

    /// <summary>The share of the course from <paramref name="start"/> to <paramref name="finish"/> that <paramref name="x"/> has reached, rounded down, 0 to 100.</summary>
    public static int CourseShareOf(float x, float start, float finish)
    {
        if (!(finish > start)) return 0;
        // Rounded down: 99.6 % of the way is not yet the finish.
        return Math.Clamp((int)MathF.Floor((x - start) / (finish - start) * 100f), 0, 100);
    }

    public override void OnInit(int PAGE_INDEX)
    {
        base.OnInit(PAGE_INDEX);
        if (GameData.getInstance().sound) Music?.Resume();
        AddLabel(TimeTxt, "Time");
        AddLabel(LevelTxt, "Level");
        MinTxt?.init();
        SecTxt?.init();
        CurLevelTxt?.init();
        TotalTxt?.init();
        if (TimeView != null) addChild(TimeView, false);
        if (LevelView != null) addChild(LevelView, false);
        if (PausedButtom != null)
        {
            addChild(PausedButtom, false);
            PausedButtom.x = PausedButtom.x - 2 * ScreenAdaptation.clip_flash_width;
        }
    }

    public override void OnShow(Dictionary<string, object?> Para)
    {
        if (init) return;
        init = true;
        PageName = "MainPage";
        var pack = stage?.RiddenPack;
        if (!Para.TryGetValue("LevelNum", out var n) || n is not int l || l < 1 || l > (pack?.Count ?? mc_level_link.Length))
        {
            // Every road to the play page names a level; without one it is the caller's fault.
            Log.Error($"MainPage: shown without a playable \"LevelNum\" ({(n == null ? "none" : n.ToString())}); back to the level select");
            Leave(() => stage?.BackToPage(GameConfig.LEVEL_INDEX, null));
            return;
        }
        level = l;
        CurLevelTxt?.TweenToNumber(level, null);
        TotalTxt?.setNumber(pack?.Count ?? LevelConfig.total_level);
        initLevel();
        PausedButtom?.addEventListener(MouseEvent.MOUSE_UP, PausedHandle);
        (stage as GameStage)?.EnableViBoard();
        stage?.HideAd();
    }

    public void initLevel()
    {
        // A pack's level is built from its own file; the built-in levels from the page's templates.
        mc_level_ = (stage?.RiddenPack?.LevelTemplate(level) ?? mc_level_link[level - 1]).Instantiate();
        addChild(mc_level_, true);
        mc_level_.Init(level);
        lastTimer = Time.time;
        if (bikeSync != null)
        {
            engine!.clear();
        }
        else
        {
            bikeSync = new CBikeSynchronizer(this);
            engine = new CParticleEngine(this);
            objCamera = new CCamera();
            back1 = new CBack();
            back2 = new CBack();
        }
        bikeSync.init(mc_level_.mc_bike, 0, 0);
        var eng = engine!;
        BuildBike(eng, bikeSync);
        objCamera!.bounds = mc_level_.bounds;
        objCamera.init(bikeSync.mc_bike!, mc_level_.mc);
        if (mc_level_.bounds != null)
        {
            // The first picture already shows the background where the loop keeps it.
            mc_level_.mc_fon.x = -mc_level_.mc.x;
            mc_level_.mc_fon.y = -mc_level_.mc.y;
        }
        _collected = new bool[mc_level_.mc_pickups.Length];
        if (mc_level_.goalPoint)
        {
            float gx = mc_level_.mc_finish.x - mc_level_.StartX, gy = mc_level_.mc_finish.y - mc_level_.StartY;
            _startToGoal = MathF.Sqrt(gx * gx + gy * gy);
        }
        eng.hit_mc = mc_level_.mc_hit;
        eng.start();
        accFlag = false;
        accCounter = 50;
        gameState = 0;
        addEventListener(Event.ENTER_FRAME, processGame);
        StartRide();
    }

    public void processGame()
    {
        float now = Time.time;
        float frameTime = now - lastTimer;
        lastTimer = now;
        var held = PlayerButtom.Sample();
        if (gameState != 0) return;
        var lvl = mc_level_!;
        var eng = engine!;
        var sync = bikeSync!;

        levelTimeCounter += frameTime;
        timeCounter += frameTime;
        if (frameTime > 0) txtFps = 1f / frameTime;
        setTimeString();

        accCounter++;
        if (accFlag)
        {
            accFlag = held.Gas;
        }
        else
        {
            accFlag = held.Gas;
            if (accFlag && accCounter > 10) RequestGasSound();
        }

        AddLeanForces(sync, _n, eng.gravity, held.LeanBack, held.LeanForward);

        eng.process();
        StepsRun += eng.LastSteps;
        sync.process();
        objCamera!.process();

        lvl.mc_fon.x = -lvl.mc.x;
        // Within limits the camera goes up and down by thousands of pixels: the background
        // stays put that way too, so its picture is always the screen's.
        if (lvl.bounds != null) lvl.mc_fon.y = -lvl.mc.y;
        // The window draws the bike, the ghost and the camera between this step and the last.
        lvl.sceneObject.Engine.DrawnPoses.Stepped(lvl.sceneObject, now);

        var body = sync.mc_bike!;
        FurthestX = MathF.Max(FurthestX, body.x + lvl.mc_bike.x);
        if (_collected.Length > 0) CollectPickups(lvl, sync);
        bool atFinish;
        if (lvl.goalPoint)
        {
            float gx = body.x + lvl.mc_bike.x - lvl.mc_finish.x, gy = body.y + lvl.mc_bike.y - lvl.mc_finish.y;
            ClosestToGoal = MathF.Min(ClosestToGoal, MathF.Sqrt(gx * gx + gy * gy));
            atFinish = lvl.AtFinish(body.x + lvl.mc_bike.x, body.y + lvl.mc_bike.y);
        }
        else
        {
            atFinish = body.x + lvl.mc_bike.x >= lvl.mc_finish.x;
        }
        if (atFinish && PickupsCollected == _collected.Length)
        {
            WinHandle();
            return;
        }
        if (atFinish && !_atFinishEarly) EarlyArrivals++;
        _atFinishEarly = atFinish;

        var hit = SensorInTerrain(body.head) ? body.head : SensorInTerrain(body.back) ? body.back : SensorInTerrain(body.leg) ? body.leg : null;
        if (hit != null)
        {
            crashCause = CrashCause.Sensor;
            CrashSensor = hit == body.head ? "head" : hit == body.back ? "back" : "knee";
            loose();
            return;
        }

        if (lvl.mc_hazards.Length > 0 && TouchesHazard(lvl, sync))
        {
            crashCause = CrashCause.Hazard;
            loose();
            return;
        }

        if (IsFolded(sync.pBWheel!.pos, sync.pFWheel!.pos, sync.pBody!.pos))
        {
            crashCause = CrashCause.Fold;
            loose();
            return;
        }

        if (lvl.area is LevelArea area && area.HasLeft(body.x + lvl.mc_bike.x, body.y + lvl.mc_bike.y))
        {
            crashCause = CrashCause.OffCourse;
            loose();
            return;
        }

        if (lvl.bounds is LevelBounds bounds && !bounds.Contains(body.x + lvl.mc_bike.x, body.y + lvl.mc_bike.y))
        {
            crashCause = CrashCause.OffCourse;
            loose();
        }
    }

    private void CollectPickups(mc_level lvl, CBikeSynchronizer sync)
    {
        var pickups = lvl.mc_pickups;
        for (int i = 0; i < pickups.Length; i++)
        {
            if (_collected[i]) continue;
            if (!LevelItems.Touches(sync.pBody!.pos, sync.pBWheel!.pos, sync.pFWheel!.pos, lvl.mc_bike.x, lvl.mc_bike.y, pickups[i].x, pickups[i].y, LevelItems.PickupRadius)) continue;
            _collected[i] = true;
            PickupsCollected++;
            pickups[i].visible = false;
        }
    }

    private static bool TouchesHazard(mc_level lvl, CBikeSynchronizer sync)
    {
        foreach (var h in lvl.mc_hazards)
            if (LevelItems.Touches(sync.pBody!.pos, sync.pBWheel!.pos, sync.pFWheel!.pos, lvl.mc_bike.x, lvl.mc_bike.y, h.x, h.y, LevelItems.HazardRadius))
                return true;
        return false;
    }

    /// <summary>
    /// Whether the body particle lies strictly on the ground side of the line from the back
    /// wheel's centre to the front wheel's (the side <see cref="calcBikeNVector"/> points to).
    /// A body exactly on the line is not yet folded.
    /// </summary>
    public static bool IsFolded(CVector2D back, CVector2D front, CVector2D body)
    {
        float dx = front.x - back.x, dy = front.y - back.y;
        float bx = body.x - back.x, by = body.y - back.y;
        // With y down, the ground side (normal (−dy, dx)) has a positive cross product.
        return dx * by - dy * bx > 0f;
    }

    private bool SensorInTerrain(DisplayObject sensor)
    {
        _sensor.x = 0;
        _sensor.y = 0;
        sensor.localToGlobal(_sensor);
        return mc_level_!.mc_hit.hitTest(_sensor);
    }

    /// <summary>The bike's normal towards its ground side: (0, 1) for a level bike.</summary>
    public CVector2D calcBikeNVector()
    {
        var n = new CVector2D(0, 0);
        CalcBikeNVector(n);
        return n;
    }

    private void CalcBikeNVector(CVector2D into) => CalcBikeNVector(bikeSync!, into);

    /// <summary>
    /// Adds the bike's three particles, its two wheels and the spring triangle to
    /// <paramref name="eng"/> at the synchroniser's parts. The ghost builds its bike here too,
    /// so the two ride alike particle for particle.
    /// </summary>
    internal static void BuildBike(CParticleEngine eng, CBikeSynchronizer sync)
    {
        var backWheel = sync.mc_back_wheel!;
        var forwardWheel = sync.mc_forward_wheel!;
        var pBack = new CParticle(backWheel.x, backWheel.y, 3);
        eng.addParticle(pBack);
        eng.addWheel(backWheel, pBack, 29, 35);
        var pForward = new CParticle(forwardWheel.x, forwardWheel.y, 3);
        eng.addParticle(pForward);
        eng.addWheel(forwardWheel, pForward, 11, 35);
        var pBody = new CParticle(sync.mc_bike!.x, sync.mc_bike.y, 3);
        eng.addParticle(pBody);
        eng.addSpringConstraint(pBack, pForward, 0.45f, 0.5f);
        eng.addSpringConstraint(pBack, pBody, 0.45f, 0.55f);
        eng.addSpringConstraint(pBody, pForward, 0.45f, 0.7f);
        sync.setParticles(pBody, pBack, pForward);
    }

    /// <summary>
    /// One frame's lean: the wheels' added accelerations along the bike's normal
    /// <paramref name="n"/> (recomputed here), while the bike stands on its wheels' side.
    /// </summary>
    internal static void AddLeanForces(CBikeSynchronizer sync, CVector2D n, float g, bool leanBack, bool leanForward)
    {
        CalcBikeNVector(sync, n);
        var front = sync.mc_forward_wheel!.addedAcc;
        var back = sync.mc_back_wheel!.addedAcc;
        if (leanBack && n.y > 0)
        {
            float a = MathF.Abs(n.y) * 0.2f + 0.8f;
            front.x += a * n.x * g / -1.1f;
            front.y += a * n.y * g * -1.3f;
            back.x += a * n.x * g / 1.5f;
            back.y += a * n.y * g;
        }
        else if (leanForward && n.y > 0)
        {
            float a = MathF.Abs(n.y) * 0.2f + 0.8f;
            front.x += a * n.x * g / 1.5f;
            front.y += a * n.y * g;
            back.x += a * n.x * g / -1.1f;
            back.y += a * n.y * g * -1.3f;
        }
    }

    private static void CalcBikeNVector(CBikeSynchronizer sync, CVector2D into)
    {
        var f = sync.pFWheel!.pos;
        var b = sync.pBWheel!.pos;
        float dx = f.x - b.x, dy = f.y - b.y;
        float len = MathF.Sqrt(dx * dx + dy * dy);
        dx /= len;
        dy /= len;
        into.reinit(-dy, dx);
    }

    public DisplayObject? CreateObject(string Name) => Name switch
    {
        "lib_back_wheel" => lib_back_wheel_link?.Instantiate(),
        "lib_forward_wheel" => lib_forward_wheel_link?.Instantiate(),
        "lib_bike_body" => lib_bike_body_link?.Instantiate(),
        _ => null,
    };

    /// <summary>The level time as minutes and seconds, each counter changed only when its number does.</summary>
    public void setTimeString()
    {
        int s = (int)MathF.Round(levelTimeCounter, MidpointRounding.ToEven);
        int m = s / 60;
        s -= 60 * m;
        if (s != secondTime)
        {
            secondTime = s;
            SecTxt?.setNumber(s);
        }
        if (m != minTime)
        {
            minTime = m;
            MinTxt?.setNumber(m);
        }
    }

    /// <summary>A press of the gas button plays the engine; the sound player drops repeats within a second.</summary>
    protected void RequestGasSound()
    {
        GasSoundRequests++;
        Sound?.PlaySound(GameConfig.GasClip, 1f, 1f, 0f);
    }

    /// <summary>Stops the ride for an end or a pause: banner advertisement, music off, controls off.</summary>
    private void StopRide(bool pauseMusic)
    {
        stage?.ShowAd();
        if (pauseMusic) Music?.Pause();
        (stage as GameStage)?.disEnableViBoard();
        var man = bikeSync!.mc_bike!.man;
        man.stopAnim();
        man.stopMCAnim();
    }

    private void WinHandle()
    {
        StopRide(true);
        gameState = 2;
        if (TestRide)
        {
            // Nothing saved and no banner: the editor reads the time and takes over.
            ResultTime = (int)MathF.Round(levelTimeCounter, MidpointRounding.ToEven);
            return;
        }
        ShowGameWin();
        if (!_rideOpen) return;
        _events?.RaiseWon(this, ResultTime);
        EndRide(RideOutcome.Won);
    }

    /// <summary>
    /// Saves the level time in whole seconds (halves to even) and, beside it, in milliseconds,
    /// and opens the "YOU WIN!!" banner.
    /// </summary>
    public void ShowGameWin()
    {
        int t = (int)MathF.Round(levelTimeCounter, MidpointRounding.ToEven);
        ResultTime = t;
        // Each pack keeps its own progress; the built-in levels' is the game data's.
        LastWin = (stage?.RiddenPack ?? new BuiltInPack()).RecordWin(level, t, RideTime.Milliseconds(levelTimeCounter));
        WinTxtWin_Object = OpenWindow(WinTxtWin_link);
    }

    /// <summary>What the last win of this page told the player; null until a win.</summary>
    public WinRecord? LastWin { get; private set; }

    /// <summary>The result pages' keys for what they show of the ride (besides "LevelNum").</summary>
    public const string WinRecordKey = "WinRecord", CourseShareKey = "CourseShare";

    /// <summary>The crash: crash sound, ride stopped, "Game over!!" banner.</summary>
    public void loose()
    {
        Sound?.PlaySound(GameConfig.CollierClip, 1f, 0f, 0f);
        StopRide(true);
        gameState = 1;
        if (TestRide) return;
        showGameOver();
        if (!_rideOpen) return;
        _events?.RaiseCrashed(this, crashCause);
        EndRide(RideOutcome.Crashed);
    }

    public void showGameOver() => OverTxtWin_Object = OpenWindow(OverTxtWin_link);

    /// <summary>
    /// The play page's keys. P pauses, and resumes from the pause panel; R and Backspace ride
    /// the level again at once. Esc goes back a page in two steps: riding, it pauses; paused,
    /// the panel's home leads to the level select; a watched best run it leaves at once.
    /// </summary>
    public override void KeyHandle(KeyCode key)
    {
        switch (key)
        {
            case KeyCode.P:
                if (gameState == 0) PausedHandle();
                else if (PuaseTxtWin_object is { IsOpen: true } paused) paused.ResumeHandle();
                break;
            case KeyCode.R:
            case KeyCode.Backspace:
                RestartLevel();
                break;
            case KeyCode.Escape when stage?.RunWatch is { Active: true } watch:
                watch.Leave();
                break;
            case KeyCode.Escape:
                if (gameState == 0) PausedHandle();
                else if (PuaseTxtWin_object is { IsOpen: true } panel) panel.HomeHandle();
                break;
        }
    }

    /// <summary>The pause button: only while riding; the ride stops and the pause panel opens.</summary>
    public void PausedHandle()
    {
        if (gameState != 0 || _leaving) return;
        Sound?.PlaySound(GameConfig.ButtonClip, 1f, 0f, 0f);
        stage?.ShowAd();
        (stage as GameStage)?.disEnableViBoard();
        if (PausedButtom != null)
        {
            PausedButtom.mouseEnabled = false;
            PausedButtom.alpha = 0.5f;
        }
        gameState = 4;
        bikeSync!.mc_bike!.man.stopAnim();
        PuaseTxtWin_object = OpenWindow(PuaseTxtWin_link);
    }

    /// <summary>
    /// The pause panel's answer: "resume" rides on, "restart" rides the level again, "options"
    /// opens the options page (which comes back to this level), anything else goes back to the
    /// level select.
    /// </summary>
    public void ResumeHandle(string Type)
    {
        if (gameState != 4 || _leaving) return;
        if (Type == "restart")
        {
            Leave(() => stage?.GoToPage(GameConfig.MAIN_INDEX, new Dictionary<string, object?> { ["LevelNum"] = level }));
            return;
        }
        if (Type == "options")
        {
            Leave(() => stage?.GoToPage(GameConfig.OPTIONS_INDEX, new Dictionary<string, object?> { ["From"] = GameConfig.MAIN_INDEX, ["LevelNum"] = level }));
            return;
        }
        if (Type != "resume")
        {
            Leave(() => stage?.BackToPage(GameConfig.LEVEL_INDEX, null));
            return;
        }
        PuaseTxtWin_object?.Dispose();
        PuaseTxtWin_object = null;
        bikeSync!.mc_bike!.man.startAnim();
        gameState = 0;
        if (PausedButtom != null)
        {
            PausedButtom.mouseEnabled = true;
            PausedButtom.alpha = 1f;
        }
        (stage as GameStage)?.EnableViBoard();
        stage?.HideAd();
    }

    public void OverTxtCloseHandle()
    {
        OverTxtWin_Object?.Dispose();
        OverTxtWin_Object = null;
        Leave(() => stage?.GoToPage(GameConfig.OVER_INDEX, new Dictionary<string, object?> { ["LevelNum"] = level, [CourseShareKey] = CourseShare }));
    }

    public void WinTxtCloseHandle()
    {
        WinTxtWin_Object?.Dispose();
        WinTxtWin_Object = null;
        Leave(() => stage?.GoToPage(GameConfig.WIN_INDEX, new Dictionary<string, object?> { ["LevelNum"] = level, [WinRecordKey] = LastWin }));
    }

    /// <summary>Rides the level again on a fresh play page (the one-key restart).</summary>
    public void RestartLevel()
    {
        if (gameState < 0) return;
        Leave(() => stage?.GoToPage(GameConfig.MAIN_INDEX, new Dictionary<string, object?> { ["LevelNum"] = level }));
    }

    // Between the ride's start and its end: the stage's events hear of each ride once.
    private bool _rideOpen;
    private StageEvents? _events;

    private void StartRide()
    {
        EndRide(RideOutcome.Left);
        // The editor's ride is not a real run: no recorder, best run, hint or medal hears of it.
        _events = TestRide ? null : stage?.Events;
        if (_events == null) return;
        _rideOpen = true;
        _events.RaiseRideStarted(this);
    }

    /// <summary>A change away from the page has started: a ride still open ends here, before the stage tells of the page left.</summary>
    protected internal override void Leaving() => EndRide(RideOutcome.Left);

    private void EndRide(RideOutcome outcome)
    {
        if (!_rideOpen) return;
        _rideOpen = false;
        _events?.RaiseRideEnded(this, outcome);
    }

    private void Leave(Action change)
    {
        if (_leaving) return;
        _leaving = true;
        change();
    }

    private T? OpenWindow<T>(Template<T>? link) where T : WindowsBase
    {
        if (link == null) return null;
        var window = link.Instantiate();
        addChild(window, false);
        window.Init();
        return window;
    }

    private void AddLabel(SceneObject? anchor, string text)
    {
        if (anchor == null || Fonts_link == null) return;
        var label = Fonts_link.Instantiate();
        label.sceneObject.position = anchor.position;
        label.sceneObject.SetParent(anchor, true);
        var p = label.sceneObject.localPosition;
        label.sceneObject.localPosition = new System.Numerics.Vector3(p.X, p.Y, 0f);
        label.Init("font2", text, new Dictionary<string, object?>
        {
            [ImageText.Fonts_OffY] = -20.0f,
            [ImageText.Fonts_FontWidth] = 24.0f,
            [ImageText.Fonts_SortLayer] = "win",
            [ImageText.Fonts_SortId] = 1,
            [ImageText.Fonts_Scale] = 0.8f,
            [ImageText.Fonts_Align] = ImageText.alignLeft,
        });
    }

    public void ClearLevel()
    {
        EndRide(RideOutcome.Left);
        removeEventListener(Event.ENTER_FRAME, processGame);
        bikeSync?.Dispose();
        engine?.Dispose();
        objCamera?.Dispose();
        back1?.Dispose();
        back2?.Dispose();
        bikeSync = null;
        engine = null;
        objCamera = null;
        back1 = null;
        back2 = null;
        mc_level_?.Dispose();
        mc_level_ = null;
    }

    public override void Dispose()
    {
        if (deleted) return;
        Music?.Pause();
        // Windows first, by their own disposal, so their ids go back to the pool; the
        // container's disposal of its children would skip that step.
        PuaseTxtWin_object?.Dispose();
        OverTxtWin_Object?.Dispose();
        WinTxtWin_Object?.Dispose();
        PuaseTxtWin_object = null;
        OverTxtWin_Object = null;
        WinTxtWin_Object = null;
        ClearLevel();
        base.Dispose();
    }
}
