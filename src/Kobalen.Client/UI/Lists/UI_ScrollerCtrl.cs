using System.Numerics;
using Kobalen.Client.Common;
using Kobalen.Engine;
using Kobalen.Engine.UI;

namespace Kobalen.Client.UI.Lists;

/// <summary>
/// Arrow buttons for the scroll view on its object: each press moves the content one step in half a second, from
/// wherever it stands; the scrollbars switch the arrows off at the ends of the range and on again away from them.
/// </summary>
public sealed class UI_ScrollerCtrl : Behaviour
{
    public const float MoveSeconds = 0.5f;

    /// <summary>Scrollbar sizes (the visible share) below which an axis scrolls and its arrows follow its value.</summary>
    public const float HorizontalFits = 0.98f, VerticalFits = 0.99f;

    public Button? button_L;
    public Button? button_R;
    public Button? button_U;
    public Button? button_D;
    public GameObject? obj_Content;
    public float move_offset = 200f;

    private Scrollbar? _horizontalBar;
    private Scrollbar? _verticalBar;

    protected override void Start()
    {
        var scroll = GetComponent<ScrollRect>();
        _horizontalBar = scroll?.horizontalScrollbar;
        _verticalBar = scroll?.verticalScrollbar;
        if (_horizontalBar is not null && _horizontalBar.size < HorizontalFits) _horizontalBar.onValueChanged.AddListener(OnHorizontal);
        if (_verticalBar is not null && _verticalBar.size < VerticalFits) _verticalBar.onValueChanged.AddListener(OnVertical);
        button_L?.onClick.AddListener(() => Move(1));
        button_R?.onClick.AddListener(() => Move(2));
        button_U?.onClick.AddListener(() => Move(3));
        button_D?.onClick.AddListener(() => Move(4));
    }

    /// <summary>1 left arrow, 2 right, 3 up, 4 down: the content moves the other way to show what lies there.</summary>
    public void Move(int direction)
    {
        if (obj_Content is null) return;
        var start = obj_Content.transform.localPosition;
        Vector3? end = direction switch
        {
            1 => start with { X = start.X + move_offset },
            2 => start with { X = start.X - move_offset },
            3 => start with { Y = start.Y - move_offset },
            4 => start with { Y = start.Y + move_offset },
            _ => null,
        };
        if (end is { } target) TweenLocalPosition.Begin(obj_Content, start, target, MoveSeconds, 0f);
    }

    private void OnHorizontal(float value)
    {
        button_R?.gameObject.SetActive(value < 1f);
        button_L?.gameObject.SetActive(value > 0f);
    }

    private void OnVertical(float value)
    {
        button_U?.gameObject.SetActive(value < 1f);
        button_D?.gameObject.SetActive(value > 0f);
    }
}
