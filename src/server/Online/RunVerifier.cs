using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Kelvane.Content.Ride;
using Kelvane.Game.Formats;
using Kelvane.Game.Ride;

namespace Kelvane.Server.Online;

/// <summary>
/// Rides a submitted run again, headless, with the game's own ride code on the level the
/// board is for, and accepts it only when the ride agrees with everything the run claims:
/// the level, the standard frame time, the finish at its last frame, the exact time, the
/// whole seconds and the final state hash. Only input is ridden, so a run cannot move the
/// bike in a way the controls cannot. One call rides on the calling thread's own engine.
/// </summary>
public static class RunVerifier
{
    /// <summary>The game's frame time; a coarser step could tunnel through terrain.</summary>
    public const float StandardDt = 1f / 60f;

    /// <summary>Longest run ridden again, in seconds.</summary>
    public const float MaxSeconds = 600f;

    public static RunVerdict Verify(KnownLevel level, Replay run, int claimedMs)
    {
        if (level.Place > 0 && run.Level != level.Place)
            return RunVerdict.Refuse("level_swapped", $"the run is of level {run.Level}; this board is level {level.Place}'s");
        if (run.Dt != StandardDt)
            return RunVerdict.Refuse("wrong_dt", string.Create(CultureInfo.InvariantCulture, $"the run's frame time is {run.Dt:R} s; runs are ridden at 1/60 s"));
        int frames = run.TotalFrames;
        if (frames * (double)run.Dt > MaxSeconds)
            return RunVerdict.Refuse("too_long", $"the run lasts longer than {MaxSeconds:0} s");
        int exactMs = BestRuns.ExactMs(run);
        if (claimedMs != exactMs)
            return RunVerdict.Refuse("time_edited", $"the run claims {claimedMs} ms; its {frames} frames last {exactMs} ms");
        if (run.Hash is not ulong claimedHash)
            return RunVerdict.Refuse("hash_forged", "the run carries no final-state hash");

        // One frame past the run's last: a run that finishes later is refused all the same.
        var ride = new HeadlessRide(level.Templates).Ride(1, run, (frames + 1) * run.Dt);
        if (!ride.Finished)
            return RunVerdict.Refuse("input_edited", ride.Crashed
                ? $"ridden, the run crashes ({ride.Cause}) after {ride.Frames} of its {frames} frames"
                : $"ridden, the run does not reach the finish in its {frames} frames");
        if (ride.Frames != frames)
            return RunVerdict.Refuse("input_edited", $"ridden, the run finishes at frame {ride.Frames}, not at its last ({frames})");
        if (ride.StateHash != claimedHash)
            return RunVerdict.Refuse("hash_forged", $"ridden, the run ends in state {Fnv1a.Format(ride.StateHash)}, not {Fnv1a.Format(claimedHash)}");
        if (run.Time != ride.LevelTime)
            return RunVerdict.Refuse("time_edited", run.Time < 0
                ? "the run carries no time line"
                : $"the run's time line says {run.Time} s; it finishes in {ride.LevelTime} s");
        return new RunVerdict(true, "", "", exactMs, CanonicalHash(run));
    }

    /// <summary>
    /// What makes two runs the same: the frame time and the frames, whatever the comments,
    /// spacing or the place the client's pack gives the level.
    /// </summary>
    public static string CanonicalHash(Replay run)
    {
        var sb = new StringBuilder();
        sb.Append(CultureInfo.InvariantCulture, $"dt {run.Dt:R}\n");
        foreach (var s in run.Segments) sb.Append(CultureInfo.InvariantCulture, $"{s.Frames} {Replay.Code(s.Controls)}\n");
        return Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(sb.ToString())));
    }
}
