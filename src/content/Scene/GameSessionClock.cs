using Kelvane.Platform;

namespace Kelvane.Content;

/// <summary>
/// Drives a <see cref="GameSession"/> once per frame. It is created before the first play
/// page, so its update runs ahead of the page's in every frame.
/// </summary>
internal sealed class GameSessionClock : Component
{
    public GameSession? Session;

    protected override void Update() => Session?.Step();
}
