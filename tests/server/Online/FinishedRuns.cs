using Kelvane.Content.Ride;
using Kelvane.Game.Formats;
using Kelvane.Testing;

namespace Kelvane.Server.Tests.Online;

/// <summary>
/// The built-in levels' recorded runs cut at their finish, as the game records a player's
/// run (the recorded files hold a few frames past it).
/// </summary>
public static class FinishedRuns
{
    private static readonly Dictionary<int, string> Texts = new();

    public static Replay Load(int level)
    {
        string text;
        lock (Texts)
        {
            if (!Texts.TryGetValue(level, out text!))
            {
                var run = RecordedRuns.Load(level);
                int frames = new HeadlessRide().Ride(run).Frames;
                var cut = new Replay { Level = run.Level, Dt = run.Dt, Time = run.Time, Hash = run.Hash };
                foreach (var s in run.Segments)
                {
                    int take = Math.Min(s.Frames, frames - cut.TotalFrames);
                    cut.Add(take, s.Controls);
                }
                Texts[level] = text = cut.ToText();
            }
        }
        return Replay.Parse(text, $"level{level}.replay");
    }
}
