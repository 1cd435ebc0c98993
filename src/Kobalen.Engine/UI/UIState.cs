using Kobalen.Engine.EventSystems;

namespace Kobalen.Engine.UI;

/// <summary>Forgets the canvas UI's process-wide registries when a new engine loop starts.</summary>
internal static class UIState
{
    public static void Reset()
    {
        Canvas.Enabled.Clear();
        CanvasUpdateRegistry.Clear();
        LayoutRebuilder.Clear();
        RectTransform.ClearReapplyListeners();
        LayoutGroup.ClearAll();
        Selectable.ClearAll();
        BaseRaycaster.Enabled.Clear();
        EventSystem.ClearAll();
    }
}
