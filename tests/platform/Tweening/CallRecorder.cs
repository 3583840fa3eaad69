using System.Numerics;
using Kelvane.Platform;

namespace Kelvane.Platform.Tests.Tweening;

/// <summary>Receives tween calls by name and remembers what it got and where its object was.</summary>
public sealed class CallRecorder : Component
{
    public readonly List<(string method, object? arg, Vector3 position)> Calls = new();

    /// <summary>Run inside "Chain" so a test can start a tween from a completion call.</summary>
    public Action<CallRecorder>? OnChain;

    public Vector3 WatchedPosition => Watched?.position ?? sceneObject.position;

    public SceneObject? Watched;

    public void Done(string arg) => Calls.Add(("Done", arg, WatchedPosition));

    public void DoneNoArg() => Calls.Add(("DoneNoArg", null, WatchedPosition));

    public void Begun() => Calls.Add(("Begun", null, WatchedPosition));

    public void Updated() => Calls.Add(("Updated", null, WatchedPosition));

    public void Chain() { Calls.Add(("Chain", null, WatchedPosition)); OnChain?.Invoke(this); }

    public void Throw() => throw new InvalidOperationException("boom");

    public int CountOf(string method)
    {
        int n = 0;
        foreach (var c in Calls) if (c.method == method) n++;
        return n;
    }
}
