/*
 * Registers handlers per integer key in two dictionaries, one for plain handlers and one for
 * handlers that take the Event, and calls them on dispatch. The public overloads turn a name into
 * its key and forward to one private method per handler kind. A key stays in a dictionary only
 * while its list holds a handler, so a key lookup is enough to tell whether anyone listens. One
 * Event object serves a whole dispatch, which lets a stop made by a data handler also hold back
 * the plain handlers that follow.
 */
using Kelvane.Platform;

namespace Kelvane.Core.Events;

/// <summary>
/// Listener lists keyed by event, attached to a scene object. Named events are reduced to an
/// integer key (a fixed 32-bit string hash), so names and ids share one key space. Data
/// listeners of a key run before its plain listeners; each walk goes over a copy taken when
/// it starts, so handlers may add or remove listeners, or dispose the dispatcher, mid-dispatch.
/// </summary>
public class EventDispatcher : Component, IDispatcher
{
    protected Dictionary<int, List<EventHandlerFunction>> listners = new();
    protected Dictionary<int, List<DataEventHandlerFunction>> dataListners = new();

    /// <summary>The key of a named event (FNV-1a over the UTF-16 code units).</summary>
    public static int KeyOf(string eventName)
    {
        // The key is the same in every run, unlike string.GetHashCode, which .NET randomises per
        // process.
        ArgumentNullException.ThrowIfNull(eventName);
        unchecked
        {
            uint h = 2166136261;
            foreach (char c in eventName)
            {
                h ^= c;
                // Unchecked arithmetic lets the product wrap modulo 2^32 instead of throwing. For
                // "a" the result is 0xE40C292C, returned as -468965076, so keys of names may be
                // negative.
                h *= 16777619;
            }
            return (int)h;
        }
    }

    // ---- add ----

    public virtual void addEventListener(string eventName, EventHandlerFunction handler) =>
        addEventListener(KeyOf(eventName), handler, eventName);

    /// <summary>
    /// The id is turned into text only for the debug message about a duplicate.
    /// </summary>
    public virtual void addEventListener(int eventID, EventHandlerFunction handler) =>
        addEventListener(eventID, handler, eventID.ToString(System.Globalization.CultureInfo.InvariantCulture));

    public virtual void addEventListener(string eventName, DataEventHandlerFunction handler) =>
        addEventListener(KeyOf(eventName), handler, eventName);

    public virtual void addEventListener(int eventID, DataEventHandlerFunction handler) =>
        addEventListener(eventID, handler, eventID.ToString(System.Globalization.CultureInfo.InvariantCulture));

    private void addEventListener(int eventID, EventHandlerFunction handler, string eventGraphName)
    {
        if (listners.TryGetValue(eventID, out var list))
        {
            // A handler is kept once per key, so a second add is logged and ignored, and one
            // remove is enough to undo repeated adds.
            if (hasListener(eventID, handler))
            {
                Log.Debug("has ===========Listen=" + eventGraphName);
                return;
            }
            list.Add(handler);
        }
        else
        {
            listners[eventID] = new List<EventHandlerFunction> { handler };
        }
    }

    private void addEventListener(int eventID, DataEventHandlerFunction handler, string eventGraphName)
    {
        if (dataListners.TryGetValue(eventID, out var list))
        {
            if (hasListener(eventID, handler))
            {
                Log.Debug("has ===========DataListen=" + eventGraphName);
                return;
            }
            list.Add(handler);
        }
        else
        {
            dataListners[eventID] = new List<DataEventHandlerFunction> { handler };
        }
    }

    /// <summary>
    /// Requires the key to be present, since the indexer throws otherwise. Delegates are equal when
    /// target and method match, so a fresh delegate made from the same method of the same object
    /// counts as registered.
    /// </summary>
    private bool hasListener(int eventID, EventHandlerFunction handler)
    {
        foreach (var h in cloenArray(listners[eventID]))
            if (h.Equals(handler)) return true;
        return false;
    }

    private bool hasListener(int eventID, DataEventHandlerFunction handler)
    {
        foreach (var h in cloenArray(dataListners[eventID]))
            if (h.Equals(handler)) return true;
        return false;
    }

    // ---- remove ----

    public virtual void removeEventListener(string eventName, EventHandlerFunction handler) =>
        removeEventListener(KeyOf(eventName), handler, eventName);

    public virtual void removeEventListener(int eventID, EventHandlerFunction handler) =>
        removeEventListener(eventID, handler, "");

