/*
 * Plays a hand of cards with a simulated mouse: cards are dragged onto an enemy, swiped to scroll
 * the hand, or tapped. The constructor builds the scroll view and the enemy drop place, Card adds
 * a draggable card, and DragFrom turns two points into a press, a path and a release. The
 * callbacks of cards and enemy append to one shared list, so a test checks both which reports came
 * and their order. The tap test uses recorders on other objects to see where the submit and click
 * events went.
 */
using System.Numerics;
using Kobalen.Client.Battle;
using Kobalen.Engine;
using Kobalen.Engine.EventSystems;
using Kobalen.Engine.UI;

namespace Kobalen.Client.Tests.Battle;

/// <summary>
/// A hand of cards in a scroll view at the bottom of an overlay canvas and an enemy drop place above it; the
/// test's mouse presses, drags and releases at screen points as a player does.
/// </summary>
public sealed class HandOfCardsTests : BattleTest
{
    private readonly GameObject _canvas;
    private readonly ScrollRect _hand;
    private readonly RectTransform _content;
    private readonly DropHandCard _enemy;
    private readonly GameObject _highlight;
    /// <summary>
    /// Shared by the callbacks of the cards and the enemy, which makes the order between the two
    /// sides visible.
    /// </summary>
    private readonly List<string> _reports = new();

    public HandOfCardsTests()
    {
        _canvas = OverlayCanvas();
        var view = Picture(_canvas, "Hand", new Vector2(0f, -250f), new Vector2(800f, 200f));
        _hand = view.AddComponent<ScrollRect>();
        // Only sideways scrolling is left, and without inertia the content stops where the pointer
        // lets it go. The movement is unrestricted because the content is exactly as wide as the
        // viewport and would otherwise be pulled back to its place.
        _hand.vertical = false;
        _hand.inertia = false;
        _hand.movementType = ScrollRect.MovementType.Unrestricted;
        var viewport = Picture(view, "Viewport", Vector2.Zero, new Vector2(800f, 200f));
        _content = (RectTransform)Picture(viewport, "Content", Vector2.Zero, new Vector2(800f, 200f)).transform;
        _hand.viewport = (RectTransform)viewport.transform;
        _hand.content = _content;
        var enemy = Picture(_canvas, "Enemy", new Vector2(0f, 200f), new Vector2(200f, 200f));
        _highlight = Picture(enemy, "Highlight", Vector2.Zero, new Vector2(220f, 220f));
        // The highlight covers more than the enemy (220 against 200) and is drawn over it, so it
        // must not catch the pointer when it appears.
        _highlight.GetComponent<Image>()!.raycastTarget = false;
        _highlight.SetActive(false);
        _enemy = enemy.AddComponent<DropHandCard>();
        // The drop place switches this object on while a card hovers and off when the card leaves
        // or is dropped.
        _enemy.receivingObject = _highlight;
        _enemy.GetDropFun = (drag, drop) => _reports.Add($"drop {drag} {drop}");
        _enemy.OnPointerEnterFun = (drag, drop) => _reports.Add($"enter {drag} {drop}");
        _enemy.OnPointerExitFun = (drag, drop) => _reports.Add($"exit {drag} {drop}");
        Step();
    }

    private DragHandCard Card(string name, float x)
    {
        var card = Picture(_content.gameObject, name, new Vector2(x, 0f), new Vector2(120f, 160f)).AddComponent<DragHandCard>();
        // Two different values, so that a report of "7 3" also shows that the parameters arrive in
        // the right order, on the enemy's side as well as on the card's.
        card.DragParam = 7;
        card.DropParam = 3;
        // The icon's name tells which kind of drag ran: "Card(Clone)" is a copy made for the drag,
        // "Card" is the card itself.
        card.DragBeginFun = (drag, drop, icon) => _reports.Add($"begin {drag} {drop} {icon.name}");
        card.DragEndFun = (drag, drop) => _reports.Add($"end {drag} {drop}");
        Step();
        return card;
    }

    private static Vector2 At(GameObject target) => Kobalen.Testing.InputDriver.ReachablePointOf(target);

    /// <summary>Presses at a point and moves to another in steps of one frame, then releases there.</summary>
    private void DragFrom(Vector2 from, Vector2 to, int steps = 10)
    {
        // One point more than there are steps, since both ends are included: 10 steps give 11
        // points, the first at from and the last at to.
        var points = new Vector2[steps + 1];
        for (var i = 0; i <= steps; i++) points[i] = Vector2.Lerp(from, to, (float)i / steps);
        Driver.Drag(points);
    }

