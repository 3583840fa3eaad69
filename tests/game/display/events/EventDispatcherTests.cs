/*
 * Fixes the rules of EventDispatcher: the order of calls, duplicates, changes to the lists during
 * a dispatch, stopping an event, and clean-up. A dispatch walks two lists for a key, first the
 * listeners that take an Event and then the plain ones, each from a copy made when its walk
 * starts. Most tests register methods of small Listener objects that write their name into a
 * shared list, and then compare that list with the expected order.
 */
using Kelvane.Core.Events;
using Kelvane.Platform;

namespace Kelvane.Game.Tests.Display.Events;

public class EventDispatcherTests
{
    private static EventDispatcher Dispatcher()
    {
        // The scene must exist before the scene object that carries the dispatcher is created.
        _ = new TestScene();
        return new SceneObject("d").AddComponent<EventDispatcher>();
    }

    /// <summary>Listeners bound to distinct targets, so equality and propagation can be seen.</summary>
    private sealed class Listener
    {
        private readonly List<string> _calls;
        private readonly string _name;

        public Listener(List<string> calls, string name)
        {
            _calls = calls;
            _name = name;
        }

        /// <summary>
        /// These hooks let a test act from inside a handler. They run after the call has been
        /// recorded, so a handler that removes itself, clears the lists or stops the event still
        /// shows up in the list.
        /// </summary>
        public Action<Event>? OnData;
        public Action? OnPlain;

        /// <summary>
        /// Two delegates made from the same method of the same Listener are equal, while those of
        /// two Listeners differ. Duplicate checks and removal rely on this, so a.Plain can be
        /// written out anew at each call.
        /// </summary>
        public void Plain()
        {
            _calls.Add(_name);
            OnPlain?.Invoke();
        }

        public void Data(Event e)
        {
            _calls.Add(_name + ":data");
            OnData?.Invoke(e);
        }
    }

    [Fact]
    public void Handlers_run_in_order_of_addition_and_a_duplicate_is_logged_once()
    {
        var d = Dispatcher();
        var calls = new List<string>();
        var a = new Listener(calls, "a");
        var b = new Listener(calls, "b");
        d.addEventListener(MouseEvent.MOUSE_UP, a.Plain);
        d.addEventListener(MouseEvent.MOUSE_UP, b.Plain);
        // The capture starts after the first two adds, so the log holds just the two refused
        // duplicates. a.Plain and a.Data do not count as duplicates of each other, because they go
        // into separate lists.
        using var log = new LogCapture();
        d.addEventListener(MouseEvent.MOUSE_UP, a.Plain);
        d.addEventListener(MouseEvent.MOUSE_UP, a.Data);
        d.addEventListener(MouseEvent.MOUSE_UP, a.Data);

        d.dispatchEvent(MouseEvent.MOUSE_UP);

        // a.Data was added last but runs first, and the refused second adds cause no second call.
        Assert.Equal(new[] { "a:data", "a", "b" }, calls);
        Assert.Equal(new[] { "has ===========Listen=mouseup", "has ===========DataListen=mouseup" }, log.Lines);
    }

    [Fact]
    public void Data_listeners_run_before_plain_ones_whatever_the_order_of_addition()
    {
        var d = Dispatcher();
        var calls = new List<string>();
        var a = new Listener(calls, "a");
        var b = new Listener(calls, "b");
        d.addEventListener("x", a.Plain);
        d.addEventListener("x", b.Data);
        object payload = new FlyEvent(7);
        Event? seen = null;
        b.OnData = e => seen = e;

        d.dispatch("x", payload);

        Assert.Equal(new[] { "b:data", "a" }, calls);
        // The payload arrives as the same object in data, while target is the dispatcher itself.
        Assert.Same(payload, seen!.data);
        Assert.Equal("x", seen.name);
        Assert.Same(d, seen.target);
    }

    [Fact]
    public void A_handler_that_removes_itself_completes_and_is_not_called_again()
    {
        var d = Dispatcher();
        var calls = new List<string>();
        var a = new Listener(calls, "a");
        var b = new Listener(calls, "b");
        // The handler is removed while the list is being walked. Because a copy is walked, b is
        // not skipped in the first dispatch, and the second one calls b alone.
        a.OnPlain = () => d.removeEventListener("x", a.Plain);
        d.addEventListener("x", a.Plain);
        d.addEventListener("x", b.Plain);

        d.dispatchEvent("x");
        d.dispatchEvent("x");

        Assert.Equal(new[] { "a", "b", "b" }, calls);
    }

    [Fact]
    public void Changes_made_by_handlers_apply_from_the_next_walk()
    {
        var d = Dispatcher();
        var calls = new List<string>();
        var a = new Listener(calls, "a");
        var late = new Listener(calls, "late");
        var plain = new Listener(calls, "plain");
        var removed = new Listener(calls, "removed");
        a.OnPlain = () =>
        {
            d.addEventListener("x", late.Plain);
            d.removeEventListener("x", removed.Plain);
        };
        // A data handler's new plain listener is walked in the same dispatch: that list is copied later.
        a.OnData = _ => d.addEventListener("x", plain.Plain);
        d.addEventListener("x", a.Data);
        d.addEventListener("x", a.Plain);
        d.addEventListener("x", removed.Plain);

        d.dispatchEvent("x");

        // Traced: a:data adds plain before the plain list is copied, so the copy is a, removed,
        // plain. Then a adds late and removes removed, but the copy no longer changes, so removed
        // still runs and late does not.
        Assert.Equal(new[] { "a:data", "a", "removed", "plain" }, calls);
    }