    public virtual void removeEventListener(string eventName, DataEventHandlerFunction handler) =>
        removeEventListener(KeyOf(eventName), handler, eventName);

    public virtual void removeEventListener(int eventID, DataEventHandlerFunction handler) =>
        removeEventListener(eventID, handler, "");

    /// <summary>
    /// Removing an unknown key or handler does nothing. A walk already under way uses its own copy,
    /// so a handler removed during it can still be called once more.
    /// </summary>
    private void removeEventListener(int eventID, EventHandlerFunction handler, string eventGraphName)
    {
        _ = eventGraphName;
        if (!listners.TryGetValue(eventID, out var list)) return;
        for (int i = 0; i < list.Count; i++)
        {
            if (!list[i].Equals(handler)) continue;
            list.RemoveAt(i);
            break;
        }
        // Dropping the empty list keeps the rule that a present key means at least one handler;
        // dispatch and HasAnyListener rely on it.
        if (list.Count == 0) listners.Remove(eventID);
    }

    private void removeEventListener(int eventID, DataEventHandlerFunction handler, string eventGraphName)
    {
        _ = eventGraphName;
        if (!dataListners.TryGetValue(eventID, out var list)) return;
        for (int i = 0; i < list.Count; i++)
        {
            if (!list[i].Equals(handler)) continue;
            list.RemoveAt(i);
            break;
        }
        if (list.Count == 0) dataListners.Remove(eventID);
    }

    // ---- dispatch ----

    public void dispatchEvent(int eventID) => dispatch(eventID, null, "");
    public void dispatchEvent(int eventID, object? data) => dispatch(eventID, data, "");
    public void dispatchEvent(string eventName) => dispatch(KeyOf(eventName), null, eventName);
    public void dispatchEvent(string eventName, object? data) => dispatch(KeyOf(eventName), data, eventName);
    public void dispatch(int eventID) => dispatch(eventID, null, "");
    public void dispatch(int eventID, object? data) => dispatch(eventID, data, "");
    public void dispatch(string eventName) => dispatch(KeyOf(eventName), null, eventName);
    public void dispatch(string eventName, object? data) => dispatch(KeyOf(eventName), data, eventName);

    private void dispatch(int eventID, object? data, string eventName)
    {
        bool hasData = dataListners.TryGetValue(eventID, out var dataList);
        bool hasPlain = listners.ContainsKey(eventID);
        // With no listener of either kind the dispatch ends here, before an Event is allocated.
        if (!hasData && !hasPlain) return;
        var e = new Event(eventID, eventName, data, this);
        if (hasData)
        {
            // Target is the object a handler is bound to, null for a static method. After
            // stopPropagation in a handler of object A, later handlers of A still run and those of
            // other objects are skipped. An exception from a handler is not caught and ends the
            // dispatch.
            foreach (var h in cloenArray(dataList!))
                if (e.canBeDisptached(h.Target)) h(e);
        }
        // Copied only now: a data handler that added a plain listener for this key sees it run.
        if (listners.TryGetValue(eventID, out var plainList))
        {
            // Plain handlers receive no Event and so cannot stop the walk themselves. If a data
            // handler cleared the dispatcher, the lookup above fails and none of them run, while
            // the remaining data handlers of the copied list still did.
            foreach (var h in cloenArray(plainList))
                if (e.canBeDisptached(h.Target)) h();
        }
    }

    private static List<EventHandlerFunction> cloenArray(List<EventHandlerFunction> list) => new(list);

    private static List<DataEventHandlerFunction> cloenArray(List<DataEventHandlerFunction> list) => new(list);

    /// <summary>Whether any listener of either kind is registered under the key.</summary>
    public bool HasAnyListener(string eventName)
    {
        int key = KeyOf(eventName);
        return listners.ContainsKey(key) || dataListners.ContainsKey(key);
    }

    public virtual void clearEvents()
    {
        listners.Clear();
        dataListners.Clear();
    }

    /// <summary>Empties the listeners and destroys the scene object the dispatcher sits on.</summary>
    public virtual void Dispose()
    {
        clearEvents();
        // A dispatcher that was never attached has no scene object to destroy and is only emptied.
        if (IsAttached) SceneObject.Destroy(sceneObject);
    }

    /// <summary>
    /// Covers a scene object destroyed by some route other than Dispose; after Dispose it merely
    /// clears empty dictionaries again.
    /// </summary>
    protected override void OnDestroy() => clearEvents();
}
