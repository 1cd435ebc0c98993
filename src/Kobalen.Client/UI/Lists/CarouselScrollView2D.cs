/*
 * Shows a ring of data indices through a fixed line of child objects, one place per step.
 * InitItems has to run first: it builds the ring of records from the child order, measures the
 * slots and hides both end children. Swipes, buttons and clicks all lead to StartStep, which fills
 * the hidden child about to enter, starts the tweens and sets _isStepping. Update then times the
 * step, and FinishStep picks the new spares, rearranges _viewItems and the siblings, and puts the
 * layout back on the measured slots. A click on a farther slot chains several steps through
 * _stepsRequested and _stepsDone.
 */
using System.Collections;
using System.Numerics;
using Kinetic.Tweening;
using Kobalen.Engine;
using Kobalen.Engine.UI;
using Kobalen.Lua;

namespace Kobalen.Client.UI.Lists;

/// <summary>
/// The flat carousel: a fixed row or column of UI items shows a window onto a ring of data entries. One swipe,
/// button press or click moves every item one place along with a short tween, the next entry coming in at one end.
/// The first and last children are hidden spares; the others are the visible slots, slot 0 next to the tail spare.
/// </summary>
public sealed class CarouselScrollView2D : Behaviour
{
    /// <summary>
    /// OnButtonClicked casts a plain integer to this type, so callers depend on the values;
    /// StartStep ignores any other number.
    /// </summary>
    public enum ViewMoveType
    {
        /// <summary>
        /// The item in slot k goes to slot k - 1, and the first child enters at the last slot.
        /// </summary>
        Positive = 1,
        /// <summary>
        /// The item in slot k goes to slot k + 1, and the last child enters at slot 0.
        /// </summary>
        Negative = 2,
    }

    /// <summary>
    /// Selects the swipe axis only; where the items stand comes from the positions measured in
    /// InitItems.
    /// </summary>
    public enum ScrollDirType
    {
        Horizontal = 1,
        Vertical = 2,
    }

    /// <summary>One child of the carousel.</summary>
    public sealed class ScrollItem
    {
        /// <summary>
        /// Index in _allItems, fixed while sibling indices turn, so that ById can find the next
        /// spare.
        /// </summary>
        public int id;
        public int targetSibling;
        /// <summary>
        /// Data index shown, or -1 for a spare; the entering item keeps -1 until FinishStep, which
        /// recognises it by that.
        /// </summary>
        public int viewIndex;
        public GameObject mine = null!;
        public GameObject leftNeighbor = null!;
        public GameObject rightNeighbor = null!;

        public RectTransform Rect => (RectTransform)mine.transform;
    }

    /// <summary>The place and size of one visible slot.</summary>
    public sealed class ScrollItemParams
    {
        public Vector2 anchorPos;
        public Vector2 size;
    }

    public const float SwipeThreshold = 10f;

    /// <summary>
    /// A slot number, not a data index: whichever item stands in this slot is the selected one.
    /// </summary>
    public int selectIndex;
    public float mDuration = 0.3f;
    /// <summary>
    /// Divides mDuration when a click needs two or more steps: 0.3 s at rate 2 gives 0.15 s each.
    /// </summary>
    public float mRate = 2f;
    public int minRingLength = 5;
    public LuaFunction? onInitializeItemLua;
    public LuaFunction? onItemSelectedLua;
    public ReScrollRect? scrollRect;
    public bool shouldFilter;
    public ScrollDirType m_dirType = ScrollDirType.Vertical;

    private readonly List<ScrollItem> _allItems = new();
    private readonly List<ScrollItem> _viewItems = new();
    private readonly List<ScrollItemParams> _slotParams = new();
    private ScrollItem? _tailSpare, _headSpare;
    private Vector2 _tailSpareHome, _headSpareHome;
    private bool _isStepping;
    private float _stepElapsed;
    private ViewMoveType _moveType = ViewMoveType.Positive;
    private int _itemCount = 8;
    private Vector2 _pressPos, _releasePos;
    private int _stepsRequested = 1;
    private int _stepsDone;
    private LuaTable? _luaSelf;

