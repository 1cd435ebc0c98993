using Kobalen.Engine;

namespace Kobalen.Client.Common;

/// <summary>The component types of the common services that scenes and templates may carry.</summary>
public static class CommonComponentTypes
{
    /// <summary>Registers the types with the engine; calling it again changes nothing.</summary>
    public static void Register()
    {
        ComponentTypes.Register(nameof(DebugLog), () => new DebugLog())
            .Field(nameof(DebugLog.isShowMessageOnScreen), d => d.isShowMessageOnScreen, (d, v) => d.isShowMessageOnScreen = v);
        ComponentTypes.Register(nameof(FriendChatTools), () => new FriendChatTools());
        ComponentTypes.Register(nameof(DelayTimeRemove), () => new DelayTimeRemove());
        ComponentTypes.Register(nameof(Clock), () => new Clock());
        TweenComponentTypes.Register();
        ComponentTypes.Register(nameof(SoundID), () => new SoundID())
            .Field("soundID", s => s.soundID, (s, v) => s.soundID = v);
        ComponentTypes.Register(nameof(PlaySoundID), () => new PlaySoundID())
            .Field("soundID", s => s.soundID, (s, v) => s.soundID = v);
        ComponentTypes.Register(nameof(AudioCtrl), () => new AudioCtrl())
            .Field("Clips", a => a.Clips, (a, v) => a.Clips = v ?? []);
        ComponentTypes.Register(nameof(BezierPoint), () => new BezierPoint())
            .Field("handleStyle", p => p.handleStyle, (p, v) => p.handleStyle = v)
            .Field("direction", p => p.direction, (p, v) => p.direction = v)
            .Field("handle1", p => p.handle1, (p, v) => p.handle1 = v)
            .Field("handle2", p => p.handle2, (p, v) => p.handle2 = v)
            .Field("curve", p => p.curve, (p, v) => p.AttachLoaded(v));
        ComponentTypes.Register(nameof(BezierCurve), () => new BezierCurve())
            .Field("points", c => c.GetPoints(), (c, v) => c.SetLoadedPoints(v))
            .Field("resolution", c => c.resolution, (c, v) => c.resolution = v)
            .Field("close", c => c.close, (c, v) => c.close = v)
            .Field("drawColor", c => c.drawColor, (c, v) => c.drawColor = v)
            .Field("EnableFieldOfViewFlag", c => c.EnableFieldOfViewFlag, (c, v) => c.EnableFieldOfViewFlag = v);
        ComponentTypes.Register(nameof(SplineDrawer), () => new SplineDrawer())
            .Field("p1", d => d.p1, (d, v) => d.p1 = v)
            .Field("p2", d => d.p2, (d, v) => d.p2 = v)
            .Field("pivot", d => d.pivot, (d, v) => d.pivot = v)
            .Field("splinePointCount", d => d.splinePointCount, (d, v) => d.splinePointCount = v);
        ComponentTypes.Register(nameof(AnimationCurveHelper), () => new AnimationCurveHelper())
            .Field("positionCurve", h => h.positionCurve, (h, v) => h.positionCurve = v);
        ComponentTypes.Register(nameof(LanguageText), () => new LanguageText())
            .Field(nameof(LanguageText.ID), t => t.ID, (t, v) => t.ID = v)
            .Field(nameof(LanguageText.Type), t => t.Type, (t, v) => t.Type = v);
        ComponentTypes.Register(nameof(LanguageImage), () => new LanguageImage())
            .Field(nameof(LanguageImage.ImageId), i => i.ImageId, (i, v) => i.ImageId = v)
            .Field(nameof(LanguageImage.CfgType), i => i.CfgType, (i, v) => i.CfgType = v);
        ComponentTypes.Register(nameof(LongPressEventTrigger), () => new LongPressEventTrigger())
            .Field(nameof(LongPressEventTrigger.TimeInterval), t => t.TimeInterval, (t, v) => t.TimeInterval = v)
            .Field(nameof(LongPressEventTrigger.TimeDelay), t => t.TimeDelay, (t, v) => t.TimeDelay = v)
            .Field(nameof(LongPressEventTrigger.IsRepeat), t => t.IsRepeat, (t, v) => t.IsRepeat = v);
        ComponentTypes.Register(nameof(EventPass), () => new EventPass());
        ComponentTypes.Register(nameof(EventForward), () => new EventForward())
            .Field(nameof(EventForward.Target), f => f.Target, (f, v) => f.Target = v);
        ComponentTypes.Register(nameof(PointerTrigger), () => new PointerTrigger());
    }
}
