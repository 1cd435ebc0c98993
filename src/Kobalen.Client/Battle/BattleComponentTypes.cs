/*
 * Tells the engine's component registry which battle components exist and which of their members
 * authored data may set. Each registration pairs a component name with a factory, then chains a
 * name, a getter and a setter for each settable field. The runtime triggers the whole pass through
 * a module initializer, so no client code has to call it. The camera's two nested offset records
 * go through a helper that flattens them into dotted names.
 */
using System.Runtime.CompilerServices;
using Kobalen.Client.Common;
using Kobalen.Engine;

namespace Kobalen.Client.Battle;

/// <summary>Registers the battle presentation's components and the fields scenes and templates may set, when the client is loaded.</summary>
internal static class BattleComponentTypes
{
#pragma warning disable CA2255
    /// <summary>
    /// The runtime calls this once, before other code in the assembly touches a static field or
    /// method, so nothing here may count on earlier client setup. The attribute requires the method
    /// to stay static, parameterless, void and non-generic.
    /// </summary>
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register()
    {
        // The builder is kept in a local because the offset helper below adds more fields to it.
        // CameraLook overwrites both smoothing values from the chosen record or CamCfg; target,
        // cameraOffset and velocity are run-time state and are not registered.
        var camera = ComponentTypes.Register(nameof(BattleCamera), () => new BattleCamera())
            .Field(nameof(BattleCamera.PlayerTargetOffset), c => c.PlayerTargetOffset, (c, v) => c.PlayerTargetOffset = v)
            .Field(nameof(BattleCamera.positionSmoothTime), c => c.positionSmoothTime, (c, v) => c.positionSmoothTime = v)
            .Field(nameof(BattleCamera.rotationSmoothing), c => c.rotationSmoothing, (c, v) => c.rotationSmoothing = v);
        // The two offset records are authored field by field, as "record.field".
        OffsetFields(camera, nameof(BattleCamera.KobalenDefaultOffset_), c => c.KobalenDefaultOffset_);
        OffsetFields(camera, nameof(BattleCamera.KobalenEvolutionOffset_), c => c.KobalenEvolutionOffset_);
        // A CamCfg left unauthored has all zeros; CameraLook then raises the rotation smoothing
        // from 0 to 0.01 before LateUpdate divides by it.
        ComponentTypes.Register(nameof(CamCfg), () => new CamCfg())
            .Field(nameof(CamCfg.offset_config), c => c.offset_config, (c, v) => c.offset_config = v)
            .Field(nameof(CamCfg.vectorSmooth), c => c.vectorSmooth, (c, v) => c.vectorSmooth = v)
            .Field(nameof(CamCfg.rotationSmooth), c => c.rotationSmooth, (c, v) => c.rotationSmooth = v);
        // Names come from nameof, so renaming a member also changes the name that authored data
        // must use.
        ComponentTypes.Register(nameof(BattleTextPoolCtrl), () => new BattleTextPoolCtrl())
            .Field(nameof(BattleTextPoolCtrl.textComponent), c => c.textComponent, (c, v) => c.textComponent = v)
            .Field(nameof(BattleTextPoolCtrl.ImgText), c => c.ImgText, (c, v) => c.ImgText = v)
            .Field(nameof(BattleTextPoolCtrl.DelayReleaseTime), c => c.DelayReleaseTime, (c, v) => c.DelayReleaseTime = v);
        ComponentTypes.Register(nameof(TextHPValueCtrl), () => new TextHPValueCtrl())
            .Field(nameof(TextHPValueCtrl.m_kTextDamage), c => c.m_kTextDamage, (c, v) => c.m_kTextDamage = v)
            .Field(nameof(TextHPValueCtrl.m_kTextRecover), c => c.m_kTextRecover, (c, v) => c.m_kTextRecover = v)
            .Field(nameof(TextHPValueCtrl.m_kTextCritical), c => c.m_kTextCritical, (c, v) => c.m_kTextCritical = v)
            .Field(nameof(TextHPValueCtrl.m_kTextAbsorb), c => c.m_kTextAbsorb, (c, v) => c.m_kTextAbsorb = v)
            .Field(nameof(TextHPValueCtrl.m_kImgDefense), c => c.m_kImgDefense, (c, v) => c.m_kImgDefense = v)
            .Field(nameof(TextHPValueCtrl.m_kTextSkillDescribe), c => c.m_kTextSkillDescribe, (c, v) => c.m_kTextSkillDescribe = v)
            .Field(nameof(TextHPValueCtrl.m_kTextBuffBenefit), c => c.m_kTextBuffBenefit, (c, v) => c.m_kTextBuffBenefit = v)
            .Field(nameof(TextHPValueCtrl.m_kTextBuffHarmful), c => c.m_kTextBuffHarmful, (c, v) => c.m_kTextBuffHarmful = v)
            .Field(nameof(TextHPValueCtrl.m_kImageBuffIcon), c => c.m_kImageBuffIcon, (c, v) => c.m_kImageBuffIcon = v)
            .Field(nameof(TextHPValueCtrl.m_damageOffset), c => c.m_damageOffset, (c, v) => c.m_damageOffset = v);
        // No fields are registered: the counters are run-time state set through SetStartTime, and
        // the text is looked up on the same object.
        ComponentTypes.Register(nameof(BattleCountDown), () => new BattleCountDown());
        // Getter and setter must name the same member; a copied line with one lambda left
        // unchanged still compiles when the types match.
        ComponentTypes.Register(nameof(DragHandCard), () => new DragHandCard())
            .Field(nameof(DragHandCard.m_DraggingIcon), c => c.m_DraggingIcon, (c, v) => c.m_DraggingIcon = v)
            .Field(nameof(DragHandCard.hasScroll), c => c.hasScroll, (c, v) => c.hasScroll = v)
            .Field(nameof(DragHandCard.isDragX), c => c.isDragX, (c, v) => c.isDragX = v)
            .Field(nameof(DragHandCard.isDragY), c => c.isDragY, (c, v) => c.isDragY = v)
            .Field(nameof(DragHandCard.minDragOffset), c => c.minDragOffset, (c, v) => c.minDragOffset = v)
            .Field(nameof(DragHandCard.maxConstraintOffset), c => c.maxConstraintOffset, (c, v) => c.maxConstraintOffset = v)
            .Field(nameof(DragHandCard.isSelf), c => c.isSelf, (c, v) => c.isSelf = v)
            .Field(nameof(DragHandCard.timeDelay), c => c.timeDelay, (c, v) => c.timeDelay = v);
        ComponentTypes.Register(nameof(DropHandCard), () => new DropHandCard())
            .Field(nameof(DropHandCard.receivingObject), c => c.receivingObject, (c, v) => c.receivingObject = v);
        // This receivingObject is separate from the one on DropHandCard, so renaming one leaves
        // the other's registered name unchanged.
        ComponentTypes.Register(nameof(ClickHandCard), () => new ClickHandCard())
            .Field(nameof(ClickHandCard.receivingObject), c => c.receivingObject, (c, v) => c.receivingObject = v);
    }

    /// <summary>
    /// Builds names such as "KobalenDefaultOffset_.vectorSmooth". The record is fetched again
    /// through the delegate on every get and set, so a replaced record is followed, but a null one
    /// would throw. The setters rely on offset_cfg being a reference type: they write into the
    /// camera's own record, not a copy.
    /// </summary>
    private static void OffsetFields(ComponentTypeBuilder<BattleCamera> camera, string record, Func<BattleCamera, offset_cfg> of) =>
        camera
            .Field(record + "." + nameof(offset_cfg.vectorOffset), c => of(c).vectorOffset, (c, v) => of(c).vectorOffset = v)
            .Field(record + "." + nameof(offset_cfg.rotationOffset), c => of(c).rotationOffset, (c, v) => of(c).rotationOffset = v)
            .Field(record + "." + nameof(offset_cfg.vectorSmooth), c => of(c).vectorSmooth, (c, v) => of(c).vectorSmooth = v)
            .Field(record + "." + nameof(offset_cfg.rotationSmooth), c => of(c).rotationSmooth, (c, v) => of(c).rotationSmooth = v);
}
