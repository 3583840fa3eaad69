namespace Kelvane.Game.Services.Online;

/// <summary>A level shared on the server: its content hash (its name there), its title and author as its file gives them, how often it was ridden, and when it was shared.</summary>
public sealed record SharedLevelInfo(string Hash, string Title, string Author, int Rides, string Date);
