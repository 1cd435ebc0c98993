using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.RegularExpressions;
using Kobalen.Engine;
using Kobalen.Engine.EventSystems;
using Kobalen.Engine.UI;

namespace Kobalen.Client.UI;

/// <summary>
/// A text that shows icon sprites inside the text and clickable links. A picture is written as a quad tag,
/// "&lt;quad name=NAME size=S width=W /&gt;", which reserves a square in the line; a child image of the text is put
/// over each such place and shows the icon-table sprite of that asset name. Links use the link markup and are
/// always on: a click raises <see cref="onHrefClick"/> and calls <see cref="luaFunction"/>.
/// </summary>
public class TextPic : Text, IPointerClickHandler
{
    /// <summary>The link-click event: the link's target.</summary>
    public sealed class HrefClickEvent : UIEvent<string> { }

    /// <summary>One sprite request: the image the loaded sprite goes to, and which request of that image it was.</summary>
    private sealed class SpriteTarget(Image img, int serial)
    {
        public readonly Image img = img;
        public readonly int serial = serial;
    }

    private static readonly Regex s_quadRegex = new(@"<quad name=(.+?) size=(\d*\.?\d+%?) width=(\d*\.?\d+%?) />", RegexOptions.Singleline | RegexOptions.Compiled);
    private static readonly StringBuilder s_builder = new();

    private readonly List<LinkSpan> _links = new();
    private readonly List<Image> _inlineImages = new();
    private readonly List<int> _inlineImageVertex = new();
    // The latest sprite request of each image: a load that answers an older one is dropped.
    private readonly Dictionary<Image, int> _latestRequest = new();
    private int _requestSerial;
    private string _displayText = string.Empty;

    public HrefClickEvent onHrefClick { get; set; } = new();

    /// <summary>Called on a link click with (target, box centre, click world point, text rectangle centre).</summary>
    public LuaCallback? luaFunction { get; set; }

    public string displayText => _displayText;

    public IReadOnlyList<LinkSpan> links => _links;

    /// <summary>The images of the pictures, in the order of the quad tags.</summary>
    public IReadOnlyList<Image> inlineImages => _inlineImages;

    public override void SetVerticesDirty()
    {
        base.SetVerticesDirty();
        RefreshInlineImages();
    }

    public override float preferredWidth => PreferredWidthOf(_displayText);

    public override float preferredHeight => PreferredHeightOf(_displayText);

    /// <summary>Rebuilds the display text and gives every quad tag its image, sized and with its sprite requested.</summary>
    private void RefreshInlineImages()
    {
        _displayText = RichTextLinks.BuildDisplayText(m_Text, s_builder, _links);
        _inlineImageVertex.Clear();
        if (gameObject is null) return;
        var matches = s_quadRegex.Matches(_displayText);
        foreach (Match match in matches)
        {
            _inlineImageVertex.Add(4 * match.Index + 3);
            int i = _inlineImageVertex.Count - 1;
            _inlineImages.RemoveAll(image => image is null || !image);
            if (_inlineImages.Count == 0)
                foreach (var found in GetComponentsInChildren<Image>())
                    _inlineImages.Add(found);
            if (_inlineImages.Count < i + 1) _inlineImages.Add(NewImage());
            var img = _inlineImages[i];
            string name = match.Groups[1].Value;
            if (img.sprite is null || img.sprite.name != name) RequestSprite(img, name.Trim());
            float size = float.TryParse(match.Groups[2].Value, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) ? s : fontSize;
            img.rectTransform.sizeDelta = new Vector2(size, size);
            img.enabled = true;
        }
        for (int i = matches.Count; i < _inlineImages.Count; i++)
            if (_inlineImages[i] is { } image && image) image.enabled = false;
    }

    private Image NewImage()
    {
        var go = new GameObject("Image", typeof(RectTransform)) { layer = gameObject.layer };
        var rt = (RectTransform)go.transform;
        rt.SetParent(rectTransform, false);
        rt.localPosition = Vector3.Zero;
        rt.localRotation = Quaternion.Identity;
        rt.localScale = Vector3.One;
        return go.AddComponent<Image>();
    }

    private void RequestSprite(Image img, string assetName)
    {
        var row = UIManager.GetInst()?.GetUIConfig(assetName);
        if (row is null) return;
        var target = new SpriteTarget(img, ++_requestSerial);
        _latestRequest[img] = target.serial;
        UIHost.Assets.LoadSprite(UIConfigTypeEnum.Icon, row.ID, sprite => OnSpriteLoaded(target, sprite), true);
    }

    /// <summary>A loaded sprite lands only on an image that still exists and only for its latest request.</summary>
    private void OnSpriteLoaded(SpriteTarget target, Sprite? sprite)
    {
        if (!target.img || !_latestRequest.TryGetValue(target.img, out int latest) || latest != target.serial) return;
        _latestRequest.Remove(target.img);
        target.img.sprite = sprite;
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        var own = m_Text;
        m_Text = _displayText;
        try
        {
            base.OnPopulateMesh(vh);
        }
        finally
        {
            m_Text = own;
        }
        var vertex = default(UIVertex);
        for (int i = 0; i < _inlineImageVertex.Count && i < _inlineImages.Count; i++)
        {
            int a = _inlineImageVertex[i];
            if (a >= vh.currentVertCount) continue;
            var image = _inlineImages[i];
            if (image is null || !image) continue;
            vh.PopulateUIVertex(ref vertex, a);
            var p = vertex.position;
            float w = image.rectTransform.rect.width;
            image.rectTransform.anchoredPosition = new Vector2(p.X + 0.5f * w + 0.125f * w, p.Y + 10f);
            // The tag's own quad collapses to a point, so nothing of it shows.
            var corner = default(UIVertex);
            vh.PopulateUIVertex(ref corner, a - 3);
            vertex.position = corner.position;
            vh.SetUIVertex(vertex, a);
            vh.SetUIVertex(vertex, a - 1);
            vh.SetUIVertex(vertex, a - 2);
        }
        if (_inlineImageVertex.Count > 0) _inlineImageVertex.Clear();
        RichTextLinks.ComputeBoxes(vh, _links);
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        var rt = rectTransform;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(rt, eventData.position, eventData.pressEventCamera, out var local)) return;
        RectTransformUtility.ScreenPointToWorldPointInRectangle(rt, eventData.position, eventData.pressEventCamera, out var world);
        var link = RichTextLinks.Hit(_links, local, out var box);
        if (link is null) return;
        onHrefClick.Invoke(link.name);
        LuaCallbacks.Call(luaFunction, link.name, box.center, world, rt.rect.center);
    }
}
