/*
 * Checks the tween engine from the caller's side: options go in through Tween.Hash or a plain
 * dictionary, frames are run by hand, and positions, scales, colours and callbacks are inspected
 * afterwards. Scene supplies a new engine and a tweened object carrying a CallRecorder, whose
 * methods the tweens call by name. RunFor turns seconds into whole frames of Dt, so many durations
 * are chosen as multiples of 1/64 to stop just before or exactly on an event. Tests of bad input
 * and throwing callbacks read the messages through LogCapture.
 */
using System.Collections;
using System.Numerics;
using Kelvane.Platform;

namespace Kelvane.Platform.Tests.Tweening;

public class TweenTests
{
    // A binary-exact frame so times add up without rounding.
    private const float Dt = 1f / 64f;

    /// <summary>
    /// The recorder sits on the tweened object itself, so callbacks named without a target land in
    /// rec.
    /// </summary>
    private static (Engine engine, SceneObject obj, CallRecorder rec) Scene()
    {
        var engine = new Engine();
        var obj = new SceneObject("mover");
        var rec = obj.AddComponent<CallRecorder>();
        return (engine, obj, rec);
    }

    /// <summary>
    /// Rounds to the nearest whole frame, so the simulated time can differ slightly from the
    /// request: 0.3 s is 19.2 frames and runs 19. Use multiples of 1/64 where the exact frame
    /// matters.
    /// </summary>
    private static void RunFor(Engine engine, float seconds)
    {
        int frames = (int)MathF.Round(seconds / Dt);
        engine.Run(frames, Dt);
    }

    [Fact]
    public void MoveToOneAxisEndsExactlyOnTheTargetAndLeavesTheOthers()
    {
        var (engine, obj, _) = Scene();
        obj.position = new Vector3(1f, 2f, 3f);
        Tween.MoveTo(obj, Tween.Hash("y", -4.8f, "time", 0.6f));

        // 16 frames, or 0.25 s of the 0.6 s move. Half way between 2 and -4.8 is -1.4, the bound
        // checked below.
        RunFor(engine, 0.25f);
        var mid = obj.position;
        Assert.InRange(mid.Y, -4.8f, 2f);
        Assert.NotEqual(2f, mid.Y);
        // Default ease is fast first: well past half way at under half the time.
        Assert.True(mid.Y < -1.4f, $"y = {mid.Y}");

        RunFor(engine, 0.5f);
        Assert.Equal(new Vector3(1f, -4.8f, 3f), obj.position);
        Assert.Equal(0, Tween.Count(obj));
    }

    [Fact]
    public void CompletionCallArrivesOnceWithItsArgumentAfterTheFinalValue()
    {
        var (engine, obj, rec) = Scene();
        var receiver = new SceneObject("stage").AddComponent<CallRecorder>();
        // Makes the receiver record the moving object's position instead of its own, so the 5
        // checked below proves the final value was set before the call.
        receiver.Watched = obj;
        Tween.MoveTo(obj, Tween.Hash("x", 5f, "time", 0.5f, "easetype", "linear",
            "oncomplete", "Done", "oncompletetarget", receiver.sceneObject, "oncompleteparams", "resume"));

        RunFor(engine, 1f);

        var call = Assert.Single(receiver.Calls);
        Assert.Equal("Done", call.method);
        Assert.Equal("resume", call.arg);
        Assert.Equal(5f, call.position.X);
        // Naming a target redirects the call; the tweened object's own recorder must not get it as
        // well.
        Assert.Empty(rec.Calls);
    }

    [Fact]
    public void CallsWithoutParamsUseTheMethodWithoutArgumentAndDefaultToTheTweenedObject()
    {
        var (engine, obj, rec) = Scene();
        // No oncompleteparams here, so the tween has to call methods that take no argument.
        Tween.ScaleTo(obj, Tween.Hash("scale", Vector3.Zero, "time", 0.1f,
            "onstart", "Begun", "onupdate", "Updated", "oncomplete", "DoneNoArg"));

        RunFor(engine, 0.5f);

        Assert.Equal("Begun", rec.Calls[0].method);
        Assert.Equal("DoneNoArg", rec.Calls[^1].method);
        Assert.Equal(1, rec.CountOf("Begun"));
        Assert.Equal(1, rec.CountOf("DoneNoArg"));
        // 0.1 s is 6.4 frames, so the tween ends on the seventh; the lower bound leaves room for
        // how the first and last frames are counted.
        Assert.True(rec.CountOf("Updated") >= 5);
        Assert.Equal(Vector3.Zero, obj.localScale);
    }

