/*
 * Checks what canvases hand to the renderer. A test builds graphics under the fixture's canvas,
 * steps the loop once so that meshes and draw lists are made, then reads the lists from
 * Backend.DrawnCanvases: one list per canvas, holding commands in drawing order with their
 * corners. Positions given to Add are offsets from the canvas centre with y upwards, while the
 * drawn corners are screen pixels; the centre lies at (667, 375). A change made after a step shows
 * up in the lists of the next step.
 */
using System.Numerics;
using Kobalen.Engine.UI;

namespace Kobalen.Engine.Tests.CanvasUI;

public sealed class CanvasDrawingTests : UITest
{

    /// <summary>
    /// Drops Z, so that a drawn corner can be compared with a point on the screen.
    /// </summary>
    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    [Fact]
    public void An_image_is_drawn_as_one_quad_in_screen_pixels_with_its_colour()
    {
        var image = Add<Image>("img", new Vector2(100f, 50f), new Vector2(40f, 20f));
        image.color = new Color(1f, 0f, 0f, 1f);
        Loop.Step();

        var list = Backend.DrawnCanvases.Single();
        var quad = list.Commands[0];
        Assert.Equal(CanvasDrawKind.Quad, quad.Kind);
        var corners = list.GetCorners(quad).ToArray();
        // The centre is (667 + 100, 375 + 50) = (767, 425), with 20 to either side and 10 above
        // and below. Corners run from the top left to the top right, bottom right and bottom left.
        Assert.Equal([new Vector2(747f, 435f), new Vector2(787f, 435f), new Vector2(787f, 415f), new Vector2(747f, 415f)],
            corners.Select(c => Flat(c.position)));
        Assert.All(corners, c => Assert.Equal(new Color32(255, 0, 0, 255), c.color));
    }

    [Fact]
    public void A_filled_image_without_a_sprite_draws_its_share_of_its_rectangle()
    {
        var image = Add<Image>("bar", new Vector2(100f, 50f), new Vector2(40f, 20f));
        image.type = Image.Type.Filled;
        image.fillMethod = Image.FillMethod.Horizontal;
        image.fillAmount = 0.25f;
        Loop.Step();

        var list = Backend.DrawnCanvases.Single();
        var xs = list.GetCorners(list.Commands[0]).ToArray().Select(c => c.position.X).ToArray();
        // A quarter of the 40 wide rectangle is 10. The width is taken as largest minus smallest
        // X, so the test does not depend on the side the fill starts from.
        Assert.Equal(10f, xs.Max() - xs.Min(), 3);
        image.fillAmount = 0f;
        Loop.Step();
        // At a fill of 0 the canvas still delivers its list, but the list holds no command at all,
        // not even a quad of zero width.
        Assert.Empty(Backend.DrawnCanvases.Single().Commands.ToArray());
    }

    [Fact]
    public void A_quad_carries_the_shader_of_its_material_until_the_material_is_cleared()
    {
        var grey = Add<Image>("grey", Vector2.Zero, new Vector2(40f, 20f));
        var plain = Add<Image>("plain", new Vector2(100f, 0f), new Vector2(40f, 20f));
        grey.material = new Material(Shader.Find(CanvasShaders.Gray));
        Loop.Step();

        var commands = Backend.DrawnCanvases.Single().Commands.ToArray();
        // Commands follow the order in which the images were added, grey first. A graphic without
        // a material of its own carries null as its shader name.
        Assert.Equal([CanvasShaders.Gray, null], commands.Select(c => c.ShaderName));

        grey.material = null;
        Loop.Step();
        Assert.All(Backend.DrawnCanvases.Single().Commands.ToArray(), c => Assert.Null(c.ShaderName));
    }

    [Fact]
    public void A_text_is_drawn_as_glyphs_of_its_visible_characters()
    {
        var text = Add<Text>("label", Vector2.Zero, new Vector2(300f, 60f));
        text.fontSize = 24;
        text.text = "Hi 你好";
        Loop.Step();

        var glyphs = Backend.DrawnCanvases.Single().Commands.ToArray().Where(c => c.Kind == CanvasDrawKind.Glyph).ToArray();
        // The text has five characters but four glyphs: the space takes up room and draws nothing.
        Assert.Equal(['H', 'i', '你', '好'], glyphs.Select(g => (char)g.CodePoint));
        Assert.All(glyphs, g => Assert.Equal(24f, g.PixelSize, 3));
    }

    [Fact]
    public void A_text_rebuilds_its_mesh_only_when_something_changed()
    {
        var a = Add<CountingText>("a", Vector2.Zero, new Vector2(200f, 40f));
        var b = Add<CountingText>("b", new Vector2(0f, 100f), new Vector2(200f, 40f));
        a.text = "first";
        b.text = "second";
        Loop.Step();
        // Setting up an object and changing its text before the first frame still costs a single
        // build, as the mesh is made in the step and not in the setter.
        Assert.Equal((1, 1), (a.Builds, b.Builds));

        a.text = "first"; // unchanged
        Loop.Step();
        Loop.Step();
        Assert.Equal((1, 1), (a.Builds, b.Builds));

        a.text = "changed";
        Loop.Step();
        // Only the text that changed is built again; its neighbour on the same canvas keeps its
        // count.
        Assert.Equal((2, 1), (a.Builds, b.Builds));

        b.rectTransform.sizeDelta = new Vector2(100f, 40f); // a new width wraps differently
        a.transform.localPosition = new Vector3(5f, 5f, 0f); // moving does not rebuild
        Loop.Step();
        Assert.Equal((2, 2), (a.Builds, b.Builds));
    }

