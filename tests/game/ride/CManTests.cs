/*
 * Checks the rider's lean animation as a state machine. State 0 is upright; 1, 2 and 3 are going
 * into, holding and leaving the backward lean, and 4, 5 and 6 are the same for the forward lean.
 * Most tests press keys and run frames: Sampler reads the controls, CMan picks the state from
 * them, and the clip shown follows. The last test sets the state and calls the transition methods
 * directly.
 */
using Kelvane.Core.Display;
using Kelvane.Game.Ride;
using Kelvane.Platform;

namespace Kelvane.Game.Tests.Ride;

public class CManTests
{
    private static Template<Sprite> Clip(string name, bool animated) => new(name, () =>
    {
        var so = new SceneObject(name);
        so.AddComponent<SpriteRenderer>();
        return animated ? so.AddComponent<MovieClip>() : so.AddComponent<Sprite>();
    });

    private static (TestScene Scene, CMan Man) Build()
    {
        var scene = new TestScene();
        // The control flags are static, so this clears what another test may have left.
        PlayerButtom.init();
        // The play page samples the controls each frame before the rider reads them.
        TestScene.Node<Sampler>("sampler");
        var man = TestScene.Node<CMan>("man");
        var links = new Template<Sprite>[7];
        // Indices 1 to 4 are the transitions and need frames to play through; the other three are
        // still poses.
        for (int i = 0; i < 7; i++) links[i] = Clip(CMan.FrameNames[i], i >= 1 && i <= 4);
        man.movieClips_link = links;
        scene.Stage.addChild(man, true);
        man.Init(null);
        man.gotoAndStop("stay");
        return (scene, man);
    }

    private sealed class Sampler : Component
    {
        protected override void Update() => PlayerButtom.Sample();
    }

    /// <summary>
    /// currentFrame counts from 1 and the names from 0. The index is not the state number: state 3
    /// shows 'fromLeft', which is clip 2.
    /// </summary>
    private static string Shown(CMan man) => CMan.FrameNames[man.currentFrame - 1];

    /// <summary>
    /// Sets both arrows on every call, so null releases both and one key replaces the other.
    /// </summary>
    private static void Hold(KeyCode? key)
    {
        Input.InjectKey(KeyCode.LeftArrow, key == KeyCode.LeftArrow);
        Input.InjectKey(KeyCode.RightArrow, key == KeyCode.RightArrow);
    }

    [Fact]
    public void Leaning_back_plays_the_transition_once_then_holds_and_returns()
    {
        var (scene, man) = Build();
        Hold(KeyCode.LeftArrow);
        scene.Frames(4);
        Assert.Equal(1, man.state);
        Assert.Equal("toLeft", Shown(man));
        scene.Frames(30);
        Assert.Equal(2, man.state);
        Assert.Equal("left", Shown(man));
        Hold(null);
        scene.Frames(4);
        Assert.Equal(3, man.state);
        Assert.Equal("fromLeft", Shown(man));
        scene.Frames(30);
        Assert.Equal(0, man.state);
        Assert.Equal("stay", Shown(man));
    }

    [Fact]
    public void Releasing_mid_lean_turns_back_from_the_pose_reached()
    {
        var (scene, man) = Build();
        Hold(KeyCode.LeftArrow);
        var toLeft = (MovieClip)man.Clips[1];
        // Steps frame by frame to catch pose 3; the limit of 40 ends the loop if the clip never
        // gets there.
        for (int i = 0; i < 40 && toLeft.currentFrame < 3; i++) scene.Frames(1);
        Assert.Equal(3, toLeft.currentFrame);
        Hold(null);
        for (int i = 0; i < 4 && man.state == 1; i++) scene.Frames(1);
        Assert.Equal(3, man.state);
        var fromLeft = (MovieClip)man.Clips[2];
        Assert.Same(fromLeft, man.currentClip);
        // 'fromLeft' plays the lean the other way round, so pose 3 of 'toLeft' continues at its
        // frame 5. Starting at frame 1 would jump to the full lean first.
        Assert.Equal(5, fromLeft.currentFrame);
    }

    [Fact]
    public void Lean_forward_while_back_first_returns_upright()
    {
        var (scene, man) = Build();
        Hold(KeyCode.LeftArrow);
        scene.Frames(40);
        Assert.Equal(2, man.state);
        // Going from 2 to 5 takes two transitions: 'fromLeft' back to upright, then 'toRight'.
        Hold(KeyCode.RightArrow);
        scene.Frames(2);
        Assert.Equal(3, man.state);
        scene.Frames(40);
        Assert.Equal(5, man.state);
        Assert.Equal("right", Shown(man));
    }

    [Fact]
    public void Both_leans_held_act_as_lean_back()
    {
        var (scene, man) = Build();
        Input.InjectKey(KeyCode.LeftArrow, true);
        // The forward lean comes from the button flag and the backward one from the key, so both
        // sources are in play at once.
        PlayerButtom.gravityforward = true;
        scene.Frames(40);
        Assert.Equal(2, man.state);
        PlayerButtom.init();
    }

    [Fact]
    public void A_stopped_rider_ignores_controls_but_finishes_the_transition()
    {
        var (scene, man) = Build();
        Hold(KeyCode.LeftArrow);
        scene.Frames(4);
        man.stopAnim();
        Hold(null);
        scene.Frames(40);
        // The release was not acted on while stopped, but the running transition still reached its
        // held pose. After startAnim the released key brings the rider upright.
        Assert.Equal(2, man.state);
        man.startAnim();
        scene.Frames(40);
        Assert.Equal(0, man.state);
    }

    /// <summary>
    /// trigger 1 asks for a backward lean, 2 for a forward one and 3 for a release. Asking for the
    /// opposite side from a held lean only starts the return, so 5 with trigger 1 gives 6.
    /// </summary>
    [Theory]
    [InlineData(0, "toLeft", 1, 1)]
    [InlineData(5, "fromRight", 6, 1)]
    [InlineData(0, "toRight", 4, 2)]
    [InlineData(2, "fromLeft", 3, 2)]
    [InlineData(5, "fromRight", 6, 3)]
    [InlineData(2, "fromLeft", 3, 3)]
    public void State_table_from_a_settled_pose(int from, string shows, int to, int trigger)
    {
        var (_, man) = Build();
        man.state = from;
        if (trigger == 1) man.toLeft();
        else if (trigger == 2) man.toRight();
        else
        {
            // Both are called whatever the pose; the one for the other side must leave the state
            // alone. From 5, fromRight gives 6 and fromLeft keeps it.
            man.fromRight();
            man.fromLeft();
        }
        Assert.Equal(to, man.state);
        Assert.Equal(shows, Shown(man));
    }
}
