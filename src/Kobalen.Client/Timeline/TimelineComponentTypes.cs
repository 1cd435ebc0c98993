/*
 * Fills the engine's component registry with what it needs to build timeline players, their
 * commands and a few screen components by name: a factory for each type, plus a getter and setter
 * for each field under a text key. The runtime calls Register once when the assembly loads, and
 * Register hands the work to one helper per group of types. Timeline commands go through the
 * generic Command helper, which adds the shared Start and End before the command's own fields are
 * chained on. Nothing is kept here, so a new command only needs an entry in the fitting group.
 */
using System.Runtime.CompilerServices;
using Kobalen.Engine;

namespace Kobalen.Client.Timeline;

/// <summary>Registers the timeline, dialogue and scene-switching components and the fields templates may set, when the client is loaded.</summary>
internal static class TimelineComponentTypes
{
#pragma warning disable CA2255
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register()
    {
        // The field key is a literal here, so renaming the C# member leaves the key as it is,
        // while the type key comes from nameof and follows a rename of the class.
        // UI_FadeInOut_Manager looks for this component on its panel, and logs an error and runs
        // no fade when it is absent.
        ComponentTypes.Register<UI_FadeInOut_Update>(nameof(UI_FadeInOut_Update), () => new UI_FadeInOut_Update())
            .Field("m_Image_Black", f => f.m_Image_Black, (f, v) => f.m_Image_Black = v);
        RegisterPlayer();
        RegisterMovement();
        RegisterLooks();
        RegisterEffects();
        RegisterHides();
        RegisterCameras();
        ComponentTypes.Register<UI_MaskScreenSwitch_Update>(nameof(UI_MaskScreenSwitch_Update), () => new UI_MaskScreenSwitch_Update())
            .Field("m_ImageMask", m => m.m_ImageMask, (m, v) => m.m_ImageMask = v);
        // Both field keys are literals, written exactly as the members are spelled, including the
        // lower-case speed.
        ComponentTypes.Register<DramaWordPlay>(nameof(DramaWordPlay), () => new DramaWordPlay())
            .Field("speed", d => d.speed, (d, v) => d.speed = v)
            .Field("CallFinishedTime", d => d.CallFinishedTime, (d, v) => d.CallFinishedTime = v);
    }

    /// <summary>
    /// The keys below come from nameof, so renaming a member of the player also changes the name a
    /// template must use for it. Run-time state such as OwnerActor, TargetActor and
    /// CompleteCallFunc is left out, because it belongs to one play and not to the template.
    /// </summary>
    private static void RegisterPlayer()
    {
        // Length, LoopStart and LoopEnd are frames, 30 to a second, whereas the commands' Start
        // and End are seconds. LoopEnd must lie below Length for a loop to happen: with Length 30
        // and LoopEnd 30, the tick of frame 30 stops the play first; with LoopStart 10 and LoopEnd
        // 20, frame 20 is followed by frame 10. A null TimeLines becomes a new empty list because
        // the player walks it without a null check.
        ComponentTypes.Register(nameof(StageCmdTimeLineCtrl), () => new StageCmdTimeLineCtrl())
            .Field(nameof(StageCmdTimeLineCtrl.Length), t => t.Length, (t, v) => t.Length = v)
            .Field(nameof(StageCmdTimeLineCtrl.IsCanPause), t => t.IsCanPause, (t, v) => t.IsCanPause = v)
            .Field(nameof(StageCmdTimeLineCtrl.IsLoop), t => t.IsLoop, (t, v) => t.IsLoop = v)
            .Field(nameof(StageCmdTimeLineCtrl.LoopStart), t => t.LoopStart, (t, v) => t.LoopStart = v)
            .Field(nameof(StageCmdTimeLineCtrl.LoopEnd), t => t.LoopEnd, (t, v) => t.LoopEnd = v)
            .Field(nameof(StageCmdTimeLineCtrl.CtrlBgmVolume), t => t.CtrlBgmVolume, (t, v) => t.CtrlBgmVolume = v)
            .Field(nameof(StageCmdTimeLineCtrl.TimeLines), t => t.TimeLines, (t, v) => t.TimeLines = v ?? new());
    }

