using Kobalen.Client.Battle;
using Kobalen.Engine;

namespace Kobalen.Client.Timeline;

/// <summary>Plays an effect in the battle's UI, under the effects node of the battle effects panel; it goes back at once at the stop.</summary>
public class StageCmdUIEffect : StageCmdEffectBase
{
    public const string NodePath = "UICanvas/GUIRoot/UI_Battle_Effects_Panel/Node_EffectsParent";

    private Transform? _kOldParent;

    public override void Play()
    {
        base.Play();
        var node = GameObject.Find(NodePath);
        if (node == null)
        {
            Debug.LogError("[StageCmdUIEffect]no UI node:UICanvas//GUIRoot//UI_Battle_Effects_Panel//Node_EffectsParent");
            return;
        }
        if (PoolName() is not { } pool) return;
        var effect = BattleStageEngine.CreateEffect(pool, node, true, 0f, false, null);
        if (effect == null) return;
        Borrow(effect);
        var place = effect.transform;
        _kOldParent = place.parent;
        place.SetParent(node.transform, true);
        place.localPosition = System.Numerics.Vector3.Zero;
    }

    /// <summary>Puts the effect back under its pool's parent and hands it back now; a stop with nothing borrowed does only the base step.</summary>
    public override void Stop(bool immediate)
    {
        base.Stop(false);
        if (TakeBorrowed() is not { } effect) return;
        var place = effect.transform;
        place.SetParent(_kOldParent, true);
        place.localPosition = System.Numerics.Vector3.Zero;
        effect.Release();
    }
}
