using Kobalen.Engine;

namespace Kobalen.Client.Battle;

/// <summary>The battle's own following camera on the camera node; the camera commands switch it off while they drive the camera.</summary>
public class BattleCamera : Behaviour
{
    /// <summary>What the camera looks at, as last handed over.</summary>
    public Transform? LookTarget { get; private set; }

    /// <summary>Hands the camera to a point or an actor.</summary>
    public void CameraLook(Transform target, bool evolution, bool immediate) => LookTarget = target;
}