    /// <summary>
    /// Each command here also gets Start and End from Command. The player turns them into frames
    /// and treats End as exclusive: 0.5 to 1 plays from frame 15 and stops at frame 30. A range
    /// that rounds to a single frame never plays, for instance 0.5 to 0.51, where both ends give
    /// 15.
    /// </summary>
    private static void RegisterMovement()
    {
        Command(() => new StageCmdMove())
            .Field(nameof(StageCmdMove.PosType), c => c.PosType, (c, v) => c.PosType = v)
            .Field(nameof(StageCmdMove.OffsetPos), c => c.OffsetPos, (c, v) => c.OffsetPos = v)
            .Field(nameof(StageCmdMove.Acceleration), c => c.Acceleration, (c, v) => c.Acceleration = v);
        // Unlike StageCmdMove, this takes no PosType or OffsetPos from a template, only an
        // Acceleration.
        Command(() => new StageCmdReturn())
            .Field(nameof(StageCmdReturn.Acceleration), c => c.Acceleration, (c, v) => c.Acceleration = v);
        Command(() => new StageCmdRotate())
            .Field(nameof(StageCmdRotate.RotateSpeed), c => c.RotateSpeed, (c, v) => c.RotateSpeed = v)
            .Field(nameof(StageCmdRotate.Acceleration), c => c.Acceleration, (c, v) => c.Acceleration = v);
        Command(() => new StageCmdTurnTo())
            .Field(nameof(StageCmdTurnTo.FirstTime), c => c.FirstTime, (c, v) => c.FirstTime = v)
            .Field(nameof(StageCmdTurnTo.ThirdTime), c => c.ThirdTime, (c, v) => c.ThirdTime = v);
    }

    private static void RegisterLooks()
    {
        // Setters pass a template's value on unchanged, null included, unless a fallback is
        // written in the lambda.
        Command(() => new StageCmdAnimation())
            .Field(nameof(StageCmdAnimation.m_Anim), c => c.m_Anim, (c, v) => c.m_Anim = v)
            .Field(nameof(StageCmdAnimation.FadeToNone), c => c.FadeToNone, (c, v) => c.FadeToNone = v)
            .Field(nameof(StageCmdAnimation.PlayForTarget), c => c.PlayForTarget, (c, v) => c.PlayForTarget = v);
        Command(() => new StageCmdPauseAnimation())
            .Field(nameof(StageCmdPauseAnimation.m_Anim), c => c.m_Anim, (c, v) => c.m_Anim = v);
        // This IsLoop belongs to the audio command alone and is separate from the player's IsLoop,
        // which repeats a range of frames.
        Command(() => new StageCmdAudio())
            .Field(nameof(StageCmdAudio.PosType), c => c.PosType, (c, v) => c.PosType = v)
            .Field(nameof(StageCmdAudio.Audio), c => c.Audio, (c, v) => c.Audio = v)
            .Field(nameof(StageCmdAudio.Voice), c => c.Voice, (c, v) => c.Voice = v)
            .Field(nameof(StageCmdAudio.RandomVoice), c => c.RandomVoice, (c, v) => c.RandomVoice = v)
            .Field(nameof(StageCmdAudio.IsLoop), c => c.IsLoop, (c, v) => c.IsLoop = v)
            .Field(nameof(StageCmdAudio.TimeScaleState), c => c.TimeScaleState, (c, v) => c.TimeScaleState = v);
        Command(() => new StageCmdTimeScale())
            .Field(nameof(StageCmdTimeScale.TimeScaleRate), c => c.TimeScaleRate, (c, v) => c.TimeScaleRate = v)
            .Field(nameof(StageCmdTimeScale.FirstTime), c => c.FirstTime, (c, v) => c.FirstTime = v)
            .Field(nameof(StageCmdTimeScale.ThirdTime), c => c.ThirdTime, (c, v) => c.ThirdTime = v);
        // A null ShaderProperty is stored as an empty string, so code reading it after a template
        // has set it doesn't meet null.
        Command(() => new StageCmdEvolutionMaterial())
            .Field(nameof(StageCmdEvolutionMaterial.m_eTarget), c => c.m_eTarget, (c, v) => c.m_eTarget = v)
            .Field(nameof(StageCmdEvolutionMaterial.ShaderProperty), c => c.ShaderProperty, (c, v) => c.ShaderProperty = v ?? string.Empty)
            .Field(nameof(StageCmdEvolutionMaterial.StartValue), c => c.StartValue, (c, v) => c.StartValue = v)
            .Field(nameof(StageCmdEvolutionMaterial.EndValue), c => c.EndValue, (c, v) => c.EndValue = v)
            .Field(nameof(StageCmdEvolutionMaterial.FirstTime), c => c.FirstTime, (c, v) => c.FirstTime = v)
            .Field(nameof(StageCmdEvolutionMaterial.ThirdTime), c => c.ThirdTime, (c, v) => c.ThirdTime = v);
        // Registered directly instead of through Command, so it has no Start or End and is not an
        // entry the player can tick. It sits here so that its values can be built from a template
        // too.
        ComponentTypes.Register(nameof(EvolutionMaterial), () => new EvolutionMaterial())
            .Field(nameof(EvolutionMaterial.Normal), e => e.Normal, (e, v) => e.Normal = v)
            .Field(nameof(EvolutionMaterial.Evolution), e => e.Evolution, (e, v) => e.Evolution = v);
    }

