using Kelvane.Core.Display;
using Kelvane.Game;
using Kelvane.Game.Ride;
using Kelvane.Game.Shell;
using Kelvane.Platform;

namespace Kelvane.Content.Scene;

/// <summary>
/// What the scene adds around every ride, following the stage's rides (its events): the
/// recorder that keeps finished rides and offers them to the best-run store, and the bike's
/// engine and landing sounds. Created once with the scene, after the stage and before any
/// play page (the recorder must see each frame's controls ahead of the page).
/// </summary>
public sealed class RideExtras
{
    private RideExtras(RunRecorder recorder, RideSounds sounds, BestRuns? runs, GhostRider ghost, GhostReadout readout)
    {
        Recorder = recorder;
        Sounds = sounds;
        Runs = runs;
        Ghost = ghost;
        Readout = readout;
    }

    /// <summary>The ghost of the level's best run and its head-up readout.</summary>
    public GhostRider Ghost { get; }

    public GhostReadout Readout { get; }

    public RunRecorder Recorder { get; }

    public RideSounds Sounds { get; }

    /// <summary>The best-run store finished rides go to; null when rides are not kept.</summary>
    public BestRuns? Runs { get; }

    /// <summary>The extras around the rides of <paramref name="stage"/>'s play pages, over levels 1 to <paramref name="levelCount"/>.</summary>
    public static RideExtras Attach(Stage stage, GameSceneOptions options, int levelCount, Kelvane.Game.Services.Online.OnlinePlay? online = null)
    {
        var recorder = new SceneObject("RunRecorder").AddComponent<RunRecorder>();
        recorder.Follow(stage);
        var runs = options.BestRuns ?? (options.KeepRuns ? new BestRuns(levelCount) : null);
        // With level packs a ride's runs are its pack's; without, the built-in levels' store.
        BestRuns? RunsNow() => stage.Packs is { } packs ? packs.Active.Runs : runs;
        if (runs != null && options.KeepRuns)
        {
            recorder.Finished += run =>
            {
                var store = RunsNow();
                if (store != null && store.Offer(run)) Log.Info($"level {run.Level}: a new best run, {run.Time} s");
            };
        }
        if (online != null) recorder.Finished += run => online.Submit(run, run.Level);
        var ghost = new SceneObject("GhostRider").AddComponent<GhostRider>();
        ghost.Follow(stage);
        ghost.Enabled = options.Ghost;
        // A record raced from the leaderboard page rides instead of the level's own best run.
        ghost.RunOf = level => online?.RaceOf(level) is { } raced ? GhostRuns.Of(raced)
            : RunsNow()?.Best(level) is { } best ? GhostRuns.Of(best) : null;
        var readout = new SceneObject("GhostReadout").AddComponent<GhostReadout>();
        readout.Ghost = ghost;
        readout.MakeText = () =>
        {
            var text = new SceneObject("GhostReadoutText").AddComponent<Kelvane.Core.Fonts.ImageText>();
            var glyphs = Widgets.WidgetFonts.Get("Readout");
            text.fontList = glyphs.Glyphs;
            text.widthList = glyphs.Widths;
            return text;
        };
        var sounds = new SceneObject("RideSounds").AddComponent<RideSounds>();
        sounds.Follow(stage);
        sounds.Clips = () => (GameSounds.Engine, GameSounds.Thump);
        sounds.Volume = options.EffectsVolume;
        return new RideExtras(recorder, sounds, runs, ghost, readout);
    }

    /// <summary>The watcher of these best runs on <paramref name="stage"/> (V and the pages' watch buttons).</summary>
    public RunWatcher WatchRuns(GameStage stage) =>
        new(stage, () => stage.Packs is { } packs ? packs.Active.Runs : Runs, Ghost, Widgets.TextTemplates.ImageText("WatchLabel"));
}
