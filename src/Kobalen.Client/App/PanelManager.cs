using System.Numerics;
using Kobalen.Client.Assets;
using Kobalen.Client.Common;
using Kobalen.Client.UI;
using Kobalen.Engine;
using Kobalen.Engine.UI;
using Kobalen.Lua;

namespace Kobalen.Client.App;

/// <summary>
/// Opens UI panels from their templates under the UI root, adapts them to very wide screens, gives each a script
/// behaviour and keeps the open panels by template path, so that a path is open at most once. All state is static;
/// the component exists to be found and registered like the other managers. Main thread only.
/// </summary>
public sealed class PanelManager : Behaviour
{
    static PanelManager() => StaticRegistries.Register(Clear);

    public const string ObjectName = "_PanelManager";
    public const string ExistsError = "{0} panel has existed that can NOT create again";
    public const string InvalidPrefabError = "PanelManager::LoadPrefab::InvalidPrefab, path={0}, local={1}";

    /// <summary>Screens wider than this ratio of width to height are adapted.</summary>
    public const float WideAspect = 2.0f;

    /// <summary>The panel height the layouts are made for, and the width a panel keeps on a wide screen.</summary>
    public const float ReferenceHeight = 750f;
    public const float PanelWidth = 1500f;

    /// <summary>
    /// Sorting orders between a panel and the next one opened above it: room for the effects and nested canvases
    /// that a panel sorts relative to its own order.
    /// </summary>
    public const int PanelOrderStep = 10;

    private static PanelManager? s_instance;
    private static Transform? s_panelParent;
    private static readonly Dictionary<string, GameObject> s_panelsByPath = new(StringComparer.Ordinal);
    private static readonly Dictionary<GameObject, string> s_pathsByPanel = new(ReferenceEqualityComparer.Instance);

    /// <summary>The manager, attached on first use to <paramref name="go"/> or to a new kept object "_PanelManager".</summary>
    public static PanelManager GetInst(GameObject? go = null)
    {
        if (!s_instance) s_instance = MyComponentCtrl.Attach<PanelManager>(ObjectName, false, go, true, keep: true);
        if (GetPanelParent() is null) DebugLog.LogErrorFormat("PanelManager Error: Parent = null");
        return s_instance!;
    }

    /// <summary>The camera that renders the UI, from the UI root (built on first use).</summary>
    public static Camera? UICamera => ScreenUI.Camera();

    /// <summary>The open panels by template path (dead entries included until they are next asked for).</summary>
    public static IReadOnlyDictionary<string, GameObject> OpenPanels => s_panelsByPath;

    /// <summary>Opens the panel of <paramref name="path"/> and calls back with it; a local template loads at once.</summary>
    public static void CreatePanel(string path, Action<GameObject>? callback, bool local)
    {
        LoadPanelTemplate(path, template => InstantiatePanel(template, path, callback), local);
    }

    /// <summary>The scripts' form: opens the panel and calls <paramref name="func"/>(table, panel).</summary>
    public static void CreatePanel(string path, LuaFunction? func, LuaTable? table)
    {
        LoadPanelTemplate(path, template => InstantiatePanelForScript(template, path, func, table), false);
    }

    public static void ClosePanelUI(GameObject? panel) => ClosePanelUI(panel, false);

    /// <summary>Closes the panel; a registered one is forgotten and, unless <paramref name="keepResource"/>, its template released.</summary>
    public static void ClosePanelUI(GameObject? panel, bool keepResource)
    {
        if (panel is null) return;
        if (s_pathsByPanel.Remove(panel, out var path))
        {
            s_panelsByPath.Remove(path);
            if (!keepResource) ResourceManager.ReleaseResource(path);
        }
        Destroy(panel);
    }

    /// <summary>Destroys every open panel and forgets them; no template is released.</summary>
    public static void Clear()
    {
        foreach (var panel in s_panelsByPath.Values)
            if (panel) Destroy(panel);
        s_panelsByPath.Clear();
        s_pathsByPanel.Clear();
    }

    private static Transform? GetPanelParent()
    {
        if (s_panelParent) return s_panelParent;
        UIManager.GetInst();
        s_panelParent = GameObject.FindWithTag(UIManager.GUIRootTag)?.transform;
        return s_panelParent;
    }