    [Fact]
    public void A_card_dropped_on_an_enemy_reports_the_drop_then_the_end_and_its_icon_goes()
    {
        var card = Card("Card", 0f);
        GameObject? icon = null;
        // Replaces the callback set by Card to keep hold of the icon, which is why the begin
        // report here carries no icon name.
        card.DragBeginFun = (drag, drop, made) =>
        {
            icon = made;
            _reports.Add($"begin {drag} {drop}");
        };
        var stays = 0;
        card.OnDragStay = (drag, drop) => stays++;

        DragFrom(At(card.gameObject), At(_enemy.gameObject));
        Step();

        // The drop is reported before the end, so code that reacts to the end of a drag can
        // already know whether the card was played.
        Assert.Equal(["begin 7 3", "enter 7 3", "drop 7 3", "end 7 3"], _reports);
        Assert.True(stays > 1);
        Assert.False(_highlight.activeSelf);
        Assert.NotNull(icon);
        // The reference is not null, but a destroyed engine object converts to false; the pair of
        // checks shows that an icon was made and then destroyed. The same conversion shows the
        // card itself alive.
        Assert.False(icon);
        Assert.True(card);
        Assert.Null(card.m_DraggingIcon);
    }

    [Fact]
    public void The_highlight_shows_while_a_card_hovers_and_goes_when_it_leaves()
    {
        var card = Card("Card", 0f);
        var start = At(card.gameObject);
        var over = At(_enemy.gameObject);
        // The button stays down during both moves and is released only back at the start, so the
        // card leaves the enemy before it is let go and no drop is reported.
        Driver.Pointer(start, true);
        for (var i = 1; i <= 10; i++) Driver.Pointer(Vector2.Lerp(start, over, i / 10f), true);
        Assert.True(_highlight.activeSelf);
        for (var i = 1; i <= 10; i++) Driver.Pointer(Vector2.Lerp(over, start, i / 10f), true);
        Assert.False(_highlight.activeSelf);
        Driver.Pointer(start, false);
        Assert.Equal(["begin 7 3 Card(Clone)", "enter 7 3", "exit 7 3", "end 7 3"], _reports);
    }

    /// <summary>
    /// The dragged picture has no DragHandCard, so the enemy finds no card on the pointer and
    /// ignores it, both on entering and on release.
    /// </summary>
    [Fact]
    public void A_pointer_that_drags_no_card_over_the_enemy_gets_no_highlight_and_no_reports()
    {
        var plain = Picture(_canvas, "Plain", new Vector2(-400f, 200f), new Vector2(100f, 100f));
        DragFrom(At(plain), At(_enemy.gameObject));
        Step();
        Assert.False(_highlight.activeSelf);
        Assert.Empty(_reports);
    }

    /// <summary>
    /// With isDragX off the card takes only upward drags and, with hasScroll on, leaves a sideways
    /// one to the scroll view. The swipe is 150 units to the left, and the content has to follow by
    /// more than 100 of them.
    /// </summary>
    [Fact]
    public void A_mostly_sideways_swipe_on_a_card_that_drags_upwards_scrolls_the_hand_and_reports_nothing()
    {
        var card = Card("Card", 0f);
        card.isDragX = false;
        card.hasScroll = true;
        var start = At(card.gameObject);
        var before = _content.anchoredPosition.X;

        DragFrom(start, start + new Vector2(-150f, 0f));
        Step();

        Assert.Empty(_reports);
        Assert.True(_content.anchoredPosition.X < before - 100f, "the hand scrolled with the swipe");
        Assert.Null(card.m_DraggingIcon);
    }

    /// <summary>
    /// The same settings as for the sideways swipe, but the path rises from the hand to the enemy,
    /// so the direction alone decides that the card is dragged.
    /// </summary>
    [Fact]
    public void An_upward_move_on_a_card_that_drags_upwards_starts_a_card_drag()
    {
        var card = Card("Card", 0f);
        card.isDragX = false;
        card.hasScroll = true;
        DragFrom(At(card.gameObject), At(_enemy.gameObject));
        Step();
        Assert.Equal(["begin 7 3 Card(Clone)", "enter 7 3", "drop 7 3", "end 7 3"], _reports);
    }

