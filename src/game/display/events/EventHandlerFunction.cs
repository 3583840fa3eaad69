namespace Kelvane.Core.Events;

/// <summary>A plain listener: no argument. Delegates compare equal by target and method.</summary>
public delegate void EventHandlerFunction();
