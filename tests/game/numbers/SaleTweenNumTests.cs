/*
 * Checks the pop effect that TweenToNumber plays on a counter. The new number is shown at once,
 * while the scale of the counter's scene object grows from 1 towards 1.5 for 0.3 s and shrinks
 * back for 0.3 s as the scene's frames run. A second call during a pop restarts the same effect
 * object. A counter built without the pop logs errors and keeps its number.
 */
using System.Numerics;
using Kelvane.Game.Numbers;

namespace Kelvane.Game.Tests.Numbers;

using static CounterFixture;

public class SaleTweenNumTests
{
    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 30f)]
    [InlineData(0.07f)]
    [InlineData(0.13f)]
    public void The_pop_shows_the_number_at_once_grows_to_one_and_a_half_and_ends_at_exactly_one(float dt)
    {
        var scene = new TestScene();
        var counter = Counter(2, pop: true);
        counter.TweenToNumber(12, null);
        Assert.Equal("1@-0.25 2@0.25", Seen(counter));
        Assert.IsType<SaleTweenNum>(counter.NumTween);

        float max = 0;
        // Runs close to 1.5 s whatever the frame length, well past the 0.6 s pop.
        for (int i = 0; i < (int)(1.5f / dt); i++)
        {
            scene.Frames(1, dt);
            max = MathF.Max(max, counter.sceneObject.localScale.X);
        }
        // Long frames can step over the peak: at 0.13 s they land near 0.26 s and 0.39 s, so the
        // largest scale seen may stay below 1.5.
        Assert.InRange(max, 1.3f, 1.5f);
        Assert.Equal(Vector3.One, counter.sceneObject.localScale);
        Assert.False(counter.NumTween!.isFrameRunning);
    }

    [Fact]
    public void A_second_change_shows_its_number_and_restarts_the_pop_so_it_pops_once()
    {
        var scene = new TestScene();
        var counter = Counter(2, pop: true);
        counter.TweenToNumber(12, null);
        // Six frames leave the first pop still growing when the second number arrives.
        scene.Frames(6);
        counter.TweenToNumber(34, null);
        Assert.Equal("3@-0.25 4@0.25", Seen(counter));
        var effect = counter.NumTween;

        var scales = new List<float>();
        for (int i = 0; i < 60; i++)
        {
            scene.Frames(1);
            scales.Add(counter.sceneObject.localScale.X);
        }
        Assert.Same(effect, counter.NumTween);
        // The pop in progress restarts from scale 1 within a few frames.
        int restart = scales.FindIndex(x => x < 1.02f);
        Assert.InRange(restart, 0, 3);
        int peak = scales.IndexOf(scales.Max());
        // Rising all the way to the peak and falling all the way after it proves a single pop; a
        // leftover of the first would show as a second bump.
        for (int i = restart + 1; i <= peak; i++) Assert.True(scales[i] >= scales[i - 1]);
        for (int i = peak + 1; i < scales.Count; i++) Assert.True(scales[i] <= scales[i - 1]);
        Assert.Equal(1f, scales[^1]);
        // Grows for 0.3 s from the second call, then shrinks for 0.3 s.
        Assert.InRange(peak / 60f, 0.28f, 0.4f);
    }

    [Fact]
    public void An_effect_of_another_kind_logs_and_leaves_the_number()
    {
        _ = new TestScene();
        using var log = new Kelvane.Platform.LogCapture();
        var counter = Counter(2);
        counter.setNumber(5);
        counter.TweenToNumber(12, null);
        // The texts must match the logged lines letter for letter, odd spelling included.
        Assert.Contains("eroor=====init=========================", log.Lines);
        Assert.Contains("eroor=====cahnge=========================", log.Lines);
        Assert.Equal("5@0", Seen(counter));
    }
}