    [Fact]
    public void DelayCountsGameTimeBeforeTheStart()
    {
        var (engine, obj, rec) = Scene();
        Tween.MoveTo(obj, Tween.Hash("x", 2f, "time", 0.5f, "delay", 1f, "onstart", "Begun", "oncomplete", "DoneNoArg"));

        // 63 frames, one short of the 1 s delay. The waiting tween has made no calls but already
        // counts.
        RunFor(engine, 0.984375f);
        Assert.Equal(0f, obj.position.X);
        Assert.Empty(rec.Calls);
        Assert.Equal(1, Tween.Count(obj));

        // Two more frames make 65, one past the delay, so the move has begun and gained some time.
        RunFor(engine, 0.03125f);
        Assert.Equal(1, rec.CountOf("Begun"));
        Assert.True(obj.position.X > 0f);

        // 30 more frames make 95. Delay plus duration is 1.5 s, or 96 frames, so completion must
        // wait for the single frame that follows.
        RunFor(engine, 0.46875f);
        Assert.Equal(0, rec.CountOf("DoneNoArg"));
        RunFor(engine, 0.015625f);
        Assert.Equal(1, rec.CountOf("DoneNoArg"));
        Assert.Equal(2f, obj.position.X);
    }

    [Fact]
    public void ScaleFromPlacesAtOnceAndHoldsThroughTheDelay()
    {
        var (engine, obj, rec) = Scene();
        obj.localScale = new Vector3(2f, 2f, 1f);
        Tween.ScaleFrom(obj, Tween.Hash("scale", Vector3.Zero, "time", 0.4f, "delay", 0.25f, "easetype", "easeOutBack",
            "oncomplete", "Done", "oncompleteparams", ""));

        // No tick has run yet: the starting scale is applied inside the ScaleFrom call, so the
        // object is not seen at full size while the delay runs.
        Assert.Equal(Vector3.Zero, obj.localScale);
        RunFor(engine, 0.125f);
        Assert.Equal(Vector3.Zero, obj.localScale);
        // Ends well past the 0.65 s of delay and duration. The scale must equal the original
        // exactly, although easeOutBack overshoots on the way.
        RunFor(engine, 1f);
        Assert.Equal(new Vector3(2f, 2f, 1f), obj.localScale);
        Assert.Equal("", Assert.Single(rec.Calls).arg);
    }

    [Fact]
    public void MoveFromShowsTheObjectThereAndBringsItBack()
    {
        var (engine, obj, _) = Scene();
        obj.position = new Vector3(1f, 1f, 0f);
        Tween.MoveFrom(obj, Tween.Hash("x", 8f, "time", 0.5f));
        // Only x was given, so y and z keep their current values, and the jump happens before any
        // frame runs.
        Assert.Equal(new Vector3(8f, 1f, 0f), obj.position);
        RunFor(engine, 0.6f);
        Assert.Equal(new Vector3(1f, 1f, 0f), obj.position);
    }

    [Fact]
    public void MoveByAddsToWhereTheObjectIsAtTheStart()
    {
        var (engine, obj, _) = Scene();
        obj.position = new Vector3(1f, 1f, 0f);
        Tween.MoveBy(obj, Tween.Hash("amount", new Vector3(0f, 2f, 0f), "time", 0.25f, "delay", 0.25f));
        // Moved during the delay. The amount is added to this position, giving (3, 2, 0); a base
        // taken at the MoveBy call would give (1, 3, 0).
        obj.position = new Vector3(3f, 0f, 0f);
        RunFor(engine, 1f);
        Assert.Equal(new Vector3(3f, 2f, 0f), obj.position);
    }

