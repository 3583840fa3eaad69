namespace Kelvane.Desktop;

/// <summary>
/// The on-screen controls give way to the keyboard: a key or gamepad press fades them out
/// over <see cref="FadeOutSeconds"/>, and a move of the mouse over the window brings them back
/// over <see cref="FadeInSeconds"/>. A press in the same frame as a move wins: the hand is on
/// the keys. Pure: the desktop loop feeds it what the window saw each frame.
/// </summary>
public sealed class ControlsFade
{
    public const float FadeOutSeconds = 0.5f;
    public const float FadeInSeconds = 0.2f;

    private bool _hidden;

    /// <summary>How much of the controls shows, 0 (gone) to 1.</summary>
    public float Opacity { get; private set; } = 1f;

    public void Update(float dt, bool keyOrPadPressed, bool mouseMovedOverWindow)
    {
        if (keyOrPadPressed) _hidden = true;
        else if (mouseMovedOverWindow) _hidden = false;
        if (!(dt > 0f)) return;
        Opacity = _hidden
            ? MathF.Max(0f, Opacity - dt / FadeOutSeconds)
            : MathF.Min(1f, Opacity + dt / FadeInSeconds);
    }
}
