/*
 * Turns a left click or a submit into onClick: both handlers go through Press, which raises
 * nothing while the button is inactive, disabled or not interactable.
 */
using Kobalen.Engine.EventSystems;

namespace Kobalen.Engine.UI;

/// <summary>A control that raises <see cref="onClick"/> when clicked (or submitted) while interactable.</summary>
public class Button : Selectable, IPointerClickHandler, ISubmitHandler
{
    public sealed class ButtonClickedEvent : UIEvent { }

    public ButtonClickedEvent onClick { get; set; } = new();

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        Press();
    }

    public virtual void OnSubmit(BaseEventData eventData)
    {
        // The event is used up even when Press refuses it.
        Press();
        eventData.Use();
    }

    private void Press()
    {
        if (!isActiveAndEnabled || !IsInteractable()) return;
        onClick.Invoke();
    }
}
