using Kelvane.Core.Display;

namespace Kelvane.Game.Numbers;

/// <summary>
/// Base of the effects a digit counter shows a new number through; the counter recognises the
/// kind by <see cref="Name"/>. The base effect shows the number and does nothing else.
/// </summary>
public class NumEffect : DisplayObject
{
    public GameScoreScript? Target;
    public int score;
    public string Name = "NumEffect";

    public virtual void init(GameScoreScript Target, int score, Dictionary<string, object?>? Value)
    {
        this.Target = Target;
        this.score = score;
    }

    public virtual void Change(Dictionary<string, object?> Value) { }

    public void ShowScore() => Target?.setNumber(score);

    public virtual void reInit() => score = 0;

    public override void Dispose()
    {
        if (display_mc_deleted) return;
        DisplayObjectDispose();
    }
}
