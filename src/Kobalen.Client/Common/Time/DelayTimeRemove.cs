using Kobalen.Engine;

namespace Kobalen.Client.Common;

/// <summary>
/// Runs callbacks after a delay on its own timer manager, advanced with the object's scaled frames: a callback
/// runs once, on the first frame that begins with at least its delay elapsed, and not while time stands still.
/// </summary>
public sealed class DelayTimeRemove : Behaviour
{
    private readonly TimerMgr m_kTimerMgr = new();
    private Dictionary<int, Timer>? m_kTimersById;

    /// <summary>The callback scheduled last; readable and writable by scripts, nothing calls it through this field.</summary>
    public Action? Func;

    /// <summary>Schedules <paramref name="callback"/> after <paramref name="delay"/> seconds; earlier ones stay scheduled.</summary>
    public void SetDelayCallBack(float delay, Action callback) => Schedule(delay, callback);

    /// <summary>As <see cref="SetDelayCallBack"/>, cancelling the callback scheduled earlier under the same id.</summary>
    public void SetDelayCallBackById(float delay, Action callback, int id)
    {
        m_kTimersById ??= new Dictionary<int, Timer>();
        if (m_kTimersById.TryGetValue(id, out var earlier)) m_kTimerMgr.Clear(earlier);
        m_kTimersById[id] = Schedule(delay, callback);
    }

    protected override void Update() => m_kTimerMgr.OnUpdate(Time.deltaTime);

    private Timer Schedule(float delay, Action callback)
    {
        Func = callback;
        return m_kTimerMgr.Wait(delay, () => callback());
    }
}
