namespace Kobalen.Engine.UI;

/// <summary>
/// Listeners added by code, called in the order they were added. Adding or removing a listener during a call
/// takes effect from the next call. Calling allocates nothing; adding and removing copy the listener array.
/// </summary>
public abstract class UIEventBase<TAction> where TAction : Delegate
{
    private TAction[] _listeners = [];

    /// <summary>Listeners currently registered.</summary>
    public int listenerCount => _listeners.Length;

    public void AddListener(TAction call)
    {
        ArgumentNullException.ThrowIfNull(call);
        var grown = new TAction[_listeners.Length + 1];
        _listeners.CopyTo(grown, 0);
        grown[^1] = call;
        _listeners = grown;
    }

    /// <summary>Removes the last registration of that delegate (equal target and method); nothing when absent.</summary>
    public void RemoveListener(TAction call)
    {
        int index = Array.LastIndexOf(_listeners, call);
        if (index < 0) return;
        var shrunk = new TAction[_listeners.Length - 1];
        Array.Copy(_listeners, 0, shrunk, 0, index);
        Array.Copy(_listeners, index + 1, shrunk, index, shrunk.Length - index);
        _listeners = shrunk;
    }

    public void RemoveAllListeners() => _listeners = [];

    /// <summary>The listeners of this moment; an exception from one is logged and the others still run.</summary>
    protected TAction[] Snapshot => _listeners;
}

/// <summary>An event without arguments (button clicks).</summary>
public class UIEvent : UIEventBase<Action>
{
    public void Invoke()
    {
        foreach (var listener in Snapshot)
        {
            try { listener(); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }
}

/// <summary>An event with one argument (value changes).</summary>
public class UIEvent<T> : UIEventBase<Action<T>>
{
    public void Invoke(T value)
    {
        foreach (var listener in Snapshot)
        {
            try { listener(value); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }
}
