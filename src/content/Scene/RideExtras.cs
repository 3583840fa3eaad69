using Kelvane.Game;
using Kelvane.Platform;

namespace Kelvane.Content;

/// <summary>
/// What the scene adds around every ride, following whichever play page is ridden: the
/// recorder that keeps finished rides and offers them to the best-run store, and the bike's
/// engine and landing sounds. Created once with the scene, after the stage and before any
/// play page (the recorder must see each frame's controls ahead of the page).
/// </summary>
public sealed class RideExtras
{
    private RideExtras(RunRecorder recorder, RideSounds sounds, BestRuns? runs)
    {
        Recorder = recorder;
        Sounds = sounds;
        Runs = runs;
    }

    public RunRecorder Recorder { get; }

    public RideSounds Sounds { get; }

    /// <summary>The best-run store finished rides go to; null when rides are not kept.</summary>
    public BestRuns? Runs { get; }

    public static RideExtras Attach(Func<MainPage?> page, GameSceneOptions options)
    {
        var recorder = new SceneObject("RunRecorder").AddComponent<RunRecorder>();
        recorder.Source = page;
        var runs = options.KeepRuns ? options.BestRuns ?? new BestRuns() : null;
        if (runs != null)
        {
            recorder.Finished += run =>
            {
                if (runs.Offer(run)) Log.Info($"level {run.Level}: a new best run, {run.Time} s");
            };
        }
        var sounds = new SceneObject("RideSounds").AddComponent<RideSounds>();
        sounds.Source = page;
        sounds.EngineClip = GameSounds.Engine;
        sounds.ThumpClip = GameSounds.Thump;
        sounds.Volume = options.EffectsVolume;
        return new RideExtras(recorder, sounds, runs);
    }
}
