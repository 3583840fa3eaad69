using Kelvane.Core.Display;
using Kelvane.Game;
using Kelvane.Platform;

namespace Kelvane.Content.Tests.Scene;

/// <summary>The whole game headless: the stage's pages walked by taps at the buttons' places, as a player would.</summary>
public sealed class ShellFlowTests : IDisposable
{
    private const float Dt = 1f / 60f;
    private static GameArt? _art;
    private readonly string _folder = Directory.CreateTempSubdirectory("trialridge-shell-").FullName;

    public ShellFlowTests()
    {
        Prefs.Open(Path.Combine(_folder, Prefs.FileName));
    }

    public void Dispose()
    {
        Prefs.Close();
        GameData.ResetInstance();
        Directory.Delete(_folder, true);
    }

    private ShellScene Start()
    {
        GameData.ResetInstance();
        var engine = new Engine(800, 480);
        _art ??= GameArt.Paint(1f, LevelTemplates.BuiltIn[0]);
        var shell = GameScene.BuildShell(engine, new GameSceneOptions { Art = _art, Music = false, OutcomeSeconds = 1f });
        engine.Tick(Dt);
        return shell;
    }

    private static PageInterface? Page(ShellScene s) => s.Stage.PageManager!.CurGameView;

    private static void Run(ShellScene s, float seconds)
    {
        for (int i = 0, n = (int)MathF.Round(seconds / Dt); i < n; i++) s.Engine.Tick(Dt);
    }

    /// <summary>Presses and releases the pointer at a Flash point of the screen, then lets the slide run.</summary>
    private static void Tap(ShellScene s, float fx, float fy)
    {
        Input.InjectPointerDown(fx, 480f - fy);
        s.Engine.Tick(Dt);
        Input.InjectPointerUp(fx, 480f - fy);
        s.Engine.Tick(Dt);
        Run(s, 0.8f);
    }

    /// <summary>
    /// Level 1 is finished on full gas alone; a recorded run is not used here because the page
    /// starts at another game time than a replay assumes, and the physics' step rounding
    /// depends on it.
    /// </summary>
    private static void RideOnGas(ShellScene s)
    {
        var page = Assert.IsAssignableFrom<MainPage>(Page(s));
        SceneFixture.Keys(gas: true);
        for (int frame = 0; frame < 120 * 60 && page.gameState == 0; frame++) s.Engine.Tick(Dt);
        SceneFixture.Keys();
        Assert.Equal(2, page.gameState);
    }

    [Fact]
    public void Menu_to_level_select_to_a_won_level_saves_the_time_and_opens_the_next_level()
    {
        var s = Start();
        Assert.IsType<MenuPage>(Page(s));

        Tap(s, 600, 345);
        var select = Assert.IsType<LevelPage>(Page(s));
        Assert.Equal(8, select.Thumbnails.Count);
        Assert.False(select.Thumbnails[1].colliderEnable);

        Tap(s, 156, 160);
        // The thumbnail shakes 0.3 s before the slide starts.
        Run(s, 0.4f);
        var play = Assert.IsAssignableFrom<MainPage>(Page(s));
        Assert.Equal(1, play.level);
        RideOnGas(s);
        int time = play.ResultTime;
        Run(s, 1.8f);

        Assert.IsType<WinPage>(Page(s));
        Assert.Equal(time, GameData.getInstance().getScoreOflevel(1));
        Assert.Equal(2, LevelConfig.unlock_level);
        Assert.StartsWith($"{time}|0|", Prefs.GetString("levelScoreString"));

        Tap(s, 550, 330);
        Assert.Equal(2, Assert.IsAssignableFrom<MainPage>(Page(s)).level);
    }

    [Fact]
    public void A_play_page_asked_for_without_a_level_number_goes_back_to_the_level_select()
    {
        var s = Start();
        s.Stage.GoToPage(GameConfig.MAIN_INDEX, null);
        Run(s, 0.62f);
        var play = Assert.IsAssignableFrom<MainPage>(s.Stage.PageManager!.PreGameView);
        Assert.Null(play.mc_level_);
        Run(s, 0.7f);
        Assert.IsType<LevelPage>(Page(s));
        Assert.True(play.deleted);
    }

    [Fact]
    public void Locked_levels_take_no_taps()
    {
        var s = Start();
        Tap(s, 600, 345);
        Tap(s, 314, 160);
        Assert.IsType<LevelPage>(Page(s));
    }
}
