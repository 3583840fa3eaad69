using Kelvane.Content.Levels;
using Kelvane.Content.Scene;
using Kelvane.Core.Display;
using Kelvane.Game;
using Kelvane.Game.Formats;
using Kelvane.Game.Ride;
using Kelvane.Game.Services;
using Kelvane.Game.Shell;
using Kelvane.Platform;

namespace Kelvane.Testing;

/// <summary>
/// The game's scene on a fresh 800 × 480 engine with the art shared by all scene tests and
/// its own settings file, started as the program starts it with <c>--level</c>: the stage's
/// first frame shows the menu, then the play page of the level slides in and starts riding.
/// </summary>
public sealed class SceneFixture : IDisposable
{
    public const float Dt = 1f / 60f;

    private static GameArt? _art;
    private readonly string _folder = Directory.CreateTempSubdirectory("trialridge-scene-").FullName;

    public SceneFixture(int level = 1, bool music = false, int width = 800, int height = 480, IReadOnlyList<LevelFile>? levels = null)
    {
        Prefs.Open(Path.Combine(_folder, Prefs.FileName));
        Engine = new Engine(width, height);
        _art ??= GameArt.Paint(1f, LevelTemplates.BuiltIn[0]);
        Shell = GameScene.Build(Engine, new GameSceneOptions { Art = _art, Music = music, Levels = levels, LevelsFolder = LevelsFolder });
        Engine.Tick(Dt);
        if (level <= 0) return;
        LevelConfig.total_level = LevelConfig.min_level;
        Stage.GoToPage(GameConfig.MAIN_INDEX, new Dictionary<string, object?> { ["LevelNum"] = level });
        for (int i = 0; i < 120 && !(Page is { IsShown: true }); i++) Engine.Tick(Dt);
        Assert.True(Page is { IsShown: true }, "the play page did not start");
    }

    public void Dispose()
    {
        Keys();
        Prefs.Close();
        try
        {
            Directory.Delete(_folder, true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>The editor's folder of the player's levels: inside the fixture's own folder.</summary>
    public string LevelsFolder => Path.Combine(_folder, "levels");

    public Engine Engine { get; }

    public ShellScene Shell { get; }

    public GameStage Stage => Shell.Stage;

    public Camera Camera => Shell.Camera;

    public GameArt Art => _art!;

    public PageInterface? CurrentPage => Stage.PageManager!.CurGameView;

    /// <summary>The play page on show (fails when another page is).</summary>
    public MainPage Page => Assert.IsAssignableFrom<MainPage>(CurrentPage);

    /// <summary>Holds the arrow keys as a rider would (gas up, reverse down, lean left/right).</summary>
    public static void Keys(bool gas = false, bool reverse = false, bool back = false, bool forward = false)
    {
        Input.InjectKey(KeyCode.UpArrow, gas);
        Input.InjectKey(KeyCode.DownArrow, reverse);
        Input.InjectKey(KeyCode.LeftArrow, back);
        Input.InjectKey(KeyCode.RightArrow, forward);
    }

    /// <summary>Rides with the controls of each ride frame until the ride ends or the frames run out; returns the ride frames.</summary>
    public int Ride(Func<int, RideControls> controlsAt, int maxFrames = 120 * 60, float dt = Dt)
    {
        var page = Page;
        var driver = new ReplayDriver(controlsAt);
        while (driver.RideFrames < maxFrames && page.gameState == 0)
        {
            driver.BeforeFrame(page);
            Engine.Tick(dt);
        }
        ReplayDriver.Hold(RideControls.None);
        return driver.RideFrames;
    }

    public void Run(float seconds)
    {
        int n = (int)MathF.Round(seconds / Dt);
        for (int i = 0; i < n; i++) Engine.Tick(Dt);
    }

    /// <summary>Presses and releases the pointer at a Flash point of the screen (camera at rest).</summary>
    public void Tap(float fx, float fy)
    {
        Input.InjectPointerDown(fx, 480f - fy);
        Engine.Tick(Dt);
        Input.InjectPointerUp(fx, 480f - fy);
        Engine.Tick(Dt);
    }

    /// <summary>The screen pixel (origin bottom-left) at the centre of a touch button.</summary>
    public static (float X, float Y) ButtonCentre(string name)
    {
        var b = TouchInput.Current.GetButton(name)!;
        return (b.center.X * Screen.width, b.center.Y * Screen.height);
    }

    public static bool AnyFlag => PlayerButtom.gravityback || PlayerButtom.gravityforward || PlayerButtom.moveBack || PlayerButtom.moveForward;
}
