using System.Globalization;
using System.Numerics;
using Kobalen.Engine;
using Kobalen.Engine.UI;

namespace Kobalen.Client.UI.Lists;

/// <summary>An item component for variable-size lists that shows its record's index and takes its height.</summary>
public sealed class DiffSizeContentItem : Behaviour
{
    public Text? text;

    private RectTransform? _rect;

    private RectTransform Rect => _rect ??= (RectTransform)transform;

    public void SetData(ListItemData record)
    {
        var index = record.index.ToString(CultureInfo.InvariantCulture);
        if (text is not null) text.text = index;
        gameObject.name = index;
        Rect.sizeDelta = new Vector2(Rect.sizeDelta.X, record.itemSize.Y);
    }

    public static Vector2 GetItemSize(int n, List<ListItemData> records) => records[n].itemSize;
}
