namespace Kelvane.Platform;

/// <summary>
/// The two directions of host interop. Game to host: <see cref="Call"/> hands a command to
/// the <see cref="Activity"/> (none set: the command is logged and dropped). Host to game:
/// <see cref="Deliver"/> sends a one-string message by method name to the scene object
/// named <see cref="ManagerObjectName"/>.
///
/// Everything runs on the main thread. A host that learns something on another thread
/// queues it with <see cref="Post"/>; the program's loop calls <see cref="DeliverPending"/>
/// between frames.
/// </summary>
public static class HostBridge
{
    /// <summary>Name of the scene object that receives host callbacks.</summary>
    public const string ManagerObjectName = "AndroidManager";

    private sealed class State
    {
        public readonly Queue<(string Method, string Argument)> Pending = new();
        public IHostActivity? Activity;
    }

    // The host is the program's, shared by the engines it runs.
    private static State S => ProgramState<State>.Current;

    private static Queue<(string Method, string Argument)> Pending => S.Pending;

    /// <summary>The host, or null when there is none (tests, a headless run).</summary>
    public static IHostActivity? Activity
    {
        get => S.Activity;
        set => S.Activity = value;
    }

    /// <summary>Sends one command to the host; without a host it is logged and dropped.</summary>
    public static void Call(string command, string argument)
    {
        var activity = Activity;
        if (activity == null)
        {
            Log.Info($"HostBridge: no host; dropped command \"{command}\" (\"{argument}\")");
            return;
        }
        try
        {
            activity.onEvent(command, argument);
        }
        catch (Exception e)
        {
            // A failing host must not take the frame down; the game never reads an answer.
            Log.Error($"HostBridge: host failed on command \"{command}\": {e}");
        }
    }

    /// <summary>
    /// Calls <paramref name="methodName"/> with <paramref name="argument"/> on the components of
    /// the current scene's "AndroidManager". Answers false (logged) when there is no such
    /// object, nobody receives the message or the receiver throws.
    /// </summary>
    public static bool Deliver(string methodName, string argument)
    {
        var target = Engine.Current?.Find(ManagerObjectName);
        if (target == null || target.IsDestroyed)
        {
            Log.Warn($"HostBridge: no scene object \"{ManagerObjectName}\" for callback {methodName}(\"{argument}\")");
            return false;
        }
        try
        {
            return target.SendMessage(methodName, argument) > 0;
        }
        catch (System.Reflection.TargetInvocationException e)
        {
            Log.Error($"HostBridge: callback {methodName} failed: {e.InnerException ?? e}");
            return false;
        }
    }

    /// <summary>Queues a callback from any thread; it is delivered by the next <see cref="DeliverPending"/>.</summary>
    public static void Post(string methodName, string argument)
    {
        lock (Pending) Pending.Enqueue((methodName, argument));
    }

    /// <summary>Delivers the queued callbacks in the order they were posted. Main thread only.</summary>
    public static int DeliverPending()
    {
        int delivered = 0;
        while (true)
        {
            (string Method, string Argument) next;
            lock (Pending)
            {
                if (Pending.Count == 0) break;
                next = Pending.Dequeue();
            }
            Deliver(next.Method, next.Argument);
            delivered++;
        }
        return delivered;
    }

    /// <summary>Forgets the host and any queued callbacks (tests start clean with it).</summary>
    public static void Reset()
    {
        Activity = null;
        lock (Pending) Pending.Clear();
    }
}
