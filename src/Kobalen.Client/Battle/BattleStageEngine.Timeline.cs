using System.Numerics;
using Kobalen.Client.Assets;
using Kobalen.Client.Timeline;
using Kobalen.Engine;

namespace Kobalen.Client.Battle;

public sealed partial class BattleStageEngine
{
    /// <summary>
    /// Starts a skill timeline: spawns the template from the pool of its name at the skill root, starts it with its
    /// owner, target and modes, and lets it go back to that pool when it stops. None (logged) when it cannot; a
    /// spawned object without a player goes back at once.
    /// </summary>
    public static StageCmdTimeLineCtrl? PlayTimeLine(string name, GameObject? owner, GameObject? target, PlayTimeLineMode mode,
        bool fromLoop = false, CameraAnimMode cameraMode = CameraAnimMode.PLAY)
    {
        var skillRoot = GetSkillRoot();
        var pool = AssetBundleServices.PoolModule().CreatePool(name, null, 1, false, skillRoot, null);
        if (pool is null)
        {
            Debug.LogError("[PlayTimeLine]PlayTimeLine:kPool == null");
            return null;
        }
        var spawned = pool.Spawn(skillRoot.transform.position, Quaternion.Identity);
        if (spawned is null)
        {
            Debug.LogError("[PlayTimeLine]Create TimeLine Spawn failed:" + name);
            return null;
        }
        var timeline = spawned.GetComponent<StageCmdTimeLineCtrl>();
        if (timeline is null)
        {
            Debug.LogError("[PlayTimeLine]no StageCmdTimeLineCtrl:" + name);
            pool.UnSpawn(spawned);
            return null;
        }
        // The way back is installed first, so that a timeline that ends within its first frame also goes back.
        timeline.SetReleaseFunc(pool.UnSpawnFunc);
        timeline.Initialize(owner, target, mode, fromLoop, cameraMode);
        return timeline;
    }
}
