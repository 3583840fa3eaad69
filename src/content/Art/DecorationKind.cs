namespace Kelvane.Content.Art;

/// <summary>Scenery props that levels scatter along the terrain.</summary>
public enum DecorationKind
{
    Bush,
    Rock,
    Cactus,
    PineTree,
    Snowman,
    Signpost,
}
