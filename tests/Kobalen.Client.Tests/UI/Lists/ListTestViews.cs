using System.Numerics;
using Kobalen.Client.Tests.Login;
using Kobalen.Client.UI.Lists;
using Kobalen.Engine;
using Kobalen.Engine.UI;

namespace Kobalen.Client.Tests.UI.Lists;

/// <summary>Scroll views built in code for the list tests: a view rectangle, its content and a scroll rect over them.</summary>
internal static class ListTestViews
{
    /// <summary>The shell on the sample content, frames of 1/60 s, its first panel closed.</summary>
    public static LoginTestBed Bed()
    {
        var bed = new LoginTestBed(recordHooks: false);
        bed.Shell.Backend.FrameTime = 1d / 60d;
        // The first panel covers the screen; the lists under test stand alone.
        bed.Shell.Bundles.RunUntil(() => bed.State.DoString("return FirstPanel.panel ~= nil")[0] is true);
        bed.State.DoString("UpdateEvent:Remove(FirstPanel.Update) AppShell.PanelManager.ClosePanelUI(FirstPanel.panel) FirstPanel.panel = nil");
        bed.Shell.Loop.Step();
        return bed;
    }

    /// <summary>A view of the given size whose content hangs from its top-left corner, and an inactive item template hanging the same way.</summary>
    public static (GameObject View, ReScrollRect Scroll, RectTransform Content, GameObject Template) Make(Vector2 size, string templateName = "Item")
    {
        var view = new GameObject("List", typeof(RectTransform));
        ((RectTransform)view.transform).sizeDelta = size;
        var content = new GameObject("Content", typeof(RectTransform));
        content.transform.SetParent(view.transform, false);
        var contentRect = (RectTransform)content.transform;
        contentRect.anchorMin = contentRect.anchorMax = contentRect.pivot = new Vector2(0, 1);
        contentRect.sizeDelta = size;
        var scroll = view.AddComponent<ReScrollRect>();
        scroll.content = contentRect;
        scroll.movementType = ScrollRect.MovementType.Unrestricted;
        scroll.inertia = false;
        var template = new GameObject(templateName, typeof(RectTransform));
        var item = (RectTransform)template.transform;
        item.anchorMin = item.anchorMax = item.pivot = new Vector2(0, 1);
        template.SetActive(false);
        return (view, scroll, contentRect, template);
    }

    /// <summary>A scrollbar wired to the scroll rect on one axis.</summary>
    public static Scrollbar Bar(ReScrollRect scroll, bool vertical)
    {
        var bar = new GameObject(vertical ? "BarV" : "BarH", typeof(RectTransform)).AddComponent<Scrollbar>();
        if (vertical) scroll.verticalScrollbar = bar;
        else scroll.horizontalScrollbar = bar;
        return bar;
    }
}
