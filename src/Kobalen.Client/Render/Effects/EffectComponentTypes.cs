using Kobalen.Engine;

namespace Kobalen.Client.Render;

/// <summary>The component types of the rendering effects that scenes and templates may carry.</summary>
public static class EffectComponentTypes
{
    /// <summary>Registers the types with the engine; calling it again changes nothing.</summary>
    public static void Register()
    {
        ComponentTypes.Register(nameof(ShadowProjector), () => new ShadowProjector())
            .Field(nameof(ShadowProjector.m_LightObject), p => p.m_LightObject, (p, v) => p.m_LightObject = v)
            .Field(nameof(ShadowProjector.shadowReplaceShader), p => p.shadowReplaceShader, (p, v) => p.shadowReplaceShader = v)
            .Field(nameof(ShadowProjector.m_TextureWidth), p => p.m_TextureWidth, (p, v) => p.m_TextureWidth = v)
            .Field(nameof(ShadowProjector.m_TextureHeight), p => p.m_TextureHeight, (p, v) => p.m_TextureHeight = v)
            .Field(nameof(ShadowProjector.m_ShadowFactor), p => p.m_ShadowFactor, (p, v) => p.m_ShadowFactor = v)
            .Field(nameof(ShadowProjector.m_BulerWidth), p => p.m_BulerWidth, (p, v) => p.m_BulerWidth = v)
            .Field(nameof(ShadowProjector.boundsOffset), p => p.boundsOffset, (p, v) => p.boundsOffset = v)
            .Field(nameof(ShadowProjector.m_CasterLayerName), p => p.m_CasterLayerName, (p, v) => p.m_CasterLayerName = v);
        ComponentTypes.Register(nameof(GameTownShaderControl), () => new GameTownShaderControl())
            .Field(nameof(GameTownShaderControl.hologramMat), c => c.hologramMat, (c, v) => c.hologramMat = v);
        ComponentTypes.Register(nameof(MaterialHolder), () => new MaterialHolder())
            .Field(nameof(MaterialHolder.Render), h => h.Render, (h, v) => h.Render = v)
            .Field(nameof(MaterialHolder.Mats), h => h.Mats, (h, v) => h.Mats = v);
        ComponentTypes.Register(nameof(HighLightHelper), () => new HighLightHelper())
            .Field(nameof(HighLightHelper.highlight_obj), h => h.highlight_obj, (h, v) => h.highlight_obj = v);
        ComponentTypes.Register(nameof(AddGUIOverlayShader), () => new AddGUIOverlayShader());
        ComponentTypes.Register(nameof(EffectPlayer), () => new EffectPlayer())
            .Field(nameof(EffectPlayer.holdEffect), p => p.holdEffect, (p, v) => p.holdEffect = v)
            .Field(nameof(EffectPlayer.moveEffect), p => p.moveEffect, (p, v) => p.moveEffect = v)
            .Field(nameof(EffectPlayer.highlightEffect), p => p.highlightEffect, (p, v) => p.highlightEffect = v)
            .Field(nameof(EffectPlayer.intervalTrans), p => p.intervalTrans, (p, v) => p.intervalTrans = v)
            .Field(nameof(EffectPlayer.toTrans), p => p.toTrans, (p, v) => p.toTrans = v);
        ComponentTypes.Register(nameof(EffectMask), () => new EffectMask())
            .Field(nameof(EffectMask.maskMode), m => m.maskMode, (m, v) => m.maskMode = v);
    }
}
