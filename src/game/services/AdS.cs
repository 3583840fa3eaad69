using Kelvane.Platform;

namespace Kelvane.Game.Services;

/// <summary>The type of the stage's advertisement-view slot of the iOS build; it has no members.</summary>
public class AdS : Component { }
