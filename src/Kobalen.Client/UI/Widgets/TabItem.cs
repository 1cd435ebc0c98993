using Kobalen.Engine;
using Kobalen.Engine.EventSystems;
using Kobalen.Engine.UI;

namespace Kobalen.Client.UI;

/// <summary>One tab of a <see cref="TabNavigator"/>: its colours, its page, and its place in the strip.</summary>
public sealed class TabItem : Behaviour, ISelectHandler
{
    public Color NormalColor = Color.white;
    public Color SelectedColor = Color.white;
    public int index;
    public GameObject? TabPage;

    protected override void Awake()
    {
        // The navigator may have selected this tab before it woke.
        if (TabNavigator.CurrentSelection != gameObject) SetColor(NormalColor);
    }

    public void OnSelect(BaseEventData eventData) => TabNavigator.SetSelect(gameObject);

    public void BeSelect()
    {
        SetColor(SelectedColor);
        if (TabPage) TabPage!.SetActive(true);
    }

    public void DeSelect()
    {
        SetColor(NormalColor);
        if (TabPage) TabPage!.SetActive(false);
    }

    private void SetColor(Color colour)
    {
        if (GetComponent<Image>() is { } image) image.color = colour;
    }
}
