using Kobalen.Engine;
using Kobalen.Lua;

namespace Kobalen.Client.Common;

/// <summary>
/// One script function bound to a control, behind the click throttle. All holders share one click clock: after
/// any holder ran a click, throttled holders refuse clicks until <see cref="Interval"/> has passed. Toggles are
/// throttled per holder. Holders are pooled. Times are game time. Main thread only.
/// </summary>
public sealed class DelayLuaFun
{
    static DelayLuaFun() => StaticRegistries.Register(ClearTime);

    public const float Interval = 0.2f;

    private static readonly Stack<DelayLuaFun> s_pool = new();
    private static float s_lastClickTime;

    private float _lastToggleTime;

    public LuaFunction? Func;
    public bool EnableDelay = true;

    /// <summary>A holder from the pool, or a new one.</summary>
    public static DelayLuaFun Get() => s_pool.Count > 0 ? s_pool.Pop() : new DelayLuaFun();

    /// <summary>Returns the holder to the pool, releasing its function and switching the throttle back on.</summary>
    public void Release()
    {
        Func?.Dispose();
        Func = null;
        EnableDelay = true;
        _lastToggleTime = 0;
        s_pool.Push(this);
    }

    /// <summary>True while less than <see cref="Interval"/> has passed since the last click that ran.</summary>
    public static bool IsInCountDown() => Time.time < s_lastClickTime + Interval;

    public static void SetNow() => s_lastClickTime = Time.time;

    public static void ClearTime() => s_lastClickTime = 0;

    public bool CanInvoke() => !EnableDelay || !IsInCountDown();

    /// <summary>Calls the function (when set) unless throttled, then arms the shared clock.</summary>
    public void Invoke(params object?[] args)
    {
        if (!CanInvoke()) return;
        Func?.Invoke(args);
        SetNow();
    }

    public bool CanInvokeToggle() => !EnableDelay || Time.time > _lastToggleTime + Interval;

    /// <summary>Calls the function (when set) unless this holder ran as a toggle within the interval; true when it ran.</summary>
    public bool InvokeToggle(params object?[] args)
    {
        if (!CanInvokeToggle()) return false;
        Func?.Invoke(args);
        _lastToggleTime = Time.time;
        return true;
    }
}
