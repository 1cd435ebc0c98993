using System.Collections;

namespace Kobalen.Engine;

/// <summary>
/// A step-wise task: an IEnumerator advanced by the engine on the main thread, hosted by a behaviour.
/// Yield it from another task to wait for its end, then read the results from the object that made it.
/// </summary>
public sealed class StepTask : YieldInstruction
{
    internal StepTask(IEnumerator routine, Behaviour? host)
    {
        Routine = routine;
        Host = host;
    }

    /// <summary>The enumerator this task advances.</summary>
    public IEnumerator Routine { get; }

    /// <summary>The behaviour whose destruction or deactivation ends the task.</summary>
    public Behaviour? Host { get; }

    /// <summary>The task has run to its end, failed or been stopped.</summary>
    public bool IsDone { get; internal set; }

    /// <summary>The task was stopped (or its host went away) before it ran to its end.</summary>
    public bool IsStopped { get; internal set; }

    /// <summary>The exception that ended the task, if one did (it has been logged).</summary>
    public Exception? Error { get; internal set; }

    // Scheduling state, owned by TaskScheduler.
    internal TaskWait Wait;
    internal int YieldFrame;
    internal double ResumeAt;
    internal CustomYieldInstruction? Custom;
    internal List<StepTask>? Waiters;
}

internal enum TaskWait { None, NextFrame, ScaledSeconds, RealSeconds, Custom, OtherTask, EndOfFrame, FixedStep }
