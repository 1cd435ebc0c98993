/*
 * Exercises TextPic, which shows each quad tag in its text as a child image and makes links
 * clickable. The constructor loads the in-memory tables into UIManager before a test creates its
 * text, because the icon table is what turns a tag's name into the id of a sprite request. Tests
 * then complete the pending loads by index, in the order they choose, and read the images, mesh or
 * links back.
 */
using System.Numerics;
using Kobalen.Client.UI;
using Kobalen.Engine;
using Kobalen.Engine.EventSystems;
using Kobalen.Engine.UI;

namespace Kobalen.Client.Tests.UI;

public class TextPicTests : RichTextTest
{
    public TextPicTests()
    {
        // Every table the loader reads is there; only the icon table has rows.
        foreach (var name in new[] { "client/ABFileConfigHead", "client/ABFileConfigSkill", "client/ABFileConfigUI" })
            Assets.Configs[name] = """{"id": [], "ab_name": [], "asset_name": []}""";
        // The columns are parallel arrays, so icon_sword has id 1 and icon_shield id 2; the first
        // test expects that id 1 in its request.
        Assets.Configs["client/ABFileConfigIcon"] = """{"id": [1, 2], "ab_name": ["ui/icons", "ui/icons"], "asset_name": ["icon_sword", "icon_shield"]}""";
        UIManager.GetInst()!.LoadUIConfig();
    }

    private const string Sword = "<quad name=icon_sword size=40 width=1 />";
    private const string Shield = "<quad name=icon_shield size=40 width=1 />";

    [Fact]
    public void A_quad_tag_gets_a_child_image_of_its_size_at_its_place_and_the_tag_glyph_is_hidden()
    {
        var text = NewText<TextPic>("ab" + Sword + "cd");
        var image = Assert.Single(text.inlineImages);
        Assert.Equal(new Vector2(40f, 40f), image.rectTransform.sizeDelta);
        var request = Assert.Single(Assets.Pending);
        Assert.Equal((UIConfigTypeEnum.Icon, 1), (request.Type, request.Id));
        Assets.Complete(0, "icon_sword");
        Assert.Equal("icon_sword", image.sprite!.name);

        // "ab" takes characters 0 and 1, so the tag is character 2 and owns vertices 8 to 11 of
        // the mesh. Measuring against a plain Text of the same string keeps the expected place
        // independent of the font's metrics.
        var plain = PlainQuad(text, "ab" + Sword + "cd", 2);
        var mesh = Mesh(text);
        var p = plain[3].position;
        Assert.Equal(new Vector2(p.X + 25f, p.Y + 10f), image.rectTransform.anchoredPosition);
        // The tag's quad has no area left.
        Assert.All(mesh.Skip(8).Take(4), v => Assert.Equal(plain[0].position, v.position));
    }

    [Fact]
    public void A_size_that_is_no_number_takes_the_font_size()
    {
        var text = NewText<TextPic>("<quad name=icon_sword size=40% width=1 />");
        Assert.Equal(new Vector2(20f, 20f), text.inlineImages[0].rectTransform.sizeDelta);
    }

    [Fact]
    public void Fewer_pictures_disable_the_surplus_images_and_an_unchanged_name_reloads_nothing()
    {
        var text = NewText<TextPic>(Sword + Shield + Sword);
        Assert.Equal(3, text.inlineImages.Count);
        // The loads must finish before the text changes, so that each image already holds the
        // sprite of its name.
        for (int i = 0; i < 3; i++) Assets.Complete(i, i == 1 ? "icon_shield" : "icon_sword");
        int requests = Assets.Pending.Count;
        text.text = Sword + " one";
        Assert.Equal(requests, Assets.Pending.Count);
        Assert.Equal([true, false, false], text.inlineImages.Select(i => i.enabled));
    }

    [Fact]
    public void A_sprite_that_loads_late_lands_only_if_it_answers_the_latest_request_of_its_image()
    {
        var text = NewText<TextPic>(Sword);
        var image = text.inlineImages[0];
        text.text = Shield;
        Assert.Equal(2, Assets.Pending.Count);
        // The newer request is answered first; the older answer then arrives for the same image
        // and must be dropped.
        Assets.Complete(1, "icon_shield");
        Assets.Complete(0, "icon_sword");
        Assert.Equal("icon_shield", image.sprite!.name);
    }

    [Fact]
    public void A_link_click_raises_the_event_first_and_then_calls_the_script_with_box_point_and_centre()
    {
        var text = NewText<TextPic>("go <a href=notice>read</a>");
        var calls = new List<string>();
        text.onHrefClick.AddListener(target => calls.Add("event " + target));
        object?[]? args = null;
        text.luaFunction = a =>
        {
            calls.Add("lua " + a[0]);
            args = a;
        };
        // Called for its side effect: the vertices are dropped, and the link's boxes are read only
        // afterwards.
        Mesh(text);
        var box = text.links[0].boxes[0];
        text.OnPointerClick(new PointerEventData(null) { position = box.center });
        Assert.Equal(["event notice", "lua notice"], calls);
        Assert.Equal(box.center, args![1]);
        Assert.IsType<Vector3>(args[2]);
        Assert.Equal(text.rectTransform.rect.center, args[3]);
    }
}
