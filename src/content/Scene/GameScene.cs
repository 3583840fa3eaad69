using System.Numerics;
using Kelvane.Core.Display;
using Kelvane.Game;
using Kelvane.Platform;

namespace Kelvane.Content;

/// <summary>
/// Builds the scene the desktop program shows: camera with the one-time screen adaptation,
/// design sizes, the game stage with its on-screen controls and sound players, and the play
/// page of one level with the painted art. The order is the headless ride's, so a ride here
/// and a headless ride of the same inputs end alike.
/// </summary>
public static class GameScene
{
    /// <summary>
    /// Starts the slow start-up work in the background before there is an engine: loading the
    /// levels, painting the art for a game screen <paramref name="screenHeight"/> pixels high
    /// (with <paramref name="level"/>'s terrain) and synthesizing the effects (the music waits
    /// until the first frames are out: it is long and would slow them down). Optional;
    /// <see cref="Build"/> does whatever is not done yet. Call it before opening the window.
    /// </summary>
    public static void Preload(int screenHeight, int level = 1, IReadOnlyList<LevelFile>? levels = null)
    {
        var files = levels ?? LevelTemplates.BuiltIn;
        GameArt.PaintInBackground(GameArt.ScaleFor(screenHeight), level >= 1 && level <= files.Count ? files[level - 1] : null);
        _ = Task.Run(() => GameSounds.Gas);
    }

    public static GameSession Build(Engine engine, GameSceneOptions options)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(options);
        var levels = options.Levels ?? LevelTemplates.BuiltIn;
        if (options.Level < 1 || options.Level > levels.Count)
            throw new ArgumentOutOfRangeException(nameof(options), $"level {options.Level} is not between 1 and {levels.Count}");
        if (!(options.OutcomeSeconds >= 0f))
            throw new ArgumentOutOfRangeException(nameof(options), "the outcome time must be 0 or more seconds");
        var level = levels[options.Level - 1];
        var art = options.Art ?? GameArt.Shared(options.ArtScale ?? GameArt.ScaleFor(Screen.height), level);

        var (cam, stage) = Common(art, options, level);
        stage.StartsGame = false;

        GameSession? built = null;
        var extras = RideExtras.Attach(() => built?.Page, options);
        var clock = new SceneObject("GameSession").AddComponent<GameSessionClock>();
        var template = DesktopPlayPageTemplate.Create(levels, art, options.Music);
        var session = new GameSession(engine, cam, stage, template, options.Level, art, options);
        clock.Session = session;
        session.Extras = extras;
        built = session;
        session.Restart();
        return session;
    }

    /// <summary>
    /// The whole game: the stage with its five page templates (menu, level select, play, game
    /// over, win), controls and sound players. The stage's first frame runs the start-up and
    /// shows the menu; every later page comes through the stage.
    /// </summary>
    public static ShellScene BuildShell(Engine engine, GameSceneOptions options)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(options);
        var levels = options.Levels ?? LevelTemplates.BuiltIn;
        var art = options.Art ?? GameArt.Shared(options.ArtScale ?? GameArt.ScaleFor(Screen.height), levels.Count > 0 ? levels[0] : null);
        var (cam, stage) = Common(art, options, levels.Count > 0 ? levels[0] : null);
        var extras = RideExtras.Attach(() => stage.PageManager?.CurGameView as MainPage, options);
        var play = DesktopPlayPageTemplate.Create(levels, art, options.Music);
        stage.Pages = new[]
        {
            PageTemplates.Menu(art),
            PageTemplates.Level(art),
            new Template<PageInterface>(play.Name, () =>
            {
                var page = play.Instantiate();
                page.LeaveAfterSeconds = options.OutcomeSeconds;
                return page;
            }),
            PageTemplates.Over(art),
            PageTemplates.Win(art),
        };
        if (options.Music) new SceneObject("MusicLoader").AddComponent<MusicLoader>().Player = stage.Music;
        // The banner waits in the scene until the stage's service check adopts it.
        var banner = Widgets.FlowAdsTemplate.Banner.Instantiate();
        banner.Control = stage;
        return new ShellScene(engine, cam, stage) { Extras = extras };
    }

    private static (Camera, GameStage) Common(GameArt art, GameSceneOptions options, LevelFile? level)
    {
        var cam = HeadlessRide.PrepareScene();
        var camObj = cam.sceneObject;
        cam.backgroundColor = GameArt.SkyTop(level != null ? level.Theme : TerrainTheme.Meadow);
        camObj.AddComponent<ScreenAdaptation>().init();

        var stage = new SceneObject("Stage").AddComponent<GameStage>();
        stage.InitControls();
        ControlArt(stage, art, TouchInput.GravityBack, ControlButton.LeanBack);
        ControlArt(stage, art, TouchInput.GravityForward, ControlButton.LeanForward);
        ControlArt(stage, art, TouchInput.MoveLeft, ControlButton.Reverse);
        ControlArt(stage, art, TouchInput.MoveRight, ControlButton.Gas);

        stage.Sound = Player<SoundManage>(stage, "Sound", options, loop: false);
        stage.Sound.ButtonClip = GameSounds.Click;
        stage.Sound.GasClip = GameSounds.Gas;
        stage.Sound.CollierClip = GameSounds.Crash;
        stage.Music = Player<MusicManage>(stage, "Music", options, loop: true);

        return (cam, stage);
    }

    private static void ControlArt(GameStage stage, GameArt art, string button, ControlButton which) =>
        stage.SetControlArt(button, art.Control(which, false), art.Control(which, true), UiArt.ControlDiameter / UiArt.ControlSize.X);

    private static T Player<T>(GameStage stage, string name, GameSceneOptions options, bool loop) where T : SoundBase, new()
    {
        var so = new SceneObject(name);
        var source = so.AddComponent<AudioSource>();
        source.loop = loop;
        source.volume = loop ? options.MusicVolume : options.EffectsVolume;
        var player = so.AddComponent<T>();
        stage.addChild(player, true);
        return player;
    }
}
