/*
 * Drives the scale, up-down and rotation animations frame by frame and checks the transforms they
 * produce. The Anim helper builds a scene object with its starting pose and attaches the
 * animation; Init then takes its settings from a table made by Para, and the animation starts
 * through autoStart or a call to RunAnim. Frames are counted as sixtieths of a second when a test
 * converts them to time.
 */
using System.Numerics;
using Kelvane.Core.Display.Anim;
using Kelvane.Platform;

namespace Kelvane.Game.Tests.Display.Anim;

public class AnimTests
{
    /// <summary>
    /// The pose is set before the component is added, so the animation finds it in place as the
    /// rest state that the expected values build on.
    /// </summary>
    private static T Anim<T>(Vector3? localPosition = null, float scale = 1f) where T : BaseAnim, new()
    {
        var so = new SceneObject("anim");
        so.localPosition = localPosition ?? Vector3.Zero;
        so.localScale = new Vector3(scale, scale, 1);
        return so.AddComponent<T>();
    }

    /// <summary>
    /// Reads alternating keys and values. An odd count runs past the end of the array, a key that
    /// is not a string fails the cast, and a repeated key keeps its last value. Values stay boxed
    /// in the type they are written in, so 1 and 1f differ.
    /// </summary>
    private static Dictionary<string, object?> Para(params object?[] kv)
    {
        var d = new Dictionary<string, object?>();
        for (int i = 0; i < kv.Length; i += 2) d[(string)kv[i]!] = kv[i + 1];
        return d;
    }

    /// <summary>Turning points of a sampled curve: the values where it changes direction.</summary>
    private static List<float> Extremes(List<float> samples)
    {
        var result = new List<float>();
        // Zero means that no direction is known yet, so the first movement is not taken for a
        // turn.
        int dir = 0;
        for (int i = 1; i < samples.Count; i++)
        {
            float d = samples[i] - samples[i - 1];
            // Flat stretches keep the old direction, so a plateau still counts as one turn: 1, 2,
            // 2, 1 skips the middle step and reports 2 when the fall begins.
            if (MathF.Abs(d) < 1e-6f) continue;
            int nd = MathF.Sign(d);
            if (dir != 0 && nd != dir) result.Add(samples[i - 1]);
            dir = nd;
        }
        return result;
    }

    [Fact]
    public void A_looping_pulse_cycles_through_big_and_small_and_never_stops()
    {
        var scene = new TestScene();
        var anim = Anim<AnimScale>(scale: 2f);
        anim.Init(Para("isLoop", true, "autoStart", true));
        var samples = new List<float>();
        for (int i = 0; i < 60 * 4; i++)
        {
            scene.Frames(1);
            samples.Add(anim.sceneObject.localScale.X);
        }
        var ext = Extremes(samples);
        // Peaks at S + 0.05 and troughs at S − 0.22, alternating, a cycle every 1.4 s.
        Assert.True(ext.Count >= 5);
        // The pulse grows first, so even entries are peaks at 2 + 0.05 and odd ones troughs at 2 -
        // 0.22 = 1.78.
        for (int i = 0; i < ext.Count; i++) Assert.Equal(i % 2 == 0 ? 2.05f : 1.78f, ext[i], 2);
        Assert.Equal(2.05f, samples.Max(), 2);
        Assert.Equal(1.78f, samples.Min(), 2);
        Assert.True(anim.isRunAnim);
    }

    [Fact]
    public void A_non_looping_bob_stops_after_one_cycle_at_its_start_height()
    {
        var scene = new TestScene();
        var anim = Anim<AnimUpDown>(new Vector3(1, 0.5f, 0));
        anim.Init(Para("autoStart", true));
        var ys = new List<float>();
        for (int i = 0; i < 60 * 4; i++)
        {
            scene.Frames(1);
            ys.Add(anim.sceneObject.localPosition.Y);
        }
        Assert.False(anim.isRunAnim);
        // Compared without tolerance: the end of the cycle must restore the exact start height,
        // not leave a sum of small steps.
        Assert.Equal(0.5f, anim.sceneObject.localPosition.Y);
        Assert.Equal(1f, anim.sceneObject.localPosition.X);
        Assert.Equal(0.58f, ys.Max(), 2);
        Assert.Equal(0.42f, ys.Min(), 2);
        // The whole cycle takes 3.2 s (plus one step per phase change).
        int lastMove = ys.FindLastIndex(y => MathF.Abs(y - 0.5f) > 1e-4f);
        Assert.InRange(lastMove / 60f, 3.1f, 3.3f);
    }

