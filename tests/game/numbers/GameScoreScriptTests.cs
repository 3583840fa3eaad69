/*
 * Checks which digits a score counter shows and where they stand. Each test makes a TestScene,
 * builds a counter through CounterFixture and sets one or more scores. Seen then gives the visible
 * digits from left to right as digit@x, so one string covers value, order and position. Digits are
 * 0.5 apart in all these cases.
 */
namespace Kelvane.Game.Tests.Numbers;

using static CounterFixture;

public class GameScoreScriptTests
{
    /// <summary>
    /// n digits are centred by starting at -(n - 1) * 0.25: 45 starts at -0.25, 305 at -0.5. A
    /// score too long for the slots keeps its low digits, so 1234 in three slots shows 234.
    /// </summary>
    [Theory]
    [InlineData(7, "7@0")]
    [InlineData(45, "4@-0.25 5@0.25")]
    [InlineData(305, "3@-0.5 0@0 5@0.5")]
    [InlineData(0, "0@0")]
    [InlineData(1234, "2@-0.5 3@0 4@0.5")]
    [InlineData(100, "1@-0.5 0@0 0@0.5")]
    public void A_centred_counter_shows_the_digits_around_its_anchor(int score, string seen)
    {
        _ = new TestScene();
        var counter = Counter(3);
        counter.setNumber(score);
        Assert.Equal(seen, Seen(counter));
    }

    /// <summary>
    /// After 45, the score 3 must put the tens slot back to 0 instead of leaving the old 4.
    /// </summary>
    [Theory]
    [InlineData(new[] { 7 }, "0@-0.25 7@0.25")]
    [InlineData(new[] { 45, 3 }, "0@-0.25 3@0.25")]
    [InlineData(new[] { 0 }, "0@-0.25 0@0.25")]
    [InlineData(new[] { 45, 50 }, "5@-0.25 0@0.25")]
    public void Showing_all_digits_keeps_leading_zeros(int[] scores, string seen)
    {
        _ = new TestScene();
        var counter = Counter(2, showAll: true);
        foreach (var s in scores) counter.setNumber(s);
        Assert.Equal(seen, Seen(counter));
    }

    /// <summary>
    /// The scores are set in turn on one counter, so a slot used by a longer number must vanish
    /// when a shorter one follows, as with 305 and then 5.
    /// </summary>
    [Theory]
    [InlineData(new[] { 305, 5 }, "5@0")]
    [InlineData(new[] { 5, 305 }, "3@-0.5 0@0 5@0.5")]
    [InlineData(new[] { 305, 45 }, "4@-0.25 5@0.25")]
    [InlineData(new[] { 45, 405 }, "4@-0.5 0@0 5@0.5")]
    [InlineData(new[] { 99, 100 }, "1@-0.5 0@0 0@0.5")]
    [InlineData(new[] { 120, 0 }, "0@0")]
    public void A_falling_number_resets_the_slots_and_a_rising_one_grows(int[] scores, string seen)
    {
        _ = new TestScene();
        var counter = Counter(3);
        foreach (var s in scores) counter.setNumber(s);
        Assert.Equal(seen, Seen(counter));
        Assert.Equal(scores[^1], counter.currentScore);
    }

    /// <summary>
    /// The outer digit's centre lies half a digit from the anchor, so its edge touches it:
    /// left-aligned 305 stands at 0.25, 0.75 and 1.25, and right alignment mirrors that.
    /// </summary>
    [Theory]
    [InlineData("left", 305, "3@0.25 0@0.75 5@1.25")]
    [InlineData("right", 305, "3@-1.25 0@-0.75 5@-0.25")]
    [InlineData("left", 7, "7@0.25")]
    public void Left_and_right_alignment_start_or_end_at_the_anchor(string align, int score, string seen)
    {
        _ = new TestScene();
        var counter = Counter(3, align: align);
        counter.setNumber(score);
        Assert.Equal(seen, Seen(counter));
    }

    [Fact]
    public void Offsets_follow_the_digit_width()
    {
        _ = new TestScene();
        var counter = Counter(4);
        // Index 0 is the last digit, the rightmost one, so positions fall as the index grows.
        Assert.Equal(0.75f, counter.getpositionX(0, 4));
        Assert.Equal(-0.75f, counter.getpositionX(3, 4));
        counter.align = "left";
        Assert.Equal(0.25f, counter.getpositionX(2, 3));
        // Left-aligned, the last of three digits is two widths past the first: 0.25 + 2 * 0.5.
        Assert.Equal(1.25f, counter.getpositionX(0, 3));
    }

    [Fact]
    public void The_style_and_scale_of_the_slots_come_from_the_counter()
    {
        _ = new TestScene();
        var counter = Counter(2);
        var slot = counter.NumList![0];
        Assert.Equal("Britannic", slot.NumName);
        Assert.Equal(10, slot.NumberArray.Count);
        Assert.All(slot.NumberArray, d => Assert.Same(slot.sceneObject, d.parent));
        Assert.Equal(new System.Numerics.Vector3(1, 1, 0), slot.NumberArray[3].localScale);
    }
}
