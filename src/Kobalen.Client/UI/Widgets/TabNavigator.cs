using Kobalen.Engine;
using Kobalen.Engine.UI;

namespace Kobalen.Client.UI;

/// <summary>
/// A tab strip: selecting a tab recolours it and shows its page. The current tab is one per process, shared by
/// every strip, so selecting a tab of one strip deselects the current tab of another.
/// </summary>
public sealed class TabNavigator : Behaviour
{
    private static GameObject? s_curSelect;

    public Selectable[] _Selectable = [];
    public GameObject? FirstSelect;

    /// <summary>The current tab, or none.</summary>
    public static GameObject? CurrentSelection => s_curSelect ? s_curSelect : null;

    protected override void Awake()
    {
        s_curSelect = FirstSelect;
        TabOf(FirstSelect)?.BeSelect();
        for (int i = 0; i < _Selectable.Length; i++)
            if (TabOf(_Selectable[i] ? _Selectable[i].gameObject : null) is { } tab) tab.index = i;
    }

    /// <summary>Makes the object the current tab; the current one itself and objects without a tab change nothing.</summary>
    public static void SetSelect(GameObject? obj)
    {
        var tab = TabOf(obj);
        if (tab is null || obj == CurrentSelection) return;
        TabOf(CurrentSelection)?.DeSelect();
        s_curSelect = obj;
        tab.BeSelect();
    }

    /// <summary>Deselects the object's tab; when it was the current one, no tab is current any more.</summary>
    public static void DeSelectObject(GameObject? obj)
    {
        var tab = TabOf(obj);
        if (tab is null) return;
        tab.DeSelect();
        if (obj == CurrentSelection) s_curSelect = null;
    }

    private static TabItem? TabOf(GameObject? obj) => obj ? obj!.GetComponent<TabItem>() : null;
}
