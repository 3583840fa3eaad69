namespace Kelvane.Core.Events;

/// <summary>Result of the server configuration check.</summary>
public class UpdateEvent
{
    public int type;
    public string state = "";

    public UpdateEvent(string state, int type)
    {
        this.state = state;
        this.type = type;
    }
}