    [Fact]
    public void LocalMoveWorksInTheParentsSpace()
    {
        var (engine, obj, _) = Scene();
        var parent = new SceneObject("parent");
        parent.position = new Vector3(10f, 0f, 0f);
        obj.SetParent(parent, false);
        // With islocal the 1 is measured from the parent at x = 10, so the world position ends at
        // 11.
        Tween.MoveTo(obj, Tween.Hash("x", 1f, "time", 0.25f, "islocal", true));
        RunFor(engine, 0.5f);
        Assert.Equal(1f, obj.localPosition.X);
        Assert.Equal(11f, obj.position.X);
    }

    [Fact]
    public void ZeroTimeCompletesOnTheFirstFrame()
    {
        var (engine, obj, rec) = Scene();
        Tween.MoveTo(obj, Tween.Hash("y", 3f, "time", 0f, "oncomplete", "DoneNoArg"));
        engine.Tick(Dt);
        Assert.Equal(3f, obj.position.Y);
        Assert.Equal(1, rec.CountOf("DoneNoArg"));
        // A second frame shows that the finished tween is gone and does not complete again.
        engine.Tick(Dt);
        Assert.Equal(1, rec.CountOf("DoneNoArg"));
    }

    [Fact]
    public void TweenStartedFromACompletionCallOnTheSameObjectRuns()
    {
        var (engine, obj, rec) = Scene();
        int chained = 0;
        // Both tweens complete through Chain, so this runs twice. The counter check lets only the
        // first call start another tween; otherwise the chain would never end.
        rec.OnChain = r =>
        {
            chained++;
            // Seen from inside the call, the finished tween is already gone.
            Assert.Equal(0, Tween.Count(r.sceneObject));
            if (chained == 1)
                Tween.MoveTo(r.sceneObject, Tween.Hash("x", 2f, "time", 0.25f, "oncomplete", "Chain"));
        };
        Tween.MoveTo(obj, Tween.Hash("y", 1f, "time", 0.25f, "oncomplete", "Chain"));

        // 19 frames: the first tween ends at frame 16, leaving the chained one under way and
        // counted.
        RunFor(engine, 0.3f);
        Assert.Equal(1, chained);
        Assert.Equal(1, Tween.Count(obj));
        RunFor(engine, 0.5f);
        Assert.Equal(2, chained);
        Assert.Equal(new Vector3(2f, 1f, 0f), obj.position);
        Assert.Equal(0, Tween.Count(obj));
    }

