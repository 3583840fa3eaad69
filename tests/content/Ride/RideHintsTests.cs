/*
 * Rides level 1 with a RideHints component attached and checks which texts it shows and when. The
 * Ride helper replaces the component's Show and Hide with recorders that stamp each call with the
 * frame, and for shown texts also with the bike's furthest x. The tests then vary the number of
 * earlier rides and the on/off switch.
 */
using Kelvane.Content.Ride;
using Kelvane.Game;
using Kelvane.Game.Formats;
using Kelvane.Game.Shell;
using Kelvane.Platform;

namespace Kelvane.Content.Tests.Ride;

public sealed class RideHintsTests
{
    private static readonly LevelHint[] Hints = [new(400, "First hint"), new(1500, "Second hint")];

    /// <summary>
    /// X is the furthest point the bike had reached when the text was shown.
    /// </summary>
    private sealed record Seen(string Text, float X, int Frame);

    /// <summary>Rides level 1 with no input for <paramref name="idleFrames"/> frames, then full gas to the finish.</summary>
    private static (List<Seen> Shown, List<(string Text, int Frame)> Hidden, RideHints Hints) Ride(int ridesBefore, bool enabled, int idleFrames = 30)
    {
        RideHints? hints = null;
        var shown = new List<Seen>();
        var hidden = new List<(string, int)>();
        int frame = 0;
        var ride = new HeadlessRide
        {
            Attach = stage =>
            {
                hints = new SceneObject("RideHints").AddComponent<RideHints>();
                hints.Follow(stage);
                hints.Enabled = enabled;
                hints.HintsOf = level => level == 1 ? Hints : [];
                hints.RidesOf = level => ridesBefore;
                // NaN lies in no range, so a hint shown without a followed page would fail the
                // position check.
                hints.Show = (text, _) => shown.Add(new Seen(text, hints.FollowedPage?.FurthestX ?? float.NaN, frame));
                hints.Hide = text => hidden.Add((text, frame));
            },
        };
        var result = ride.Ride(1, f =>
        {
            // Set before the controls are returned, so the recorders stamp their calls with the
            // current frame.
            frame = f;
            return f < idleFrames ? RideControls.None : RideControls.Gas;
        }, 1f / 60f, 10f);
        Assert.True(result.Finished);
        return (shown, hidden, hints!);
    }

    [Fact]
    public void The_very_first_ride_shows_the_strip_until_the_first_input_then_each_hint_once_at_its_x()
    {
        var (shown, hidden, _) = Ride(ridesBefore: 0, enabled: true);

        Assert.Equal([RideHints.StartStrip, "First hint", "Second hint"], shown.Select(s => s.Text));
        Assert.True(shown[0].Frame < 5, $"strip at frame {shown[0].Frame}");
        // Gone within a frame or two of the gas, not when it ran out.
        var (text, at) = Assert.Single(hidden);
        Assert.Equal(RideHints.StartStrip, text);
        Assert.InRange(at, 30, 32);
        for (int i = 0; i < Hints.Length; i++)
            Assert.InRange(shown[i + 1].X, Hints[i].X, Hints[i].X + 40);
    }

    /// <summary>
    /// The bound is exclusive: with FirstRides - 1 rides behind it a ride still gets hints, with
    /// FirstRides it gets none.
    /// </summary>
    [Theory]
    [InlineData(1, true, new[] { "First hint", "Second hint" })] // a second ride: no strip
    [InlineData(RideHints.FirstRides - 1, true, new[] { "First hint", "Second hint" })]
    [InlineData(RideHints.FirstRides, true, new string[0])] // past the first rides
    [InlineData(0, false, new string[0])] // hints = off: no strip either
    public void Hints_show_only_on_the_first_rides_and_while_switched_on(int ridesBefore, bool enabled, string[] expected)
    {
        var (shown, _, _) = Ride(ridesBefore, enabled);
        Assert.Equal(expected, shown.Select(s => s.Text));
    }
}
