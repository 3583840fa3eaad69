using Kelvane.Platform;

namespace Kelvane.Game.Services;

/// <summary>Stands for the platform leaderboard service of the iOS bridge; it has no behaviour.</summary>
public class GameCenter : Component { }
