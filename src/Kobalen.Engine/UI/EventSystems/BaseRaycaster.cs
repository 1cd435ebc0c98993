namespace Kobalen.Engine.EventSystems;

/// <summary>Finds the objects under a screen point for the event system; every enabled raycaster takes part.</summary>
public abstract class BaseRaycaster : UIBehaviour
{
    static BaseRaycaster() => StaticRegistries.Register(() => s_enabled.Clear());

    private static readonly List<BaseRaycaster> s_enabled = new();

    internal static List<BaseRaycaster> Enabled => s_enabled;

    /// <summary>Adds the hits under the event's position to results (unsorted; the event system sorts).</summary>
    public abstract void Raycast(PointerEventData eventData, List<RaycastResult> resultAppendList);

    /// <summary>The camera the hits are seen through; none for screen overlays.</summary>
    public abstract Camera? eventCamera { get; }

    /// <summary>Hits of raycasters with a higher priority come first.</summary>
    public virtual int sortOrderPriority => int.MinValue;

    public virtual int renderOrderPriority => int.MinValue;

    protected override void OnEnable() => s_enabled.Add(this);

    protected override void OnDisable() => s_enabled.Remove(this);
}
