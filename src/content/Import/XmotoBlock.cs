using System.Numerics;


namespace Kelvane.Content.Import;

/// <summary>
/// One block of an X-Moto level: its outline in level units (y up, the block's position
/// already added), the texture and edge names its art uses, and the flags that say whether it
/// is solid ground, drawn behind (background, a parallax layer) or moved by the peer's physics.
/// </summary>
public sealed record XmotoBlock(
    string Id,
    Vector2[] Points,
    string Texture,
    IReadOnlyList<string> Edges,
    bool Background,
    bool Layer,
    bool Dynamic,
    bool Physics,
    int Line);