    [Fact]
    public void DestroyingTheTargetEndsItsTweensSilently()
    {
        var (engine, obj, _) = Scene();
        var receiver = new SceneObject("stage").AddComponent<CallRecorder>();
        // The completion target is a separate object that survives, so a stray call after the
        // destroy would be recorded there.
        Tween.MoveTo(obj, Tween.Hash("x", 1f, "time", 0.5f, "oncomplete", "DoneNoArg", "oncompletetarget", receiver.sceneObject));
        Tween.ShakeScale(obj, Tween.Hash("amount", Vector3.One, "time", 0.5f));
        RunFor(engine, 0.25f);

        using var log = new LogCapture();
        SceneObject.Destroy(obj);
        RunFor(engine, 1f);

        Assert.Empty(receiver.Calls);
        Assert.Equal(0, Tween.Count(obj));
        // Ending the tweens must not log anything either, for example from touching a destroyed
        // object.
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void StopLeavesTheObjectWhereItStandsWithoutCalls()
    {
        var (engine, obj, rec) = Scene();
        Tween.MoveTo(obj, Tween.Hash("x", 1f, "time", 0.5f, "oncomplete", "DoneNoArg"));
        // Still in its delay when Stop comes at 0.25 s; tweens that have not started are counted
        // and stopped too.
        Tween.FadeTo(obj, Tween.Hash("alpha", 0f, "time", 0.5f, "delay", 0.25f));
        Assert.Equal(2, Tween.Count(obj));
        RunFor(engine, 0.25f);
        float x = obj.position.X;

        Tween.Stop(obj);
        Assert.Equal(0, Tween.Count(obj));
        RunFor(engine, 1f);
        Assert.Equal(x, obj.position.X);
        Assert.Empty(rec.Calls);
    }

    [Fact]
    public void StopFromInsideACallbackTakesEffect()
    {
        var (engine, obj, rec) = Scene();
        // Chain is the update callback, so the tween is stopped from within its own step. One
        // Chain call and no completion show that it neither goes on nor finishes.
        rec.OnChain = r => Tween.Stop(r.sceneObject);
        Tween.MoveTo(obj, Tween.Hash("x", 1f, "time", 0.5f, "onupdate", "Chain", "oncomplete", "DoneNoArg"));
        RunFor(engine, 1f);
        Assert.Equal(1, rec.CountOf("Chain"));
        Assert.Equal(0, rec.CountOf("DoneNoArg"));
    }

    [Fact]
    public void SameRequestTwiceKeepsTheFirstAndADifferentOneReplacesIt()
    {
        var (engine, obj, _) = Scene();
        Tween.MoveTo(obj, Tween.Hash("x", 4f, "time", 0.5f));
        RunFor(engine, 0.125f);
        // Identical to the running request, so the count must stay at one.
        Tween.MoveTo(obj, Tween.Hash("x", 4f, "time", 0.5f));
        RunFor(engine, 0.125f);
        Assert.Equal(1, Tween.Count(obj));

        // A move and a scale never conflict; a new move replaces the old.
        Tween.ScaleTo(obj, Tween.Hash("x", 3f, "time", 0.25f));
        // The new move heads for -1 while the older one was heading for 4. A survivor of the old
        // move would pull x away from -1.
        Tween.MoveTo(obj, Tween.Hash("x", -1f, "time", 0.25f));
        RunFor(engine, 1f);
        Assert.Equal(-1f, obj.position.X);
        Assert.Equal(3f, obj.localScale.X);
    }

    [Fact]
    public void PathAtASpeedTakesLengthOverSpeedAndEndsOnTheLastPoint()
    {
        var (engine, obj, rec) = Scene();
        var path = new[] { new Vector3(0f, 0f, 0f), new Vector3(1f, 0f, 0f), new Vector3(2f, 0f, 0f) };
        // The path is 2 units long, so at speed 2 it takes 1 s, or 64 frames.
        Tween.MoveTo(obj, Tween.Hash("path", path, "speed", 2f, "easetype", EaseType.linear, "oncomplete", "DoneNoArg"));

        RunFor(engine, 0.5f);
        // Half the time should give half the length; the tolerance allows for small differences in
        // how distance along the path is worked out.
        Assert.Equal(1f, obj.position.X, 0.02f);
        Assert.Equal(0f, obj.position.Y, 0.0001f);
        // 30 more frames make 62, two short of the end; the next three pass it.
        RunFor(engine, 0.46875f);
        Assert.Empty(rec.Calls);
        RunFor(engine, 0.046875f);
        Assert.Equal(1, rec.CountOf("DoneNoArg"));
        Assert.Equal(new Vector3(2f, 0f, 0f), obj.position);
    }

    [Fact]
    public void PathStartsFromTheCurrentPositionWhenElsewhere()
    {
        var (engine, obj, _) = Scene();
        obj.position = new Vector3(-1f, 0f, 0f);
        var path = new[] { new Vector3(0f, 0f, 0f), new Vector3(0f, 1f, 0f) };
        Tween.MoveTo(obj, Tween.Hash("path", path, "time", 1f, "easetype", "linear"));
        engine.Tick(Dt);
        // The object is not on the path's first point, so it must travel there from -1. Jumping to
        // that point would put x at 0 on this first frame.
        Assert.True(obj.position.X < -0.9f, $"x = {obj.position.X}");
        RunFor(engine, 1.1f);
        Assert.Equal(new Vector3(0f, 1f, 0f), obj.position);
    }

    [Fact]
    public void FadeKeepsColoursAndUsesTheTintRules()
    {
        var (engine, obj, _) = Scene();
        var tinted = new SceneObject("tinted", obj).AddComponent<SpriteRenderer>();
        // Has both colour properties. The fade must choose _TintColor and leave _Color alone,
        // which the alpha of 1 checked below confirms.
        tinted.material = new Material(null, "_TintColor", "_Color");
        tinted.material.SetColor("_TintColor", new Color(0.2f, 0.4f, 0.6f, 0.8f));
        var plain = obj.AddComponent<SpriteRenderer>();
        plain.material = new Material(null, "_Color");
        plain.material.SetColor("_Color", new Color(1f, 0f, 0f, 1f));
        var bare = new SceneObject("bare", obj).AddComponent<SpriteRenderer>();
        // A material without named colour properties, where the fade has to go through the color
        // value.
        bare.material = new Material((Texture?)null) { color = new Color(0f, 1f, 0f, 1f) };
        var sharedOnly = new SceneObject("shared", obj).AddComponent<SpriteRenderer>();
        var template = new Material(null, "_Color");
        // Assigned as shared, so the fade must work on the renderer's own material; the template
        // keeps its alpha of 1.
        sharedOnly.sharedMaterial = template;

        // Aimed at the parent only; the three child renderers are expected to fade along with it.
        Tween.FadeTo(obj, Tween.Hash("alpha", 0f, "time", 0.25f));
        RunFor(engine, 0.5f);

        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0f), tinted.material.GetColor("_TintColor"));
        Assert.Equal(1f, tinted.material.GetColor("_Color").a);
        Assert.Equal(new Color(1f, 0f, 0f, 0f), plain.material.GetColor("_Color"));
        Assert.Equal(new Color(0f, 1f, 0f, 0f), bare.material.color);
        Assert.Equal(0f, sharedOnly.material.GetColor("_Color").a);
        Assert.Equal(1f, template.GetColor("_Color").a);
    }

    [Fact]
    public void ShakeStaysWithinTheAmountAndPutsTheObjectBack()
    {
        var (engine, obj, _) = Scene();
        // A fixed seed makes the shake offsets repeat from run to run.
        Rand.Seed(7);
        obj.position = new Vector3(1f, 1f, 0f);
        Tween.ShakePosition(obj, Tween.Hash("amount", new Vector3(0f, 0.08f, 0f), "time", 0.3f));
        bool moved = false;
        // 18 frames are 0.28125 s, so all of them fall inside the 0.3 s shake. The amount is zero
        // on x, so x must not move, while y stays within 0.08 of its start at 1.
        for (int i = 0; i < 18; i++)
        {
            engine.Tick(Dt);
            var p = obj.position;
            Assert.Equal(1f, p.X);
            Assert.InRange(p.Y, 0.92f, 1.08f);
            moved |= p.Y != 1f;
        }
        Assert.True(moved);
        RunFor(engine, 0.25f);
        Assert.Equal(new Vector3(1f, 1f, 0f), obj.position);
    }

    [Fact]
    public void PingPongRunsBackAndCallsCompleteEachLeg()
    {
        var (engine, obj, rec) = Scene();
        Tween.MoveTo(obj, Tween.Hash("x", 1f, "time", 0.25f, "looptype", "pingPong", "oncomplete", "DoneNoArg"));
        RunFor(engine, 0.25f);
        Assert.Equal(1f, obj.position.X);
        Assert.Equal(1, rec.CountOf("DoneNoArg"));
        engine.Tick(Dt);
        Assert.True(obj.position.X < 1f);
        // With the tick above this makes 16 frames, one full leg back to 0. Completion is called
        // again, and the tween stays alive because the loop has no end.
        RunFor(engine, 0.234375f);
        Assert.Equal(0f, obj.position.X);
        Assert.Equal(2, rec.CountOf("DoneNoArg"));
        Assert.Equal(1, Tween.Count(obj));
    }

    [Fact]
    public void InactiveObjectsWaitWithTheirTweens()
    {
        var (engine, obj, _) = Scene();
        Tween.MoveTo(obj, Tween.Hash("x", 1f, "time", 0.25f, "easetype", "linear"));
        RunFor(engine, 0.125f);
        float x = obj.position.X;
        // Frozen half way, at 8 of 16 frames. The second that passes while inactive must not count
        // towards the tween's time.
        obj.SetActive(false);
        RunFor(engine, 1f);
        Assert.Equal(x, obj.position.X);
        obj.SetActive(true);
        RunFor(engine, 0.25f);
        Assert.Equal(1f, obj.position.X);
    }

    [Fact]
    public void TweensStepAfterCoroutines()
    {
        var (engine, obj, rec) = Scene();
        var seen = new List<string>();
        rec.OnChain = _ => seen.Add("tween");
        rec.StartCoroutine(Routine());
        // Zero time makes the tween complete on its first step, so coroutine and tween both act in
        // the same tick and their order can be compared.
        Tween.MoveTo(obj, Tween.Hash("x", 1f, "time", 0f, "oncomplete", "Chain"));
        engine.Tick(Dt);
        Assert.Equal(new[] { "coroutine", "tween" }, seen);

        // An iterator body does not run when Routine() is called, only when it is advanced, so the
        // entry marks the coroutine's actual step.
        IEnumerator Routine()
        {
            seen.Add("coroutine");
            yield break;
        }
    }

    [Fact]
    public void TweenLaunchedDuringUpdateGetsNoTimeInThatFrame()
    {
        var engine = new Engine();
        var obj = new SceneObject("mover");
        var launcher = obj.AddComponent<LaunchOnUpdate>();
        engine.Tick(Dt);
        Assert.Equal(0f, obj.position.X);
        RunFor(engine, 0.25f);
        // 16 frames of a 1 s linear move give 0.25. Had the launch frame counted as well, 17
        // frames would give 0.265625, far outside the tolerance.
        Assert.Equal(0.25f, obj.position.X, 0.0001f);
        Assert.True(launcher.Launched);
    }

    /// <summary>
    /// Starts its tween from inside the engine's update step, once only; the flag keeps later
    /// frames from issuing the move again.
    /// </summary>
    private sealed class LaunchOnUpdate : Component
    {
        public bool Launched;

        protected override void Update()
        {
            if (Launched) return;
            Launched = true;
            Tween.MoveTo(sceneObject, Tween.Hash("x", 1f, "time", 1f, "easetype", EaseType.linear));
        }
    }

    [Fact]
    public void BadOptionsAreLoggedAndHandledSafely()
    {
        var (engine, obj, rec) = Scene();
        using var log = new LogCapture();

        // A callback name that is not text rejects the whole request, so no tween is created.
        Tween.MoveTo(obj, Tween.Hash("x", 1f, "oncomplete", 42));
        Assert.Equal(0, Tween.Count(obj));
        Assert.True(log.Contains("must be passed as text"));

        // An unknown ease is milder: it is logged, but the move still runs and reaches its target.
        Tween.MoveTo(obj, Tween.Hash("x", 1f, "time", 0.25f, "easetype", "easeSideways"));
        Assert.True(log.Contains("unknown easetype"));
        RunFor(engine, 0.5f);
        Assert.Equal(1f, obj.position.X);

        // A null target must be logged rather than thrown; the exclamation mark only quiets the
        // compiler's null check.
        Tween.MoveTo(null!, Tween.Hash("x", 1f));
        Assert.True(log.Contains("no target"));
    }

    [Fact]
    public void AThrowingCallbackIsLoggedAndOtherTweensGoOn()
    {
        var (engine, obj, rec) = Scene();
        var other = new SceneObject("other");
        using var log = new LogCapture();
        // Throws on the first frame, long before the other tween ends. The exception must not
        // escape the tick, undo the final value or stop the rest.
        Tween.MoveTo(obj, Tween.Hash("x", 1f, "time", 0f, "oncomplete", "Throw"));
        Tween.MoveTo(other, Tween.Hash("x", 1f, "time", 0.25f));
        RunFor(engine, 0.5f);
        Assert.True(log.Contains("boom"));
        Assert.Equal(1f, obj.position.X);
        Assert.Equal(1f, other.position.X);
    }

    [Fact]
    public void KeysAreCaseInsensitiveInCallerTables()
    {
        var (engine, obj, rec) = Scene();
        // A plain Dictionary compares keys by exact case, so the tween must do the matching
        // itself. The values also vary in type: time is a double and the ease a whole number.
        var table = new Dictionary<string, object?> { ["X"] = 2f, ["Time"] = 0.25, ["EaseType"] = 21, ["onComplete"] = "DoneNoArg" };
        Tween.MoveTo(obj, table);
        RunFor(engine, 0.5f);
        Assert.Equal(2f, obj.position.X);
        Assert.Equal(1, rec.CountOf("DoneNoArg"));
    }
}
