using System.Numerics;
using Kobalen.Engine;
using Kobalen.Engine.UI;

namespace Kobalen.Client.UI;

/// <summary>
/// Panels made from the templates of the built-in resources, placed under the object tagged "GUIRoot".
/// Used until the application shell installs its panel manager; downloadable panels are read from the
/// built-in resources too, so every request completes before it returns.
/// </summary>
public sealed class BuiltinPanelHost : IUIPanelHost
{
    public const string ExistsMessage = "{0} panel has existed that can NOT create again";

    private readonly Dictionary<string, GameObject> _panels = new(StringComparer.Ordinal);

    public void CreatePanel(string name, Action<GameObject> callback, bool local)
    {
        if (_panels.TryGetValue(name, out var open) && open)
        {
            Debug.LogError(string.Format(ExistsMessage, name));
            return;
        }
        var template = Resources.Load<GameObject>(name);
        if (template is null)
        {
            Debug.LogError($"CreatePanel: no panel template at {name} (local {local})");
            return;
        }
        var panel = EngineObject.Instantiate(template);
        panel.SetActive(true);
        var root = GameObject.FindWithTag(UIManager.GUIRootTag);
        if (root is not null) panel.transform.SetParent(root.transform, false);
        panel.transform.localScale = Vector3.One;
        panel.transform.localPosition = Vector3.Zero;
        if (panel.transform is RectTransform rect) rect.sizeDelta = Vector2.Zero;
        panel.layer = UIManager.UILayer;
        panel.name = ShortName(name);
        _panels[name] = panel;
        callback(panel);
    }

    public void ClosePanelUI(GameObject? panel, bool keepResource = false)
    {
        if (panel is null) return;
        foreach (var (name, open) in _panels)
        {
            if (!ReferenceEquals(open, panel)) continue;
            _panels.Remove(name);
            break;
        }
        EngineObject.Destroy(panel);
    }

    /// <summary>Calls <paramref name="action"/> with the object when its button is clicked; nothing without a button.</summary>
    public void AddClick(GameObject obj, Action<GameObject> action)
    {
        if (obj.GetComponent<Button>() is { } button) button.onClick.AddListener(() => action(obj));
        else Debug.LogError("AddClick: " + obj.name + " has no Button");
    }

    /// <summary>The last segment of a template path: "UITemplate/UI_MessageBox_Local" gives "UI_MessageBox_Local".</summary>
    public static string ShortName(string name)
    {
        int slash = name.LastIndexOf('/');
        return slash < 0 ? name : name[(slash + 1)..];
    }
}
