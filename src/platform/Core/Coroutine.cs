using System.Collections;

namespace Kelvane.Platform;

/// <summary>Something a coroutine can wait on; it resumes once <see cref="keepWaiting"/> is false.</summary>
public interface IYieldInstruction
{
    bool keepWaiting { get; }
}

/// <summary>Waits for game seconds from the moment it is yielded.</summary>
public sealed class WaitForSeconds : IYieldInstruction
{
    private readonly float _seconds;
    private float _until = float.NaN;

    public WaitForSeconds(float seconds) => _seconds = seconds;

    public bool keepWaiting
    {
        get
        {
            if (float.IsNaN(_until)) _until = Time.time + _seconds;
            return Time.time < _until;
        }
    }
}

/// <summary>A running stepwise task; it ends with its routine or when its owner is destroyed.</summary>
public sealed class Coroutine : IYieldInstruction
{
    private readonly Stack<IEnumerator> _stack = new();
    private object? _waiting;

    internal Coroutine(Component owner, IEnumerator routine)
    {
        Owner = owner;
        _stack.Push(routine);
    }

    public Component Owner { get; }

    public bool IsDone { get; private set; }

    public bool keepWaiting => !IsDone;

    public void Stop() => IsDone = true;

    /// <summary>Advances the routine while nothing it waits on holds it back.</summary>
    internal void Step()
    {
        if (IsDone) return;
        if (Owner.IsDestroyed || (Owner.IsAttached && Owner.sceneObject.IsDestroyed))
        {
            IsDone = true;
            return;
        }
        if (_waiting is IYieldInstruction y && y.keepWaiting) return;
        _waiting = null;
        while (_stack.Count > 0)
        {
            var top = _stack.Peek();
            if (!top.MoveNext())
            {
                _stack.Pop();
                continue;
            }
            var current = top.Current;
            if (current is IEnumerator nested)
            {
                _stack.Push(nested);
                continue;
            }
            if (current is IYieldInstruction wait)
            {
                if (wait.keepWaiting)
                {
                    _waiting = wait;
                    return;
                }
                continue;
            }
            // null or any other value: resume next frame
            return;
        }
        IsDone = true;
    }
}

/// <summary>Resumes the engine's coroutines once per frame, after the late updates.</summary>
public sealed class CoroutineRunner
{
    private readonly List<Coroutine> _running = new();

    public int Count => _running.Count;

    internal Coroutine Start(Component owner, IEnumerator routine)
    {
        var co = new Coroutine(owner, routine);
        // The first segment runs at once, up to its first yield.
        co.Step();
        if (!co.IsDone) _running.Add(co);
        return co;
    }

    internal void StopAll(Component owner)
    {
        foreach (var c in _running)
            if (c.Owner == owner) c.Stop();
    }

    internal void Step()
    {
        if (_running.Count == 0) return;
        var snapshot = _running.ToArray();
        foreach (var c in snapshot) c.Step();
        _running.RemoveAll(c => c.IsDone);
    }
}
