namespace Kelvane.Core.Events;

/// <summary>
/// One dispatch: key, name, payload and the dispatcher, shared by every handler of that
/// dispatch together with its stop flags.
/// </summary>
public class Event
{
    public const string ENTER_FRAME = "enterframe";
    public const string ADDED_TO_STAGE = "addedToStage";
    public const string REMOVED_FROM_STAGE = "removedFromStage";
    public const string REMOVED = "removed";

    protected int _id;
    protected string _name;
    protected object? _data;
    protected IDispatcher _dispatcher;
    protected bool _isStoped;
    protected bool _isLocked;
    protected object? _currentTarget;

    public Event(int id, string name, object? data, IDispatcher dispatcher)
    {
        _id = id;
        _name = name;
        _data = data;
        _dispatcher = dispatcher;
    }

    public int id => _id;
    public string name => _name;
    public object? data => _data;
    public IDispatcher target => _dispatcher;
    public IDispatcher dispatcher => _dispatcher;
    public object? currentTarget => _currentTarget;
    public bool isStoped => _isStoped;
    public bool isLocked => _isLocked;

    public void stopPropagation() => _isStoped = true;

    public void stopImmediatePropagation()
    {
        _isStoped = true;
        _isLocked = true;
    }

    /// <summary>
    /// Whether a handler bound to <paramref name="val"/> may run: after a stop only handlers of
    /// the target that was current then, after an immediate stop none.
    /// </summary>
    public bool canBeDisptached(object? val)
    {
        if (_isLocked) return false;
        if (_isStoped) return ReferenceEquals(_currentTarget, val);
        _currentTarget = val;
        return true;
    }
}
