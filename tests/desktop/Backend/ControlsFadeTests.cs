/*
 * Steps ControlsFade at 60 frames a second and checks how key presses and mouse moves drive its
 * opacity between 1 and 0.
 */
namespace Kelvane.Desktop.Tests.Backend;

public class ControlsFadeTests
{
    private const float Dt = 1f / 60f;

    private static void Run(ControlsFade f, float seconds, bool press = false, bool move = false)
    {
        // The inputs are true in the first frame only, so the fade must carry on by itself
        // afterwards.
        for (int i = 0; i < (int)MathF.Round(seconds / Dt); i++) f.Update(Dt, press && i == 0, move && i == 0);
    }

    [Fact]
    public void A_key_press_fades_the_controls_out_and_a_mouse_move_brings_them_back()
    {
        var f = new ControlsFade();
        Assert.Equal(1f, f.Opacity);
        Run(f, ControlsFade.FadeOutSeconds / 2, press: true);
        Assert.InRange(f.Opacity, 0.45f, 0.55f);
        Run(f, ControlsFade.FadeOutSeconds);
        Assert.Equal(0f, f.Opacity);
        // Holding keys and riding on keeps them away.
        Run(f, 3f);
        Assert.Equal(0f, f.Opacity);
        Run(f, ControlsFade.FadeInSeconds + Dt, move: true);
        Assert.Equal(1f, f.Opacity);
    }

    [Fact]
    public void A_press_in_the_same_frame_as_a_move_wins()
    {
        var f = new ControlsFade();
        f.Update(0.25f, keyOrPadPressed: true, mouseMovedOverWindow: true);
        // A quarter second removes half the opacity, so the full fade-out takes 0.5 s.
        Assert.Equal(0.5f, f.Opacity, 3);
    }
}
