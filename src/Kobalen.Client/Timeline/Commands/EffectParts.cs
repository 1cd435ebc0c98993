using Kobalen.Engine;

namespace Kobalen.Client.Timeline;

/// <summary>Switches the parts of a spawned effect on or off.</summary>
internal static class EffectParts
{
    /// <summary>Starts or stops (live particles run out) its particle systems, shows or hides its meshes and, when hidden, clears its trails.</summary>
    public static void SetVisible(GameObject effect, bool visible)
    {
        foreach (var particles in effect.GetComponentsInChildren<ParticleSystem>())
        {
            if (visible) particles.Play(false);
            else particles.Stop(false);
        }
        foreach (var mesh in effect.GetComponentsInChildren<MeshRenderer>()) mesh.enabled = visible;
        if (!visible)
            foreach (var trail in effect.GetComponentsInChildren<TrailRenderer>()) trail.Clear();
    }

    /// <summary>Stops the emission of every particle system; live particles run out.</summary>
    public static void StopParticles(GameObject effect)
    {
        foreach (var particles in effect.GetComponentsInChildren<ParticleSystem>()) particles.Stop(false);
    }
}
