namespace Kelvane.Game.Services;

/// <summary>The analytics bridge's place; nothing creates it and it has no members.</summary>
public class UmengInterface { }
