using System.Text;
using System.Text.RegularExpressions;
using Kobalen.Engine;
using Kobalen.Engine.UI;

namespace Kobalen.Client.UI;

/// <summary>A link of a display text: its vertex range (4 per character), its target and one box per line it spans.</summary>
public sealed class LinkSpan
{
    /// <summary>4 × the index of the link text's first character in the display text.</summary>
    public int startIndex;
    /// <summary>4 × (the index after its last character) − 1.</summary>
    public int endIndex;
    public string name = string.Empty;
    /// <summary>Boxes in the text's local space, one per line.</summary>
    public readonly List<Rect> boxes = new();
}

/// <summary>
/// Link markup of the rich texts: "&lt;a href=TARGET&gt;TEXT&lt;/a&gt;" becomes TEXT in the display text and a
/// <see cref="LinkSpan"/>; after a mesh build each span gets the boxes its vertices cover.
/// </summary>
public static class RichTextLinks
{
    public static readonly Regex LinkRegex = new(@"<a href=([^>\n\s]+)>(.*?)(</a>)", RegexOptions.Singleline | RegexOptions.Compiled);

    /// <summary>The text with the link markup removed, filling <paramref name="links"/> (cleared first).</summary>
    public static string BuildDisplayText(string text, StringBuilder builder, List<LinkSpan> links)
    {
        builder.Clear();
        links.Clear();
        int last = 0;
        foreach (Match match in LinkRegex.Matches(text))
        {
            builder.Append(text, last, match.Index - last);
            var shown = match.Groups[2].Value;
            links.Add(new LinkSpan
            {
                startIndex = builder.Length * 4,
                endIndex = (builder.Length + shown.Length) * 4 - 1,
                name = match.Groups[1].Value,
            });
            builder.Append(shown);
            last = match.Index + match.Length;
        }
        builder.Append(text, last, text.Length - last);
        return builder.ToString();
    }

    /// <summary>Gives every span the boxes of the emitted vertices in its range, a new box whenever the link returns to the left.</summary>
    public static void ComputeBoxes(VertexHelper vh, List<LinkSpan> links)
    {
        var vertex = default(UIVertex);
        int count = vh.currentVertCount;
        foreach (var link in links)
        {
            link.boxes.Clear();
            if (link.startIndex >= count) continue;
            vh.PopulateUIVertex(ref vertex, link.startIndex);
            var min = new System.Numerics.Vector2(vertex.position.X, vertex.position.Y);
            var max = min;
            for (int i = link.startIndex; i < link.endIndex && i < count; i++)
            {
                vh.PopulateUIVertex(ref vertex, i);
                var p = new System.Numerics.Vector2(vertex.position.X, vertex.position.Y);
                if (p.X < min.X)
                {
                    link.boxes.Add(new Rect(min, max - min));
                    min = max = p;
                }
                else
                {
                    min = System.Numerics.Vector2.Min(min, p);
                    max = System.Numerics.Vector2.Max(max, p);
                }
            }
            link.boxes.Add(new Rect(min, max - min));
        }
    }

    /// <summary>The first span with a box containing the point, and that box.</summary>
    public static LinkSpan? Hit(List<LinkSpan> links, System.Numerics.Vector2 point, out Rect box)
    {
        foreach (var link in links)
            foreach (var b in link.boxes)
                if (b.Contains(point))
                {
                    box = b;
                    return link;
                }
        box = default;
        return null;
    }

    /// <summary>
    /// Makes outside text (player names, other players' chat, server texts) safe to show in rich text: every
    /// '&lt;' is followed by a zero-width space, so no tag, picture or link markup in it is read as markup.
    /// </summary>
    public static string Escape(string? text) => string.IsNullOrEmpty(text) ? string.Empty : text.Replace("<", "<\u200B", StringComparison.Ordinal);
}
