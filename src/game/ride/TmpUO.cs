namespace Kelvane.Core;

/// <summary>A pair of rim indices: one contact run of a wheel.</summary>
public class TmpUO
{
    public int k1;
    public int k2;

    public TmpUO(int k1, int k2)
    {
        this.k1 = k1;
        this.k2 = k2;
    }
}
