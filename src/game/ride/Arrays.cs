using System.Text;
using Kelvane.Platform;

namespace Kelvane.Core;

/// <summary>Flash-style dynamic array of object references (nulls allowed); owns the list, not the elements.</summary>
public class Arrays
{
    public List<object?> My = new();

    public Arrays() { }

    /// <summary>
    /// row &gt; 0 and col &gt; 0: row inner lists of col references to value; row &gt; 0 and col = 0:
    /// row references to value; otherwise empty.
    /// </summary>
    public Arrays(int row, int col, object? value)
    {
        if (row > 0 && col > 0)
        {
            for (int r = 0; r < row; r++)
            {
                var inner = new List<object?>(col);
                for (int c = 0; c < col; c++) inner.Add(value);
                My.Add(inner);
            }
        }
        else if (row > 0)
        {
            for (int r = 0; r < row; r++) My.Add(value);
        }
    }

    /// <summary>A copy of <paramref name="source"/>, copying nested lists one level deep.</summary>
    public Arrays(List<object?> source)
    {
        foreach (var e in source) My.Add(e is List<object?> l ? new List<object?>(l) : e);
    }

    public object? this[int index]
    {
        get => My[index];
        set => My[index] = value;
    }

    public object? this[int row, int col]
    {
        get => ((List<object?>)My[row]!)[col];
        set => ((List<object?>)My[row]!)[col] = value;
    }

    public int Count => My.Count;

    public int length => My.Count;

    /// <summary>Identity test: an equal but different boxed number is not contained.</summary>
    public bool Contains(object? value)
    {
        foreach (var e in My)
            if (ReferenceEquals(e, value)) return true;
        return false;
    }

    public int IndexOf(object? value)
    {
        for (int i = 0; i < My.Count; i++)
            if (Equals(My[i], value)) return i;
        return -1;
    }

    public void Add(object? value) => My.Add(value);

    public void push(object? value) => My.Add(value);

    public object? pop()
    {
        if (My.Count == 0) return null;
        var last = My[^1];
        My.RemoveAt(My.Count - 1);
        return last;
    }

    public object? shift()
    {
        if (My.Count == 0) return null;
        var first = My[0];
        My.RemoveAt(0);
        return first;
    }

    public void unshift(object? value) => My.Insert(0, value);

    /// <summary>Elements from start up to (not including) end; out-of-range bounds are clamped.</summary>
    public Arrays slice(int start, int end)
    {
        var result = new Arrays();
        start = Math.Clamp(start, 0, My.Count);
        end = Math.Clamp(end, start, My.Count);
        for (int i = start; i < end; i++) result.My.Add(My[i]);
        return result;
    }

    /// <summary>Removes count elements at start (clamped) and returns them.</summary>
    public Arrays splice(int start, int count)
    {
        start = Math.Clamp(start, 0, My.Count);
        count = Math.Clamp(count, 0, My.Count - start);
        var removed = slice(start, start + count);
        My.RemoveRange(start, count);
        return removed;
    }

    public void reverse() => My.Reverse();

    /// <summary>Ascending natural order followed by a reversal: the result is descending.</summary>
    public void sort()
    {
        My.Sort(Comparer<object?>.Default);
        My.Reverse();
    }

    public void RandomOrder()
    {
        for (int i = 0; i < My.Count; i++)
        {
            int j = Rand.Range(0, My.Count);
            if (j != i) (My[i], My[j]) = (My[j], My[i]);
        }
    }

    public void CopyTo(Arrays target)
    {
        target.My.Clear();
        foreach (var e in My) target.My.Add(e);
    }

    public Arrays Clone()
    {
        var copy = new Arrays();
        CopyTo(copy);
        return copy;
    }

    public override string ToString()
    {
        var sb = new StringBuilder();
        foreach (var e in My) sb.Append(e).Append(',');
        return sb.ToString();
    }

    public void Dispose() => My = new List<object?>();
}
