using System.Numerics;
using Kobalen.Engine;
using Kobalen.Engine.EventSystems;
using Kobalen.Engine.UI;

namespace Kobalen.Client.Battle;

/// <summary>
/// A card of the hand that can be dragged out onto a <see cref="DropHandCard"/>: once a drag is recognised as a
/// card drag (by the allowed axes and thresholds) an icon (a copy of the card, or the card itself) follows the
/// pointer and the scripts hear of the start, each move and the end, with the card's two integers. A drag that is
/// not a card drag goes on to the hand's scroll view, three levels up, so the hand can still be scrolled.
/// </summary>
public sealed class DragHandCard : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerDownHandler, IPointerUpHandler
{
    public GameObject? m_DraggingIcon;
    public bool hasScroll;
    public bool isDragX = true;
    public bool isDragY = true;
    public float minDragOffset = 1f;
    public float maxConstraintOffset = 2f;
    public bool isSelf;
    public float timeDelay = 0.5f;
    public int DragParam;
    public int DropParam;
    public Action<object, object, GameObject>? DragBeginFun;
    public Action<object, int>? DragEndFun;
    public Action<int, int>? OnDragStay;

    private Vector2 _pressPosition;
    private bool _dragDecided;
    private bool _iconDragged;
    private bool _scrollSwitchedOff;
    private Transform? _iconParent;
    private ScrollRect? _scrollView;
    private bool _scrollViewLooked;

    /// <summary>The parent the icon is put under (the card itself when none is set).</summary>
    public void SetParent(Transform? parent) => _iconParent = parent;

    /// <summary>Whether a card drag is under way: its icon exists.</summary>
    public bool HasIcon => m_DraggingIcon is not null && m_DraggingIcon;

    public void OnBeginDrag(PointerEventData eventData)
    {
        _pressPosition = eventData.position;
        if (hasScroll) ScrollView?.OnBeginDrag(eventData);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!_dragDecided)
        {
            _dragDecided = Decide(eventData.position);
            if (!_dragDecided)
            {
                if (hasScroll) ScrollView?.OnDrag(eventData);
                return;
            }
        }
        if (!HasIcon) MakeIcon(eventData);
        MoveIcon(eventData);
        _iconDragged = true;
        OnDragStay?.Invoke(DragParam, DropParam);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (_iconDragged)
        {
            DragEndFun?.Invoke(DragParam, DropParam);
            if (HasIcon) Destroy(m_DraggingIcon!);
            m_DraggingIcon = null;
            _iconDragged = false;
        }
        else if (hasScroll)
        {
            ScrollView?.OnEndDrag(eventData);
        }
        _pressPosition = Vector2.Zero;
        // Only what this drag switched off is switched on again: a card authored without a scroll view keeps none.
        if (_scrollSwitchedOff) hasScroll = true;
        _scrollSwitchedOff = false;
        _dragDecided = false;
    }

    /// <summary>The handler of being enabled, which scripts may call too; it does nothing.</summary>
    public void Enabled() { }

    public void OnPointerDown(PointerEventData eventData) { }

    public void OnPointerUp(PointerEventData eventData) { }

    /// <summary>Whether the pointer's way from the press makes this drag a card drag.</summary>
    private bool Decide(Vector2 position)
    {
        var dx = MathF.Abs(position.X - _pressPosition.X);
        var dy = MathF.Abs(position.Y - _pressPosition.Y);
        if (isDragX && isDragY) return true;
        if (isDragX) return dy < maxConstraintOffset && dx >= minDragOffset;
        if (isDragY) return dx < maxConstraintOffset && dy >= minDragOffset;
        return minDragOffset <= 0f;
    }

    private void MakeIcon(PointerEventData eventData)
    {
        var icon = isSelf ? gameObject : Instantiate(gameObject);
        m_DraggingIcon = icon;
        // A card that is its own icon cannot go under itself: without a set parent it stays under its own.
        icon.transform.SetParent(_iconParent ?? (isSelf ? transform.parent : transform), false);
        icon.transform.SetAsLastSibling();
        // The icon lets the pointer through, so that the drop targets under it are hit.
        icon.GetOrAddComponent<CanvasGroup>().blocksRaycasts = false;
        MoveIcon(eventData);
        if (isSelf && hasScroll)
        {
            hasScroll = false;
            _scrollSwitchedOff = true;
        }
        DragBeginFun?.Invoke(DragParam, DropParam, icon);
    }

    private void MoveIcon(PointerEventData eventData)
    {
        if (!HasIcon || m_DraggingIcon!.transform is not RectTransform rect) return;
        var centre = new Vector2(0.5f, 0.5f);
        rect.anchorMin = centre;
        rect.anchorMax = centre;
        rect.pivot = centre;
        if (RectTransformUtility.ScreenPointToWorldPointInRectangle(rect, eventData.position, eventData.pressEventCamera, out var world))
            rect.position = world;
    }

    private ScrollRect? ScrollView
    {
        get
        {
            if (_scrollViewLooked) return _scrollView;
            _scrollViewLooked = true;
            _scrollView = transform.parent?.parent?.parent?.GetComponent<ScrollRect>();
            return _scrollView;
        }
    }
}
