using Kobalen.Client.Assets;
using Kobalen.Engine;

namespace Kobalen.Client.Timeline;

/// <summary>
/// What the effect commands share: a pool of their own for their template, made at preload (or at the first play
/// when the template was not preloaded), the effect borrowed by the current play, and pausing it with the battle.
/// </summary>
public abstract class StageCmdEffectBase : StageCmdBase
{
    public GameObject? Prefab;

    protected GameObjectPool? m_kEffectPool;

    /// <summary>The effect of the latest play, kept after its stop.</summary>
    protected PoolCtrl? m_kEffectCtrl;

    /// <summary>The effect borrowed by the current play and not yet handed back, or null.</summary>
    protected PoolCtrl? m_kBorrowed;

    /// <summary>The object of the latest play's effect.</summary>
    public GameObject? EffectObject => m_kEffectCtrl != null ? m_kEffectCtrl.gameObject : null;

    public override void PreloadSync()
    {
        base.PreloadSync();
        if (Prefab != null) m_kEffectPool = CreateCmdPool(Prefab.name, PoolRootType.SKILL, Prefab);
    }

    public override string? GetPrefabName() => Prefab != null ? Prefab.name : null;

    /// <summary>The name of the command's pool, made now when the template was not preloaded; null without a template.</summary>
    protected string? PoolName()
    {
        if (m_kEffectPool == null) PreloadSync();
        return m_kEffectPool?.Name;
    }

    /// <summary>Keeps the effect as this play's.</summary>
    protected void Borrow(PoolCtrl? effect)
    {
        if (effect == null) return;
        m_kEffectCtrl = m_kBorrowed = effect;
    }

    /// <summary>Takes the borrowed effect, or null when this play has none.</summary>
    protected PoolCtrl? TakeBorrowed()
    {
        var borrowed = m_kBorrowed;
        m_kBorrowed = null;
        return borrowed != null ? borrowed : null;
    }

    public override void OnPause(bool pause)
    {
        if (pause == m_bPause) return;
        base.OnPause(pause);
        PauseObjectTree(EffectObject, pause);
    }

    protected override void OnDestroy()
    {
        ReleaseCmdPool(m_kEffectPool);
        m_kEffectPool = null;
        base.OnDestroy();
    }
}
