using System.Text;
using Kobalen.Engine;

namespace Kobalen.Client.UI;

/// <summary>
/// The static UI toolbox: sprites from the UI configuration tables onto images (only the latest request per
/// image is applied), grey images and buttons, lookups of children and components by path, sizes and colours,
/// switching the whole UI off.
/// </summary>
public sealed partial class UITools : Behaviour
{
    public const string UsedSpritesFileName = "usedSprites.html";

    /// <summary>Sprite names for the used-sprite report.</summary>
    private static readonly List<string> s_usedSprites = new();

    /// <summary>Set while a passed-on click is being delivered to the objects below (see <see cref="Common.EventPass"/>).</summary>
    public static bool IsPassedEvent { get => Common.EventPass.IsPassedEvent; set => Common.EventPass.IsPassedEvent = value; }

    /// <summary>With no parent, the active object of that name or path anywhere; else the child at the path below the parent.</summary>
    public static GameObject? GetObjByFindChild(Transform? parent, string path) =>
        parent is null ? GameObject.Find(path) : parent.Find(path)?.gameObject;

    /// <summary>As <see cref="GetObjByFindChild(Transform?, string)"/>, then sets the found object's active state.</summary>
    public static GameObject? GetObjByFindChild(Transform? parent, string path, bool active)
    {
        var obj = GetObjByFindChild(parent, path);
        obj?.SetActive(active);
        return obj;
    }

    /// <summary>
    /// The component of a registered component type name on the object found at the path. Only types registered
    /// with the engine's component registry can be named, so a script cannot reach arbitrary classes.
    /// </summary>
    public static Component? GetComponentByFindChild(Transform? parent, string path, string typeName)
    {
        var obj = GetObjByFindChild(parent, path);
        if (obj is null) return null;
        var type = ComponentTypes.Find(typeName);
        if (type is null)
        {
            Debug.LogError("GetComponentByFindChild: no component type named " + typeName);
            return null;
        }
        return obj.GetComponent(type.Type);
    }

    /// <summary>The first component of the type on the object or its active descendants; none for an absent object.</summary>
    public static Component? GetComponentInChildren(GameObject? obj, Type type) => obj ? obj!.GetComponentInChildren(type) : null;

    /// <summary>Sets an element's width, then its height, each keeping the current anchors.</summary>
    public static void SetRectSize(GameObject? obj, float width, float height)
    {
        if (obj is null || obj.transform is not RectTransform rect) return;
        rect.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, width);
        rect.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, height);
    }

    /// <summary>Appends the used sprites that the report in the working folder does not list yet.</summary>
    public static void OutputUsedSprites()
    {
        var path = Path.Combine(Environment.CurrentDirectory, UsedSpritesFileName);
        if (!File.Exists(path))
        {
            Debug.Log("OutputUsedSprites " + path + " do not exist!");
            return;
        }
        var text = File.ReadAllText(path);
        var added = new StringBuilder();
        foreach (var name in s_usedSprites)
            if (!text.Contains(name, StringComparison.Ordinal)) added.Append(name).Append("<br>");
        File.WriteAllText(path, text + added);
    }
}