    public IReadOnlyList<ScrollItem> ViewItems => _viewItems;

    public IReadOnlyList<ScrollItemParams> SlotParams => _slotParams;

    public void SetSelf(LuaTable? table) => _luaSelf = table;

    public bool GetMoveFlag() => _isStepping;

    protected override void Awake() => HookScrollRect();

    protected override void OnEnable() => _isStepping = false;

    protected override void OnDisable() => _isStepping = false;

    private void HookScrollRect()
    {
        if (scrollRect is null) return;
        scrollRect.OnPointerDown = OnSwipeBegin;
        scrollRect.OnPointerUp = OnSwipeEnd;
    }

    /// <summary>Sets the items up for <paramref name="count"/> entries from the current children; again, the slots are measured afresh.</summary>
    public void InitItems(int count)
    {
        _allItems.Clear();
        _viewItems.Clear();
        _slotParams.Clear();
        _itemCount = count;
        var n = transform.childCount;
        // Without a child between the two spares the lists stay empty, and StartStep then does
        // nothing.
        if (n < 3) return;
        for (var i = 0; i < n; i++)
        {
            // Data indices run against the child order: of 7 children, child 5 gets 0, child 1
            // gets 4, and children 0 and 6 are spares with -1.
            var record = new ScrollItem
            {
                id = i,
                viewIndex = i == 0 || i == n - 1 ? -1 : n - 2 - i,
                mine = transform.GetChild(i).gameObject,
                leftNeighbor = transform.GetChild((i - 1 + n) % n).gameObject,
                rightNeighbor = transform.GetChild((i + 1) % n).gameObject,
            };
            _allItems.Add(record);
            if (record.viewIndex == -1) continue;
            _viewItems.Add(record);
            // The index can reach past the last entry when there are more slots than entries, so
            // the script has to cope with that.
            ListScript.Call(onInitializeItemLua, _luaSelf, record.mine, record.viewIndex);
        }
        // Collected in child order, so reversed to make list position equal slot number; the slot
        // measurements and NotifySelected below rely on it.
        _viewItems.Reverse();
        foreach (var slot in _viewItems) _slotParams.Add(new ScrollItemParams { anchorPos = slot.Rect.anchoredPosition, size = slot.Rect.sizeDelta });
        NotifySelected(true);
        _tailSpare = _allItems[^1];
        _tailSpareHome = _tailSpare.Rect.anchoredPosition;
        _tailSpare.mine.SetActive(false);
        _headSpare = _allItems[0];
        _headSpareHome = _headSpare.Rect.anchoredPosition;
        _headSpare.mine.SetActive(false);
    }

    /// <summary>
    /// With 3 entries and a minimum of 5, indices 3 and 4 are empty places that SkipEmptySlot
    /// passes over.
    /// </summary>
    private int RingLength => Math.Max(_itemCount, minRingLength);

    /// <summary>
    /// Continues from the slot at the entering end and wraps: in a ring of 8, Positive after 7
    /// gives 0 and Negative before 0 gives 7. FinishStep must call it before changing _viewItems,
    /// to get the index StartStep filled the item with.
    /// </summary>
    private int NextDataIndex(ViewMoveType direction) => direction switch
    {
        ViewMoveType.Negative => _viewItems[0].viewIndex - 1 < 0 ? RingLength - 1 : _viewItems[0].viewIndex - 1,
        ViewMoveType.Positive => _viewItems[^1].viewIndex + 1 > RingLength - 1 ? 0 : _viewItems[^1].viewIndex + 1,
        _ => 0,
    };

    /// <summary>
    /// Read for the tweens and again by Update, so _stepsRequested must not change while a step
    /// runs.
    /// </summary>
    private float StepSeconds => _stepsRequested >= 2 ? mDuration / mRate : mDuration;

