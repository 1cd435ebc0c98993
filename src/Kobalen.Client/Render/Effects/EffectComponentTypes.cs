/*
 * Describes effect components to the engine by name: each registration gives a factory for a new
 * instance, followed by a getter and a setter for every field that can be read or written from
 * outside. Most fields map straight onto a member. The records of AreaEffectConfigObj are the
 * exception: Column splits them into one list per member and SetColumn merges such a list back
 * into the records. Nothing is kept in this class itself; the registrations live in
 * ComponentTypes.
 */
using Kobalen.Engine;

namespace Kobalen.Client.Render;

/// <summary>The component types of the rendering effects that scenes and templates may carry.</summary>
public static class EffectComponentTypes
{
    /// <summary>Registers the types with the engine; calling it again changes nothing.</summary>
    public static void Register()
    {
        // The keys come from nameof, so renaming a class or a member also renames the key it is
        // registered under. Data that uses the old name would no longer match, so such a rename
        // has to be made on both sides.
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
        // Has no fields to set, as the component takes its material from a constant path.
        ComponentTypes.Register(nameof(AddGUIOverlayShader), () => new AddGUIOverlayShader());
        ComponentTypes.Register(nameof(EffectPlayer), () => new EffectPlayer())
            .Field(nameof(EffectPlayer.holdEffect), p => p.holdEffect, (p, v) => p.holdEffect = v)
            .Field(nameof(EffectPlayer.moveEffect), p => p.moveEffect, (p, v) => p.moveEffect = v)
            .Field(nameof(EffectPlayer.highlightEffect), p => p.highlightEffect, (p, v) => p.highlightEffect = v)
            .Field(nameof(EffectPlayer.intervalTrans), p => p.intervalTrans, (p, v) => p.intervalTrans = v)
            .Field(nameof(EffectPlayer.toTrans), p => p.toTrans, (p, v) => p.toTrans = v);
        // An area's effect records are written as parallel lists, one entry per record.
        ComponentTypes.Register(nameof(AreaEffectConfigObj), () => new AreaEffectConfigObj())
            .Field("m_EffectAnimators", o => Column(o, c => c.m_EffectAnimator), (o, v) => SetColumn(o, v, (c, a) => c.m_EffectAnimator = a))
            .Field("m_StartDelayTimes", o => Column(o, c => c.m_StartDelayTime), (o, v) => SetColumn(o, v, (c, t) => c.m_StartDelayTime = t))
            .Field("m_StopDelayTimes", o => Column(o, c => c.m_StopDelayTime), (o, v) => SetColumn(o, v, (c, t) => c.m_StopDelayTime = t))
            .Field("m_StartParams", o => Column(o, c => c.m_StartParam), (o, v) => SetColumn(o, v, (c, p) => c.m_StartParam = p))
            .Field("m_StopParams", o => Column(o, c => c.m_StopParam), (o, v) => SetColumn(o, v, (c, p) => c.m_StopParam = p));
        // The saved ambient colour is left out because OnEnable captures it from the render
        // settings at run time.
        ComponentTypes.Register(nameof(EnvLightingUpdater), () => new EnvLightingUpdater())
            .Field(nameof(EnvLightingUpdater.AmbientColor), u => u.AmbientColor, (u, v) => u.AmbientColor = v)
            .Field(nameof(EnvLightingUpdater.ResetWhenDisable), u => u.ResetWhenDisable, (u, v) => u.ResetWhenDisable = v);
        // The arrays are declared non-null, so the setters turn a null list into an empty one.
        ComponentTypes.Register(nameof(SerializedLightmapSetting), () => new SerializedLightmapSetting())
            .Field(nameof(SerializedLightmapSetting.lightmapFar), s => s.lightmapFar, (s, v) => s.lightmapFar = v ?? [])
            .Field(nameof(SerializedLightmapSetting.lightmapNear), s => s.lightmapNear, (s, v) => s.lightmapNear = v ?? [])
            .Field(nameof(SerializedLightmapSetting.mode), s => s.mode, (s, v) => s.mode = v);
        ComponentTypes.Register(nameof(UnderWaterFog), () => new UnderWaterFog())
            .Field(nameof(UnderWaterFog.fogColor), f => f.fogColor, (f, v) => f.fogColor = v)
            .Field(nameof(UnderWaterFog.height), f => f.height, (f, v) => f.height = v)
            .Field(nameof(UnderWaterFog.heightDensity), f => f.heightDensity, (f, v) => f.heightDensity = v)
            .Field(nameof(UnderWaterFog.startDistance), f => f.startDistance, (f, v) => f.startDistance = v)
            .Field(nameof(UnderWaterFog.fogShader), f => f.fogShader, (f, v) => f.fogShader = v);
        ComponentTypes.Register(nameof(FogControl), () => new FogControl())
            .Field(nameof(FogControl.FadeSpeed), f => f.FadeSpeed, (f, v) => f.FadeSpeed = v);
        ComponentTypes.Register(nameof(Mirror), () => new Mirror())
            .Field(nameof(Mirror.textureSize), m => m.textureSize, (m, v) => m.textureSize = v)
            .Field(nameof(Mirror.clipPlaneOffset), m => m.clipPlaneOffset, (m, v) => m.clipPlaneOffset = v)
            .Field(nameof(Mirror.reflectLayers), m => m.reflectLayers, (m, v) => m.reflectLayers = v);
        ComponentTypes.Register(nameof(MirrorReflection), () => new MirrorReflection())
            .Field(nameof(MirrorReflection.reflectionMask), m => m.reflectionMask, (m, v) => m.reflectionMask = v)
            .Field(nameof(MirrorReflection.clearColor), m => m.clearColor, (m, v) => m.clearColor = v)
            .Field(nameof(MirrorReflection.reflectSkybox), m => m.reflectSkybox, (m, v) => m.reflectSkybox = v)
            .Field(nameof(MirrorReflection.m_DisablePixelLights), m => m.m_DisablePixelLights, (m, v) => m.m_DisablePixelLights = v)
            .Field(nameof(MirrorReflection.UpdateSceneView), m => m.UpdateSceneView, (m, v) => m.UpdateSceneView = v)
            .Field(nameof(MirrorReflection.clipPlaneOffset), m => m.clipPlaneOffset, (m, v) => m.clipPlaneOffset = v)
            .Field(nameof(MirrorReflection.m_ReflectionTexName), m => m.m_ReflectionTexName, (m, v) => m.m_ReflectionTexName = v);
        ComponentTypes.Register(nameof(EffectMask), () => new EffectMask())
            .Field(nameof(EffectMask.maskMode), m => m.maskMode, (m, v) => m.maskMode = v);
    }

