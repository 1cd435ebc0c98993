using System.Numerics;

namespace Kobalen.Engine.EventSystems;

/// <summary>
/// Turns input into UI events: its input module, run in this behaviour's update, raycasts every pointer,
/// sends enter, exit, down, up, click, drag and scroll events to the objects hit, and sends the selected object
/// its per-frame update and submit/cancel keys. The first enabled event system is <see cref="current"/> and
/// the only one that runs.
/// </summary>
public sealed class EventSystem : UIBehaviour
{
    static EventSystem() => StaticRegistries.Register(ClearAll);

    private static readonly List<EventSystem> s_systems = new();
    private static readonly RaycastComparer s_comparer = new();

    private GameObject? _selected;
    private BaseEventData? _dummyData;

    /// <summary>The running event system, or null.</summary>
    public static EventSystem? current
    {
        get => s_systems.Count > 0 ? s_systems[0] : null;
        set
        {
            if (value is null) return;
            s_systems.Remove(value);
            s_systems.Insert(0, value);
        }
    }

    /// <summary>Pixels a pointer must move from its press before a drag begins.</summary>
    public int pixelDragThreshold { get; set; } = 10;

    /// <summary>Whether submit and cancel keys go to the selected object.</summary>
    public bool sendNavigationEvents { get; set; } = true;

    /// <summary>Selected when the event system starts.</summary>
    public GameObject? firstSelectedGameObject { get; set; }

    public GameObject? currentSelectedGameObject => _selected is not null && _selected ? _selected : null;

    /// <summary>True during a selection change (a select handler that selects again is refused).</summary>
    public bool alreadySelecting { get; private set; }

    public BaseInputModule? currentInputModule => GetComponent<BaseInputModule>() is { isActiveAndEnabled: true } m ? m : null;

    /// <summary>Deselects the current object and selects another (or none), sending deselect and select events.</summary>
    public void SetSelectedGameObject(GameObject? selected, BaseEventData? pointer = null)
    {
        if (alreadySelecting)
        {
            Debug.LogError("Attempting to select " + selected?.name + " while already selecting an object.");
            return;
        }
        if (selected is not null && !selected) selected = null;
        if (ReferenceEquals(selected, currentSelectedGameObject)) return;
        alreadySelecting = true;
        try
        {
            var data = pointer ?? (_dummyData ??= new BaseEventData(this));
            var previous = currentSelectedGameObject;
            _selected = selected;
            ExecuteEvents.Execute(previous, data, ExecuteEvents.deselectHandler);
            ExecuteEvents.Execute(selected, data, ExecuteEvents.selectHandler);
        }
        finally
        {
            alreadySelecting = false;
        }
    }

    /// <summary>Every UI object under the event's position, front to back.</summary>
    public void RaycastAll(PointerEventData eventData, List<RaycastResult> raycastResults)
    {
        raycastResults.Clear();
        var raycasters = BaseRaycaster.Enabled;
        for (int i = 0; i < raycasters.Count; i++)
        {
            var raycaster = raycasters[i];
            if (!raycaster.isActiveAndEnabled) continue;
            try { raycaster.Raycast(eventData, raycastResults); }
            catch (Exception e) { Debug.LogException(e); }
        }
        raycastResults.Sort(s_comparer);
    }

    /// <summary>
    /// Whether a pointer is over a UI object. -1 (the default) is the mouse, which is pointer 0 on the desktop.
    /// </summary>
    public bool IsPointerOverGameObject(int pointerId = -1) => currentInputModule?.IsPointerOverGameObject(pointerId) ?? false;

    protected override void OnEnable() => s_systems.Add(this);

    protected override void OnDisable() => s_systems.Remove(this);

    protected override void Start()
    {
        if (firstSelectedGameObject is not null && firstSelectedGameObject) SetSelectedGameObject(firstSelectedGameObject);
    }

    protected internal override void Update()
    {
        if (!ReferenceEquals(current, this)) return;
        var module = currentInputModule;
        if (module is null) return;
        module.Process();
    }

    internal static void ClearAll() => s_systems.Clear();

    /// <summary>Front to back: higher canvas priority, sorting layer and order, then later drawing, then nearer, then first found.</summary>
    private sealed class RaycastComparer : IComparer<RaycastResult>
    {
        public int Compare(RaycastResult a, RaycastResult b)
        {
            if (!ReferenceEquals(a.module, b.module) && a.module is not null && b.module is not null)
            {
                var ca = a.module.eventCamera;
                var cb = b.module.eventCamera;
                if (ca is not null && cb is not null && ca.depth != cb.depth) return cb.depth.CompareTo(ca.depth);
                if (a.module.sortOrderPriority != b.module.sortOrderPriority) return b.module.sortOrderPriority.CompareTo(a.module.sortOrderPriority);
                if (a.module.renderOrderPriority != b.module.renderOrderPriority) return b.module.renderOrderPriority.CompareTo(a.module.renderOrderPriority);
            }
            if (a.sortingLayer != b.sortingLayer) return b.sortingLayer.CompareTo(a.sortingLayer);
            if (a.sortingOrder != b.sortingOrder) return b.sortingOrder.CompareTo(a.sortingOrder);
            if (a.depth != b.depth && a.depth != -1 && b.depth != -1) return b.depth.CompareTo(a.depth);
            if (a.distance != b.distance) return a.distance.CompareTo(b.distance);
            return a.index.CompareTo(b.index);
        }
    }
}
