/*
 * Checks that the recorded rides still end as recorded and that the replay text format survives
 * writing and reading. RecordedRuns supplies the level numbers and their replays, HeadlessRide
 * plays one, and the finish, level time and state hash it returns are compared with those stored
 * in the replay. The remaining tests ride level 1 with fixed input or parse short texts held in
 * memory.
 */
using Kelvane.Game;
using Kelvane.Testing;

namespace Kelvane.Content.Tests.Levels;

public class ReplayTests
{
    [Theory]
    [MemberData(nameof(RecordedRuns.Levels), MemberType = typeof(RecordedRuns))]
    public void Recorded_run_finishes_the_level_in_its_recorded_time_and_final_state(int level)
    {
        var replay = RecordedRuns.Load(level);
        Assert.Equal(level, replay.Level);
        var result = new HeadlessRide().Ride(replay);
        RecordedRuns.AssertRecordedEnd(replay, result.Finished, result.LevelTime, Fnv1a.Format(result.StateHash), result.ToString());
    }

    [Fact]
    public void Full_gas_alone_finishes_the_first_level()
    {
        var result = new HeadlessRide().Ride(1, _ => Content.RideControls.Gas, 1f / 60f, 60);
        Assert.True(result.Finished, result.ToString());
    }

    [Fact]
    public void Without_input_the_bike_stands_at_the_start()
    {
        // A null control source means no input; 5 s at the default frame time must come to the 300
        // frames checked below, which is 60 a second.
        var result = new HeadlessRide().Ride(1, null, 5);
        Assert.False(result.Finished || result.Crashed);
        Assert.Equal(300, result.Frames);
        Assert.InRange(result.BodyX, 120, 140);
    }

    [Fact]
    public void Text_round_trip_and_errors_name_the_file()
    {
        var r = new Replay { Level = 3, Dt = 1f / 60f, Time = 11, Hash = 0x00c0ffee0000beefUL };
        r.Add(12, Content.RideControls.Gas);
        // These controls equal the ones just added, so Add lengthens that segment: 24 + 5 + 7
        // gives 36 frames in 3 segments.
        r.Add(12, Content.RideControls.Gas);
        r.Add(5, Content.RideControls.Gas | Content.RideControls.LeanForward);
        r.Add(7, Content.RideControls.None);
        var back = Replay.Parse(r.ToText(), "r.replay");
        Assert.Equal(3, back.Level);
        Assert.Equal(11, back.Time);
        Assert.Equal(r.Hash, back.Hash);
        Assert.Equal(r.Dt, back.Dt);
        Assert.Equal(36, back.TotalFrames);
        Assert.Equal(3, back.Segments.Count);
        var e = Assert.Throws<LevelFormatException>(() => Replay.Parse("level 1\n10 UX\n", "r.replay"));
        Assert.StartsWith("r.replay:2: unknown control 'X'", e.Message);
        e = Assert.Throws<LevelFormatException>(() => Replay.Parse("level 1\nspeed 3\n", "r.replay"));
        Assert.StartsWith("r.replay:2: unknown field 'speed'", e.Message);
        // One value is too short, one has 17 digits, and one has the right length but ends in g.
        foreach (var bad in new[] { "beef", "00c0ffee0000beefa", "00c0ffee0000beeg" })
        {
            e = Assert.Throws<LevelFormatException>(() => Replay.Parse($"level 1\nhash {bad}\n", "r.replay"));
            Assert.StartsWith($"r.replay:2: hash '{bad}' must be 16 hex digits", e.Message);
        }
    }
}