    /// <summary>
    /// The Prefab keys in this group are registered separately on each command, since Command
    /// supplies only Start and End. A new effect command must list its own.
    /// </summary>
    private static void RegisterEffects()
    {
        Command(() => new StageCmdTrack())
            .Field(nameof(StageCmdTrack.Mode), c => c.Mode, (c, v) => c.Mode = v)
            .Field(nameof(StageCmdTrack.Prefab), c => c.Prefab, (c, v) => c.Prefab = v)
            .Field(nameof(StageCmdTrack.SelfNode), c => c.SelfNode, (c, v) => c.SelfNode = v)
            .Field(nameof(StageCmdTrack.TargetNode), c => c.TargetNode, (c, v) => c.TargetNode = v)
            .Field(nameof(StageCmdTrack.DelayReleaseTime), c => c.DelayReleaseTime, (c, v) => c.DelayReleaseTime = v)
            .Field(nameof(StageCmdTrack.Acceleration), c => c.Acceleration, (c, v) => c.Acceleration = v);
        Command(() => new StageCmdEffectOnPos())
            .Field(nameof(StageCmdEffectOnPos.Prefab), c => c.Prefab, (c, v) => c.Prefab = v)
            .Field(nameof(StageCmdEffectOnPos.PosType), c => c.PosType, (c, v) => c.PosType = v)
            .Field(nameof(StageCmdEffectOnPos.DelayReleaseTime), c => c.DelayReleaseTime, (c, v) => c.DelayReleaseTime = v)
            .Field(nameof(StageCmdEffectOnPos.IsScale), c => c.IsScale, (c, v) => c.IsScale = v);
        Command(() => new StageCmdEffectOnNode())
            .Field(nameof(StageCmdEffectOnNode.Prefab), c => c.Prefab, (c, v) => c.Prefab = v)
            .Field(nameof(StageCmdEffectOnNode.EffectTarget), c => c.EffectTarget, (c, v) => c.EffectTarget = v)
            .Field(nameof(StageCmdEffectOnNode.EffectNode), c => c.EffectNode, (c, v) => c.EffectNode = v)
            .Field(nameof(StageCmdEffectOnNode.IsFollow), c => c.IsFollow, (c, v) => c.IsFollow = v)
            .Field(nameof(StageCmdEffectOnNode.IsResetRot), c => c.IsResetRot, (c, v) => c.IsResetRot = v)
            .Field(nameof(StageCmdEffectOnNode.DelayReleaseTime), c => c.DelayReleaseTime, (c, v) => c.DelayReleaseTime = v);
        // Prefab is the only setting beyond Start and End; a template can't give this command a
        // node, a position or a release delay.
        Command(() => new StageCmdUIEffect())
            .Field(nameof(StageCmdUIEffect.Prefab), c => c.Prefab, (c, v) => c.Prefab = v);
    }

    private static void RegisterHides()
    {
        Command(() => new StageCmdHideKobalens())
            .Field(nameof(StageCmdHideKobalens.HideType), c => c.HideType, (c, v) => c.HideType = v);
        Command(() => new StageCmdHideScene())
            .Field(nameof(StageCmdHideScene.FadeTime), c => c.FadeTime, (c, v) => c.FadeTime = v);
    }

