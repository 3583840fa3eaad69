namespace Kelvane.Game.Ride;

/// <summary>The four controls as one frame's sample holds them.</summary>
public readonly record struct ControlsHeld(bool LeanBack, bool LeanForward, bool Reverse, bool Gas);
