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
    private static readonly StringBuilder s_Builder = new();
    private static readonly Regex s_EmojiRegex = new(@"\[[a-z0-9A-Z]+\]", RegexOptions.Compiled);

    private readonly UIVertex[] m_QuadVerts = new UIVertex[4];
    private readonly Dictionary<int, EmojiInfo> m_Emojis = new();
    private readonly List<LinkSpan> m_Links = new();
    private string m_DisplayText = string.Empty;
    private string? m_DisplayFrom;
    private bool m_DisplayHref;
    private bool m_IsHandleHref;

    /// <summary>Called with a link's target when the link is clicked.</summary>
    public LuaCallback? HrefClickAction { get; set; }

    /// <summary>Whether link markup becomes clickable links (and the text takes pointer hits at all).</summary>
    public bool IsHandleHref
    {
        get => m_IsHandleHref;
        set
        {
            if (m_IsHandleHref == value) return;
            m_IsHandleHref = value;
            SetVerticesDirty();
        }
    }

    /// <summary>The text as shown: without link markup when links are handled.</summary>
    public string displayText => m_DisplayText;

    /// <summary>The links of the display text with their boxes from the last mesh build.</summary>
    public IReadOnlyList<LinkSpan> links => m_Links;

    public override void SetVerticesDirty()
    {
        base.SetVerticesDirty();
        // The display text depends on the text and the link switch only: an unchanged pair keeps the last result.
        if (ReferenceEquals(m_DisplayFrom, m_Text) && m_DisplayHref == m_IsHandleHref) return;
        m_DisplayText = m_IsHandleHref ? RichTextLinks.BuildDisplayText(m_Text, s_Builder, m_Links) : m_Text;
        m_DisplayFrom = m_Text;
        m_DisplayHref = m_IsHandleHref;
    }

    public override float preferredWidth => PreferredWidthOf(m_DisplayText);

    public override float preferredHeight => PreferredHeightOf(m_DisplayText);

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        if (font is null) return;
        var own = m_Text;
        m_Text = m_DisplayText;
        try
        {
            m_Emojis.Clear();
            if (supportRichText)
            {
                var shown = m_DisplayText.AsSpan();
                foreach (var match in s_EmojiRegex.EnumerateMatches(shown))
                {
                    if (!EmojiConfigUtils.TryGet(shown.Slice(match.Index, match.Length), out var info)) continue;
                    info.len = match.Length;
                    m_Emojis[match.Index] = info;
                }
            }
            m_DisableFontTextureRebuiltCallback = true;
            var generator = cachedTextGenerator;
            generator.Populate(m_DisplayText, GetGenerationSettings(rectTransform.rect.size));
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
        if (m_IsHandleHref) RichTextLinks.ComputeBoxes(vh, m_Links);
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
            if (!m_Emojis.TryGetValue(q, out var emoji))
            {
                for (int j = 0; j < 4; j++)
                {
                    var v = verts[b + j];
                    v.position.X -= shift;
                    v.position *= u;
                    m_QuadVerts[j] = v;
                }
                vh.AddUIVertexQuad(m_QuadVerts);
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
            m_QuadVerts[0] = Picture(topLeft, used, u, new Vector2(emoji.x + h, emoji.y + emoji.size - h));
            m_QuadVerts[1] = Picture(topRight, used, u, new Vector2(emoji.x + emoji.size - h, emoji.y + emoji.size - h));
            m_QuadVerts[2] = Picture(bottomRight, used, u, new Vector2(emoji.x + emoji.size - h, emoji.y + h));
            m_QuadVerts[3] = Picture(bottomLeft, used, u, new Vector2(emoji.x + h, emoji.y + h));
            vh.AddUIVertexQuad(m_QuadVerts);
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
        var link = RichTextLinks.Hit(m_Links, local, out _);
        if (link is not null) LuaCallbacks.Call(HrefClickAction, link.name);
    }

    /// <summary>With links off the text takes no pointer hits, so clicks reach what lies below it.</summary>
    public bool IsRaycastLocationValid(Vector2 sp, Camera? eventCamera) => m_IsHandleHref;
}
