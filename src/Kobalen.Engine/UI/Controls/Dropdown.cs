/*
 * Lets the user pick one entry of an option list and keeps its index in _value. Changes of value
 * go through Set, which clamps the index, redraws the caption and raises onValueChanged only when
 * the index moved. Show builds the popup from the template as it is at that moment: a blocker, a
 * copied list and one toggle per option, whose listeners set value and then call Hide. _list and
 * _blocker are created and dropped as a pair, and a non-null, living _list is what counts as open.
 */
using System.Numerics;
using Kobalen.Engine.EventSystems;

namespace Kobalen.Engine.UI;

/// <summary>
/// A choice among <see cref="options"/>: the caption shows the chosen option; a click opens a list copied from
/// <see cref="template"/> (one copy of the template's toggle per option, the chosen one on) over everything,
/// with a blocker behind it that closes it; choosing an option sets <see cref="value"/> and closes the list.
/// </summary>
public class Dropdown : Selectable, IPointerClickHandler, ISubmitHandler, ICancelHandler
{
    public class OptionData
    {
        public OptionData() { }

        public OptionData(string? text) => this.text = text;

        public OptionData(Sprite? image) => this.image = image;

        public OptionData(string? text, Sprite? image)
        {
            this.text = text;
            this.image = image;
        }

        public string? text { get; set; }

        public Sprite? image { get; set; }
    }

    public sealed class DropdownEvent : UIEvent<int> { }

    /// <summary>
    /// Sorting order of the open list; the blocker takes one less, 29999, so it covers what sorts
    /// lower yet leaves the list clickable.
    /// </summary>
    private const int ListSortingOrder = 30000;

    private List<OptionData> _options = new();
    private int _value;
    private GameObject? _list, _blocker;

    /// <summary>The list's template (usually inactive): it holds a toggle that is copied once per option.</summary>
    public RectTransform? template { get; set; }

    public Text? captionText { get; set; }

    public Image? captionImage { get; set; }

    /// <summary>The text of the template's item that shows an option's text.</summary>
    public Text? itemText { get; set; }

    public Image? itemImage { get; set; }

    public List<OptionData> options
    {
        // Hands out the live list, so entries changed through it do not reach the caption until
        // RefreshShownValue is called.
        get => _options;
        set
        {
            _options = value ?? new List<OptionData>();
            RefreshShownValue();
        }
    }

    public DropdownEvent onValueChanged { get; set; } = new();

    public int value
    {
        get => _value;
        set => Set(value, true);
    }

    public void SetValueWithoutNotify(int input) => Set(input, false);

    /// <summary>Whether the list is open.</summary>
    public bool IsExpanded => _list is not null && _list;

    private void Set(int input, bool sendCallback)
    {
        // With no options the index is 0, since Math.Clamp would throw on a maximum of -1. With
        // three options, an input of 7 becomes 2.
        int clamped = _options.Count == 0 ? 0 : Math.Clamp(input, 0, _options.Count - 1);
        if (clamped == _value)
        {
            // An unchanged index still redraws the caption, because the option behind it may have
            // new text or image, but raises no event.
            RefreshShownValue();
            return;
        }
        // Stored before the event goes out, so a listener that reads value sees the new choice.
        _value = clamped;
        RefreshShownValue();
        if (sendCallback) onValueChanged.Invoke(_value);
    }

    /// <summary>Shows the chosen option in the caption.</summary>
    public void RefreshShownValue()
    {
        // The options can be replaced by a shorter list without _value being moved; the bounds
        // check then gives an empty caption instead of an exception.
        var data = _options.Count > 0 && _value < _options.Count ? _options[_value] : null;
        if (captionText is not null) captionText.text = data?.text ?? string.Empty;
        if (captionImage is not null)
        {
            captionImage.sprite = data?.image;
            captionImage.enabled = data?.image is not null;
        }
    }

    public void AddOptions(List<OptionData> newOptions)
    {
        _options.AddRange(newOptions);
        RefreshShownValue();
    }

    public void AddOptions(List<string> newOptions)
    {
        foreach (var text in newOptions) _options.Add(new OptionData(text));
        RefreshShownValue();
    }

    public void AddOptions(List<Sprite> newOptions)
    {
        foreach (var image in newOptions) _options.Add(new OptionData(image));
        RefreshShownValue();
    }

