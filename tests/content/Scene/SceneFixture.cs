using Kelvane.Game;
using Kelvane.Platform;

namespace Kelvane.Content.Tests.Scene;

/// <summary>A game scene on a fresh 800 × 480 engine with the art shared by all scene tests.</summary>
internal sealed class SceneFixture
{
    public const float Dt = 1f / 60f;

    private static GameArt? _art;

    public SceneFixture(int level = 1, bool restart = true, bool music = false, int width = 800, int height = 480)
    {
        Engine = new Engine(width, height);
        _art ??= GameArt.Paint(1f, LevelTemplates.BuiltIn[0]);
        Session = GameScene.Build(Engine, new GameSceneOptions { Level = level, RestartAfterOutcome = restart, Art = _art, Music = music });
        Session.Ended += o => Outcomes.Add(o);
    }

    public Engine Engine { get; }

    public GameSession Session { get; }

    public List<RideOutcome> Outcomes { get; } = new();

    public DesktopPlayPage Page => Session.Page;

    /// <summary>Holds the arrow keys as a rider would (gas up, reverse down, lean left/right).</summary>
    public static void Keys(bool gas = false, bool reverse = false, bool back = false, bool forward = false)
    {
        Input.InjectKey(KeyCode.UpArrow, gas);
        Input.InjectKey(KeyCode.DownArrow, reverse);
        Input.InjectKey(KeyCode.LeftArrow, back);
        Input.InjectKey(KeyCode.RightArrow, forward);
    }

    /// <summary>Ticks until the ride leaves the riding state or the time runs out; returns the frames ticked.</summary>
    public int RideUntilEnd(float seconds)
    {
        int frames = 0, max = (int)MathF.Ceiling(seconds / Dt);
        while (frames < max && Page.gameState == 0)
        {
            Engine.Tick(Dt);
            frames++;
        }
        return frames;
    }

    public void Run(float seconds)
    {
        int n = (int)MathF.Round(seconds / Dt);
        for (int i = 0; i < n; i++) Engine.Tick(Dt);
    }

    /// <summary>The screen pixel (origin bottom-left) at the centre of a touch button.</summary>
    public static (float X, float Y) ButtonCentre(string name)
    {
        var b = TouchInput.Current.GetButton(name)!;
        return (b.center.X * Screen.width, b.center.Y * Screen.height);
    }

    public static bool AnyFlag => PlayerButtom.gravityback || PlayerButtom.gravityforward || PlayerButtom.moveBack || PlayerButtom.moveForward;
}
