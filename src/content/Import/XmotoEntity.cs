using System.Numerics;


namespace Kelvane.Content.Import;

/// <summary>One entity of an X-Moto level (<c>PlayerStart</c>, <c>EndOfLevel</c>, <c>Strawberry</c>, <c>Wrecker</c>, <c>Sprite</c>...), at its position in level units (y up).</summary>
public sealed record XmotoEntity(string Type, Vector2 Position, float Radius, string SpriteName, int Line);
