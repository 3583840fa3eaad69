namespace Kelvane.Desktop;

/// <summary>
/// What the engine is told about the left button each frame, from two readings of the same
/// clicks: the window library's button state, sampled once a frame, and the presses and
/// releases queued since the frame before (<see cref="X11ButtonQueue"/>). The sample misses a
/// click that went down and up between two frames (a touchpad's tap); the queue holds it. The
/// queue is read just before the window library's own poll, so it is never ahead of the sample,
/// at most behind it by the edges that arrived in between: those come again from the queue in
/// the next frame, when the engine already knows them. So the queue decides in a frame that has
/// edges in it and the sample in one that has none, and no click is told twice. Without a
/// queue (another system, no X input extension) every frame is one without edges: the sample
/// alone, as the window library gives it.
/// </summary>
public sealed class ClickMerge
{
    /// <summary>Whether the engine was last told the button is down.</summary>
    public bool Held { get; private set; }

    /// <summary>
    /// Fills <paramref name="tell"/> with the edges to pass on to the engine this frame, in order
    /// (a press and a release both, for a click shorter than a frame). A press counts only over
    /// the game's picture (<paramref name="onPicture"/>: not on a letterbox bar); a queued one,
    /// which may have been on any window of the screen, also only while the window library has
    /// the pointer inside this window (<paramref name="inWindow"/>). A release always counts,
    /// wherever the pointer went while the button was down.
    /// </summary>
    public void Step(bool sampledDown, IReadOnlyList<ButtonEdge> queued, bool onPicture, bool inWindow, List<ButtonEdge> tell)
    {
        tell.Clear();
        if (queued.Count == 0)
        {
            if (sampledDown && !Held && onPicture) Tell(ButtonEdge.Press, tell);
            else if (!sampledDown && Held) Tell(ButtonEdge.Release, tell);
            return;
        }
        for (int i = 0; i < queued.Count; i++)
        {
            // An edge the engine knows already (the sample showed it a frame earlier) is skipped.
            if (queued[i] == ButtonEdge.Press && !Held && onPicture && inWindow) Tell(ButtonEdge.Press, tell);
            else if (queued[i] == ButtonEdge.Release && Held) Tell(ButtonEdge.Release, tell);
        }
    }

    /// <summary>Forgets a held button (the engine was replaced, or told of the release elsewhere).</summary>
    public void Forget() => Held = false;

    private void Tell(ButtonEdge edge, List<ButtonEdge> tell)
    {
        Held = edge == ButtonEdge.Press;
        tell.Add(edge);
    }
}
