using System.Numerics;
using Kelvane.Content.Art;
using Kelvane.Content.Levels;
using Kelvane.Content.Ride;
using Kelvane.Core.Display;
using Kelvane.Game;
using Kelvane.Game.Formats;
using Kelvane.Game.Ride;
using Kelvane.Game.Services;
using Kelvane.Game.Services.Online;
using Kelvane.Game.Shell;
using Kelvane.Platform;

namespace Kelvane.Content.Scene;

/// <summary>
/// Builds the scene the desktop program shows: camera with the one-time screen adaptation,
/// design sizes, the game stage with its on-screen controls, sound players and the five page
/// templates with the painted art. The scene starts as the headless ride's does, so a ride
/// here and a headless ride of the same inputs end alike.
/// </summary>
public static class GameScene
{
    /// <summary>
    /// Starts the slow start-up work in the background before there is an engine: loading the
    /// levels, painting the art for a game screen <paramref name="screenHeight"/> pixels high
    /// (with <paramref name="level"/>'s terrain) and synthesizing the effects (the music waits
    /// until the first frames are out: it is long and would slow them down). Optional;
    /// <see cref="Build"/> does whatever is not done yet. Call it before opening the window.
    /// Art the first screen does not show (the ride's unless <paramref name="rideFirst"/>, the
    /// pages' other than the menu's) waits deflated until first drawn. The tasks it returns are
    /// done when the art the first screen needs is painted, and when the rest is too.
    /// </summary>
    public static (Task FirstScreen, Task All) Preload(int screenHeight, int level = 1, IReadOnlyList<LevelFile>? levels = null, bool rideFirst = false)
    {
        var files = levels ?? LevelTemplates.BuiltIn;
        var art = GameArt.PaintInBackground(GameArt.ScaleFor(screenHeight), level >= 1 && level <= files.Count ? files[level - 1] : null, stow: !rideFirst);
        var pages = PageArtSet.PaintInBackground(GameArt.ScaleFor(screenHeight), stow: true);
        _ = Task.Run(() => GameSounds.Gas);
        var first = Task.WhenAll(art, pages);
        return (first, All());

        async Task All()
        {
            await first.ConfigureAwait(false);
            await (await pages.ConfigureAwait(false)).Finished.ConfigureAwait(false);
        }
    }