    /// <summary>
    /// With isSelf the card is moved instead of a copy, as the name without "(Clone)" shows. What
    /// is removed as the icon at the end of the drag is then the card, so callers must not use it
    /// afterwards.
    /// </summary>
    [Fact]
    public void A_card_that_is_its_own_icon_is_gone_after_its_drag()
    {
        var card = Card("Card", 0f);
        card.isSelf = true;
        card.hasScroll = true;
        DragFrom(At(card.gameObject), At(_enemy.gameObject));
        Step();
        Assert.Equal(["begin 7 3 Card", "enter 7 3", "drop 7 3", "end 7 3"], _reports);
        Assert.False(card);
    }

    /// <summary>
    /// The end of a drag must not remove a card just because isSelf is set: the sideways move never
    /// became a card drag, so there is no icon to clear away. Nor may hasScroll be switched on by
    /// the attempt.
    /// </summary>
    [Fact]
    public void A_card_that_is_its_own_icon_and_has_no_scroll_view_keeps_none_after_a_drag_that_was_no_card_drag()
    {
        var card = Card("Card", 0f);
        card.isSelf = true;
        card.isDragX = false;
        card.hasScroll = false;
        var start = At(card.gameObject);
        DragFrom(start, start + new Vector2(-150f, 0f));
        Step();
        Assert.True(card);
        Assert.False(card.hasScroll);
        Assert.Empty(_reports);
    }

    [Fact]
    public void A_tap_on_a_click_card_passes_to_what_lies_behind_it_and_not_to_what_lies_in_front()
    {
        // Created before the click card, so it is drawn behind it, and larger around the same
        // centre, so a point on the card also lies on it.
        var behind = Picture(_canvas, "Behind", new Vector2(300f, 0f), new Vector2(200f, 200f)).AddComponent<EventRecorder>();
        var clickCard = Picture(_canvas, "ClickCard", new Vector2(300f, 0f), new Vector2(150f, 150f)).AddComponent<ClickHandCard>();
        var highlight = Picture(clickCard.gameObject, "Glow", Vector2.Zero, new Vector2(10f, 10f));
        highlight.GetComponent<Image>()!.raycastTarget = false;
        clickCard.receivingObject = highlight;
        // The card was already enabled when receivingObject was assigned. Switching it off and on
        // runs its enabling again with the highlight known, and the highlight is then expected to
        // be hidden.
        clickCard.enabled = false;
        clickCard.enabled = true;
        clickCard.OnPointerClickParam1 = 4;
        clickCard.OnPointerClickParam2 = 9;
        // The events of the object behind are read at the moment the card reports its click, which
        // proves that the tap was passed on before the card's own callback ran.
        clickCard.OnPointerClickFun = (a, b) => _reports.Add($"click {a} {b} after {string.Join(",", behind.Events)}");
        clickCard.OnPointerEnterFun = (a, b) => _reports.Add("card enter");
        // The card's label lies in front of it under the pointer; a press on it is the card's.
        var label = Picture(clickCard.gameObject, "Label", Vector2.Zero, new Vector2(60f, 30f)).AddComponent<SubmitRecorder>();
        Step();
        Assert.False(highlight.activeSelf);

        var point = At(clickCard.gameObject);
        // Moves the pointer over the card without pressing, since hovering alone has to show the
        // highlight.
        Driver.Pointer(point, false);
        Assert.True(highlight.activeSelf);
        Driver.Click(point);

        Assert.Equal(["card enter", "click 4 9 after submit,click"], _reports);
        Assert.Empty(label.Events);
    }

    /// <summary>Records the submit events that reach its own object.</summary>
    private sealed class SubmitRecorder : Behaviour, ISubmitHandler
    {
        /// <summary>
        /// The label handles submit but no click, so a press on it goes up to the card, while a
        /// submit wrongly passed to an object in front would be recorded here.
        /// </summary>
        public List<string> Events { get; } = new();

        public void OnSubmit(BaseEventData eventData) => Events.Add("submit");
    }

    /// <summary>Records the submit and click events that reach its own object.</summary>
    private sealed class EventRecorder : Behaviour, ISubmitHandler, IPointerClickHandler
    {
        public List<string> Events { get; } = new();

        public void OnSubmit(BaseEventData eventData) => Events.Add("submit");

        public void OnPointerClick(PointerEventData eventData) => Events.Add("click");
    }
}
