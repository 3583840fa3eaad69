using Kelvane.Content.Levels;
using Kelvane.Content.Scene;
using Kelvane.Core.Display;
using Kelvane.Game;
using Kelvane.Game.Shell;
using Kelvane.Platform;

namespace Kelvane.Testing;

/// <summary>
/// The whole game headless on an engine of a chosen screen size, with its own settings file:
/// the menu shown, taps at Flash points of the visible area, keys, and the clock run on.
/// </summary>
public sealed class PagesFixture : IDisposable
{
    public const float Dt = 1f / 60f;
    private static GameArt? _art;
    private readonly string _folder;

    public string Folder => _folder;

    /// <param name="storedScores">A stored best-time string ("12|0|…") as a player's earlier runs left it.</param>
    /// <param name="levels">The built-in levels; null means assets/levels.</param>
    /// <param name="dataFolder">
    /// A data folder of the test's own (kept after the fixture): the game then offers its level
    /// packs and keeps runs there, as the program does; null for a folder of the fixture's.
    /// </param>
    public PagesFixture(int width = 800, int height = 480, string? storedScores = null, LevelFolder? levels = null, string? dataFolder = null)
    {
        _folder = dataFolder ?? Directory.CreateTempSubdirectory("trialridge-pages-").FullName;
        _ownFolder = dataFolder == null;
        if (dataFolder != null) DataFolder.Override(dataFolder);
        Prefs.Open(Path.Combine(_folder, Prefs.FileName));
        if (storedScores != null) Prefs.SetString("levelScoreString", storedScores);
        Engine = new Engine(width, height);
        _art ??= GameArt.Paint(1f, LevelTemplates.BuiltIn[0]);
        Shell = GameScene.Build(Engine, new GameSceneOptions
        {
            Art = _art,
            Music = false,
            BuiltInLevels = levels,
            Packs = dataFolder != null,
            KeepRuns = dataFolder != null,
        });
        Engine.Tick(Dt);
    }

    private readonly bool _ownFolder;

    public Engine Engine { get; }

    public ShellScene Shell { get; }

    public Stage Stage => Shell.Stage;

    public PageInterface? Page => Stage.PageManager!.CurGameView;

    public T Shown<T>() where T : PageInterface => Assert.IsType<T>(Page);

    public void Run(float seconds)
    {
        for (int i = 0, n = (int)MathF.Round(seconds / Dt); i < n; i++) Engine.Tick(Dt);
    }

    /// <summary>Presses and releases the pointer at a Flash point of the visible area (one frame each).</summary>
    public void Tap(float fx, float fy)
    {
        var w = DisplayObject.FlashToWorldPoint(fx, fy);
        var s = Shell.Camera.WorldToScreenPoint(new System.Numerics.Vector3(w.X, w.Y, 0));
        Input.InjectPointerDown(s.X, s.Y);
        Engine.Tick(Dt);
        Input.InjectPointerUp(s.X, s.Y);
        Engine.Tick(Dt);
    }

    public void Key(KeyCode key)
    {
        Input.InjectKey(key, true);
        Engine.Tick(Dt);
        Input.InjectKey(key, false);
        Engine.Tick(Dt);
    }

    /// <summary>Goes to a page by the stage, as the game's buttons do, and lets the slide end.</summary>
    public T Go<T>(int page, int? level = null) where T : PageInterface
    {
        Stage.GoToPage(page, level is int l ? new Dictionary<string, object?> { ["LevelNum"] = l } : null);
        Run(0.7f);
        return Shown<T>();
    }

    public void Dispose()
    {
        Input.InjectPointerUp();
        Prefs.Close();
        if (!_ownFolder) return;
        try
        {
            Directory.Delete(_folder, true);
        }
        catch (IOException)
        {
        }
    }
}
