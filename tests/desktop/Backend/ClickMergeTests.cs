using Kelvane.Desktop;

namespace Kelvane.Desktop.Tests.Backend;

/// <summary>
/// The window library's once-a-frame button state joined with the queued presses and releases:
/// every click reaches the engine once, the short ones the state never shows included.
/// </summary>
public class ClickMergeTests
{
    [Theory]
    // Frames, space-separated: the sampled button (d down, u up), then the queued edges (+ press, - release).
    // Told: the edges passed on to the engine in each frame (. none).
    [InlineData("a normal click, both readings agree", "d+ d d u-", ". . . .", "+ . . -")]
    [InlineData("a normal click with no queue on the system", "d d u", ". . .", "+ . -")]
    [InlineData("a click shorter than a frame", "u u+- u", ". . .", ". +- .")]
    [InlineData("pressed in one frame, released in the next", "d+ u-", ". .", "+ -")]
    [InlineData("the sample sees the press a frame before the queue", "d d+ d u-", ". . . .", "+ . . -")]
    [InlineData("the sample sees the release a frame before the queue", "d+ u u-", ". . .", "+ - .")]
    [InlineData("the sample catches a short click halfway, the queue has it whole", "d u+-", ". .", "+ -")]
    [InlineData("two short clicks in one frame", "u+-+-", ".", "+-+-")]
    [InlineData("a press on a letterbox bar", "u+- d+ u-", "b b b", ". . .")]
    [InlineData("a click on another window over this one", "u+- u+-", "o o", ". .")]
    [InlineData("a sampled press is this window's own", "d u", "o o", "+ -")]
    [InlineData("dragged off the window and released there", "d+ d u-", ". o o", "+ . -")]
    [InlineData("pressed on a bar, dragged onto the picture", "d+ d u-", "b . .", ". + -")]
    public void Every_click_is_told_once(string what, string frames, string where, string told)
    {
        var merge = new ClickMerge();
        var tell = new List<ButtonEdge>();
        var seen = new List<string>();
        var places = where.Split(' ');
        var steps = frames.Split(' ');
        Assert.Equal(steps.Length, places.Length);
        for (int i = 0; i < steps.Length; i++)
        {
            var queued = steps[i][1..].Select(c => c == '+' ? ButtonEdge.Press : ButtonEdge.Release).ToList();
            // b: on a letterbox bar; o: over another window (the window library has the pointer outside).
            merge.Step(steps[i][0] == 'd', queued, onPicture: places[i] != "b", inWindow: places[i] != "o", tell);
            seen.Add(tell.Count == 0 ? "." : string.Concat(tell.Select(e => e == ButtonEdge.Press ? '+' : '-')));
        }
        Assert.True(told == string.Join(' ', seen), $"{what}: told {string.Join(' ', seen)}, expected {told}");
        Assert.False(merge.Held, what);
    }
}
