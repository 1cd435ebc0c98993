using Kobalen.Engine;

namespace Kobalen.Client.Timeline;

/// <summary>Names the two materials of a model part that an evolution switches between.</summary>
public class EvolutionMaterial : Behaviour
{
    public Material? Normal;
    public Material? Evolution;
}