    [Fact]
    public void Random_distances_stay_within_half_of_the_configured_ones()
    {
        var scene = new TestScene();
        // A fixed seed makes the random distances repeat from run to run.
        Rand.Seed(7);
        var anim = Anim<AnimUpDown>();
        anim.Init(Para("isLoop", true, "RanPos", 1, "UpDis", 0.2f, "DownDis", 0.1f, "autoStart", true));
        for (int cycle = 0; cycle < 4; cycle++)
        {
            scene.Frames(200);
            // Half of 0.2 either way gives 0.1 to 0.3; for 0.1 it gives 0.05 to 0.15.
            Assert.InRange(anim.UpDis, 0.1f, 0.3f);
            Assert.InRange(anim.DownDis, 0.05f, 0.15f);
        }
    }

    [Fact]
    public void RunAnim_without_restart_leaves_a_running_animation_alone_with_restart_starts_over()
    {
        var scene = new TestScene();
        var anim = Anim<AnimScale>();
        anim.Init(Para("isLoop", true, "autoStart", true));
        // Half a second in, the pulse is away from its start, so a restart can be told from no
        // change.
        scene.Frames(30);
        int phase = anim.AnimDirect;
        float scale = anim.sceneObject.localScale.X;
        anim.RunAnim(false);
        Assert.Equal(phase, anim.AnimDirect);
        Assert.Equal(scale, anim.sceneObject.localScale.X);

        anim.RunAnim(true);
        // The reset is visible at once, before another frame has run.
        Assert.Equal(0, anim.AnimDirect);
        Assert.Equal(1f, anim.sceneObject.localScale.X);
        Assert.True(anim.isRunAnim);
    }

    [Fact]
    public void A_step_that_never_lands_on_a_full_turn_keeps_turning()
    {
        var scene = new TestScene();
        var anim = Anim<AnimRotation>();
        // 51 steps of 7 give 357 and 52 give 364, so the sum passes 360 without ever equalling it
        // and the end of the turn is not detected.
        anim.Init(Para("Add_Rotation_z", 7, "autoStart", true));
        scene.Frames(120);
        Assert.True(anim.Current_Rotation_z > 360f);
        Assert.True(anim.isRunAnim);
        Assert.Equal(anim.Current_Rotation_z, anim.sceneObject.rotation, 3);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void A_whole_turn_wraps_when_looping_and_stops_otherwise(bool loop, bool runningAfter)
    {
        var scene = new TestScene();
        var anim = Anim<AnimRotation>();
        anim.Init(Para("Add_Rotation_z", 10, "ReverseRotation", false, "isLoop", loop, "autoStart", true));
        // A full turn takes 36 steps of 10, so 40 frames go past it; a looping angle has wrapped
        // and is small again.
        scene.Frames(40);
        Assert.Equal(runningAfter, anim.isRunAnim);
        if (loop)
        {
            Assert.InRange(anim.Current_Rotation_z, 0f, 100f);
            // With ReverseRotation false the object turns by the negated angle; the test above
            // leaves it unset and sees the same sign.
            Assert.Equal(-anim.Current_Rotation_z, anim.sceneObject.rotation, 3);
        }
        else
        {
            Assert.Equal(0f, anim.sceneObject.rotation);
        }
    }

    [Fact]
    public void A_delay_holds_the_first_movement_for_at_least_that_long()
    {
        var scene = new TestScene();
        var anim = Anim<AnimUpDown>();
        anim.Init(Para("AnimDelay", 1f));
        scene.Frames(1);
        float started = Time.time;
        anim.RunAnim(false);
        // A negative value means that no movement was seen; if that lasts through all 150 frames,
        // the final assertion fails.
        float firstMove = -1;
        for (int i = 0; i < 150 && firstMove < 0; i++)
        {
            scene.Frames(1);
            if (anim.sceneObject.localPosition.Y != 0) firstMove = Time.time;
        }
        Assert.True(firstMove - started >= 1f);
    }

    [Fact]
    public void Init_runs_once_so_later_parameters_are_ignored()
    {
        _ = new TestScene();
        var anim = Anim<AnimScale>();
        anim.Init(Para("ScaleBig", 0.3f));
        anim.Init(Para("ScaleBig", 0.9f));
        Assert.Equal(0.3f, anim.ScaleBig);
        // Neither table names framespeed, so this is the value the animation has without a
        // setting.
        Assert.Equal(0.008f, anim.framespeed);
    }
}
