using Kelvane.Content;
using Kelvane.Content.Ride;
using Kelvane.Game;
using Kelvane.Game.Formats;
using Kelvane.Game.Ride;

namespace Kelvane.LevelBot;

/// <summary>
/// Greedy search over segments of held controls with backtracking: each segment takes the
/// choice whose ride, followed by a short look-ahead, gets furthest without crashing; when
/// every choice crashes the previous segment is changed. The run it finds rides as a person
/// would (<see cref="HumanLimits"/>): the controls change no more often than every
/// <see cref="HumanLimits.MinHold"/> seconds (a segment is at least that long), the bike never
/// folds (a fold is a crash) and it crosses the finish upright.
/// </summary>
public sealed class RunSearch
{
    private const float Dt = 1f / 60f;
    private const int LookAhead = 48;
    private const int MaxSegments = 300;

    private readonly int Segment;
    private readonly float _upright;
    private readonly float _maxTilt;

    private static readonly RideControls[] Choices =
    {
        RideControls.Gas,
        RideControls.Gas | RideControls.LeanForward,
        RideControls.Gas | RideControls.LeanBack,
        RideControls.None,
        RideControls.LeanForward,
        RideControls.LeanBack,
        RideControls.Reverse,
    };

    private static readonly RideControls[] LookAheadPolicies =
    {
        RideControls.Gas,
        RideControls.Gas | RideControls.LeanForward,
        RideControls.None,
    };

    private readonly HeadlessRide _ride;
    private readonly int _level;

    public RunSearch(HeadlessRide ride, int level, HumanLimits limits)
    {
        _ride = ride;
        _level = level;
        Segment = Math.Max(1, (int)MathF.Ceiling(limits.MinHold / Dt - 1e-3f));
        _upright = limits.UprightDegrees;
        _maxTilt = limits.MaxTiltDegrees;
    }

    /// <summary>The furthest plan when no run was found (for looking at where it sticks).</summary>
    public Replay? Partial { get; private set; }

    public Replay? Find()
    {
        var plan = new List<RideControls>();
        var banned = new List<HashSet<RideControls>> { new() };
        int evaluations = 0;
        while (plan.Count < MaxSegments)
        {
            int depth = plan.Count;
            double bestScore = double.NegativeInfinity;
            RideControls best = RideControls.None;
            bool bestFinishes = false;
            foreach (var choice in Choices)
            {
                if (banned[depth].Contains(choice)) continue;
                plan.Add(choice);
                var (score, finishes) = Evaluate(plan);
                evaluations++;
                plan.RemoveAt(plan.Count - 1);
                if (score > bestScore)
                {
                    bestScore = score;
                    best = choice;
                    bestFinishes = finishes;
                }
            }
            if (double.IsNegativeInfinity(bestScore))
            {
                if (depth == 0) return null;
                // Dead end: forbid the previous choice and try again one segment earlier.
                banned.RemoveAt(banned.Count - 1);
                banned[^1].Add(plan[^1]);
                plan.RemoveAt(plan.Count - 1);
                continue;
            }
            plan.Add(best);
            banned.Add(new HashSet<RideControls>());
            if (plan.Count % 10 == 0) Console.Error.WriteLine($"  segment {plan.Count}, score {bestScore:0}, {evaluations} rides");
            if (bestFinishes) return Trim(plan);
        }
        Partial = Trim(plan);
        return null;
    }

    private (double Score, bool Finishes) Evaluate(List<RideControls> plan)
    {
        int planFrames = plan.Count * Segment;
        // The plan itself must not crash.
        bool tilted = false;
        var own = _ride.Ride(_level, f => f < planFrames ? plan[f / Segment] : RideControls.None, Dt, planFrames * Dt, page => !(tilted = TooTilted(page)));
        if (own.Crashed || tilted) return (double.NegativeInfinity, false);
        // Crossing the finish mid-flip is no way to finish.
        if (own.Finished) return own.UprightWithin(_upright) ? (1e7 - own.Frames, true) : (double.NegativeInfinity, false);
        double best = double.NegativeInfinity;
        foreach (var policy in LookAheadPolicies)
        {
            bool over = false;
            var r = _ride.Ride(_level, f => f < planFrames ? plan[f / Segment] : policy, Dt, (planFrames + LookAhead) * Dt, page => !(over = TooTilted(page)));
            double score = r.Finished && r.UprightWithin(_upright) ? 1e6 - r.Frames : r.Crashed || r.Finished || over ? r.BodyX - 3000 + r.Frames : r.BodyX;
            if (score > best) best = score;
        }
        return (best, false);
    }

    private bool TooTilted(Kelvane.Game.Ride.MainPage page) => MathF.Abs(page.bikeSync!.mc_bike!.rotation) > _maxTilt;

    private Replay Trim(List<RideControls> plan)
    {
        var replay = new Replay { Level = _level, Dt = Dt };
        foreach (var c in plan) replay.Add(Segment, c);
        var result = _ride.Ride(replay);
        replay.Time = result.LevelTime;
        replay.Hash = result.StateHash;
        return replay;
    }
}
