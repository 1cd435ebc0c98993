using Kobalen.Client.Common;
using Kobalen.Engine;
using Kobalen.Engine.UI;

namespace Kobalen.Client.Render;

/// <summary>
/// Draws an object inside a panel in the panel's sorting layer at an order relative to the panel: either a canvas
/// of its own or every particle system and trail below it. The base layer comes from the nearest panel canvas,
/// the nearest canvas above, or a configured panel id's row of the UI panel table.
/// </summary>
public sealed class SortingLayerController : Behaviour
{
    public const string PanelTableName = "ui/UIPanelConfig";

    public enum LayerSettingType
    {
        Normal = 0,
        Effect = 1,
        InheritNormal = 2,
        InheritEffect = 3,
    }

    /// <summary>A sorting layer name and order.</summary>
    public sealed class LayerUtils
    {
        public string layerName = string.Empty;
        public int layerOrder;
    }

    private static ConfigTable? s_panelTable;

    public LayerSettingType layerSettingType = LayerSettingType.Normal;
    public bool autoSetting = true;
    public int fixedPanelId;
    public int orderOpValue;
    private ParticleSystem[]? _particles;
    private TrailRenderer[]? _trails;

    /// <summary>The UI panel table, once it has been read.</summary>
    public static ConfigTable? PanelTable
    {
        get => s_panelTable;
        set => s_panelTable = value;
    }

    /// <summary>Finds the base layer again and applies it, to the effects below the object as they are now.</summary>
    public void SetLayerSelf()
    {
        _particles = null;
        _trails = null;
        ApplyLayer();
    }

    protected override void Start()
    {
        if (s_panelTable is null) LoadPanelTable();
        if (autoSetting) ApplyLayer();
    }

    private static void LoadPanelTable()
    {
        var bytes = ConfigFiles.Read(PanelTableName);
        if (bytes is { Length: > 0 }) s_panelTable = JsonManager.Parse2Table(bytes);
    }

    private LayerUtils? GetBaseLayer()
    {
        if (fixedPanelId >= 1)
        {
            if (s_panelTable?.UseRow(fixedPanelId) is { } row)
                return new LayerUtils { layerName = row["layer_name"]?.ToString() ?? string.Empty, layerOrder = row.GetInt("layer_order") };
            Debug.LogError(fixedPanelId + "节点未找到！！！");
            return null;
        }
        var canvas = layerSettingType is LayerSettingType.InheritNormal or LayerSettingType.InheritEffect ? CanvasAbove() : PanelCanvas();
        if (canvas is not null) return new LayerUtils { layerName = canvas.sortingLayerName, layerOrder = canvas.sortingOrder };
        Debug.LogError(name + "父节点未获取到Canvas组件！！！");
        return null;
    }

    private Canvas? CanvasAbove()
    {
        for (var at = transform.parent; at is not null; at = at.parent)
            if (at.GetComponent<Canvas>() is { } canvas) return canvas;
        return null;
    }

    // The own canvas of an earlier apply and the root canvas (the one with the scaler) are not panels.
    private Canvas? PanelCanvas()
    {
        foreach (var canvas in GetComponentsInParent<Canvas>(true))
            if (canvas.GetComponent<SortingLayerController>() is null && canvas.GetComponent<CanvasScaler>() is null) return canvas;
        return null;
    }

    private void ApplyLayer()
    {
        if (GetBaseLayer() is not { } layer) return;
        if (layerSettingType is < LayerSettingType.Normal or > LayerSettingType.InheritEffect) return;
        int order = layer.layerOrder + orderOpValue;
        if (layerSettingType is LayerSettingType.Effect or LayerSettingType.InheritEffect)
        {
            _particles ??= GetComponentsInChildren<ParticleSystem>(true);
            foreach (var particles in _particles)
                if (particles.GetComponent<Renderer>() is { } renderer) Sort(renderer, layer.layerName, order);
            _trails ??= GetComponentsInChildren<TrailRenderer>(true);
            foreach (var trail in _trails) Sort(trail, layer.layerName, order);
            return;
        }
        var own = gameObject.GetOrAddComponent<Canvas>();
        if (!own.overrideSorting) own.overrideSorting = true;
        own.sortingLayerName = layer.layerName;
        own.sortingOrder = order;
        gameObject.GetOrAddComponent<GraphicRaycaster>();
    }

    private static void Sort(Renderer renderer, string layerName, int order)
    {
        renderer.sortingLayerName = layerName;
        renderer.sortingOrder = order;
    }
}
