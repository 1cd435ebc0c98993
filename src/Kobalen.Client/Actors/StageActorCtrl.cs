using System.Numerics;
using Kobalen.Client.Assets;

namespace Kobalen.Client.Actors;

/// <summary>
/// The component that drives a character model; a pooled object, so a pool's UnSpawn is its release function.
/// This is its hand-out part; the character subsystem extends it with the animation player and audio binding.
/// </summary>
public class StageActorCtrl : PoolCtrl
{
    public int FormationId { get; private set; }

    public int ForceId { get; private set; }

    /// <summary>The position recorded when the actor was handed out.</summary>
    public Vector3 StartPosition { get; private set; }

    /// <summary>Marks the actor handed out and stores its formation and force ids.</summary>
    public virtual void Initialize(int formationId, int forceId)
    {
        Initialize(false);
        FormationId = formationId;
        ForceId = forceId;
        StartPosition = transform.position;
    }
}
