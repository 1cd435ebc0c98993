using System.Collections;
using Kobalen.Engine;

namespace Kobalen.Client.Actors;

/// <summary>One-shot actions run after a number of seconds of game time, as step-wise tasks on a kept host.</summary>
internal sealed class DelayedCall : Behaviour
{
    private static DelayedCall? s_Host;

    public static StepTask After(float seconds, Action action)
    {
        if (!s_Host)
        {
            var obj = new GameObject("_DelayedCall");
            DontDestroyOnLoad(obj);
            s_Host = obj.AddComponent<DelayedCall>();
        }
        return s_Host!.StartTask(Wait(seconds, action));
    }

    private static IEnumerator Wait(float seconds, Action action)
    {
        yield return new WaitForSeconds(seconds);
        action();
    }
}
