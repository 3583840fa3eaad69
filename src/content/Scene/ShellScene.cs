using Kelvane.Core.Display;
using Kelvane.Game;
using Kelvane.Game.Ride;
using Kelvane.Game.Shell;
using Kelvane.Platform;

namespace Kelvane.Content.Scene;

/// <summary>The game's scene as <see cref="GameScene.BuildShell"/> made it.</summary>
public sealed class ShellScene
{
    internal ShellScene(Engine engine, Camera camera, GameStage stage)
    {
        Engine = engine;
        Camera = camera;
        Stage = stage;
    }

    public Engine Engine { get; }

    public Camera Camera { get; }

    public GameStage Stage { get; }

    /// <summary>The recorder and sounds that follow every ride of the scene.</summary>
    public RideExtras? Extras { get; internal init; }

    /// <summary>The medals on the win page and the level select.</summary>
    public MedalMarks? Medals { get; internal init; }

    /// <summary>The crash's cause, named for a moment.</summary>
    public CrashNote? Crash { get; internal init; }

    /// <summary>The short notice over every page.</summary>
    public Notice? Notice { get; internal init; }

    /// <summary>The first-ride strip and the levels' hints.</summary>
    public Kelvane.Game.Shell.RideHints? Hints { get; internal init; }

    /// <summary>The pickup count of a level with pickups and its "collect them first" notice.</summary>
    public PickupCounter? Pickups { get; internal init; }

    /// <summary>Where the game's keys are read: the pages' go to the page on show, the program's are told to whoever listens.</summary>
    public PageKeyboard? Keyboard { get; internal init; }
}
