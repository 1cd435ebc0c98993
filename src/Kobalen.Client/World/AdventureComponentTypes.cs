/*
 * Gives the engine's ComponentTypes table a factory and named field accessors for the adventure
 * level's components, taking both type and field keys from nameof.
 */
using Kobalen.Engine;

namespace Kobalen.Client.World;

/// <summary>Registers the adventure level's components that scenes and templates carry, with their authored fields.</summary>
public static class AdventureComponentTypes
{
    /// <summary>
    /// Nothing runs this automatically, so it has to be called before a scene or template naming
    /// these components is loaded.
    /// </summary>
    public static void Register()
    {
        // Because the keys come from nameof, renaming a member also changes the name that authored
        // data must use.
        ComponentTypes.Register(nameof(NodeRange), () => new NodeRange())
            .Field(nameof(NodeRange.m_RangeLength), r => r.m_RangeLength, (r, v) => r.m_RangeLength = v)
            .Field(nameof(NodeRange.m_RangeLengthY), r => r.m_RangeLengthY, (r, v) => r.m_RangeLengthY = v)
            .Field(nameof(NodeRange.m_RangeLengthZ), r => r.m_RangeLengthZ, (r, v) => r.m_RangeLengthZ = v)
            .Field(nameof(NodeRange.m_RangeType), r => r.m_RangeType, (r, v) => r.m_RangeType = v)
            .Field(nameof(NodeRange.m_Color), r => r.m_Color, (r, v) => r.m_Color = v)
            .Field(nameof(NodeRange.m_fForwardAngle), r => r.m_fForwardAngle, (r, v) => r.m_fForwardAngle = v);
        // Registered without fields: it can be created by name but takes no authored values.
        ComponentTypes.Register(nameof(BgTrigger), () => new BgTrigger());
        // The public camera vectors are not registered, so m_CameraAndPlayerOffset starts at its
        // initializer (3.2, -3, 9.5) until ResetCameraPos measures it again.
        ComponentTypes.Register(nameof(AdventureLevelCtrl), () => new AdventureLevelCtrl())
            .Field(nameof(AdventureLevelCtrl.SceneObj), l => l.SceneObj, (l, v) => l.SceneObj = v)
            .Field(nameof(AdventureLevelCtrl.PlayerRoot), l => l.PlayerRoot, (l, v) => l.PlayerRoot = v)
            .Field(nameof(AdventureLevelCtrl.EventRoot), l => l.EventRoot, (l, v) => l.EventRoot = v);
    }
}
