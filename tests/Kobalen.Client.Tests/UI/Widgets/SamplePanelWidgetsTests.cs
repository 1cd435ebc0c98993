using System.Numerics;
using Kobalen.Client.App;
using Kobalen.Client.Tests.Login;
using Kobalen.Client.Tests.UI.Lists;
using Kobalen.Client.UI;
using Kobalen.Engine;
using Kobalen.Engine.UI;

namespace Kobalen.Client.Tests.UI;

/// <summary>The sample content's panels as a player meets them: the in-game panel's bar and the town's joystick.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class SamplePanelWidgetsTests : IDisposable
{
    private readonly LoginTestBed _bed = ListTestViews.Bed();

    public void Dispose() => _bed.Dispose();

    private GameObject Open(string template)
    {
        GameObject? opened = null;
        PanelManager.CreatePanel(template, p => opened = p, false);
        _bed.Shell.Bundles.RunUntil(() => opened is not null);
        _bed.Shell.Loop.Step();
        return opened!;
    }

    [Fact]
    public void The_in_game_panels_bar_shades_from_light_at_the_top_to_its_own_colour_at_the_bottom()
    {
        var bar = Open("UI_Game_Panel").transform.Find("Bar")!;
        var image = bar.GetComponent<Image>()!;
        Assert.NotNull(bar.GetComponent<Gradient>());

        var vh = new VertexHelper();
        image.PopulateMesh(vh);

        var vertex = new UIVertex();
        var top = new List<Color32>();
        var bottom = new List<Color32>();
        var middle = image.rectTransform.rect.center.Y;
        for (int i = 0; i < vh.currentVertCount; i++)
        {
            vh.PopulateUIVertex(ref vertex, i);
            (vertex.position.Y > middle ? top : bottom).Add(vertex.color);
        }
        Assert.All(top, c => Assert.Equal((0x2E, 0x4A, 0x7A), (c.r, c.g, c.b)));
        Assert.All(bottom, c => Assert.Equal((0x16, 0x22, 0x3B), (c.r, c.g, c.b)));
        Assert.Equal(2, top.Count);
        Assert.Equal(2, bottom.Count);
    }

    [Fact]
    public void A_pan_on_the_town_panel_moves_the_input_axes_and_letting_go_centres_them()
    {
        var joystick = Open("UI_Town_Panel").transform.Find("Joystick")!;
        Assert.NotNull(joystick.GetComponent<KobalenJoystick>());
        var driver = _bed.Shell.Driver;
        // The background comes to where the pan is first seen; the finger then moves on from there.
        var start = new Vector2(300f, 400f);
        var seen = start + new Vector2(3f, 4f);
        var end = seen + new Vector2(30f, 40f);
        driver.Pointer(start, true);
        driver.Pointer(seen, true);
        driver.Pointer(end, true);
        driver.Pointer(end, true);

        float horizontal = Input.GetAxis("Horizontal"), vertical = Input.GetAxis("Vertical");
        Assert.True(horizontal > 0f, $"horizontal {horizontal}");
        Assert.Equal(0.75f, horizontal / vertical, 3);
        driver.Pointer(end, false);
        driver.Pointer(end, false);
        Assert.Equal(0f, Input.GetAxis("Horizontal"));
        Assert.Equal(0f, Input.GetAxis("Vertical"));
    }
}
