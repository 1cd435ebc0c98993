using System.Numerics;
using Kobalen.Client.UI;
using Kobalen.Engine;
using Kobalen.Engine.UI;

namespace Kobalen.Client.Tests.UI;

public class ImageWidgetTests : UITest
{
    private readonly ScriptedSpriteHost _sprites = new();

    public ImageWidgetTests() => UIHost.Assets = _sprites;

    private static Image MirroredImage(MirrorDir direction, Image.Type type = Image.Type.Simple)
    {
        var go = new GameObject("img", typeof(RectTransform));
        ((RectTransform)go.transform).sizeDelta = new Vector2(100f, 60f);
        var image = go.AddComponent<Image>();
        image.sprite = new Sprite(new Texture2D(64, 32), new Rect(0, 0, 64, 32), new Vector2(0.5f, 0.5f), new Vector4(4, 4, 4, 4));
        image.type = type;
        go.AddComponent<UIImageMirror>()._direction = direction;
        return image;
    }

    private static (List<UIVertex> Vertices, List<int> Indices) Mesh(Graphic graphic)
    {
        var vh = new VertexHelper();
        graphic.PopulateMesh(vh);
        var vertices = new List<UIVertex>();
        var indices = new List<int>();
        vh.CopyTo(vertices, indices);
        return (vertices, indices);
    }

    [Fact]
    public void Horizontal_draws_the_source_on_the_left_half_and_its_mirror_on_the_right()
    {
        var (vertices, indices) = Mesh(MirroredImage(MirrorDir.Horizontal));
        Assert.Equal(6, vertices.Count);
        Assert.Equal(12, indices.Count);
        var xs = vertices.Select(v => v.position.X).Distinct().OrderBy(x => x).ToArray();
        Assert.Equal([-50f, 0f, 50f], xs);
        // The copy of the left edge lands on the right edge with the same texture coordinates.
        var left = vertices.Where(v => v.position.X == -50f).Select(v => v.uv0).OrderBy(u => u.Y);
        var right = vertices.Where(v => v.position.X == 50f).Select(v => v.uv0).OrderBy(u => u.Y);
        Assert.Equal(left, right);
    }

    [Fact]
    public void Quater_makes_nine_vertices_and_eight_triangles_and_sliced_images_are_left_alone()
    {
        var (vertices, indices) = Mesh(MirroredImage(MirrorDir.Quater));
        Assert.Equal(9, vertices.Count);
        Assert.Equal(24, indices.Count);
        var topRight = vertices.Single(v => v.position == new Vector3(50f, 30f, 0f));
        var bottomLeft = vertices.Single(v => v.position == new Vector3(-50f, -30f, 0f));
        Assert.Equal(bottomLeft.uv0, topRight.uv0);

        var sliced = MirroredImage(MirrorDir.Quater, Image.Type.Sliced);
        var untouched = Mesh(sliced).Vertices;
        sliced.GetComponent<UIImageMirror>()!.enabled = false;
        Assert.Equal(Mesh(sliced).Vertices.Select(v => v.position), untouched.Select(v => v.position));
    }

    [Theory]
    [InlineData(MirrorDir.Horizontal, 128f, 32f)]
    [InlineData(MirrorDir.Vertical, 64f, 64f)]
    [InlineData(MirrorDir.Quater, 128f, 64f)]
    public void SetNativeSize_doubles_the_sprite_on_the_mirrored_axes(MirrorDir direction, float w, float h)
    {
        var image = MirroredImage(direction);
        image.GetComponent<UIImageMirror>()!.SetNativeSize();
        Assert.Equal(new Vector2(w, h), image.rectTransform.sizeDelta);
        Assert.Equal(image.rectTransform.anchorMin, image.rectTransform.anchorMax);
    }

    private static UIImageText Digits()
    {
        var go = new GameObject("num", typeof(RectTransform));
        go.SetActive(false);
        var text = go.AddComponent<UIImageText>();
        text.Reset();
        text.RawImg!.rectTransform.sizeDelta = new Vector2(20f, 30f);
        text._zeroSpriteId = 100;
        text._spacing = 2f;
        go.SetActive(true);
        return text;
    }

    [Fact]
    public void A_shorter_number_reuses_the_first_images_and_disables_the_rest()
    {
        var digits = Digits();
        digits.SetValue(45678);
        digits.SetValue(123);
        var images = digits.GetComponentsInChildren<Image>(true);
        Assert.Equal(5, images.Length);
        Assert.Equal([true, true, true, false, false], images.Select(i => i.enabled));
        var ids = _sprites.Pending.Skip(5).Select(p => p.Id);
        Assert.Equal([101, 102, 103], ids);
        float widths = images.Take(3).Sum(i => i.preferredWidth);
        Assert.Equal(widths + 4f, ((RectTransform)digits.transform).rect.width);
    }

    [Fact]
    public void A_minus_sign_maps_three_below_zero_and_an_empty_text_is_zero_wide()
    {
        var digits = Digits();
        digits.SetValue(-7);
        Assert.Equal([97, 107], _sprites.Pending.Select(p => p.Id));
        digits.SetValue("");
        Assert.Equal(0f, ((RectTransform)digits.transform).rect.width);
        Assert.All(digits.GetComponentsInChildren<Image>(true), i => Assert.False(i.enabled));
    }
}
