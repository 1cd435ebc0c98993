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
    public enum ViewMoveType
    {
        Positive = 1,
        Negative = 2,
    }

    public enum ScrollDirType
    {
        Horizontal = 1,
        Vertical = 2,
    }

    /// <summary>One child of the carousel.</summary>
    public sealed class ScrollItem
    {
        public int id;
        public int targetSibling;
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

    public int selectIndex;
    public float mDuration = 0.3f;
    public float mRate = 2f;
    public int minRingLength = 5;
    public LuaFunction? onInitializeItemLua;
    public LuaFunction? onItemSelectedLua;
    public ReScrollRect? scrollRect;
    public bool shouldFilter;
    public ScrollDirType m_dirType = ScrollDirType.Vertical;

    private readonly List<ScrollItem> allItems = new();
    private readonly List<ScrollItem> viewItems = new();
    private readonly List<ScrollItemParams> slotParams = new();
    private ScrollItem? tailSpare, headSpare;
    private Vector2 tailSpareHome, headSpareHome;
    private bool isStepping;
    private float stepElapsed;
    private ViewMoveType moveType = ViewMoveType.Positive;
    private int itemCount = 8;
    private Vector2 pressPos, releasePos;
    private int stepsRequested = 1;
    private int stepsDone;
    private LuaTable? luaSelf;

    public IReadOnlyList<ScrollItem> ViewItems => viewItems;

    public IReadOnlyList<ScrollItemParams> SlotParams => slotParams;

    public void SetSelf(LuaTable? table) => luaSelf = table;

    public bool GetMoveFlag() => isStepping;

    protected override void Awake() => HookScrollRect();

    protected override void OnEnable() => isStepping = false;

    protected override void OnDisable() => isStepping = false;

    private void HookScrollRect()
    {
        if (scrollRect is null) return;
        scrollRect.OnPointerDown = OnSwipeBegin;
        scrollRect.OnPointerUp = OnSwipeEnd;
    }

    /// <summary>Sets the items up for <paramref name="count"/> entries from the current children; again, the slots are measured afresh.</summary>
    public void InitItems(int count)
    {
        allItems.Clear();
        viewItems.Clear();
        slotParams.Clear();
        itemCount = count;
        var n = transform.childCount;
        if (n < 3) return;
        for (var i = 0; i < n; i++)
        {
            var record = new ScrollItem
            {
                id = i,
                viewIndex = i == 0 || i == n - 1 ? -1 : n - 2 - i,
                mine = transform.GetChild(i).gameObject,
                leftNeighbor = transform.GetChild((i - 1 + n) % n).gameObject,
                rightNeighbor = transform.GetChild((i + 1) % n).gameObject,
            };
            allItems.Add(record);
            if (record.viewIndex == -1) continue;
            viewItems.Add(record);
            ListScript.Call(onInitializeItemLua, luaSelf, record.mine, record.viewIndex);
        }
        viewItems.Reverse();
        foreach (var slot in viewItems) slotParams.Add(new ScrollItemParams { anchorPos = slot.Rect.anchoredPosition, size = slot.Rect.sizeDelta });
        NotifySelected(true);
        tailSpare = allItems[^1];
        tailSpareHome = tailSpare.Rect.anchoredPosition;
        tailSpare.mine.SetActive(false);
        headSpare = allItems[0];
        headSpareHome = headSpare.Rect.anchoredPosition;
        headSpare.mine.SetActive(false);
    }

    private int RingLength => Math.Max(itemCount, minRingLength);

    private int NextDataIndex(ViewMoveType direction) => direction switch
    {
        ViewMoveType.Negative => viewItems[0].viewIndex - 1 < 0 ? RingLength - 1 : viewItems[0].viewIndex - 1,
        ViewMoveType.Positive => viewItems[^1].viewIndex + 1 > RingLength - 1 ? 0 : viewItems[^1].viewIndex + 1,
        _ => 0,
    };

    private float StepSeconds => stepsRequested >= 2 ? mDuration / mRate : mDuration;

    public void OnButtonClicked(int direction) => StartStep((ViewMoveType)direction);

    private void StartStep(ViewMoveType direction)
    {
        if ((direction == ViewMoveType.Negative && shouldFilter) || isStepping || viewItems.Count == 0) return;
        if (direction is not (ViewMoveType.Positive or ViewMoveType.Negative)) return;
        moveType = direction;
        var entering = direction == ViewMoveType.Positive ? headSpare! : tailSpare!;
        ListScript.Call(onInitializeItemLua, luaSelf, entering.mine, NextDataIndex(direction));
        NotifySelected(false);
        var seconds = StepSeconds;
        foreach (var record in allItems)
        {
            if (record == entering) record.mine.SetActive(true);
            var target = (RectTransform)(direction == ViewMoveType.Positive ? record.rightNeighbor : record.leftNeighbor).transform;
            PropertyTween.AnchoredPosition(record.Rect, target.anchoredPosition, seconds).SetEase(EaseType.Linear).SetUpdate(true);
            var scale = target.localScale;
            PropertyTween.LocalScale(record.Rect, new Vector3(scale.X, scale.Y, record.Rect.localScale.Z), seconds).SetEase(EaseType.Linear).SetUpdate(true);
        }
        isStepping = true;
    }

    protected override void Update()
    {
        if (!isStepping) return;
        stepElapsed += Time.unscaledDeltaTime;
        if (stepElapsed > StepSeconds) FinishStep();
    }

    private ScrollItem ById(int id) => allItems[(id % allItems.Count + allItems.Count) % allItems.Count];

    private void FinishStep()
    {
        isStepping = false;
        stepsDone++;
        stepElapsed = 0f;
        var shift = moveType == ViewMoveType.Positive ? -1 : 1;
        tailSpare = ById(tailSpare!.id + shift);
        headSpare = ById(headSpare!.id + shift);
        foreach (var spare in new[] { tailSpare, headSpare })
        {
            spare.mine.SetActive(false);
            spare.viewIndex = -1;
        }
        var n = allItems.Count;
        foreach (var record in allItems)
        {
            var s = record.mine.transform.GetSiblingIndex();
            record.targetSibling = moveType == ViewMoveType.Positive ? (s + 1) % n : (s - 1 + n) % n;
            if (!record.mine.activeSelf || record.viewIndex != -1) continue;
            record.viewIndex = NextDataIndex(moveType);
            if (viewItems[0].mine.activeSelf)
            {
                viewItems.RemoveAt(viewItems.Count - 1);
                viewItems.Insert(0, record);
            }
            else
            {
                viewItems.RemoveAt(0);
                viewItems.Add(record);
            }
            if (stepsDone == stepsRequested) NotifySelected(true);
        }
        foreach (var record in allItems) record.mine.transform.SetSiblingIndex(record.targetSibling);
        RestoreLayout();
        if (stepsDone < stepsRequested)
        {
            StartTask(WaitThenStep());
            return;
        }
        stepsRequested = 1;
        stepsDone = 0;
        SkipEmptySlot();
    }

    private void RestoreLayout()
    {
        tailSpare!.Rect.anchoredPosition = tailSpareHome;
        headSpare!.Rect.anchoredPosition = headSpareHome;
        for (var s = 0; s < viewItems.Count && s < slotParams.Count; s++)
        {
            viewItems[s].Rect.anchoredPosition = slotParams[s].anchorPos;
            viewItems[s].Rect.sizeDelta = slotParams[s].size;
        }
    }

    private IEnumerator WaitThenStep()
    {
        yield return new WaitForEndOfFrame();
        StartStep(moveType);
    }

    private void SkipEmptySlot()
    {
        if (viewItems[0].viewIndex >= itemCount) StartStep(moveType);
    }

    private void NotifySelected(bool selected)
    {
        if (selectIndex < 0 || selectIndex >= viewItems.Count) return;
        var r = viewItems[selectIndex];
        ListScript.Call(onItemSelectedLua, luaSelf, r.mine, r.viewIndex, selected);
    }

    public void OnItemClicked(string itemName)
    {
        if (isStepping) return;
        for (var k = 0; k < viewItems.Count; k++)
        {
            if (k == selectIndex || viewItems[k].mine.name != itemName) continue;
            if (k > selectIndex)
            {
                stepsRequested = k - selectIndex;
                StartStep(ViewMoveType.Positive);
            }
            else
            {
                stepsRequested = selectIndex - k;
                StartStep(ViewMoveType.Negative);
            }
            return;
        }
    }

    private static Vector2 PointerPosition() => Input.touchCount > 0 ? Input.GetTouch(0).position : new Vector2(Input.mousePosition.X, Input.mousePosition.Y);

    private void OnSwipeBegin() => pressPos = PointerPosition();

    private void OnSwipeEnd()
    {
        releasePos = PointerPosition();
        if (pressPos == Vector2.Zero || releasePos == Vector2.Zero) return;
        if (m_dirType == ScrollDirType.Vertical)
        {
            var d = releasePos.Y - pressPos.Y;
            if (d > SwipeThreshold) StartStep(ViewMoveType.Positive);
            else if (d < -SwipeThreshold) StartStep(ViewMoveType.Negative);
        }
        else
        {
            var d = releasePos.X - pressPos.X;
            if (d > SwipeThreshold) StartStep(ViewMoveType.Negative);
            else if (d < -SwipeThreshold) StartStep(ViewMoveType.Positive);
        }
        pressPos = releasePos = Vector2.Zero;
    }

    protected override void OnDestroy()
    {
        ListScript.Release(ref onInitializeItemLua);
        ListScript.Release(ref onItemSelectedLua);
        ListScript.Release(ref luaSelf);
    }
}
