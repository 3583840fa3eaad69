using Kelvane.Core;
using Kelvane.Core.Display;
using Kelvane.Core.Events;
using Kelvane.Platform;

namespace Kelvane.Game;

/// <summary>
/// The play page: builds one level with its bike, physics and camera, and runs the game loop
/// on its frame event (level time, gas presses, lean forces, physics, bike display, camera,
/// background, finish and crash tests). Lifecycle: template copy → <see cref="OnShow"/>
/// (with "LevelNum") → <see cref="initLevel"/> → <see cref="processGame"/> every frame event
/// while <see cref="gameState"/> is 0 → <see cref="Dispose"/>.
/// </summary>
public class MainPage : PageInterface
{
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

    public int level
    {
        get => _level;
        set => _level = value;
    }

    /// <summary>Whole seconds of the won level, as saved with the result; −1 until a win.</summary>
    public int ResultTime { get; private set; } = -1;

    /// <summary>Gas-sound requests of the loop, one per press of the gas button.</summary>
    public int GasSoundRequests { get; private set; }

    /// <summary>What ended the ride in a crash; <see cref="CrashCause.None"/> while none did.</summary>
    public CrashCause crashCause { get; private set; }

    /// <summary>Physics steps run since the level started.</summary>
    public long StepsRun { get; private set; }

    public override void OnShow(Dictionary<string, object?> Para)
    {
        if (init) return;
        init = true;
        PageName = "MainPage";
        level = Para.TryGetValue("LevelNum", out var n) && n is int l ? l : 1;
        initLevel();
    }

    public void initLevel()
    {
        mc_level_ = mc_level_link[level - 1].Instantiate();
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
        var backWheel = bikeSync.mc_back_wheel!;
        var forwardWheel = bikeSync.mc_forward_wheel!;
        var pBack = new CParticle(backWheel.x, backWheel.y, 3);
        eng.addParticle(pBack);
        eng.addWheel(backWheel, pBack, 29, 35);
        var pForward = new CParticle(forwardWheel.x, forwardWheel.y, 3);
        eng.addParticle(pForward);
        eng.addWheel(forwardWheel, pForward, 11, 35);
        var pBody = new CParticle(bikeSync.mc_bike!.x, bikeSync.mc_bike.y, 3);
        eng.addParticle(pBody);
        eng.addSpringConstraint(pBack, pForward, 0.45f, 0.5f);
        eng.addSpringConstraint(pBack, pBody, 0.45f, 0.55f);
        eng.addSpringConstraint(pBody, pForward, 0.45f, 0.7f);
        bikeSync.setParticles(pBody, pBack, pForward);
        objCamera!.init(bikeSync.mc_bike, mc_level_.mc);
        eng.hit_mc = mc_level_.mc_hit;
        eng.start();
        accFlag = false;
        accCounter = 50;
        gameState = 0;
        addEventListener(Event.ENTER_FRAME, processGame);
    }

    public void processGame()
    {
        float now = Time.time;
        float frameTime = now - lastTimer;
        lastTimer = now;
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
            accFlag = PlayerButtom.moveForward;
        }
        else
        {
            accFlag = PlayerButtom.moveForward;
            if (accFlag && accCounter > 10) RequestGasSound();
        }

        float g = eng.gravity;
        CalcBikeNVector(_n);
        var front = sync.mc_forward_wheel!.addedAcc;
        var back = sync.mc_back_wheel!.addedAcc;
        bool leanBack = Input.GetKey(KeyCode.LeftArrow) || PlayerButtom.gravityback;
        bool leanForward = Input.GetKey(KeyCode.RightArrow) || PlayerButtom.gravityforward;
        if (leanBack && _n.y > 0)
        {
            float a = MathF.Abs(_n.y) * 0.2f + 0.8f;
            front.x += a * _n.x * g / -1.1f;
            front.y += a * _n.y * g * -1.3f;
            back.x += a * _n.x * g / 1.5f;
            back.y += a * _n.y * g;
        }
        else if (leanForward && _n.y > 0)
        {
            float a = MathF.Abs(_n.y) * 0.2f + 0.8f;
            front.x += a * _n.x * g / 1.5f;
            front.y += a * _n.y * g;
            back.x += a * _n.x * g / -1.1f;
            back.y += a * _n.y * g * -1.3f;
        }

        eng.process();
        StepsRun += eng.LastSteps;
        sync.process();
        objCamera!.process();

        lvl.mc_fon.x = -lvl.mc.x;

        var body = sync.mc_bike!;
        if (body.x + lvl.mc_bike.x >= lvl.mc_finish.x)
        {
            WinHandle();
            return;
        }

        if (SensorInTerrain(body.head) || SensorInTerrain(body.back) || SensorInTerrain(body.leg))
        {
            crashCause = CrashCause.Sensor;
            loose();
            return;
        }

        if (IsFolded(sync.pBWheel!.pos, sync.pFWheel!.pos, sync.pBody!.pos))
        {
            crashCause = CrashCause.Fold;
            loose();
        }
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

    private void CalcBikeNVector(CVector2D into)
    {
        var sync = bikeSync!;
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

    /// <summary>The time display; the head-up display of the page fills it in.</summary>
    public virtual void setTimeString() { }

    /// <summary>A press of the gas button asks for the engine sound.</summary>
    protected virtual void RequestGasSound() => GasSoundRequests++;

    private void WinHandle()
    {
        var man = bikeSync!.mc_bike!.man;
        man.stopAnim();
        man.stopMCAnim();
        gameState = 2;
        ShowGameWin();
    }

    public virtual void ShowGameWin()
    {
        ResultTime = (int)MathF.Round(levelTimeCounter, MidpointRounding.ToEven);
    }

    public virtual void loose()
    {
        var man = bikeSync!.mc_bike!.man;
        man.stopAnim();
        man.stopMCAnim();
        gameState = 1;
    }

    public void ClearLevel()
    {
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
        ClearLevel();
        base.Dispose();
    }
}