    /// <summary>
    /// The whole game: the stage with its five page templates (menu, level select, play, game
    /// over, win), controls and sound players. The stage's first frame runs the start-up and
    /// shows the menu; every later page comes through the stage.
    /// </summary>
    public static ShellScene Build(Engine engine, GameSceneOptions options)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(options);
        engine.MakeCurrent();
        var builtIn = options.BuiltInLevels ?? LevelTemplates.BuiltIn;
        var levels = options.Levels ?? builtIn;
        var first = FirstLevelOrNull(levels);
        var art = options.Art ?? GameArt.Shared(options.ArtScale ?? GameArt.ScaleFor(Screen.height), first);
        // The art may have been painted for another engine of the process; its glyphs are this one's too.
        Widgets.WidgetFonts.UsePaintedArt(art.Scale);
        var (cam, stage) = Common(art, options, first);
        // The stage's start-up sizes the stored progress by it, the level select shows it.
        LevelConfig.min_level = builtIn.Count;
        var online = options.Online && options.KeepRuns && options.Levels == null ? OpenOnline(stage, builtIn, options.OnlineRetry) : null;
        var extras = RideExtras.Attach(stage, options, builtIn.Count, online);
        var crash = new SceneObject("CrashNote").AddComponent<CrashNote>();
        crash.Follow(stage);
        crash.Fonts_link = Widgets.TextTemplates.ImageText("CrashText");
        var medals = new SceneObject("MedalMarks").AddComponent<MedalMarks>();
        medals.Follow(stage);
        medals.Fonts_link = Widgets.TextTemplates.ImageText("MedalText");
        // A level file of the player's own has no par.
        medals.ParOf = options.Levels == null && options.BuiltInLevels == null ? LevelPars.Milliseconds : _ => 0;
        var notice = new SceneObject("Notice").AddComponent<Notice>();
        notice.MakePicture = (text, detail) => NoticePicture(text, detail, art.Scale);
        var hints = new SceneObject("RideHints").AddComponent<RideHints>();
        hints.Follow(stage);
        hints.Enabled = options.Hints;
        hints.HintsOf = level => stage.RiddenPack is FolderPack pack ? HintsOf(pack, level) : HintsOf(levels, level);
        hints.RidesOf = level => level == 0 || stage.RiddenPack is not { } pack ? RideCounts.Of(level)
            : pack.FileName(level) is { } file ? RideCounts.Of(pack.Id, file) : 0;
        hints.CountRide = level =>
        {
            if (stage.RiddenPack is not { } pack) RideCounts.Count(level);
            else if (pack.FileName(level) is { } file) RideCounts.Count(pack.Id, file);
        };
        hints.Show = (text, seconds) => notice.Show(text, null, seconds);
        hints.Hide = text =>
        {
            if (notice.Text == text) notice.Hide();
        };
        if (options.Packs) stage.Packs = Packs(stage, options, extras, art);
        var pickups = new SceneObject("PickupCounter").AddComponent<PickupCounter>();
        pickups.Follow(stage);
        pickups.MakeText = () =>
        {
            var text = new SceneObject("PickupCountText").AddComponent<Kelvane.Core.Fonts.ImageText>();
            var glyphs = Widgets.WidgetFonts.Get("Pickups");
            text.fontList = glyphs.Glyphs;
            text.widthList = glyphs.Widths;
            return text;
        };
        pickups.MakeIcon = () => PickupIcon(art);
        pickups.Show = text => notice.Show(text);
        var play = MainPageTemplate.Create(levels, art);
        var pageArt = PageArtSet.Shared(art.Scale);
        var editor = new EditorWorld(art, pageArt, builtIn, options.LevelsFolder ?? Path.Combine(DataFolder.Path, EditorWorld.LevelsFolder)) { WallClock = options.WallClock };
        medals.Picture = (medal, diameter) => PageTemplates.MedalPicture(pageArt, medal, diameter);
        stage.Pages = new[]
        {
            PageTemplates.Menu(pageArt),
            PageTemplates.Level(pageArt),
            new Template<PageInterface>(play.Name, play.Instantiate),
            PageTemplates.Over(pageArt),
            PageTemplates.Win(pageArt),
            PageTemplates.Options(pageArt),
            PageTemplates.Help(pageArt, art, options.ControlKeys ?? (() => DefaultControlKeys)),
            PageTemplates.EditorList(pageArt, editor),
            PageTemplates.Editor(pageArt, editor),
            PageTemplates.Leaderboard(pageArt),
        };
        var keyboard = stage.sceneObject.AddComponent<PageKeyboard>();
        keyboard.stage = stage;
        if (options.Music) new SceneObject("MusicLoader").AddComponent<MusicLoader>().Player = stage.Music;
        // The banner waits in the scene until the stage's service check adopts it.
        var banner = Widgets.FlowAdsTemplate.Banner.Instantiate();
        banner.Control = stage;
        return new ShellScene(engine, cam, stage) { Extras = extras, Medals = medals, Crash = crash, Notice = notice, Keyboard = keyboard, Hints = hints, Pickups = pickups };
    }

    /// <summary>
    /// The level packs: the built-in levels with their par, then the data folder's packs, each
    /// level painted as the built-in ones are, each pack with its own best runs, and the
    /// importer behind "Import levels".
    /// </summary>
    private static LevelPacks Packs(GameStage stage, GameSceneOptions options, RideExtras extras, GameArt art)
    {
        var builtIn = new BuiltInPack(LevelPars.Milliseconds) { Runs = extras.Runs };
        var shelf = new PackShelf(DataFolder.Path, (level, file) => SceneSkins.Level(LevelTemplates.Create(level, file), file, art));
        string dataFolder = DataFolder.Path;
        return new LevelPacks(builtIn, () =>
        {
            var found = shelf.Find();
            if (options.KeepRuns)
                foreach (var pack in found)
                    pack.Runs = new BestRuns(pack.Id, pack.Count, pack.FileName);
            return found;
        })
        {
            Import = path =>
            {
                var result = Kelvane.Content.Import.LevelImport.Run(path, dataFolder);
                return new PackImport(result.Message, result.Packs.Select(p => p.Id).ToList());
            },
        };
    }

    private static IReadOnlyList<LevelHint> HintsOf(FolderPack pack, int level)
    {
        try
        {
            return pack.Load(level).Hints;
        }
        catch (FileFormatException)
        {
            return [];
        }
    }

    /// <summary>
    /// Online play for the stage: the data folder's device key, name and run queue, the boards
    /// of the built-in levels by their files' content hashes, downloaded runs ridden here on the
    /// built-in levels or the "Shared" pack's files before they are raced.
    /// </summary>
    public static OnlinePlay OpenOnline(Stage stage, LevelFolder builtIn, TimeSpan? firstRetry = null)
    {
        var verifier = new RunVerifier(builtIn, Path.Combine(DataFolder.Path, "packs", "shared"));
        var online = new SceneObject("OnlinePlay").AddComponent<OnlinePlay>();
        string server = Prefs.GetString("ServerHost", "");
        online.Open(DataFolder.Path, OnlineApi.RootOf(server.Length > 0 ? server : GameBaseData.DefaultServerHost, PhoneInterface.GameDataPort), verifier.Verify, firstRetry);
        online.LevelOf = level => verifier.BuiltInHash(level) is { } hash ? new LevelRef(hash, TitleOf(builtIn, level)) : null;
        // Another pack's level N is not built-in level N: its rides have no board here.
        online.RidingKnownLevels = () => stage.RiddenPack == null;
        stage.Online = online;
        return online;
    }

    private static string TitleOf(LevelFolder levels, int level)
    {
        try
        {
            return levels[level - 1].Name is { Length: > 0 } name ? name : $"Level {level}";
        }
        catch (FileFormatException)
        {
            return $"Level {level}";
        }
    }

    /// <summary>The keys of gas, reverse, lean back and lean forward when the program names none.</summary>
    public static readonly string[] DefaultControlKeys = ["Up  W", "Down  S", "Left  A", "Right  D"];

    // A level whose file does not load has no hints; its ride reports the file's problem.
    private static IReadOnlyList<LevelHint> HintsOf(IReadOnlyList<LevelFile> levels, int level)
    {
        if (level < 1 || level > levels.Count) return [];
        try
        {
            return levels[level - 1].Hints;
        }
        catch (FileFormatException)
        {
            return [];
        }
    }

    /// <summary>
    /// The first level, which the menu paints ahead; null (logged) when its file is broken,
    /// which matters only once the player picks that level.
    /// </summary>
    public static LevelFile? FirstLevelOrNull(IReadOnlyList<LevelFile> levels)
    {
        if (levels.Count == 0) return null;
        try
        {
            return levels[0];
        }
        catch (FileFormatException e)
        {
            Log.Warn($"GameScene: {e.Message}");
            return null;
        }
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

    // On the head-up display's layer, beside the pickup count.
    private static DisplayObject PickupIcon(GameArt art)
    {
        var so = new SceneObject("PickupIcon");
        var r = so.AddComponent<SpriteRenderer>();
        r.material = new Material(art.Pickup, "_Color");
        r.size = TexelSizing.WorldSize(art.Pickup, art.Scale) * 0.8f;
        r.pivot = ArtPivot.ToSpritePivot(ItemArt.PickupAnchor, art.Pickup, art.Scale);
        r.sortingLayerName = "win";
        r.sortingOrder = 1;
        return so.AddComponent<DisplayObject>();
    }

    // Over everything, popups and the on-screen controls included: a notice answers what was just done.
    private static SceneObject NoticePicture(string text, string? detail, float scale)
    {
        var texture = NoticeArt.Paint(text, detail, scale);
        var so = new SceneObject("NoticePicture");
        var r = so.AddComponent<SpriteRenderer>();
        r.material = new Material(texture, "_Color");
        r.size = TexelSizing.WorldSize(texture, scale);
        r.sortingLayerName = "Touch";
        r.sortingOrder = 100;
        return so;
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
