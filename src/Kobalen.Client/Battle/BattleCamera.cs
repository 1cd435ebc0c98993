using System.Numerics;
using Kobalen.Client.App;
using Kobalen.Client.Common;
using Kobalen.Client.Render;
using Kobalen.Engine;

namespace Kobalen.Client.Battle;

/// <summary>
/// The battle's following camera, on the battle camera node: once given a target (a camera point of the scene or
/// an actor) it eases the game camera each late frame to a point at an offset from the target and turns it to look
/// at the target. It moves the camera only through the camera module. Disabled, it keeps its target and offsets.
/// </summary>
public sealed class BattleCamera : Behaviour
{
    /// <summary>The rotation time constant that stands for an authored 0, which would divide by zero.</summary>
    public const float LeastRotationSmoothing = 0.01f;

    public offset_cfg KobalenDefaultOffset_ = new();
    public offset_cfg KobalenEvolutionOffset_ = new();
    public Vector3 PlayerTargetOffset;
    public float positionSmoothTime = 0.6f;
    public float rotationSmoothing = 8f;
    public Transform? target;
    public Vector3 cameraOffset;
    public Vector3 angleOffset;
    public Vector3 lookOffset;
    public Vector3 velocity;

    private CameraModule? _cameraModule;

    /// <summary>Follows a target with its offsets: the evolution record, the target's own <see cref="CamCfg"/>, or the default record.</summary>
    public void CameraLook(Transform? lookTarget, bool evolution, bool immediate)
    {
        target = lookTarget;
        var config = lookTarget is not null && lookTarget ? lookTarget.GetComponent<CamCfg>() : null;
        angleOffset = Vector3.Zero;
        lookOffset = Vector3.Zero;
        if (evolution) Take(KobalenEvolutionOffset_);
        else if (config is not null)
        {
            cameraOffset = config.offset_config;
            positionSmoothTime = config.vectorSmooth;
            rotationSmoothing = config.rotationSmooth;
        }
        else Take(KobalenDefaultOffset_);
        if (rotationSmoothing == 0f) rotationSmoothing = LeastRotationSmoothing;
        if (immediate) ApplyNow();
    }

    private void Take(offset_cfg record)
    {
        cameraOffset = record.vectorOffset;
        angleOffset = record.rotationOffset;
        positionSmoothTime = record.vectorSmooth;
        rotationSmoothing = record.rotationSmooth;
        lookOffset = PlayerTargetOffset;
    }

    protected override void LateUpdate()
    {
        if (LuaHelper.GetGameManager() is null) return;
        _cameraModule ??= CameraModule.Find();
        if (_cameraModule is not { } module || target is null || !target) return;
        var (look, wanted) = Goal(target);
        var dt = Time.deltaTime;
        module.Pos = Vectors.SmoothDamp(module.Pos, wanted, ref velocity, positionSmoothTime, float.PositiveInfinity, dt);
        var goal = Rotation.LookRotation(look - wanted, Vector3.UnitY);
        module.Rot = Quaternion.Normalize(Quaternion.Lerp(module.Rot, goal, Math.Clamp(dt / rotationSmoothing, 0f, 1f)));
    }

    /// <summary>Puts the camera at the goal pose at once, from zero velocity, and shows it this frame.</summary>
    private void ApplyNow()
    {
        _cameraModule ??= CameraModule.Find();
        if (_cameraModule is not { } module || target is null || !target) return;
        var (look, wanted) = Goal(target);
        module.Pos = wanted;
        module.Rot = Rotation.LookRotation(look - module.Pos, Vector3.UnitY);
        velocity = Vector3.Zero;
        module.OnLateUpdate();
    }

    /// <summary>The look point and the wanted camera position: the look frame turns with the target's local angles.</summary>
    private (Vector3 Look, Vector3 Wanted) Goal(Transform followed)
    {
        var frame = Rotation.Euler(followed.localEulerAngles + angleOffset);
        var look = followed.position + followed.TransformDirection(lookOffset);
        return (look, look - Vector3.Transform(cameraOffset, frame));
    }
}

/// <summary>A camera point's or an actor's own camera offset and smoothing for the battle camera.</summary>
public sealed class CamCfg : Behaviour
{
    public Vector3 offset_config;
    public float vectorSmooth;
    public float rotationSmooth;
}