    private static void LoadPanelTemplate(string path, Action<GameObject?> done, bool local)
    {
        if (!local)
        {
            ResourceManager.LoadPrefabAsync(path, done);
            return;
        }
        var template = ResourceManager.LoadFromLocalRes<GameObject>(path);
        if (template is null)
        {
            Debug.LogError(string.Format(InvalidPrefabError, path, "True"));
            return;
        }
        done(template);
    }

    private static void InstantiatePanel(GameObject? template, string path, Action<GameObject>? callback)
    {
        if (template is null) return;
        if (s_panelsByPath.TryGetValue(path, out var open))
        {
            if (open)
            {
                Debug.LogError(string.Format(ExistsError, template.name));
                return;
            }
            // Destroyed by other means than ClosePanelUI: the path is free again.
            s_panelsByPath.Remove(path);
            s_pathsByPanel.Remove(open);
        }
        var panel = Instantiate(template);
        panel.SetActive(true);
        s_panelsByPath[path] = panel;
        s_pathsByPanel[panel] = path;
        panel.name = ShortName(path);
        panel.layer = LayerMask.NameToLayer("UI");
        panel.transform.SetParent(GetPanelParent(), false);
        panel.transform.localScale = Vector3.One;
        panel.transform.localPosition = Vector3.Zero;
        SortAboveOpenPanels(panel);
        if (panel.transform is RectTransform rect)
        {
            rect.sizeDelta = Vector2.Zero;
            AdaptToWideScreen(panel, rect, Screen.width, Screen.height);
        }
        if (panel.GetComponent<LuaBehaviour>() is null) panel.AddComponent<LuaBehaviour>();
        callback?.Invoke(panel);
    }

    /// <summary>
    /// Every panel sorts on its own canvas, above the panels open before it (at least at its template's own order),
    /// and takes its own pointer hits, so that a panel or box opened later is drawn and hit above the others.
    /// </summary>
    private static void SortAboveOpenPanels(GameObject panel)
    {
        var top = int.MinValue;
        foreach (var open in s_panelsByPath.Values)
            if (open && !ReferenceEquals(open, panel) && open.GetComponent<Canvas>() is { overrideSorting: true } other)
                top = Math.Max(top, other.sortingOrder);
        var canvas = panel.GetOrAddComponent<Canvas>();
        canvas.overrideSorting = true;
        if (top != int.MinValue) canvas.sortingOrder = Math.Max(canvas.sortingOrder, top + PanelOrderStep);
        panel.GetOrAddComponent<GraphicRaycaster>();
    }

    private static void InstantiatePanelForScript(GameObject? template, string path, LuaFunction? func, LuaTable? table) =>
        InstantiatePanel(template, path, panel => func?.Call(table, panel));

    /// <summary>The text after the last "/", without the bundle extension.</summary>
    public static string ShortName(string path) => path[(path.LastIndexOf('/') + 1)..].Replace(AssetBundleModule.ABExtension, string.Empty);

    /// <summary>
    /// On a screen wider than 2:1 the panel keeps the reference width, centred: it is placed the inset from its
    /// parent's left edge, and elements marked with <see cref="AutoAdjustAllScreen"/> follow the screen's edges.
    /// </summary>
    public static void AdaptToWideScreen(GameObject panel, RectTransform rect, int width, int height)
    {
        if ((float)width / height <= WideAspect) return;
        float inset = (width - 2 * height) * 0.5f * ReferenceHeight / height;
        rect.SetInsetAndSizeFromParentEdge(RectTransform.Edge.Left, inset, PanelWidth);
        foreach (var adjust in panel.GetComponentsInChildren<AutoAdjustAllScreen>(true))
        {
            if (adjust.transform is not RectTransform element) continue;
            var shift = new Vector2(inset, 0);
            switch (adjust.Align)
            {
                case AllScreenAlignment.LEFT:
                    element.offsetMin -= shift;
                    element.offsetMax -= shift;
                    break;
                case AllScreenAlignment.RIGHT:
                    element.offsetMin += shift;
                    element.offsetMax += shift;
                    break;
                case AllScreenAlignment.LEFT_AND_RIGHT:
                    element.offsetMin -= shift;
                    element.offsetMax += shift;
                    break;
            }
        }
    }
}
