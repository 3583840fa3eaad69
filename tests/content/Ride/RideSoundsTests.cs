/*
 * Checks that the ride's sounds follow the bike, and that the mapping behind them stays within its
 * bounds. The first test rides a recorded run with RideSounds attached and samples the engine
 * source and the landing counter once a frame, then compares slow with fast and soft with hard.
 * The theories test BikeSoundMap directly at its end points.
 */
using Kelvane.Content.Ride;
using Kelvane.Content.Scene;
using Kelvane.Game;
using Kelvane.Game.Formats;
using Kelvane.Game.Ride;
using Kelvane.Platform;
using Kelvane.Testing;

namespace Kelvane.Content.Tests.Ride;

public sealed class RideSoundsTests
{
    [Fact]
    public void The_engine_rises_with_the_rear_wheel_while_gas_is_held_and_landings_thump_by_their_impact()
    {
        RideSounds? sounds = null;
        var ride = new HeadlessRide
        {
            Attach = stage =>
            {
                sounds = new SceneObject("RideSounds").AddComponent<RideSounds>();
                sounds.Follow(stage);
                sounds.EngineClip = GameSounds.Engine;
                sounds.ThumpClip = GameSounds.Thump;
            },
        };
        var run = RecordedRuns.Load(8); // cliff drops and a valley jump
        var controls = run.Expand();
        var heard = new List<(float Speed, float Pitch, float Volume, bool Playing, bool Gas)>();
        var landings = new List<(float Impact, float Volume)>();
        int seen = 0;
        float lastSpeed = 0f;
        ride.Ride(8, f =>
        {
            var wheel = ride.Page?.bikeSync?.mc_back_wheel as CWheel;
            var engine = sounds?.EngineSource;
            // The sound follows the wheel as the frame before left it.
            if (wheel != null && engine != null && ride.Page!.gameState == 0 && f > 1)
                heard.Add((lastSpeed, engine.pitch, engine.volume, engine.isPlaying, (controls[f - 1] & RideControls.Gas) != 0));
            lastSpeed = wheel?.speed ?? 0f;
            // A changed count marks a new landing, whose impact and volume are then read once.
            if (sounds != null && sounds.Landings != seen)
            {
                seen = sounds.Landings;
                landings.Add(sounds.LastLanding);
            }
            return f < controls.Length ? controls[f] : RideControls.None;
        }, run.Dt, controls.Length * run.Dt + 2);

        // Playing exactly while gas is held (one frame later: the sound follows the frame before).
        int bad = heard.FindIndex(h => h.Gas != h.Playing);
        // FindIndex gives -1 when nothing differs. The message is built even when the check
        // passes, so it must not index the list with -1.
        Assert.True(bad < 0, $"frame {bad} of {heard.Count}: gas {(bad >= 0 && heard[bad].Gas)}");
        var onGas = heard.Where(h => h.Gas).ToList();
        // Speeds from 3 to 12 are left out, so the two groups are clearly apart and the quietest
        // fast sample can be held against the loudest slow one.
        var slow = onGas.Where(h => MathF.Abs(h.Speed) < 3f).ToList();
        var fast = onGas.Where(h => MathF.Abs(h.Speed) > 12f).ToList();
        Assert.NotEmpty(slow);
        Assert.NotEmpty(fast);
        Assert.True(fast.Min(h => h.Pitch) > slow.Max(h => h.Pitch), "the engine's note rises with the wheel's speed");
        Assert.True(fast.Min(h => h.Volume) > slow.Max(h => h.Volume));

        // Landings of the cliff drops are heard, and harder ones louder.
        Assert.True(landings.Count >= 3, $"{landings.Count} landings");
        Assert.All(landings, l => Assert.InRange(l.Impact, BikeSoundMap.SilentImpact, 20f));
        var ordered = landings.OrderBy(l => l.Impact).ToList();
        Assert.True(ordered[^1].Volume > ordered[0].Volume);
    }

    /// <summary>
    /// Speed counts by its size, so -30 sounds like full speed; 15 already reaches the top, and NaN
    /// falls back to the values for standing still.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.7f, 0.45f)]
    [InlineData(15f, 1.6f, 1f)]
    [InlineData(-30f, 1.6f, 1f)]
    [InlineData(float.NaN, 0.7f, 0.45f)]
    public void The_engine_mapping_is_bounded_at_both_ends(float speed, float pitch, float volume)
    {
        var (p, v) = BikeSoundMap.Engine(speed);
        Assert.Equal(pitch, p, 4);
        Assert.Equal(volume, v, 4);
    }

    /// <summary>
    /// The volume jumps from 0 to 0.15 at an impact of 2, reaches 1 at 12 and stays there.
    /// </summary>
    [Theory]
    [InlineData(1.9f, 0f)]
    [InlineData(2f, 0.15f)]
    [InlineData(12f, 1f)]
    [InlineData(40f, 1f)]
    public void A_landing_is_silent_below_the_rolling_impacts_and_full_at_the_hardest(float impact, float volume) =>
        Assert.Equal(volume, BikeSoundMap.Landing(impact).Volume, 4);
}
