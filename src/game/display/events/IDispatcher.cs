/*
 * Declares the contract of an event source whose events are keyed by a string name or an integer
 * ID, and whose listeners come in two delegate types. The compiler picks the overload from the key
 * and handler types.
 */
namespace Kelvane.Core.Events;

/// <summary>The listener and dispatch operations every event source offers.</summary>
public interface IDispatcher
{
    void addEventListener(string eventName, EventHandlerFunction handler);
    void addEventListener(int eventID, EventHandlerFunction handler);
    void addEventListener(string eventName, DataEventHandlerFunction handler);
    void addEventListener(int eventID, DataEventHandlerFunction handler);
    void removeEventListener(string eventName, EventHandlerFunction handler);
    void removeEventListener(int eventID, EventHandlerFunction handler);
    void removeEventListener(string eventName, DataEventHandlerFunction handler);
    void removeEventListener(int eventID, DataEventHandlerFunction handler);
    /// <summary>
    /// Leaving out the data and passing null data are separate overloads, so an implementer must
    /// handle both.
    /// </summary>
    void dispatchEvent(int eventID);
    void dispatchEvent(int eventID, object? data);
    void dispatchEvent(string eventName);
    void dispatchEvent(string eventName, object? data);
    void dispatch(int eventID);
    void dispatch(int eventID, object? data);
    void dispatch(string eventName);
    void dispatch(string eventName, object? data);
    void clearEvents();
}
