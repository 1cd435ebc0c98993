using System.Collections;

namespace Kobalen.Client.Net;

/// <summary>
/// Drives a step-wise task written as an iterator: yielding null waits for the next frame, yielding another
/// iterator runs that one to its end first (its first step at once). <see cref="Step"/> is called once per frame.
/// </summary>
public sealed class StepTask
{
    private readonly Stack<IEnumerator> _stack = new();

    public StepTask(IEnumerator routine) => _stack.Push(routine);

    public bool IsDone => _stack.Count == 0;

    /// <summary>Advances the task to its next wait; returns false once it has ended.</summary>
    public bool Step()
    {
        while (_stack.Count > 0)
        {
            var top = _stack.Peek();
            if (!top.MoveNext())
            {
                _stack.Pop();
                continue;
            }
            if (top.Current is IEnumerator nested)
            {
                _stack.Push(nested);
                continue;
            }
            return true;
        }
        return false;
    }
}
