using System.Collections;

namespace Kobalen.Engine;

/// <summary>
/// Advances step-wise tasks. A task's first step runs inside StartTask; afterwards it resumes in the loop's
/// task phase (after Update), at the end of the frame, or after a fixed step, depending on what it yielded.
/// A task that waits for another resumes the moment that one ends (or on the next frame when it was stopped).
/// </summary>
internal static class TaskScheduler
{
    static TaskScheduler() => StaticRegistries.Register(Clear);

    private static List<StepTask> s_frame = new(), s_frameSpare = new();
    private static List<StepTask> s_endOfFrame = new(), s_endOfFrameSpare = new();
    private static List<StepTask> s_fixed = new(), s_fixedSpare = new();

    public static StepTask Start(IEnumerator routine, Behaviour? host)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var task = new StepTask(routine, host);
        if (host is not null)
        {
            if (!EngineObject.IsAlive(host) || !host.gameObject.activeInHierarchy)
            {
                Debug.LogError($"Task couldn't be started because the game object '{host.name}' is inactive or destroyed.");
                task.IsDone = task.IsStopped = true;
                return task;
            }
            (host.Tasks ??= new List<StepTask>()).Add(task);
        }
        Step(task);
        return task;
    }

    public static void Stop(StepTask task)
    {
        if (!task.IsDone) Complete(task, stopped: true);
    }

    public static void StopAll(Behaviour host)
    {
        var tasks = host.Tasks;
        if (tasks is null || tasks.Count == 0) return;
        var stopping = tasks.ToArray();
        tasks.Clear();
        foreach (var t in stopping) t.IsDone = t.IsStopped = true;
        foreach (var t in stopping) WakeWaiters(t, stopped: true);
    }

    public static void Clear()
    {
        s_frame.Clear();
        s_endOfFrame.Clear();
        s_fixed.Clear();
    }

    /// <summary>The loop's task phase: tasks waiting for the next frame, for seconds or for a condition.</summary>
    public static void RunFrameTasks()
    {
        var list = s_frame;
        s_frame = s_frameSpare;
        for (int i = 0; i < list.Count; i++)
        {
            var t = list[i];
            if (t.IsDone) continue;
            if (IsReady(t)) Resume(t);
            else if (!t.IsDone) s_frame.Add(t);
        }
        list.Clear();
        s_frameSpare = list;
    }

    /// <summary>Tasks that yielded WaitForEndOfFrame before this point of the frame.</summary>
    public static void RunEndOfFrameTasks() => RunAll(ref s_endOfFrame, ref s_endOfFrameSpare);

    /// <summary>Tasks that yielded WaitForFixedUpdate, after one fixed step.</summary>
    public static void RunFixedStepTasks() => RunAll(ref s_fixed, ref s_fixedSpare);

    private static void RunAll(ref List<StepTask> current, ref List<StepTask> spare)
    {
        var list = current;
        current = spare;
        for (int i = 0; i < list.Count; i++)
            if (!list[i].IsDone) Resume(list[i]);
        list.Clear();
        spare = list;
    }

    private static bool IsReady(StepTask t)
    {
        if (Time.frameCount <= t.YieldFrame) return false;
        switch (t.Wait)
        {
            case TaskWait.ScaledSeconds: return Time.timeAsDouble >= t.ResumeAt;
            case TaskWait.RealSeconds: return Time.realtimeSinceStartupAsDouble >= t.ResumeAt;
            case TaskWait.Custom:
                try
                {
                    return !t.Custom!.keepWaiting;
                }
                catch (Exception e)
                {
                    Fail(t, e);
                    return false;
                }
            default: return true;
        }
    }

    private static void Resume(StepTask t)
    {
        t.Wait = TaskWait.None;
        t.Custom = null;
        Step(t);
    }

    /// <summary>Runs the task until it yields something that is not yet satisfied, or ends.</summary>
    private static void Step(StepTask task)
    {
        while (!task.IsDone)
        {
            bool moved;
            try
            {
                moved = task.Routine.MoveNext();
            }
            catch (Exception e)
            {
                Fail(task, e);
                return;
            }
            if (task.IsDone) return; // stopped from inside its own step
            if (!moved)
            {
                Complete(task, stopped: false);
                return;
            }
            task.YieldFrame = Time.frameCount;
            switch (task.Routine.Current)
            {
                case null:
                    Enqueue(task, TaskWait.NextFrame, s_frame);
                    return;
                case WaitForSeconds w:
                    task.ResumeAt = Time.timeAsDouble + w.Seconds;
                    Enqueue(task, TaskWait.ScaledSeconds, s_frame);
                    return;
                case WaitForSecondsRealtime r:
                    task.ResumeAt = Time.realtimeSinceStartupAsDouble + r.Seconds;
                    Enqueue(task, TaskWait.RealSeconds, s_frame);
                    return;
                case CustomYieldInstruction c:
                    task.Custom = c;
                    Enqueue(task, TaskWait.Custom, s_frame);
                    return;
                case WaitForEndOfFrame:
                    Enqueue(task, TaskWait.EndOfFrame, s_endOfFrame);
                    return;
                case WaitForFixedUpdate:
                    Enqueue(task, TaskWait.FixedStep, s_fixed);
                    return;
                case StepTask other:
                    if (WaitFor(task, other)) return;
                    break;
                case IEnumerator nested:
                    if (WaitFor(task, Start(nested, task.Host))) return;
                    break;
                default:
                    Enqueue(task, TaskWait.NextFrame, s_frame);
                    return;
            }
        }
    }

    /// <summary>Parks task until other ends; false when other has already ended and task can go on at once.</summary>
    private static bool WaitFor(StepTask task, StepTask other)
    {
        if (other.IsDone) return false;
        task.Wait = TaskWait.OtherTask;
        (other.Waiters ??= new List<StepTask>()).Add(task);
        return true;
    }

    private static void Enqueue(StepTask task, TaskWait wait, List<StepTask> list)
    {
        task.Wait = wait;
        list.Add(task);
    }

    private static void Fail(StepTask task, Exception e)
    {
        Debug.LogException(e);
        task.Error = e;
        Complete(task, stopped: false);
    }

    private static void Complete(StepTask task, bool stopped)
    {
        task.IsDone = true;
        task.IsStopped = stopped;
        task.Host?.Tasks?.Remove(task);
        WakeWaiters(task, stopped);
    }

    private static void WakeWaiters(StepTask task, bool stopped)
    {
        var waiters = task.Waiters;
        if (waiters is null) return;
        task.Waiters = null;
        foreach (var w in waiters)
        {
            if (w.IsDone) continue;
            if (stopped)
            {
                // A stop may come from inside a host's teardown; the waiter goes on next frame, outside it.
                w.YieldFrame = Time.frameCount;
                Enqueue(w, TaskWait.NextFrame, s_frame);
            }
            else
            {
                Resume(w);
            }
        }
    }
}
