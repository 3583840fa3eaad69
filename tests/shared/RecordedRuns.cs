using Kelvane.Content;
using Kelvane.Content.Levels;
using Kelvane.Game;
using Kelvane.Game.Formats;
using Kelvane.Game.Ride;
using Xunit;

namespace Kelvane.Testing;

/// <summary>The built-in levels' recorded runs, for data-driven tests and the benchmarks.</summary>
public static class RecordedRuns
{
    /// <summary>Every built-in level number, as theory data: <c>[MemberData(nameof(RecordedRuns.Levels), MemberType = typeof(RecordedRuns))]</c>.</summary>
    public static IEnumerable<object[]> Levels =>
        Enumerable.Range(1, LevelTemplates.LevelCount).Select(n => new object[] { n });

    public static Replay Load(int level) => Replay.Load(LevelTemplates.ReplayPath(level));

    /// <summary>
    /// Asserts that a ride of a recorded run ended as the run records it: finished, in its
    /// time, in exactly its final physics state.
    /// </summary>
    public static void AssertRecordedEnd(Replay replay, bool finished, int levelTime, string stateHash, string ride)
    {
        Assert.True(finished, $"level {replay.Level}: {ride}");
        Assert.Equal(replay.Time, levelTime);
        Assert.True(replay.Hash.HasValue, $"level {replay.Level}: the recorded run has no hash line");
        Assert.True(Fnv1a.Format(replay.Hash.Value) == stateHash,
            $"level {replay.Level} finishes in its time but in another final state ({stateHash}, recorded {Fnv1a.Format(replay.Hash.Value)}): "
            + "if the physics or the level changed on purpose, re-record the run and refresh its hash with "
            + "`dotnet run -c Release --project tools/LevelBot -- hash --write assets/levels/levelN.replay`");
    }
}
