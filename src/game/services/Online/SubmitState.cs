namespace Kelvane.Game.Services.Online;

/// <summary>
/// Where the last finished run stands on its way to the board, for the win page: queued (no
/// answer yet), accepted with its place, refused with the server's reason, or waiting for a
/// retry because the server did not answer.
/// </summary>
public sealed class SubmitState
{
    public SubmitState(string id, int level, int timeMs)
    {
        Id = id;
        Level = level;
        TimeMs = timeMs;
    }

    public string Id { get; }

    /// <summary>The play page's level number and the run's exact time: the win page shows the state of its own run only.</summary>
    public int Level { get; }

    public int TimeMs { get; }

    /// <summary>The board's answer, once the server gave one.</summary>
    public OnlineResult<SubmitAnswer>? Answer { get; internal set; }

    /// <summary>Why the last try got no answer (the run stays queued), or null.</summary>
    public string? Waiting { get; internal set; }

    /// <summary>What the win page says of it: "12th of 340" (with "NEW BEST ON THE BOARD"), the refusal, or that it waits.</summary>
    public string Line()
    {
        if (Answer is { Ok: true, Value: { } a }) return $"{Ordinal(a.Rank)} of {a.Of}{(a.PersonalBest ? "  NEW BEST ON THE BOARD" : "")}";
        if (Answer is { } refused) return "Not on the board: " + refused.Message;
        return Waiting != null ? "No answer from the board: the run waits to be sent" : "Sending the run to the board...";
    }

    /// <summary>1st, 2nd, 3rd, 4th ... 11th, 12th, 13th ... 21st.</summary>
    public static string Ordinal(int n)
    {
        int tens = n % 100;
        string suffix = tens is >= 11 and <= 13 ? "th" : (n % 10) switch { 1 => "st", 2 => "nd", 3 => "rd", _ => "th" };
        return n + suffix;
    }
}
