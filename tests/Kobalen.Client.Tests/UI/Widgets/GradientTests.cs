using System.Numerics;
using Kobalen.Client.UI;
using Kobalen.Engine;
using Kobalen.Engine.UI;

namespace Kobalen.Client.Tests.UI;

/// <summary>The gradient effect's colours on a graphic's vertices.</summary>
public class GradientTests : UITest
{
    private static readonly Color s_red = new(1f, 0f, 0f);
    private static readonly Color s_blue = new(0f, 0f, 1f);

    private static Gradient Effect(GradientMode mode, GradientDir dir, bool overwrite = true)
    {
        var gradient = new GameObject("Gradient", typeof(RectTransform)).AddComponent<Gradient>();
        gradient.gradientMode = mode;
        gradient.gradientDir = dir;
        gradient.overwriteAllColor = overwrite;
        gradient.vertex1 = s_red;
        gradient.vertex2 = s_blue;
        return gradient;
    }

    /// <summary>A quad's corners from its bottom-left, clockwise, as graphics write them.</summary>
    private static void Quad(VertexHelper vh, Vector2 min, Vector2 max, Color32 colour)
    {
        int start = vh.currentVertCount;
        vh.AddVert(new Vector3(min.X, min.Y, 0f), colour, Vector2.Zero);
        vh.AddVert(new Vector3(min.X, max.Y, 0f), colour, Vector2.Zero);
        vh.AddVert(new Vector3(max.X, max.Y, 0f), colour, Vector2.Zero);
        vh.AddVert(new Vector3(max.X, min.Y, 0f), colour, Vector2.Zero);
        vh.AddTriangle(start, start + 1, start + 2);
        vh.AddTriangle(start + 2, start + 3, start);
    }

    private static Color32[] Colours(VertexHelper vh)
    {
        var vertex = new UIVertex();
        var colours = new Color32[vh.currentVertCount];
        for (int i = 0; i < colours.Length; i++)
        {
            vh.PopulateUIVertex(ref vertex, i);
            colours[i] = vertex.color;
        }
        return colours;
    }

    // The red share (vertex1's) at the bottom-left, top-left, top-right and bottom-right corners.
    [Theory]
    [InlineData(GradientDir.Vertical, 0f, 1f, 1f, 0f)]
    [InlineData(GradientDir.Horizontal, 1f, 1f, 0f, 0f)]
    [InlineData(GradientDir.DiagonalLeftToRight, 0.5f, 1f, 0.5f, 0f)]
    [InlineData(GradientDir.DiagonalRightToLeft, 0f, 0.5f, 1f, 0.5f)]
    public void The_gradient_runs_from_the_first_colour_to_the_second_along_its_direction(GradientDir dir, float bl, float tl, float tr, float br)
    {
        var vh = new VertexHelper();
        Quad(vh, new Vector2(-50f, -10f), new Vector2(50f, 10f), Color.white);

        Effect(GradientMode.Global, dir).ModifyMesh(vh);

        var colours = Colours(vh);
        float[] shares = [bl, tl, tr, br];
        for (int i = 0; i < 4; i++) Assert.InRange(colours[i].r, 255f * shares[i] - 1f, 255f * shares[i] + 1f);
        Assert.All(colours, c => Assert.InRange(c.r + c.b, 254, 256));
    }

    [Fact]
    public void A_global_gradient_spans_the_whole_mesh_and_a_local_one_each_quad()
    {
        var global = new VertexHelper();
        Quad(global, new Vector2(0f, 0f), new Vector2(10f, 10f), Color.white);
        Quad(global, new Vector2(0f, 10f), new Vector2(10f, 20f), Color.white);
        var local = new VertexHelper();
        Quad(local, new Vector2(0f, 0f), new Vector2(10f, 10f), Color.white);
        Quad(local, new Vector2(0f, 10f), new Vector2(10f, 20f), Color.white);

        Effect(GradientMode.Global, GradientDir.Vertical).ModifyMesh(global);
        Effect(GradientMode.Local, GradientDir.Vertical).ModifyMesh(local);

        // The lower quad's top edge is the middle of the whole mesh, and the top of its own quad.
        Assert.Equal(128, Colours(global)[1].r);
        Assert.Equal(255, Colours(local)[1].r);
        Assert.Equal(0, Colours(local)[4].r);
    }

    [Fact]
    public void Without_overwriting_the_gradient_tints_the_vertices_own_colours()
    {
        var vh = new VertexHelper();
        Quad(vh, new Vector2(0f, 0f), new Vector2(10f, 10f), new Color32(128, 255, 255, 64));

        Effect(GradientMode.Global, GradientDir.Vertical, overwrite: false).ModifyMesh(vh);

        var top = Colours(vh)[1];
        Assert.Equal((128, 0, 0, 64), (top.r, top.g, top.b, top.a));
    }

    [Fact]
    public void A_switched_off_gradient_leaves_the_mesh_as_it_is()
    {
        var vh = new VertexHelper();
        Quad(vh, new Vector2(0f, 0f), new Vector2(10f, 10f), Color.white);
        var gradient = Effect(GradientMode.Global, GradientDir.Vertical);

        gradient.enabled = false;
        gradient.ModifyMesh(vh);

        Assert.All(Colours(vh), c => Assert.Equal((255, 255, 255), (c.r, c.g, c.b)));
    }

    [Fact]
    public void A_mesh_is_coloured_like_the_vertex_buffer()
    {
        var mesh = new Mesh { vertices = [new(0f, 0f, 0f), new(0f, 10f, 0f), new(10f, 10f, 0f), new(10f, 0f, 0f)] };

        Effect(GradientMode.Global, GradientDir.Horizontal).ModifyMesh(mesh);

        Assert.Equal([255, 255, 0, 0], mesh.colors32.Select(c => (int)c.r));
        Assert.Equal([0, 0, 255, 255], mesh.colors32.Select(c => (int)c.b));
    }

    [Fact]
    public void The_graphic_draws_through_the_gradient_and_a_changed_setting_redraws_it()
    {
        var image = new GameObject("Bar", typeof(RectTransform)).AddComponent<Image>();
        image.rectTransform.sizeDelta = new Vector2(100f, 20f);
        var gradient = image.gameObject.AddComponent<Gradient>();
        var redraws = 0;
        image.RegisterDirtyVerticesCallback(() => redraws++);

        gradient.vertex1 = s_red;
        gradient.vertex2 = s_blue;

        Assert.Equal(2, redraws);
        var vh = new VertexHelper();
        image.PopulateMesh(vh);
        var corners = Colours(vh).Select(c => (c.r, c.g, c.b)).Distinct().Order().ToArray();
        Assert.Equal([((byte)0, (byte)0, (byte)255), ((byte)255, (byte)0, (byte)0)], corners);
    }
}
