using System.Collections;
using System.Numerics;
using Kinetic.Tweening;
using Kobalen.Client.Actors;
using Kobalen.Engine;

namespace Kobalen.Client.World;

/// <summary>
/// Walks dolls of the map along point lists, one linear position tween per leg at <see cref="WalkSpeed"/>, turning
/// toward each leg over <see cref="MinTurnaroundTime"/> unless the leg is shorter in time than that, with the walk
/// animation on the way and the stop animation at the end. A doll walks one list at a time: a new walk replaces the
/// old one without its finish function. The walks run as step-wise tasks on the game manager.
/// </summary>
public sealed class MapWalkTool
{
    public const string NoDollWarning = "找不到DollControl ：";

    public float AniFadeTime = 0.12f;
    public float MinTurnaroundTime = 0.2f;
    public float WalkSpeed = 8f;

    private readonly Dictionary<int, StepTask> _walks = new();
    private readonly Dictionary<int, DollControl> _dolls = new();

    /// <summary>The host of the walks.</summary>
    public static Behaviour? GameMgr => WorldServices.Host.RoutineHost;

    /// <summary>Lets the walker move this doll under the id (replacing a doll registered under it before).</summary>
    public void RegisterDoll(int id, DollControl doll) => _dolls[id] = doll;

    /// <summary>Whether a walk of the id is under way.</summary>
    public bool IsWalking(int id) => _walks.ContainsKey(id);

    /// <summary>
    /// Walks the doll of the id through the path's (x, y, z) triples (a remainder of one or two numbers is ignored)
    /// and calls <paramref name="finish"/> at the last point. An id without a doll is warned of and walks nothing.
    /// </summary>
    public void MovePlayer(int id, float[] path, Action? finish)
    {
        var doll = Doll(id);
        if (_walks.Remove(id, out var running))
        {
            StopWalk(running);
            if (doll is not null)
            {
                doll.IsCustomCtrlModel = true;
                // The stopped walk's leg would go on pulling the doll toward its point.
                PropertyTween.Kill(doll.transform);
            }
        }
        // Nothing can walk without the doll; the walk ends with the warning and its finish is not called.
        if (doll is null)
        {
            Debug.LogWarning(NoDollWarning + id);
            return;
        }
        if (GameMgr is not { } host) return;
        var walk = host.StartTask(Walk(id, doll, path, finish));
        if (!walk.IsDone) _walks[id] = walk;
    }

    private DollControl? Doll(int id) => _dolls.TryGetValue(id, out var doll) && doll ? doll : null;

    private static void StopWalk(StepTask walk) => walk.Host?.StopTask(walk);

    private IEnumerator Walk(int id, DollControl doll, float[] path, Action? finish)
    {
        doll.ActorCtrl?.PlayAnim(AnimType.WALK, AniFadeTime);
        doll.SetCustomCtrlModel(false, true);
        for (int i = 0; i + 2 < path.Length; i += 3)
        {
            var point = new Vector3(path[i], path[i + 1], path[i + 2]);
            var t = doll.transform;
            var delta = point - t.position;
            float duration = delta.Length() / WalkSpeed;
            var leg = PropertyTween.Position(t, point, duration).SetEase(EaseType.Linear);
            if (duration >= MinTurnaroundTime) PropertyTween.Rotation(t, Rotation.LookRotation(delta), MinTurnaroundTime);
            yield return new WaitUntil(() => leg.isDone);
            // The doll went while it walked: nothing is left to stop or to finish.
            if (!doll)
            {
                _walks.Remove(id);
                yield break;
            }
        }
        doll.IsCustomCtrlModel = true;
        doll.ActorCtrl?.PlayAnim(AnimType.NONE, AniFadeTime);
        _walks.Remove(id);
        finish?.Invoke();
    }
}
