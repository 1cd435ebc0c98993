using System.Numerics;
using System.Text;
using System.Text.RegularExpressions;
using Kobalen.Engine;
using Kobalen.Engine.EventSystems;
using Kobalen.Engine.UI;

namespace Kobalen.Client.UI;

/// <summary>
/// A text that draws every emoji token of the emoji table ("[" letters or digits "]") as one square picture from
/// the emoji atlas (its material's texture, through the second texture channel) in place of the token's
/// characters, closing the rest of the line up behind it; with <see cref="IsHandleHref"/> link markup becomes
/// clickable text that calls <see cref="HrefClickAction"/> with the link's target.
/// </summary>
public class EmojiText : Text, IPointerClickHandler, ICanvasRaycastFilter
{
    private static readonly StringBuilder s_builder = new();
    private static readonly Regex s_emojiRegex = new(@"\[[a-z0-9A-Z]+\]", RegexOptions.Compiled);

    private readonly UIVertex[] _quadVerts = new UIVertex[4];
    private readonly Dictionary<int, EmojiInfo> _emojis = new();
    private readonly List<LinkSpan> _links = new();
    private string _displayText = string.Empty;
    private string? _displayFrom;
    private bool _displayHref;
    private bool _isHandleHref;

    /// <summary>Called with a link's target when the link is clicked.</summary>
    public LuaCallback? HrefClickAction { get; set; }

    /// <summary>Whether link markup becomes clickable links (and the text takes pointer hits at all).</summary>
    public bool IsHandleHref
    {
        get => _isHandleHref;
        set
        {
            if (_isHandleHref == value) return;
            _isHandleHref = value;
            SetVerticesDirty();
        }
    }

    /// <summary>The text as shown: without link markup when links are handled.</summary>
    public string displayText => _displayText;

    /// <summary>The links of the display text with their boxes from the last mesh build.</summary>
    public IReadOnlyList<LinkSpan> links => _links;

    public override void SetVerticesDirty()
    {
        base.SetVerticesDirty();
        // The display text depends on the text and the link switch only: an unchanged pair keeps the last result.
        if (ReferenceEquals(_displayFrom, m_Text) && _displayHref == _isHandleHref) return;
        _displayText = _isHandleHref ? RichTextLinks.BuildDisplayText(m_Text, s_builder, _links) : m_Text;
        _displayFrom = m_Text;
        _displayHref = _isHandleHref;
    }

    public override float preferredWidth => PreferredWidthOf(_displayText);

    public override float preferredHeight => PreferredHeightOf(_displayText);

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        if (font is null) return;
        var own = m_Text;
        m_Text = _displayText;
        try
        {
            _emojis.Clear();
            if (supportRichText)
            {
                var shown = _displayText.AsSpan();
                foreach (var match in s_emojiRegex.EnumerateMatches(shown))
                {
                    if (!EmojiConfigUtils.TryGet(shown.Slice(match.Index, match.Length), out var info)) continue;
                    info.len = match.Length;
                    _emojis[match.Index] = info;
                }
            }
            m_DisableFontTextureRebuiltCallback = true;
            var generator = cachedTextGenerator;
            generator.Populate(_displayText, GetGenerationSettings(rectTransform.rect.size));
            var offset = AlignmentSnappingOffset();
            var verts = generator.verts;
            int n = verts.Count - 4;
            float u = 1f / pixelsPerUnit;
            vh.Clear();
            if (n >= 1)
            {
                if (offset != Vector2.Zero) AddGeneratorQuads(vh, verts, u, offset);
                else EmojiPass(vh, verts, n, u);
            }
        }
        finally
        {
            m_DisableFontTextureRebuiltCallback = false;
            m_Text = own;
        }
        if (_isHandleHref) RichTextLinks.ComputeBoxes(vh, _links);
    }

    /// <summary>
    /// Emits the characters, a token of the table as one square picture as tall as its first character's quad; the
    /// characters after a token move left by the token's text width minus the picture's width (on its line, and by
    /// the wrapped part's width on the next line when the token wraps).
    /// </summary>
    private void EmojiPass(VertexHelper vh, IReadOnlyList<UIVertex> verts, int n, float u)
    {
        float lineMark = verts[3].position.Y, shift = 0f, nextShift = 0f;
        int q = 0;
        while (4 * q < n)
        {
            int b = 4 * q;
            var a = verts[b];
            var d = verts[b + 3];
            if (a.position.Y < lineMark)
            {
                lineMark = d.position.Y;
                shift = nextShift;
                nextShift = 0f;
            }
            if (!_emojis.TryGetValue(q, out var emoji))
            {
                for (int j = 0; j < 4; j++)
                {
                    var v = verts[b + j];
                    v.position.X -= shift;
                    v.position *= u;
                    _quadVerts[j] = v;
                }
                vh.AddUIVertexQuad(_quadVerts);
                q++;
                continue;
            }

            int len = emoji.len;
            // The picture: the first character's quad made square, its right edge one quad height from its left.
            var topLeft = a;
            var topRight = verts[b + 1];
            var bottomRight = verts[b + 2];
            var bottomLeft = d;
            float right = topLeft.position.X + (topRight.position.Y - bottomRight.position.Y);
            topRight.position.X = right;
            bottomRight.position.X = right;
            float used = shift;
            int wrappedStart = -1;
            bool sameLine = false;
            for (int k = len - 1; k >= 1; k--)
            {
                int c = b + 4 * k;
                if (c > verts.Count - 1) continue;
                if (verts[c].position.Y >= d.position.Y)
                {
                    shift = used + (verts[c + 1].position.X - right);
                    sameLine = true;
                    break;
                }
                wrappedStart = c;
            }
            if (!sameLine) shift = used;
            if (wrappedStart >= 0 && b + 4 * len < verts.Count)
                nextShift = verts[b + 4 * len].position.X - verts[wrappedStart].position.X;

            float h = emoji.size * 0.03125f * 0.5f;
            _quadVerts[0] = Picture(topLeft, used, u, new Vector2(emoji.x + h, emoji.y + emoji.size - h));
            _quadVerts[1] = Picture(topRight, used, u, new Vector2(emoji.x + emoji.size - h, emoji.y + emoji.size - h));
            _quadVerts[2] = Picture(bottomRight, used, u, new Vector2(emoji.x + emoji.size - h, emoji.y + h));
            _quadVerts[3] = Picture(bottomLeft, used, u, new Vector2(emoji.x + h, emoji.y + h));
            vh.AddUIVertexQuad(_quadVerts);
            q += len;
        }
    }

    /// <summary>
    /// A corner of a picture quad: moved by the line's shift, in canvas units, with its atlas coordinate in uv1.
    /// The glyph mark (uv2, uv3) is cleared, so the canvas draws the atlas picture and not the bracket's glyph.
    /// </summary>
    private static UIVertex Picture(UIVertex v, float shift, float u, Vector2 atlas)
    {
        v.position.X -= shift;
        v.position *= u;
        v.uv1 = atlas;
        v.uv2 = Vector2.Zero;
        v.uv3 = Vector2.Zero;
        return v;
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(rectTransform, eventData.position, eventData.pressEventCamera, out var local)) return;
        var link = RichTextLinks.Hit(_links, local, out _);
        if (link is not null) LuaCallbacks.Call(HrefClickAction, link.name);
    }

    /// <summary>With links off the text takes no pointer hits, so clicks reach what lies below it.</summary>
    public bool IsRaycastLocationValid(Vector2 sp, Camera? eventCamera) => _isHandleHref;
}
