using System.Numerics;
using Kobalen.Client.Assets;
using Kobalen.Client.Common;
using Kobalen.Engine;

namespace Kobalen.Client.Battle;

/// <summary>
/// Shows floating battle texts over anchors: one pool per kind of text, one pooled item per call at the anchor,
/// filled and left to give itself back. Damage numbers on one anchor stack by <see cref="m_damageOffset"/> until
/// <see cref="ResetDamageOffset"/>. Pool names are global, so controllers alive at once share the first one's pools.
/// </summary>
public sealed class TextHPValueCtrl : Behaviour
{
    public const string DamagePool = "Text_Damage";
    public const string RecoverPool = "Text_Recover";
    public const string CriticalPool = "Text_Critical";
    public const string AbsorbPool = "Text_Absorb";
    public const string DefensePool = "Img_Defense";
    public const string SkillDescribePool = "Text_SkillDescribe";
    public const string BuffBenefitPool = "Text_BuffBenefit";
    public const string BuffHarmfulPool = "Text_BuffHarmful";
    public const string BuffIconPool = "Image_BuffIcon";

    private static readonly string[] s_poolNames =
        [DamagePool, RecoverPool, CriticalPool, AbsorbPool, DefensePool, SkillDescribePool, BuffBenefitPool, BuffHarmfulPool, BuffIconPool];

    public GameObject? m_kTextDamage;
    public GameObject? m_kTextRecover;
    public GameObject? m_kTextCritical;
    public GameObject? m_kTextAbsorb;
    public GameObject? m_kImgDefense;
    public GameObject? m_kTextSkillDescribe;
    public GameObject? m_kTextBuffBenefit;
    public GameObject? m_kTextBuffHarmful;
    public GameObject? m_kImageBuffIcon;
    public Vector3 m_damageOffset;

    private readonly GameObjectPool?[] _pools = new GameObjectPool?[9];
    private readonly Dictionary<int, int> _damageCounts = new();
    private bool _cleared;

    /// <summary>Makes the nine pools under this object, one waiting item each.</summary>
    public void SetPoolItemData()
    {
        GameObject?[] templates =
            [m_kTextDamage, m_kTextRecover, m_kTextCritical, m_kTextAbsorb, m_kImgDefense, m_kTextSkillDescribe, m_kTextBuffBenefit, m_kTextBuffHarmful, m_kImageBuffIcon];
        var pools = AssetBundleServices.PoolModule();
        for (var i = 0; i < s_poolNames.Length; i++) _pools[i] = pools.CreatePool(s_poolNames[i], templates[i], 1, false, gameObject, null);
        _cleared = false;
    }

    public void ResetDamageOffset() => _damageCounts.Clear();

    /// <summary>A damage number, stacked by the anchor's count of damage numbers since the last reset.</summary>
    public void DisplayTextDamage(int value, GameObject anchor)
    {
        var id = anchor.GetInstanceID();
        _damageCounts.TryGetValue(id, out var shown);
        _damageCounts[id] = shown + 1;
        Show(0, anchor, anchor.transform.position + shown * m_damageOffset)?.SetImageNum(value);
    }

    public void DisplayTextRecover(int value, GameObject anchor) => Show(1, anchor)?.SetImageNum(value);

    public void DisplayTexCritical(int value, GameObject anchor) => Show(2, anchor)?.SetImageNum(value);

    public void DisplayTexAbsorb(string? text, GameObject anchor) => Show(3, anchor)?.SetValue(text);

    public void DisplayImgDefense(int spriteId, GameObject anchor) => Show(4, anchor)?.SetSprite(spriteId);

    /// <summary>A skill text, which moves with its anchor.</summary>
    public void DisplayTexSkillDescribe(string? text, GameObject anchor) => Show(5, anchor, anchor.transform.position, follow: true)?.SetValue(text);

    public void DisplayTexBuffBenefit(int textId, GameObject anchor) => Show(6, anchor)?.SetValue(SkillText(textId));

    public void DisplayTexBuffHarmful(int textId, GameObject anchor) => Show(7, anchor)?.SetValue(SkillText(textId));

    /// <summary>Destroys the nine pools' items at the end of the frame and forgets the pools (also when scripts call it).</summary>
    public void ClearPools()
    {
        if (_cleared) return;
        _cleared = true;
        var pools = AssetBundleServices.PoolModule();
        foreach (var name in s_poolNames) pools.Clear(false, name);
        Array.Clear(_pools);
    }

    protected override void OnDestroy() => ClearPools();

    private static string? SkillText(int textId) => LanguageService.Instance.GetFromFile(TextType.SKILL, textId);

    private BattleTextPoolCtrl? Show(int kind, GameObject anchor) => Show(kind, anchor, anchor.transform.position);

    private BattleTextPoolCtrl? Show(int kind, GameObject anchor, Vector3 position, bool follow = false)
    {
        var pool = _pools[kind];
        if (pool is null)
        {
            Debug.LogError("[TextHPValueCtrl]no pool " + s_poolNames[kind] + ": SetPoolItemData has not run");
            return null;
        }
        var item = pool.Spawn(position, anchor.transform.rotation);
        if (item is null) return null;
        if (follow) item.transform.SetParent(anchor.transform, true);
        item.transform.localScale = Vector3.One;
        var control = item.GetComponent<BattleTextPoolCtrl>();
        if (control is null)
        {
            Debug.LogError("[TextHPValueCtrl]no BattleTextPoolCtrl on " + item.name);
            pool.UnSpawn(item);
            return null;
        }
        control.SetReleaseFunc(pool.UnSpawnFunc);
        control.Initialize(false);
        return control;
    }
}
