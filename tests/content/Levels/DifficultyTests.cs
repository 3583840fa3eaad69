/*
 * Measures how hard the built-in levels are by riding them without a display. The first test
 * counts, level by level, how many patterns of a fixed family reach the finish; the second holds
 * the gas alone and compares the times with the medal limits. The third pins down the family
 * itself, since the counts of the first only mean something while its size and timing stay the
 * same.
 */
using Kelvane.Content.Levels;
using Kelvane.Content.Ride;
using Kelvane.Game.Formats;

namespace Kelvane.Content.Tests.Levels;

/// <summary>The built-in levels get harder one by one, measured with the naive patterns.</summary>
public class DifficultyTests
{
    [Fact]
    public void The_share_of_naive_patterns_that_finish_falls_from_level_to_level()
    {
        var ride = new HeadlessRide();
        int total = NaivePatterns.All.Count;
        var finishers = new int[LevelTemplates.LevelCount];
        for (int level = 1; level <= finishers.Length; level++) finishers[level - 1] = NaivePatterns.Finishers(ride, level);
        string table = string.Join(", ", finishers.Select((n, i) => $"level {i + 1}: {n}/{total}"));

        // Whole-number arithmetic avoids rounding: with 63 patterns the bound is 2520, so 26
        // finishers pass and 25 do not.
        Assert.True(finishers[0] * 100 >= total * 40, $"level 1 must let at least 40 % through: {table}");
        // Each level must let strictly fewer through than the one before; a tie fails.
        for (int i = 1; i < finishers.Length; i++)
            Assert.True(finishers[i] < finishers[i - 1], $"level {i + 1} is not harder than level {i}: {table}");
    }

    [Fact]
    public void Holding_the_gas_alone_earns_at_most_bronze_on_every_level_it_finishes()
    {
        var ride = new HeadlessRide();
        var medals = new List<string>();
        for (int level = 1; level <= LevelTemplates.LevelCount; level++)
        {
            var r = ride.Ride(level, _ => RideControls.Gas, 1f / 60f, 90);
            if (!r.Finished) continue;
            // The time is read from the page of the ride just finished, so this must come before
            // the loop rides the next level on the same object.
            int ms = Kelvane.Game.Services.RideTime.Milliseconds(ride.Page!.levelTimeCounter), par = LevelPars.Milliseconds(level);
            medals.Add($"level {level}: gas {ms} ms, par {par} ms, {Kelvane.Game.Services.Medals.For(ms, par)}");
        }
        // Unfinished levels are skipped above, so without this the medal check would pass on an
        // empty list.
        Assert.NotEmpty(medals);
        Assert.All(medals, m => Assert.DoesNotMatch("Gold|Silver", m));
    }

    [Fact]
    public void The_family_is_fixed_and_a_stalled_rider_gives_up()
    {
        Assert.Equal(63, NaivePatterns.All.Count);
        Assert.Equal(NaivePatterns.All.Count, NaivePatterns.All.Select(p => p.Name).Distinct().Count());
        // "gas 1/1 + back 0.2/1 late": gas for the first second, lean back from 0.5 s to 0.7 s.
        var p = NaivePatterns.All.Single(x => x.Name == "gas 1/1 + back 0.2/1 late");
        Assert.Equal(RideControls.Gas, p.ControlsAt(0));
        // At 60 frames a second, frame 33 is 0.55 s, inside the lean, and frame 80 is 1.33 s,
        // after the gas has ended.
        Assert.Equal(RideControls.Gas | RideControls.LeanBack, p.ControlsAt(33));
        Assert.Equal(RideControls.None, p.ControlsAt(80));

        // Nobody pressing anything stands still, and gives up after the stall time rather than the full minute.
        var still = new NaivePatterns.Pattern("none", _ => RideControls.None);
        var r = NaivePatterns.Ride(new HeadlessRide(), 1, still);
        Assert.False(r.Finished || r.Crashed);
        Assert.InRange(r.Frames, NaivePatterns.StallFrames, NaivePatterns.StallFrames + 2);
    }
}