    /// <summary>
    /// The timing keys differ within this group, so check the command before copying a template
    /// entry from one to another.
    /// </summary>
    private static void RegisterCameras()
    {
        Command(() => new StageCmdCameraAnim())
            .Field(nameof(StageCmdCameraAnim.StartPos), c => c.StartPos, (c, v) => c.StartPos = v)
            .Field(nameof(StageCmdCameraAnim.m_kAnimClip), c => c.m_kAnimClip, (c, v) => c.m_kAnimClip = v)
            .Field(nameof(StageCmdCameraAnim.MirrorCamera), c => c.MirrorCamera, (c, v) => c.MirrorCamera = v)
            .Field(nameof(StageCmdCameraAnim.FirstTime), c => c.FirstTime, (c, v) => c.FirstTime = v)
            .Field(nameof(StageCmdCameraAnim.ThirdTime), c => c.ThirdTime, (c, v) => c.ThirdTime = v);
        Command(() => new StageCmdCameraFocus())
            .Field(nameof(StageCmdCameraFocus.FirstTime), c => c.FirstTime, (c, v) => c.FirstTime = v)
            .Field(nameof(StageCmdCameraFocus.ThirdTime), c => c.ThirdTime, (c, v) => c.ThirdTime = v)
            .Field(nameof(StageCmdCameraFocus.TargetPos), c => c.TargetPos, (c, v) => c.TargetPos = v);
        // Nothing is chained on because Start and End are all a template can set here. The
        // returned builder is dropped, and the entry is still needed for the type to be created by
        // name.
        Command(() => new StageCmdCameraFollow());
        Command(() => new StageCmdCameraNearFar())
            .Field(nameof(StageCmdCameraNearFar.OffsetY), c => c.OffsetY, (c, v) => c.OffsetY = v)
            .Field(nameof(StageCmdCameraNearFar.FirstTime), c => c.FirstTime, (c, v) => c.FirstTime = v)
            .Field(nameof(StageCmdCameraNearFar.ThirdTime), c => c.ThirdTime, (c, v) => c.ThirdTime = v)
            .Field(nameof(StageCmdCameraNearFar.Distance), c => c.Distance, (c, v) => c.Distance = v);
        Command(() => new StageCmdCameraRotate())
            .Field(nameof(StageCmdCameraRotate.RotateType), c => c.RotateType, (c, v) => c.RotateType = v)
            .Field(nameof(StageCmdCameraRotate.FirstTime), c => c.FirstTime, (c, v) => c.FirstTime = v)
            .Field(nameof(StageCmdCameraRotate.ThirdTime), c => c.ThirdTime, (c, v) => c.ThirdTime = v)
            .Field(nameof(StageCmdCameraRotate.m_kRotate), c => c.m_kRotate, (c, v) => c.m_kRotate = v)
            .Field(nameof(StageCmdCameraRotate.m_eRotationAxis), c => c.m_eRotationAxis, (c, v) => c.m_eRotationAxis = v)
            .Field(nameof(StageCmdCameraRotate.m_eEffectNode), c => c.m_eEffectNode, (c, v) => c.m_eEffectNode = v);
        // The timing keys here are FirstMotionDuration and LastMotionDuration, not the FirstTime
        // and ThirdTime of the neighbouring camera commands.
        Command(() => new StageCmdCameraScale())
            .Field(nameof(StageCmdCameraScale.Fov), c => c.Fov, (c, v) => c.Fov = v)
            .Field(nameof(StageCmdCameraScale.FirstMotionDuration), c => c.FirstMotionDuration, (c, v) => c.FirstMotionDuration = v)
            .Field(nameof(StageCmdCameraScale.LastMotionDuration), c => c.LastMotionDuration, (c, v) => c.LastMotionDuration = v);
        // There is no FirstTime or ThirdTime for this command; a template sets its timing through
        // Start and End.
        Command(() => new StageCmdCameraShake())
            .Field(nameof(StageCmdCameraShake.ShakeType), c => c.ShakeType, (c, v) => c.ShakeType = v)
            .Field(nameof(StageCmdCameraShake.Amplitude), c => c.Amplitude, (c, v) => c.Amplitude = v)
            .Field(nameof(StageCmdCameraShake.Frequency), c => c.Frequency, (c, v) => c.Frequency = v)
            .Field(nameof(StageCmdCameraShake.Acceleration), c => c.Acceleration, (c, v) => c.Acceleration = v);
    }

    /// <summary>Registers a command type under its class name with the start and end every command is authored with.</summary>
    private static ComponentTypeBuilder<T> Command<T>(Func<T> create) where T : StageCmdBase =>
        ComponentTypes.Register(typeof(T).Name, create)
            .Field(nameof(StageCmdBase.Start), c => c.Start, (c, v) => c.Start = v)
            .Field(nameof(StageCmdBase.End), c => c.End, (c, v) => c.End = v);
}
