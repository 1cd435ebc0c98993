using System.Numerics;
using Kobalen.Client.Assets;
using Kobalen.Engine;

namespace Kobalen.Client.Actors;

/// <summary>Pooled effects that actors play: spawned under the skill root, their particles started, given back after their life time.</summary>
internal static class ActorEffects
{
    public static PoolCtrl? Create(string effectName, float lifeTime)
    {
        var pool = AssetBundleServices.PoolModule().CreatePool(effectName, null, 1, false, AssetBundleServices.SkillRoot(), null);
        if (pool == null)
        {
            Debug.LogError("CreateEffect:kPool == null");
            return null;
        }
        var copy = pool.Spawn(AssetBundleServices.SkillRoot().transform.position, Quaternion.Identity);
        if (copy == null)
        {
            Debug.LogError("Create ParticleSystem Spawn failed:" + effectName);
            return null;
        }
        var effect = copy.GetOrAddComponent<PoolCtrl>();
        effect.SetReleaseFunc(pool.UnSpawnFunc);
        effect.Initialize(false);
        foreach (var particles in copy.GetComponentsInChildren<ParticleSystem>(true)) particles.Play(false);
        if (lifeTime != 0f) effect.Release(lifeTime);
        return effect;
    }

    /// <summary>An effect placed at a world position, given back after its life time.</summary>
    public static PoolCtrl? PlayOnPosition(string effectName, Vector3 position, float lifeTime)
    {
        var effect = Create(effectName, lifeTime);
        if (effect != null) effect.transform.position = position;
        return effect;
    }
}
