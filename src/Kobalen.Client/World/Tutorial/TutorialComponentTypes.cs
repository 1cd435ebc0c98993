/*
 * Gives the component registry a factory for TutorialHelper and a getter and setter for its six
 * template fields, keyed by their C# names.
 */
using Kobalen.Engine;

namespace Kobalen.Client.World.Tutorial;

/// <summary>Registers the tutorial components that panel templates carry, with their authored fields.</summary>
public static class TutorialComponentTypes
{
    /// <summary>
    /// Renaming a field here also changes its registered key. A new helper holds an m_arrowOffset
    /// of 35 by 25 until the setter replaces it.
    /// </summary>
    public static void Register() =>
        ComponentTypes.Register(nameof(TutorialHelper), () => new TutorialHelper())
            .Field(nameof(TutorialHelper.m_transProxy), h => h.m_transProxy, (h, v) => h.m_transProxy = v)
            .Field(nameof(TutorialHelper.m_transBlock), h => h.m_transBlock, (h, v) => h.m_transBlock = v)
            .Field(nameof(TutorialHelper.m_hollowMask), h => h.m_hollowMask, (h, v) => h.m_hollowMask = v)
            .Field(nameof(TutorialHelper.m_forward), h => h.m_forward, (h, v) => h.m_forward = v)
            .Field(nameof(TutorialHelper.m_arrowParent), h => h.m_arrowParent, (h, v) => h.m_arrowParent = v)
            .Field(nameof(TutorialHelper.m_arrowOffset), h => h.m_arrowOffset, (h, v) => h.m_arrowOffset = v);
}
