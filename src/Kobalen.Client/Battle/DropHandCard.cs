using Kobalen.Engine;
using Kobalen.Engine.EventSystems;

namespace Kobalen.Client.Battle;

/// <summary>
/// A place a dragged <see cref="DragHandCard"/> can be dropped on: it lights its highlight while a card drag
/// hovers and tells the scripts of the enter, the exit and the drop with the dragged card's two integers.
/// Pointers that drag no card are ignored, but the highlight always goes off when the pointer leaves.
/// </summary>
public sealed class DropHandCard : Behaviour, IDropHandler, IPointerEnterHandler, IPointerExitHandler
{
    public GameObject? receivingObject;
    public Action<object, object>? GetDropFun;
    public int DropParam;
    public Action<object, object>? OnPointerEnterFun;
    public int OnPointerEnterParam1;
    public int OnPointerEnterParam2;
    public Action<object, object>? OnPointerExitFun;
    public int OnPointerExitParam1;
    public int OnPointerExitParam2;

    /// <summary>The handler of being enabled, which scripts may call too: the highlight goes off.</summary>
    public void Enabled() => Highlight(false);

    protected override void OnEnable() => Enabled();

    public void OnPointerEnter(PointerEventData eventData)
    {
        if (CardOf(eventData) is not { } card) return;
        Highlight(true);
        OnPointerEnterFun?.Invoke(card.DragParam, card.DropParam);
    }

    public void OnPointerExit(PointerEventData eventData)
    {
        Highlight(false);
        if (CardOf(eventData) is { } card) OnPointerExitFun?.Invoke(card.DragParam, card.DropParam);
    }

    public void OnDrop(PointerEventData eventData)
    {
        Highlight(false);
        if (CardOf(eventData) is { } card) GetDropFun?.Invoke(card.DragParam, card.DropParam);
    }

    /// <summary>The card of a card drag under way: the dragged object's card, while its icon exists.</summary>
    private static DragHandCard? CardOf(PointerEventData eventData) =>
        eventData.pointerDrag is { } dragged && dragged && dragged.GetComponent<DragHandCard>() is { HasIcon: true } card ? card : null;

    private void Highlight(bool on)
    {
        if (receivingObject is not null && receivingObject) receivingObject.SetActive(on);
    }
}
