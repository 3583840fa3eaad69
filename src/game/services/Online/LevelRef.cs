namespace Kelvane.Game.Services.Online;

/// <summary>A level as the boards know it: the content hash of its file and the title the pages show.</summary>
public sealed record LevelRef(string Hash, string Title);
