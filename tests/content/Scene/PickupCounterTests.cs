/*
 * Rides small levels on gas and checks the pickup counter's text and the notice shown on reaching
 * the goal too early.
 */
using Kelvane.Content.Levels;
using Kelvane.Game.Formats;
using Kelvane.Testing;

namespace Kelvane.Content.Tests.Scene;

public class PickupCounterTests
{
    [Fact]
    public void The_count_follows_the_pickups_and_an_early_arrival_says_to_collect_them_first()
    {
        // One pickup on the way, one out of reach above the goal.
        var file = LevelFile.Parse("theme meadow\npoly 0,415 3000,415 3000,700 0,700 0,415\ngoal 900 350\npickup 500 380\npickup 900 100\n", "p.txt");
        // The parsed file takes the place of level 1, which is the level the fixture builds by
        // default.
        using var f = new SceneFixture(levels: LevelTemplates.WithFile(file, 1));
        var counter = f.Shell.Pickups!;
        f.Run(0.1f);
        Assert.Equal("0 / 2", counter.Shown);
        f.Ride(_ => RideControls.Gas, maxFrames: 180);
        Assert.Equal("1 / 2", counter.Shown);
        Assert.Contains("Collect all 2 first", f.Shell.Notice!.History);
    }

    [Fact]
    public void A_level_without_pickups_shows_no_count()
    {
        using var f = new SceneFixture(1);
        f.Ride(_ => RideControls.Gas, maxFrames: 60);
        // Without pickups the text must be null, not "0 / 0".
        Assert.Null(f.Shell.Pickups!.Shown);
    }
}
