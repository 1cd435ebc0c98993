namespace Kobalen.Engine.EventSystems;

/// <summary>The base of the canvas UI's behaviours: the graphics, controls, layouts and event-system parts.</summary>
public abstract class UIBehaviour : Behaviour
{
    /// <summary>True while the behaviour takes part in the UI: enabled on an object active in the hierarchy.</summary>
    public virtual bool IsActive() => isActiveAndEnabled;
}
