/*
 * Builds a table that lets the engine create components by a text name and read or write their
 * members by text name, without reflection in this code. Register runs the effect types'
 * registration first, then gives ComponentTypes a name and a parameterless factory for each
 * further type, and chains Field calls that pair a member's name with a getter and a setter.
 * Nothing is kept here: the result lives in the engine's registry, so Register has to run before
 * anything looks these names up. A member left out of a chain is not reachable through this
 * registration.
 */
using Kobalen.Engine;

namespace Kobalen.Client.Render;

/// <summary>The component types of the cameras, device tools and effects that scenes and templates may carry.</summary>
public static class RenderComponentTypes
{
    /// <summary>Registers the types with the engine; calling it again changes nothing.</summary>
    public static void Register()
    {
        // No flag guards this method, so a second call runs the registrations again; that it
        // changes nothing rests on how EffectComponentTypes and ComponentTypes treat a name they
        // already hold.
        EffectComponentTypes.Register();
        // The key is the bare type name without its namespace, here "GravityCameraCfg", so two
        // types of the same simple name would claim one key. The factory lambda makes a new
        // instance per call, and the setter for "XSpeed" writes to whichever instance it is
        // handed. Because nameof supplies the names, renaming a class or member also changes the
        // text that stored data must use.
        ComponentTypes.Register(nameof(GravityCameraCfg), () => new GravityCameraCfg())
            .Field(nameof(GravityCameraCfg.XSpeed), c => c.XSpeed, (c, v) => c.XSpeed = v)
            .Field(nameof(GravityCameraCfg.YSpeed), c => c.YSpeed, (c, v) => c.YSpeed = v)
            .Field(nameof(GravityCameraCfg.SmoothRotateSpeed), c => c.SmoothRotateSpeed, (c, v) => c.SmoothRotateSpeed = v);
        // Field names belong to the type whose chain they stand in: AdjustSplitCamera below
        // registers the same two names, bound to its own members.
        ComponentTypes.Register(nameof(AdjustCamFovCfg), () => new AdjustCamFovCfg())
            .Field(nameof(AdjustCamFovCfg.DefaultWidth), c => c.DefaultWidth, (c, v) => c.DefaultWidth = v)
            .Field(nameof(AdjustCamFovCfg.DefaultHeight), c => c.DefaultHeight, (c, v) => c.DefaultHeight = v);
        // Without a Field chain the type can be created by name, but this registration offers no
        // member to fill in.
        ComponentTypes.Register(nameof(ResetCameraTransform), () => new ResetCameraTransform());
        // Apart from the first field, the values sit in the nested m_Config but are registered
        // flat, as if they belonged to the component: "m_Level" reads and writes
        // o.m_Config.m_Level. Their names are literals, so renaming a config member leaves the
        // registered text as it was, and the two must be kept in step by hand. The lambdas go
        // through m_Config when they are called, so it must be set by the time a field is
        // accessed. CurvePoints is passed as one whole value, not point by point.
        ComponentTypes.Register(nameof(HeadLookCameraConfigObj), () => new HeadLookCameraConfigObj())
            .Field(nameof(HeadLookCameraConfigObj.m_IsSetConfigToTarget), o => o.m_IsSetConfigToTarget, (o, v) => o.m_IsSetConfigToTarget = v)
            .Field("m_HeadLookCameraType", o => o.m_Config.m_HeadLookCameraType, (o, v) => o.m_Config.m_HeadLookCameraType = v)
            .Field("m_Level", o => o.m_Config.m_Level, (o, v) => o.m_Config.m_Level = v)
            .Field("m_CameraFOV", o => o.m_Config.m_CameraFOV, (o, v) => o.m_Config.m_CameraFOV = v)
            .Field("m_Distance", o => o.m_Config.m_Distance, (o, v) => o.m_Config.m_Distance = v)
            .Field("m_YawAngle", o => o.m_Config.m_YawAngle, (o, v) => o.m_Config.m_YawAngle = v)
            .Field("m_PitchAngle", o => o.m_Config.m_PitchAngle, (o, v) => o.m_Config.m_PitchAngle = v)
            .Field("m_CameraSpeed", o => o.m_Config.m_CameraSpeed, (o, v) => o.m_Config.m_CameraSpeed = v)
            .Field("m_ChangeSpeed", o => o.m_Config.m_ChangeSpeed, (o, v) => o.m_Config.m_ChangeSpeed = v)
            .Field("m_DistancePectMin", o => o.m_Config.m_DistancePectMin, (o, v) => o.m_Config.m_DistancePectMin = v)
            .Field("m_CameraLookOffset", o => o.m_Config.m_CameraLookOffset, (o, v) => o.m_Config.m_CameraLookOffset = v)
            .Field("m_AudioID", o => o.m_Config.m_AudioID, (o, v) => o.m_Config.m_AudioID = v)
            .Field("m_MaxDis", o => o.m_Config.m_MaxDis, (o, v) => o.m_Config.m_MaxDis = v)
            .Field("CurvePoints", o => o.m_Config.CurvePoints, (o, v) => o.m_Config.CurvePoints = v);
        ComponentTypes.Register(nameof(HeadLookCamera), () => new HeadLookCamera())
            .Field(nameof(HeadLookCamera.m_DistancePect_Init), c => c.m_DistancePect_Init, (c, v) => c.m_DistancePect_Init = v)
            .Field(nameof(HeadLookCamera.m_ZoomScale), c => c.m_ZoomScale, (c, v) => c.m_ZoomScale = v)
            .Field(nameof(HeadLookCamera.IsUseCameraBlock), c => c.IsUseCameraBlock, (c, v) => c.IsUseCameraBlock = v);
        ComponentTypes.Register(nameof(SubCamera), () => new SubCamera());
        ComponentTypes.Register(nameof(CameraDepthMode), () => new CameraDepthMode());
        // The registered name is the lower-case "enable", this type's own member, which is not the
        // "enabled" that switches a behaviour on and off.
        ComponentTypes.Register(nameof(EnableDepthBuffer), () => new EnableDepthBuffer())
            .Field(nameof(EnableDepthBuffer.enable), c => c.enable, (c, v) => c.enable = v);
        ComponentTypes.Register(nameof(AdjustSplitCamera), () => new AdjustSplitCamera())
            .Field(nameof(AdjustSplitCamera.DefaultWidth), c => c.DefaultWidth, (c, v) => c.DefaultWidth = v)
            .Field(nameof(AdjustSplitCamera.DefaultHeight), c => c.DefaultHeight, (c, v) => c.DefaultHeight = v);
        ComponentTypes.Register(nameof(CameraPreview), () => new CameraPreview())
            .Field(nameof(CameraPreview.ObjectCamera), c => c.ObjectCamera, (c, v) => c.ObjectCamera = v);
        // The spelling "MobileZoomSeepd" is part of the registered name, so correcting it in the
        // class would also change the key that data must carry. The limits are handed over one by
        // one, and the lambdas do not compare a minimum with its maximum.
        ComponentTypes.Register(nameof(TouchCamera), () => new TouchCamera())
            .Field(nameof(TouchCamera.RotateSpeed), c => c.RotateSpeed, (c, v) => c.RotateSpeed = v)
            .Field(nameof(TouchCamera.MobileZoomSeepd), c => c.MobileZoomSeepd, (c, v) => c.MobileZoomSeepd = v)
            .Field(nameof(TouchCamera.RotateYMin), c => c.RotateYMin, (c, v) => c.RotateYMin = v)
            .Field(nameof(TouchCamera.RotateYMax), c => c.RotateYMax, (c, v) => c.RotateYMax = v)
            .Field(nameof(TouchCamera.DistanceMin), c => c.DistanceMin, (c, v) => c.DistanceMin = v)
            .Field(nameof(TouchCamera.DistanceMax), c => c.DistanceMax, (c, v) => c.DistanceMax = v);
        ComponentTypes.Register(nameof(LerpMoveCamera), () => new LerpMoveCamera())
            .Field(nameof(LerpMoveCamera.m_fSpeed), c => c.m_fSpeed, (c, v) => c.m_fSpeed = v)
            .Field(nameof(LerpMoveCamera.m_fFinishEpsilon), c => c.m_fFinishEpsilon, (c, v) => c.m_fFinishEpsilon = v)
            .Field(nameof(LerpMoveCamera.m_fSpeedUpEpsilon), c => c.m_fSpeedUpEpsilon, (c, v) => c.m_fSpeedUpEpsilon = v);
        // Names keep the exact case of the members, so "fpsMeasurePeriod" starts in lower case
        // while its neighbours start in upper case. A setting added to the class needs its own
        // Field line here to become reachable by name.
        ComponentTypes.Register(nameof(DynamicResolution), () => new DynamicResolution())
            .Field(nameof(DynamicResolution.EnableText), c => c.EnableText, (c, v) => c.EnableText = v)
            .Field(nameof(DynamicResolution.DisableResolutionChangesAndEvaluation), c => c.DisableResolutionChangesAndEvaluation, (c, v) => c.DisableResolutionChangesAndEvaluation = v)
            .Field(nameof(DynamicResolution.StartingRatioOverride), c => c.StartingRatioOverride, (c, v) => c.StartingRatioOverride = v)
            .Field(nameof(DynamicResolution.StaticResolution), c => c.StaticResolution, (c, v) => c.StaticResolution = v)
            .Field(nameof(DynamicResolution.BasedOnSceneAvg), c => c.BasedOnSceneAvg, (c, v) => c.BasedOnSceneAvg = v)
            .Field(nameof(DynamicResolution.InvokeRecursively), c => c.InvokeRecursively, (c, v) => c.InvokeRecursively = v)
            .Field(nameof(DynamicResolution.OnlyOnSceneChange), c => c.OnlyOnSceneChange, (c, v) => c.OnlyOnSceneChange = v)
            .Field(nameof(DynamicResolution.InferiorFpsLimit), c => c.InferiorFpsLimit, (c, v) => c.InferiorFpsLimit = v)
            .Field(nameof(DynamicResolution.SuperiorFpsLimit), c => c.SuperiorFpsLimit, (c, v) => c.SuperiorFpsLimit = v)
            .Field(nameof(DynamicResolution.PrintLog), c => c.PrintLog, (c, v) => c.PrintLog = v)
            .Field(nameof(DynamicResolution.RegimePeriod), c => c.RegimePeriod, (c, v) => c.RegimePeriod = v)
            .Field(nameof(DynamicResolution.AvgFpsStartPeriod), c => c.AvgFpsStartPeriod, (c, v) => c.AvgFpsStartPeriod = v)
            .Field(nameof(DynamicResolution.fpsMeasurePeriod), c => c.fpsMeasurePeriod, (c, v) => c.fpsMeasurePeriod = v);
        // The lambda parameter is called d here, but the pattern is the same: a getter and a
        // setter over the instance passed in, with nothing captured from this method.
        ComponentTypes.Register(nameof(FollowCameraDirector), () => new FollowCameraDirector())
            .Field(nameof(FollowCameraDirector.Player), d => d.Player, (d, v) => d.Player = v)
            .Field(nameof(FollowCameraDirector.ShakeAmplitude), d => d.ShakeAmplitude, (d, v) => d.ShakeAmplitude = v);
    }
}