    public void ClearOptions()
    {
        _options.Clear();
        // Goes back to the first index directly, not through Set, so clearing raises no
        // onValueChanged.
        _value = 0;
        RefreshShownValue();
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button == PointerEventData.InputButton.Left) Show();
    }

    public virtual void OnSubmit(BaseEventData eventData) => Show();

    public virtual void OnCancel(BaseEventData eventData) => Hide();

    /// <summary>Opens the list.</summary>
    public void Show()
    {
        if (!isActiveAndEnabled || !IsInteractable() || IsExpanded || template is null) return;
        var rootCanvas = GetComponentInParent<Canvas>()?.rootCanvas;
        if (rootCanvas is null) return;
        var itemToggle = template.GetComponentInChildren<Toggle>(true);
        if (itemToggle is null)
        {
            Debug.LogError("The dropdown template needs a Toggle for its items.");
            return;
        }
        // Paths are taken on the template, relative to its toggle, because the same parts must be
        // found again by name in each copy. A part that lies outside the toggle gives null and is
        // left alone.
        string? textPath = itemText is not null ? RelativePath(itemToggle.transform, itemText.transform) : null;
        string? imagePath = itemImage is not null ? RelativePath(itemToggle.transform, itemImage.transform) : null;
        string togglePath = RelativePath(template, itemToggle.transform) ?? string.Empty;

        _blocker = CreateBlocker(rootCanvas);
        _list = Instantiate(template.gameObject, template.parent, false);
        _list.name = "Dropdown List";
        var listCanvas = _list.GetOrAddComponent<Canvas>();
        listCanvas.overrideSorting = true;
        listCanvas.sortingOrder = ListSortingOrder;
        _list.GetOrAddComponent<GraphicRaycaster>();
        _list.SetActive(true);

        // An empty path means the toggle sits on the template's root, so the copied list is itself
        // the item to copy.
        var itemTemplate = togglePath.Length == 0 ? _list.transform : _list.transform.Find(togglePath)!;
        var content = itemTemplate.parent ?? _list.transform;
        var itemRect = itemTemplate as RectTransform;
        float itemHeight = itemRect?.rect.height ?? 0f;
        for (int i = 0; i < _options.Count; i++)
        {
            // The listener below captures this copy. A for loop has a single i, so capturing that
            // would make every item choose the value i holds after the loop.
            int index = i;
            var item = Instantiate(itemTemplate.gameObject, content, false);
            item.name = $"Item {i}: {_options[i].text}";
            item.SetActive(true);
            if (textPath is not null && item.transform.Find(textPath)?.GetComponent<Text>() is { } label) label.text = _options[i].text ?? string.Empty;
            if (imagePath is not null && item.transform.Find(imagePath)?.GetComponent<Image>() is { } picture)
            {
                picture.sprite = _options[i].image;
                picture.enabled = _options[i].image is not null;
            }
            // Without a layout group the items are stacked by hand: with a height of 20, item 2
            // sits 40 below the template item. With one, placing them is left to the group.
            if (item.transform is RectTransform rt && itemRect is not null && content.GetComponent<LayoutGroup>() is null)
                rt.anchoredPosition = itemRect.anchoredPosition - new Vector2(0f, itemHeight * i);
            var toggle = item.GetComponent<Toggle>()!;
            // Marks the current choice without raising the toggle's event, so opening the list
            // does not count as choosing.
            toggle.SetIsOnWithoutNotify(i == _value);
            toggle.onValueChanged.AddListener(on =>
            {
                // Only switching on is a choice. Setting value raises onValueChanged while the
                // list is still open; Hide comes after it.
                if (!on) return;
                value = index;
                Hide();
            });
        }
        // The item was only the pattern for the copies, so it is hidden once they exist; this has
        // to follow the loop, which still copies from it.
        itemTemplate.gameObject.SetActive(false);
        if (content is RectTransform contentRect && content.GetComponent<LayoutGroup>() is null && itemHeight > 0f)
            contentRect.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, itemHeight * _options.Count);
    }

    /// <summary>Closes the list.</summary>
    public void Hide()
    {
        if (_list is not null) Destroy(_list);
        if (_blocker is not null) Destroy(_blocker);
        // Clearing both fields makes IsExpanded false at once, whenever the objects themselves go
        // away, so Show can open a new list.
        _list = _blocker = null;
        Select();
    }

    private GameObject CreateBlocker(Canvas rootCanvas)
    {
        var blocker = new GameObject("Blocker", typeof(RectTransform));
        var rt = (RectTransform)blocker.transform;
        rt.SetParent(rootCanvas.transform, false);
        // Anchors at opposite corners with no size offset stretch the blocker over the whole root
        // canvas.
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.sizeDelta = Vector2.Zero;
        var canvas = blocker.AddComponent<Canvas>();
        canvas.overrideSorting = true;
        canvas.sortingOrder = ListSortingOrder - 1;
        blocker.AddComponent<GraphicRaycaster>();
        // The image is invisible but gives the raycaster something to hit, so a click beside the
        // list reaches the button and closes it.
        blocker.AddComponent<Image>().color = Color.clear;
        blocker.AddComponent<Button>().onClick.AddListener(Hide);
        return blocker;
    }

    /// <summary>
    /// Walks from target up to root, putting each name in front: an Item under Content under
    /// Viewport gives "Viewport/Content/Item". Gives an empty string when both are the same and
    /// null when target is not below root.
    /// </summary>
    private static string? RelativePath(Transform root, Transform target)
    {
        if (!target.IsChildOf(root)) return null;
        var parts = new List<string>();
        for (var t = target; t is not null && !ReferenceEquals(t, root); t = t.parent) parts.Insert(0, t.name);
        return string.Join('/', parts);
    }

    protected override void OnDisable()
    {
        // The list and the blocker are separate objects outside this one, so they are removed here
        // or they would stay on screen.
        if (IsExpanded) Hide();
        base.OnDisable();
    }
}
