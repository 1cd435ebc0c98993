using System.Numerics;
using Kobalen.Engine;
using Kobalen.Engine.UI;

namespace Kobalen.Client.UI;

/// <summary>An item slot: a background first, the instantiated content at child index 1, a selection mark last.</summary>
public sealed class UI_Item_Container : Behaviour
{
    public GameObject? BottomImage;
    public GameObject? TopMarkImage;
    public GameObject? contentObject;
    public string BottomImageName = "Panel";
    public string TopMarkName = "mark";
    public string contentName = "content";

    private bool _isChoosed;

    public bool IsChoosed => _isChoosed;

    protected override void Start()
    {
        _isChoosed = false;
        if (BottomImage)
        {
            BottomImage!.name = BottomImageName;
            Adopt(BottomImage);
            BottomImage.transform.SetAsFirstSibling();
        }
        if (TopMarkImage)
        {
            TopMarkImage!.name = TopMarkName;
            TopMarkImage.SetActive(false);
            Adopt(TopMarkImage);
            TopMarkImage.transform.SetAsLastSibling();
        }
    }

    /// <summary>Places a copy of the template at child index 1; earlier copies stay.</summary>
    public void setContent(GameObject? template)
    {
        if (!template) return;
        contentObject = template;
        var content = EngineObject.Instantiate(template!);
        content.name = contentName;
        Adopt(content);
        content.transform.SetSiblingIndex(1);
    }

    /// <summary>Copies the source's sprite into the image of the child at index 1.</summary>
    public void changeContent(GameObject? source)
    {
        var from = source ? source!.GetComponent<Image>() : null;
        if (from is null || transform.childCount < 2) return;
        if (transform.GetChild(1).GetComponent<Image>() is { } to) to.sprite = from.sprite;
    }

    public void onChoosed() => Choose(true);

    public void unChoosed() => Choose(false);

    /// <summary>Accepted for templates that bind it; the content stays.</summary>
    public void deleteContent() { }

    private void Choose(bool chosen)
    {
        _isChoosed = chosen;
        transform.Find(TopMarkName)?.gameObject.SetActive(chosen);
    }

    private void Adopt(GameObject child)
    {
        child.transform.SetParent(transform, true);
        child.transform.localScale = Vector3.One;
    }
}
