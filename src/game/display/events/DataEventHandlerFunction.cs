namespace Kelvane.Core.Events;

/// <summary>A data listener: receives the dispatched <see cref="Event"/>.</summary>
public delegate void DataEventHandlerFunction(Event e);
