namespace Kelvane.Platform;

/// <summary>Calls the listeners of an event one by one, so that one that fails stops none of the others.</summary>
public static class Listeners
{
    /// <summary>
    /// Calls every listener of <paramref name="listeners"/> in turn through <paramref name="call"/>;
    /// one that throws is logged as "<paramref name="who"/>: a listener failed" and the rest still run.
    /// </summary>
    public static void CallEach<T>(T? listeners, string who, Action<T> call) where T : Delegate
    {
        if (listeners == null) return;
        foreach (var d in listeners.GetInvocationList())
        {
            try
            {
                call((T)d);
            }
            catch (Exception e)
            {
                Log.Error($"{who}: a listener failed: {e}");
            }
        }
    }
}
