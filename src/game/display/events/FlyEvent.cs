namespace Kelvane.Core.Events;

/// <summary>Score carried by the flying-score effect.</summary>
public class FlyEvent
{
    public int Score;

    public FlyEvent(int Score) => this.Score = Score;
}
