using Kobalen.Client.Common;
using Kobalen.Engine;

namespace Kobalen.Client.Render;

/// <summary>
/// The area director of a walkable scene: frames an area while the player stands in it (an area trigger carrying a
/// configuration of type Area) and shakes the camera briefly on entering one; the animated effects of an area
/// (<see cref="AreaEffectConfigObj"/>) start and stop after their delays as the player enters and leaves it. It sits
/// on the player's object, whose trigger contacts it hears; the follow camera is found in the scene.
/// </summary>
public sealed class FollowCameraDirector : Behaviour, ITriggerHandler
{
    public Transform? Player;
    public float ShakeAmplitude = 0.25f;

    private readonly TimerMgr _kTimers = new();
    private HeadLookCamera? _kCamera;

    /// <summary>The camera shakes started so far.</summary>
    public int Shakes { get; private set; }

    protected override void Start()
    {
        Player ??= transform;
        _kCamera = transform.root.GetComponentInChildren<HeadLookCamera>();
    }

    protected override void Update() => _kTimers.OnUpdate(Time.deltaTime);

    /// <summary>Starts a short sideways shake of the camera that fades out.</summary>
    public void Shake()
    {
        Shakes++;
        _kTimers.AddTimer(new CameraShakeTimer(0f, 0.6f, eShakeType.LeftAndRight, ShakeAmplitude, 6f, -ShakeAmplitude / 0.6f));
    }

    public void OnTriggerEnter(Collider other)
    {
        if (other.GetComponent<AreaEffectConfigObj>() is { m_Configs: { } entered })
            foreach (var config in entered)
                if (config is not null) _kTimers.Wait(config.m_StartDelayTime, config.StartEffect);
        if (_kCamera is null || other.GetComponent<HeadLookCameraConfigObj>() is not { } area) return;
        if (area.m_Config.m_HeadLookCameraType != HeadLookCameraType.Area) return;
        _kCamera.SetTarget(Player, area.m_Config, true);
        Shake();
    }

    public void OnTriggerStay(Collider other)
    {
    }

    public void OnTriggerExit(Collider other)
    {
        if (other.GetComponent<AreaEffectConfigObj>() is { m_Configs: { } left })
            foreach (var config in left)
                if (config is not null) _kTimers.Wait(config.m_StopDelayTime, config.StopEffect);
        if (_kCamera is null || other.GetComponent<HeadLookCameraConfigObj>() is null) return;
        _kCamera.SetTarget(Player, null, false);
    }
}