    [Fact]
    public void Canvases_are_drawn_in_sort_order_and_nested_override_canvases_by_themselves()
    {
        // Canvases are created out of order on purpose, the one with order 10 first, so that
        // creation order cannot produce the expected result.
        var later = new GameObject("later", typeof(RectTransform)).AddComponent<Canvas>();
        later.sortingOrder = 10;
        var earlier = new GameObject("earlier", typeof(RectTransform)).AddComponent<Canvas>();
        earlier.sortingOrder = -10;
        var nestedObject = Rect("nested", Canvas.transform, Vector2.Zero, new Vector2(10f, 10f));
        var nested = nestedObject.gameObject.AddComponent<Canvas>();
        // Makes the nested canvas sort by its own order. Its 5 then places it after the main
        // canvas and before the one at 10, with a list of its own.
        nested.overrideSorting = true;
        nested.sortingOrder = 5;
        var inner = Add<Image>("inner", Vector2.Zero, new Vector2(10f, 10f), nestedObject);
        Add<Image>("outer", Vector2.Zero, new Vector2(10f, 10f));
        Loop.Step();

        Assert.Equal(4, Backend.DrawnCanvases.Count);
        // A canvas without graphics still has a list, with a count of 0.
        Assert.Equal([0, 1, 1, 0], Backend.DrawnCanvases.Select(l => l.Count)); // earlier, main (outer only), nested (inner), later
        Assert.Equal(0, inner.depth); // first in its own list
    }

    [Fact]
    public void A_rect_mask_clips_its_children_and_leaves_out_what_lies_wholly_outside()
    {
        var mask = Add<RectMask2D>("mask", Vector2.Zero, new Vector2(100f, 100f));
        Add<Image>("inside", Vector2.Zero, new Vector2(20f, 20f), mask.transform);
        // Its left edge is at 290, far beyond the mask's right edge at 50, so no command is made
        // for it. The image "free" has the same place but no mask above it, and is drawn.
        Add<Image>("outside", new Vector2(300f, 0f), new Vector2(20f, 20f), mask.transform);
        Add<Image>("free", new Vector2(300f, 0f), new Vector2(20f, 20f));
        Loop.Step();

        var commands = Backend.DrawnCanvases.Single().Commands.ToArray();
        Assert.Equal([CanvasDrawKind.PushClip, CanvasDrawKind.Quad, CanvasDrawKind.PopClip, CanvasDrawKind.Quad], commands.Select(c => c.Kind));
        // The mask reaches 50 to each side of (667, 375). The type is written with its namespace
        // because the plain name Rect means the fixture's helper method here.
        Assert.Equal(Kobalen.Engine.Rect.MinMaxRect(617f, 325f, 717f, 425f), commands[0].Clip);
        Assert.False(commands[2].IsClipped);
    }

    [Fact]
    public void A_canvas_group_fades_what_is_below_it()
    {
        var group = Add<CanvasGroup>("group", Vector2.Zero, new Vector2(100f, 100f));
        group.alpha = 0.5f;
        Add<Image>("img", Vector2.Zero, new Vector2(20f, 20f), group.transform);
        Loop.Step();
        var list = Backend.DrawnCanvases.Single();
        // Half of 255 is 127.5, which is rounded up to 128. The group's alpha is already worked
        // into the corner colours.
        Assert.Equal(128, list.GetCorners(list.Commands[0])[0].color.a);
    }

    [Fact]
    public void Shadow_and_outline_draw_copies_behind_the_graphic()
    {
        var image = Add<Image>("img", Vector2.Zero, new Vector2(20f, 20f));
        var shadow = image.gameObject.AddComponent<Shadow>();
        shadow.effectDistance = new Vector2(3f, -3f);
        Loop.Step();
        var list = Backend.DrawnCanvases.Single();
        // The copy comes first in the list, so the image is drawn over it.
        Assert.Equal(2, list.Count);
        var copy = list.GetCorners(list.Commands[0])[0];
        var original = list.GetCorners(list.Commands[1])[0];
        Assert.Equal(Flat(original.position) + new Vector2(3f, -3f), Flat(copy.position));
        Assert.Equal(128, copy.color.a);

        // Removes the shadow at once, so that its copy is not counted with those of the outline.
        EngineObject.DestroyImmediate(shadow);
        image.gameObject.AddComponent<Outline>();
        Loop.Step();
        // Four copies from the outline and the image itself.
        Assert.Equal(5, Backend.DrawnCanvases.Single().Count);
    }

    /// <summary>
    /// Counts mesh builds by way of the method that fills the mesh, and still draws as an ordinary
    /// text.
    /// </summary>
    private sealed class CountingText : Text
    {
        public int Builds;

        protected override void OnPopulateMesh(VertexHelper vh)
        {
            Builds++;
            base.OnPopulateMesh(vh);
        }
    }
}
