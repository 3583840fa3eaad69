namespace Kelvane.Core.Events;

/// <summary>Text loaded by the HTTP loader.</summary>
public class TxtEvent
{
    public string txt;

    public TxtEvent(string txt) => this.txt = txt;
}