    /// <summary>
    /// Reads one member of all records as a list. A null record gives the type's default instead of
    /// being skipped, so index i stands for the same record in each of the five lists: delays of 1
    /// and 3 around a null record read as 1, 0, 3. Without any records the list is empty. m_Name
    /// has no list, since Awake builds it from the object's name and the index.
    /// </summary>
    private static T[] Column<T>(AreaEffectConfigObj owner, Func<AreaEffectConfig, T> get) =>
        (owner.m_Configs ?? []).Select(c => c is null ? default! : get(c)).ToArray();

    /// <summary>
    /// Writes one list into the matching member of the records and touches no other member, so the
    /// five lists may arrive in any order and with different lengths. With two animators and three
    /// start delays, the third record gets its delay but keeps a null animator and the default
    /// parameter names "Start" and "Stop".
    /// </summary>
    private static void SetColumn<T>(AreaEffectConfigObj owner, T[]? values, Action<AreaEffectConfig, T> set)
    {
        // A null list counts as empty: no record is changed, though a null m_Configs becomes an
        // empty array.
        values ??= [];
        var configs = owner.m_Configs ?? [];
        // The array only grows. A list shorter than the records leaves the ones past its end as
        // they are, because they may hold values from another list.
        if (configs.Length < values.Length)
        {
            // Copying keeps the existing record objects, and with them the members that earlier
            // lists have filled in.
            var grown = new AreaEffectConfig?[values.Length];
            configs.CopyTo(grown, 0);
            configs = grown;
        }
        // Slots that are still null get a record here, on first use. A null record that was read
        // through Column and written back therefore returns as a real record, with zero delays and
        // null parameter names in place of the defaults.
        for (int i = 0; i < values.Length; i++) set(configs[i] ??= new AreaEffectConfig(), values[i]);
        // Needed when the array has grown, as the owner still refers to the shorter one until now.
        owner.m_Configs = configs;
    }
}
