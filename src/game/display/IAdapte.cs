namespace Kelvane.Core.Display;

/// <summary>A node that pulls itself inwards by the screen margin.</summary>
public interface IAdapte
{
    void Adapte();
}
