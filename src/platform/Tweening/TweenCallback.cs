namespace Kelvane.Platform;

/// <summary>A call by method name read from a parameter table ("oncomplete", "oncompletetarget", "oncompleteparams").</summary>
internal struct TweenCallback
{
    public string? Method;
    public SceneObject? Receiver;
    public object? Argument;
    public bool HasArgument;

    public readonly bool IsSet => Method != null;

    /// <summary>Sends the message; a destroyed receiver or a throwing handler is logged and skipped.</summary>
    public readonly void Invoke(SceneObject owner)
    {
        if (Method == null) return;
        var receiver = Receiver ?? owner;
        if (receiver.IsDestroyed)
        {
            Log.Debug($"Tween callback {Method}: receiver {receiver.name} already destroyed");
            return;
        }
        try
        {
            if (HasArgument) receiver.SendMessage(Method, Argument);
            else receiver.SendMessage(Method);
        }
        catch (System.Reflection.TargetInvocationException e) when (e.InnerException != null)
        {
            Log.Error($"Tween callback {Method} on {receiver.name} failed: {e.InnerException}");
        }
        catch (Exception e)
        {
            Log.Error($"Tween callback {Method} on {receiver.name} failed: {e}");
        }
    }
}