    [Fact]
    public void ClearEvents_from_a_handler_does_not_stop_the_walk_in_progress()
    {
        var d = Dispatcher();
        var calls = new List<string>();
        var a = new Listener(calls, "a");
        var b = new Listener(calls, "b");
        // Clearing empties the lists but not the copy being walked, so b still runs in the first
        // dispatch. The second dispatch finds nothing.
        a.OnPlain = d.clearEvents;
        d.addEventListener("x", a.Plain);
        d.addEventListener("x", b.Plain);

        d.dispatchEvent("x");
        d.dispatchEvent("x");

        Assert.Equal(new[] { "a", "b" }, calls);
    }

    [Fact]
    public void Integer_ids_and_names_share_one_key_space()
    {
        var d = Dispatcher();
        var names = new List<string>();
        d.addEventListener(5, e => names.Add("five:" + e.name));
        d.addEventListener(MouseEvent.MOUSE_UP, e => names.Add("up:" + e.name));

        d.dispatch(5);
        // KeyOf turns the event name into the integer under which its listeners are kept, so this
        // reaches the "mouseup" handler. An event raised by integer carries no name, which is why
        // the second entry ends after "up:" and the third does not.
        d.dispatchEvent(EventDispatcher.KeyOf(MouseEvent.MOUSE_UP));
        d.dispatch(MouseEvent.MOUSE_UP);

        Assert.Equal(new[] { "five:", "up:", "up:mouseup" }, names);
    }

    [Fact]
    public void Removing_what_is_not_there_changes_nothing()
    {
        var d = Dispatcher();
        var calls = new List<string>();
        var a = new Listener(calls, "a");
        var b = new Listener(calls, "b");
        d.addEventListener("x", a.Plain);
        // Three near misses, each differing in one point: another target, another event name, and
        // the Event-taking method in place of the plain one. None of them may touch a.Plain.
        d.removeEventListener("x", b.Plain);
        d.removeEventListener("y", a.Plain);
        d.removeEventListener("x", a.Data);
        d.dispatchEvent("x");
        Assert.Equal(new[] { "a" }, calls);
        Assert.True(d.HasAnyListener("x"));
        d.removeEventListener("x", a.Plain);
        // Removing the last listener must make the key count as empty again.
        Assert.False(d.HasAnyListener("x"));
    }

    [Fact]
    public void StopImmediatePropagation_in_the_first_handler_prevents_the_others()
    {
        var d = Dispatcher();
        var calls = new List<string>();
        var a = new Listener(calls, "a");
        var b = new Listener(calls, "b");
        var c = new Listener(calls, "c");
        // The stop reaches past the current list: b.Data is skipped, and so is c.Plain in the
        // plain list walked afterwards.
        a.OnData = e => e.stopImmediatePropagation();
        d.addEventListener("x", a.Data);
        d.addEventListener("x", b.Data);
        d.addEventListener("x", c.Plain);

        d.dispatchEvent("x");

        Assert.Equal(new[] { "a:data" }, calls);
    }

    [Fact]
    public void StopPropagation_lets_only_handlers_of_the_current_target_run()
    {
        var d = Dispatcher();
        var calls = new List<string>();
        var a = new Listener(calls, "a");
        var b = new Listener(calls, "b");
        // The current target here is the object a handler is bound to, not the dispatcher. After
        // a.Data stops the event, b.Data and b.Plain are skipped, but a.Plain still runs although
        // it sits in the other list.
        a.OnData = e => e.stopPropagation();
        d.addEventListener("x", a.Data);
        d.addEventListener("x", b.Data);
        d.addEventListener("x", a.Plain);
        d.addEventListener("x", b.Plain);

        d.dispatchEvent("x");

        Assert.Equal(new[] { "a:data", "a" }, calls);
    }

    [Fact]
    public void An_exception_in_a_handler_leaves_the_dispatch()
    {
        var d = Dispatcher();
        var calls = new List<string>();
        var b = new Listener(calls, "b");
        d.addEventListener("x", () => throw new InvalidOperationException("boom"));
        d.addEventListener("x", b.Plain);

        // The dispatcher does not catch the exception, so it reaches the caller and b, next in the
        // list, is not called.
        Assert.Throws<InvalidOperationException>(() => d.dispatchEvent("x"));
        Assert.Empty(calls);
    }

    [Fact]
    public void Dispose_empties_the_lists_and_destroys_the_scene_object()
    {
        var d = Dispatcher();
        int n = 0;
        d.addEventListener("x", () => n++);
        d.Dispose();
        // Dispatching on a disposed dispatcher does not throw; it finds empty lists.
        d.dispatchEvent("x");
        Assert.Equal(0, n);
        Assert.True(d.sceneObject.IsDestroyed);
    }
}
