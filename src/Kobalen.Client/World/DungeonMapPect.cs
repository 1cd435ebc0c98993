using Kobalen.Engine;

namespace Kobalen.Client.World;

/// <summary>Marks an area of the map with the percentage the scene gives it; −1 when the scene gives none.</summary>
public sealed class DungeonMapPect : Behaviour
{
    public float m_AreaPect = -1f;

    public float AreaPect => m_AreaPect;
}
