/*
 * Pins down the order in which the engine calls components within a frame, and what destroying,
 * deactivating, coroutines and messages by name do to it. Small private components note their
 * callbacks or count their updates; each test builds an engine and a few scene objects, ticks it
 * and compares the notes. Objects join the engine made last without being given it, so the engine
 * comes first. Recorder and StepSystem write to one static list, which the tests clear before the
 * part they measure.
 */
using System.Collections;
using Kelvane.Platform;

namespace Kelvane.Platform.Tests.Core;

public class FrameOrderTests
{
    private sealed class Recorder : Component
    {
        /// <summary>
        /// Static so that several recorders and the frame system share one list, which is what
        /// makes their relative order visible.
        /// </summary>
        public static readonly List<string> Calls = new();
        /// <summary>
        /// Set in the object initializer, before AddComponent, because Awake and OnEnable already
        /// use it when the component is added.
        /// </summary>
        public string Tag = "";

        protected override void Awake() => Calls.Add(Tag + ":awake");
        protected override void OnEnable() => Calls.Add(Tag + ":enable");
        protected override void Start() => Calls.Add(Tag + ":start");
        protected override void Update() => Calls.Add(Tag + ":update@" + Time.frameCount);
        protected override void LateUpdate() => Calls.Add(Tag + ":late@" + Time.frameCount);
        protected override void OnDisable() => Calls.Add(Tag + ":disable");
        protected override void OnDestroy() => Calls.Add(Tag + ":destroy");
        protected override void OnPointerDown() => Calls.Add(Tag + ":down@" + Time.frameCount);

        public IEnumerator Routine()
        {
            // Never ends by itself, so it adds one line each time the engine resumes it.
            while (true)
            {
                Calls.Add(Tag + ":coroutine@" + Time.frameCount);
                yield return null;
            }
        }
    }

    private sealed class StepSystem : IFrameSystem
    {
        public void Step(float deltaTime) => Recorder.Calls.Add("system@" + Time.frameCount);
    }

    [Fact]
    public void A_tick_runs_pointer_then_updates_then_late_updates_then_coroutines_then_systems_then_draw()
    {
        var engine = new Engine();
        Recorder.Calls.Clear();
        var cam = new SceneObject("cam");
        cam.localPosition = new System.Numerics.Vector3(0, 0, -10);
        // The pointer position is turned into a hit through a camera, and the large box collider
        // below gives the click something to land on.
        cam.AddComponent<Camera>();
        var obj = new SceneObject("a");
        obj.AddComponent<BoxCollider2D>().size = new System.Numerics.Vector2(10, 10);
        var rec = new Recorder { Tag = "a" };
        obj.AddComponent(rec);
        engine.AddSystem(new StepSystem());
        rec.StartCoroutine(rec.Routine());
        // Drops the awake and enable lines and anything StartCoroutine wrote, leaving the single
        // frame to compare.
        Recorder.Calls.Clear();

        // Injected before the tick but delivered inside it, ahead of Start, and so stamped with
        // frame 1.
        Input.InjectPointerDown(400, 240);
        engine.Tick(1f / 60f);

        Assert.Equal(new[]
        {
            "a:down@1", "a:start", "a:update@1", "a:late@1", "a:coroutine@1", "system@1",
        }, Recorder.Calls);
    }

    [Fact]
    public void Updates_run_in_creation_order_and_time_advances_before_them()
    {
        var engine = new Engine();
        Recorder.Calls.Clear();
        new SceneObject("b").AddComponent(new Recorder { Tag = "b" });
        new SceneObject("a").AddComponent(new Recorder { Tag = "a" });
        Recorder.Calls.Clear();
        engine.Tick(0.25f);

        // Start comes directly before a component's own first Update, not in a pass over all of
        // them, so "b" updates before "a" starts. Late updates wait until both have updated.
        Assert.Equal(new[] { "b:start", "b:update@1", "a:start", "a:update@1", "b:late@1", "a:late@1" }, Recorder.Calls);
        Assert.Equal(0.25f, Time.time);
    }

    /// <summary>
    /// Destroys its victim from inside Update, while the engine is still walking the objects, and
    /// again in each later frame when the victim is already gone.
    /// </summary>
    private sealed class Destroyer : Component
    {
        public SceneObject? Victim;
        public int Updates;

        protected override void Update()
        {
            Updates++;
            SceneObject.Destroy(Victim);
        }
    }

    private sealed class Counter : Component
    {
        public int Updates;
        public bool Destroyed;
        protected override void Update() => Updates++;
        protected override void OnDestroy() => Destroyed = true;
    }