    public void OnButtonClicked(int direction) => StartStep((ViewMoveType)direction);

    private void StartStep(ViewMoveType direction)
    {
        if ((direction == ViewMoveType.Negative && shouldFilter) || _isStepping || _viewItems.Count == 0) return;
        if (direction is not (ViewMoveType.Positive or ViewMoveType.Negative)) return;
        _moveType = direction;
        // Filled while still hidden, so that it already shows its entry when it is activated
        // below.
        var entering = direction == ViewMoveType.Positive ? _headSpare! : _tailSpare!;
        ListScript.Call(onInitializeItemLua, _luaSelf, entering.mine, NextDataIndex(direction));
        NotifySelected(false);
        var seconds = StepSeconds;
        foreach (var record in _allItems)
        {
            if (record == entering) record.mine.SetActive(true);
            // Neighbours are fixed at InitItems, so the idle spare is tweened too, unseen, across
            // to the opposite end.
            var target = (RectTransform)(direction == ViewMoveType.Positive ? record.rightNeighbor : record.leftNeighbor).transform;
            PropertyTween.AnchoredPosition(record.Rect, target.anchoredPosition, seconds).SetEase(EaseType.Linear).SetUpdate(true);
            var scale = target.localScale;
            PropertyTween.LocalScale(record.Rect, new Vector3(scale.X, scale.Y, record.Rect.localScale.Z), seconds).SetEase(EaseType.Linear).SetUpdate(true);
        }
        _isStepping = true;
    }

    protected override void Update()
    {
        if (!_isStepping) return;
        _stepElapsed += Time.unscaledDeltaTime;
        if (_stepElapsed > StepSeconds) FinishStep();
    }

    /// <summary>
    /// The double remainder wraps negative ids: with 7 items, -1 gives 6.
    /// </summary>
    private ScrollItem ById(int id) => _allItems[(id % _allItems.Count + _allItems.Count) % _allItems.Count];

    private void FinishStep()
    {
        _isStepping = false;
        _stepsDone++;
        _stepElapsed = 0f;
        var shift = _moveType == ViewMoveType.Positive ? -1 : 1;
        // Both spare roles shift one id against the movement: on Positive, the item leaving slot 0
        // becomes the tail spare and the old tail spare becomes the head spare.
        _tailSpare = ById(_tailSpare!.id + shift);
        _headSpare = ById(_headSpare!.id + shift);
        foreach (var spare in new[] { _tailSpare, _headSpare })
        {
            spare.mine.SetActive(false);
            spare.viewIndex = -1;
        }
        var n = _allItems.Count;
        foreach (var record in _allItems)
        {
            var s = record.mine.transform.GetSiblingIndex();
            // Targets are worked out for the whole ring before SetSiblingIndex runs, since each
            // call there shifts other siblings.
            record.targetSibling = _moveType == ViewMoveType.Positive ? (s + 1) % n : (s - 1 + n) % n;
            // Only the item that has just entered is both active and still at -1.
            if (!record.mine.activeSelf || record.viewIndex != -1) continue;
            record.viewIndex = NextDataIndex(_moveType);
            // The leaving item was hidden above, so an active slot 0 means that the last slot left
            // and the new item belongs in front.
            if (_viewItems[0].mine.activeSelf)
            {
                _viewItems.RemoveAt(_viewItems.Count - 1);
                _viewItems.Insert(0, record);
            }
            else
            {
                _viewItems.RemoveAt(0);
                _viewItems.Add(record);
            }
            // In a chain, the item passing through the selected slot is announced only after the
            // last step, though StartStep reports a deselection for each one.
            if (_stepsDone == _stepsRequested) NotifySelected(true);
        }
        foreach (var record in _allItems) record.mine.transform.SetSiblingIndex(record.targetSibling);
        RestoreLayout();
        if (_stepsDone < _stepsRequested)
        {
            StartTask(WaitThenStep());
            return;
        }
        _stepsRequested = 1;
        _stepsDone = 0;
        SkipEmptySlot();
    }

