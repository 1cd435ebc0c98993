using Kobalen.Engine;

namespace Kinetic.Tweening;

/// <summary>
/// Advances every running tween once per frame (the engine loop calls <see cref="Step"/> after the behaviours'
/// updates), each on scaled or unscaled frame time. A callback that throws is logged and the others go on.
/// Tweens made during a step begin with the next one.
/// </summary>
public static class TweenRunner
{
    static TweenRunner() => StaticRegistries.Register(Reset);

    private static readonly List<Tweenable> s_active = new();

    /// <summary>Drops tweens whose bound engine object has been destroyed, without completing them.</summary>
    public static bool dropDestroyedTargets { get; set; }

    /// <summary>The easing of new value tweens.</summary>
    public static EaseType defaultEase { get; set; } = EaseType.OutQuad;

    /// <summary>Tweens the runner holds (running, waiting or paused).</summary>
    public static int Count => s_active.Count;

    /// <summary>One frame of every tween.</summary>
    public static void Step()
    {
        float scaled = Time.deltaTime, unscaled = Time.unscaledDeltaTime;
        int count = s_active.Count, kept = 0;
        for (int i = 0; i < count; i++)
        {
            var tween = s_active[i];
            if (tween.Owner is null && !tween.isDone)
            {
                if (dropDestroyedTargets && tween.IsOrphaned) tween.Kill();
                else tween.Advance(tween.unscaledTime ? unscaled : scaled);
            }
            if (tween.Owner is null && !tween.isDone) s_active[kept++] = tween;
        }
        // Tweens added during the step were appended after the walked part; keep them behind the survivors.
        int added = s_active.Count - count;
        for (int i = 0; i < added; i++) s_active[kept + i] = s_active[count + i];
        s_active.RemoveRange(kept + added, s_active.Count - kept - added);
    }

    /// <summary>Kills every tween bound to <paramref name="context"/>; returns how many.</summary>
    public static int Kill(object context, bool complete = false)
    {
        int killed = 0;
        for (int i = 0; i < s_active.Count; i++)
        {
            var tween = s_active[i];
            if (tween.isDone || !Equals(tween.context, context)) continue;
            tween.Kill(complete);
            killed++;
        }
        return killed;
    }

    /// <summary>Forgets every tween and restores the defaults (a new engine loop).</summary>
    public static void Reset()
    {
        s_active.Clear();
        dropDestroyedTargets = false;
        defaultEase = EaseType.OutQuad;
    }

    internal static void Add(Tweenable tween) => s_active.Add(tween);

    internal static void Invoke(Action? callback)
    {
        if (callback is null) return;
        try { callback(); }
        catch (Exception e) { Debug.LogException(e); }
    }

    internal static void Invoke<T>(Action<T> callback, T value)
    {
        try { callback(value); }
        catch (Exception e) { Debug.LogException(e); }
    }
}
