using Kobalen.Engine;

namespace Kobalen.Client.Common;

/// <summary>
/// Runs callbacks after a delay on its own timer manager, advanced with the object's scaled frames: a callback
/// runs once, on the first frame that begins with at least its delay elapsed, and not while time stands still.
/// </summary>
public sealed class DelayTimeRemove : Behaviour
{
    private readonly TimerMgr _kTimerMgr = new();
    private Dictionary<int, Timer>? _kTimersById;

    /// <summary>The callback scheduled last; readable and writable by scripts, nothing calls it through this field.</summary>
    public Action? Func;

    /// <summary>Schedules <paramref name="callback"/> after <paramref name="delay"/> seconds; earlier ones stay scheduled.</summary>
    public void SetDelayCallBack(float delay, Action callback) => Schedule(delay, callback);

    /// <summary>As <see cref="SetDelayCallBack"/>, cancelling the callback scheduled earlier under the same id.</summary>
    public void SetDelayCallBackById(float delay, Action callback, int id)
    {
        _kTimersById ??= new Dictionary<int, Timer>();
        if (_kTimersById.TryGetValue(id, out var earlier)) _kTimerMgr.Clear(earlier);
        _kTimersById[id] = Schedule(delay, callback);
    }

    protected override void Update() => _kTimerMgr.OnUpdate(Time.deltaTime);

    private Timer Schedule(float delay, Action callback)
    {
        Func = callback;
        return _kTimerMgr.Wait(delay, () => callback());
    }
}