    /// <summary>
    /// Writes the measured places back, so that tween inaccuracies do not add up over many steps.
    /// </summary>
    private void RestoreLayout()
    {
        _tailSpare!.Rect.anchoredPosition = _tailSpareHome;
        _headSpare!.Rect.anchoredPosition = _headSpareHome;
        for (var s = 0; s < _viewItems.Count && s < _slotParams.Count; s++)
        {
            _viewItems[s].Rect.anchoredPosition = _slotParams[s].anchorPos;
            _viewItems[s].Rect.sizeDelta = _slotParams[s].size;
        }
    }

    private IEnumerator WaitThenStep()
    {
        yield return new WaitForEndOfFrame();
        StartStep(_moveType);
    }

    /// <summary>
    /// Repeats the step until slot 0 holds a real entry: with 3 entries in a ring of 5, going
    /// Positive from 2 passes 3 and 4 and stops at 0.
    /// </summary>
    private void SkipEmptySlot()
    {
        if (_viewItems[0].viewIndex >= _itemCount) StartStep(_moveType);
    }

    private void NotifySelected(bool selected)
    {
        if (selectIndex < 0 || selectIndex >= _viewItems.Count) return;
        var r = _viewItems[selectIndex];
        ListScript.Call(onItemSelectedLua, _luaSelf, r.mine, r.viewIndex, selected);
    }

    /// <summary>
    /// Matches by object name and takes the first hit, so visible items need distinct names; a
    /// click on the selected slot does nothing.
    /// </summary>
    public void OnItemClicked(string itemName)
    {
        if (_isStepping) return;
        for (var k = 0; k < _viewItems.Count; k++)
        {
            if (k == selectIndex || _viewItems[k].mine.name != itemName) continue;
            if (k > selectIndex)
            {
                // Each Positive step lowers the slot by one, so slot 3 reaches selected slot 1 in
                // two steps.
                _stepsRequested = k - selectIndex;
                StartStep(ViewMoveType.Positive);
            }
            else
            {
                _stepsRequested = selectIndex - k;
                StartStep(ViewMoveType.Negative);
            }
            return;
        }
    }

    private static Vector2 PointerPosition() => Input.touchCount > 0 ? Input.GetTouch(0).position : new Vector2(Input.mousePosition.X, Input.mousePosition.Y);

    private void OnSwipeBegin() => _pressPos = PointerPosition();

    private void OnSwipeEnd()
    {
        _releasePos = PointerPosition();
        // Zero marks a missing press or release, which is why both are cleared after each swipe.
        if (_pressPos == Vector2.Zero || _releasePos == Vector2.Zero) return;
        if (m_dirType == ScrollDirType.Vertical)
        {
            var d = _releasePos.Y - _pressPos.Y;
            if (d > SwipeThreshold) StartStep(ViewMoveType.Positive);
            else if (d < -SwipeThreshold) StartStep(ViewMoveType.Negative);
        }
        else
        {
            var d = _releasePos.X - _pressPos.X;
            // Signs are opposite to the vertical case: a drag to the right is Negative, a drag
            // upward Positive. A distance of exactly the threshold does nothing.
            if (d > SwipeThreshold) StartStep(ViewMoveType.Negative);
            else if (d < -SwipeThreshold) StartStep(ViewMoveType.Positive);
        }
        _pressPos = _releasePos = Vector2.Zero;
    }

    protected override void OnDestroy()
    {
        // Released only here, so a carousel that is disabled and enabled again still reaches its
        // script.
        ListScript.Release(ref onInitializeItemLua);
        ListScript.Release(ref onItemSelectedLua);
        ListScript.Release(ref _luaSelf);
    }
}