    [Fact]
    public void An_object_destroyed_during_the_update_walk_gets_no_further_update()
    {
        var engine = new Engine();
        var victim = new SceneObject("victim");
        var counter = victim.AddComponent<Counter>();
        var killer = new SceneObject("killer");
        var destroyer = killer.AddComponent<Destroyer>();
        destroyer.Victim = victim;
        // The victim was created first, so it already ran in frame 1; move it behind the killer.
        var late = new SceneObject("late");
        var lateCounter = late.AddComponent<Counter>();
        // Creation order is victim, killer, late. The target is now the late object, whose turn
        // comes after the killer's, so it dies in the first frame before its own update; the first
        // victim is spared and gets both updates.
        destroyer.Victim = late;

        engine.Tick(0.02f);
        engine.Tick(0.02f);

        Assert.True(late.IsDestroyed);
        Assert.True(lateCounter.Destroyed);
        Assert.Equal(0, lateCounter.Updates);
        Assert.Equal(2, counter.Updates);
    }

    [Fact]
    public void Destroy_is_immediate_deepest_first_and_detaches_the_subtree()
    {
        var engine = new Engine();
        Recorder.Calls.Clear();
        var parent = new SceneObject("p");
        parent.AddComponent(new Recorder { Tag = "p" });
        var child = new SceneObject("c", parent);
        child.AddComponent(new Recorder { Tag = "c" });
        var grandchild = new SceneObject("g", child);
        grandchild.AddComponent(new Recorder { Tag = "g" });
        Recorder.Calls.Clear();

        SceneObject.Destroy(parent);

        Assert.True(grandchild.IsDestroyed && child.IsDestroyed && parent.IsDestroyed);
        // Children go before their parents, and each component is disabled before it is destroyed,
        // so OnDestroy of a parent runs when its subtree is already gone.
        Assert.Equal(new[] { "g:disable", "g:destroy", "c:disable", "c:destroy", "p:disable", "p:destroy" }, Recorder.Calls);
        Assert.DoesNotContain(parent, engine.Roots);
        Assert.Null(engine.Find("g"));
        SceneObject.Destroy(parent); // second destroy is a no-op
        // Three recorders with two calls each make six; a higher count would mean the second
        // Destroy ran the callbacks again.
        Assert.Equal(6, Recorder.Calls.Count);
    }

    [Fact]
    public void Inactive_objects_get_no_updates_and_resume_when_activated()
    {
        var engine = new Engine();
        var parent = new SceneObject("p");
        var child = new SceneObject("c", parent);
        var counter = child.AddComponent<Counter>();

        // Only the parent is switched off: the child stops updating because activity is decided by
        // the whole chain above it.
        parent.SetActive(false);
        engine.Run(3);
        Assert.Equal(0, counter.Updates);
        Assert.False(child.activeInHierarchy);

        parent.SetActive(true);
        engine.Run(2);
        // The three inactive frames are not made up for; counting begins with the first frame
        // after activation.
        Assert.Equal(2, counter.Updates);
    }

    private sealed class Waiter : Component
    {
        public readonly List<float> Resumed = new();

        public IEnumerator Wait()
        {
            yield return new WaitForSeconds(0.5f);
            Resumed.Add(Time.time);
            yield return null;
            Resumed.Add(Time.time);
        }
    }

    [Fact]
    public void Coroutines_wait_game_seconds_and_stop_with_their_object()
    {
        var engine = new Engine();
        var obj = new SceneObject("w");
        var waiter = obj.AddComponent<Waiter>();
        var co = waiter.StartCoroutine(waiter.Wait());

        // Four steps reach 0.4 s, short of the 0.5 s wait, and the fifth completes it. The time is
        // compared to three decimals because it is a sum of floats.
        engine.Run(4, 0.1f);
        Assert.Empty(waiter.Resumed);
        engine.Run(1, 0.1f);
        Assert.Single(waiter.Resumed);
        Assert.Equal(0.5f, waiter.Resumed[0], 3);

        // The coroutine is now waiting at yield return null and would resume in the next frame, so
        // a second entry would show that it outlived its object.
        SceneObject.Destroy(obj);
        engine.Run(3, 0.1f);
        Assert.Single(waiter.Resumed);
        Assert.True(co.IsDone);
        Assert.Equal(0, engine.Coroutines.Count);
    }

    /// <summary>
    /// Two Ping overloads share a name, so what lands in Got tells which one the message chose by
    /// its argument.
    /// </summary>
    private sealed class Receiver : Component
    {
        public readonly List<object?> Got = new();
        public void Ping() => Got.Add("none");
        public void Ping(string s) => Got.Add(s);
        public void Table(Dictionary<string, object?> t) => Got.Add(t);
    }

    [Fact]
    public void Messages_by_name_pick_the_matching_overload_and_log_when_nobody_receives()
    {
        // The result is not kept: constructing the engine is enough for the scene object below to
        // belong to it.
        new Engine();
        var obj = new SceneObject("r");
        var r = obj.AddComponent<Receiver>();
        var table = new Dictionary<string, object?>();
        using var log = new LogCapture();

        obj.SendMessage("Ping");
        obj.SendMessage("Ping", "x");
        obj.SendMessage("Table", table);
        // A message without a matching method returns 0 receivers and leaves a log line with its
        // name; it does not throw.
        int received = obj.SendMessage("Nobody", 3);

        Assert.Equal(new object?[] { "none", "x", table }, r.Got);
        Assert.Equal(0, received);
        Assert.True(log.Contains("Nobody"));
    }
}
