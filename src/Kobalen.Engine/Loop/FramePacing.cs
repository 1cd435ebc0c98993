using System.Numerics;

namespace Kobalen.Engine;

/// <summary>
/// The frame rate each frame is paced to. While nothing that moves on the screen runs (no input, no animation or
/// particle system on a renderer drawn last frame, no tween of the tween library, and none of the activities added
/// with <see cref="AddActivity"/>, such as downloads or script timers), frames are paced at the power-save rate,
/// <see cref="PowerSaveFrameRate"/>; the first frame that sees one of them runs at the full rate again, and so do
/// the frames of the following <see cref="QuietSeconds"/>. A rate at or below the power-save rate is kept, and
/// frames that are not paced stay unpaced.
/// </summary>
public static class FramePacing
{
    /// <summary>The power-save frame rate.</summary>
    public const int PowerSaveFrameRate = 30;

    /// <summary>Real seconds of quiet after the last activity before the power-save rate.</summary>
    public const float QuietSeconds = 2f;

    private static readonly List<Func<bool>> s_activities = new();
    private static Vector3 s_mouse;
    private static double s_lastActive;

    /// <summary>Adds a test of something that keeps the full frame rate while it runs (once per test).</summary>
    public static void AddActivity(Func<bool> running)
    {
        if (!s_activities.Contains(running)) s_activities.Add(running);
    }

    public static void RemoveActivity(Func<bool> running) => s_activities.Remove(running);

    /// <summary>A new loop starts at the full rate.</summary>
    internal static void Reset()
    {
        s_lastActive = Time.realtimeSinceStartupAsDouble;
        s_mouse = Input.mousePosition;
        Quiet = false;
    }

    /// <summary>Whether nothing has moved on the screen for <see cref="QuietSeconds"/>, as of the last frame.</summary>
    public static bool Quiet { get; private set; }

    /// <summary>Sees this frame's activity; the loop calls it once a frame, before the frame is presented.</summary>
    internal static void Update()
    {
        double now = Time.realtimeSinceStartupAsDouble;
        if (Active()) s_lastActive = now;
        Quiet = now - s_lastActive >= QuietSeconds;
    }

    /// <summary>
    /// The rate a backend paces the frame at, given the rate it would use (0 or less: not paced): the power-save
    /// rate while the screen is quiet, unless that rate is already lower or frames are not paced at all.
    /// </summary>
    public static int FrameRate(int rate) => Quiet && rate > PowerSaveFrameRate ? PowerSaveFrameRate : rate;

    private static bool Active()
    {
        var mouse = Input.mousePosition;
        bool moved = mouse != s_mouse;
        s_mouse = mouse;
        if (moved || Input.anyKey || Input.touchCount > 0 || Input.mouseScrollDelta != Vector2.Zero || Input.inputString.Length > 0) return true;
        if (Kinetic.Tweening.TweenRunner.Count > 0) return true;
        foreach (var running in s_activities)
            if (running()) return true;
        return AnimatesOnScreen();
    }

    /// <summary>A renderer drawn last frame is a playing particle system's, or lies under a playing animation.</summary>
    private static bool AnimatesOnScreen()
    {
        foreach (var renderer in Renderer.Enabled)
        {
            if (!renderer.isVisible) continue;
            if (renderer is ParticleSystemRenderer && renderer.GetComponent<ParticleSystem>() is { isPlaying: true }) return true;
            for (var t = renderer.transform; t is not null; t = t.parent)
            {
                if (t.GetComponent<Animation>() is { isActiveAndEnabled: true, isPlaying: true }) return true;
                if (t.GetComponent<Animator>() is { isActiveAndEnabled: true, runtimeAnimatorController: not null }) return true;
            }
        }
        return false;
    }
}
