/*
 * Checks how a canvas is scaled to the screen and that the names UI code relies on are in the
 * layer and tag tables. The scale tests call ComputeScaleFactor with a screen size and need no
 * frame; the root canvas test runs a whole step, in which the scaler sets the canvas's factor and
 * the layout follows from it.
 */
using System.Numerics;
using Kobalen.Engine.UI;

namespace Kobalen.Engine.Tests.CanvasUI;

public sealed class CanvasScalerTests : EngineTest
{
    [Theory]
    [InlineData(2400, 1080, 1f, 1.44f)]               // fitted by height
    [InlineData(2400, 1080, 0f, 2400f / 1334f)]       // fitted by width
    [InlineData(2400, 1080, 0.5f, 1.6095666f)]        // the geometric mean of both ratios
    [InlineData(1024, 768, 0f, 1024f / 1334f)]
    [InlineData(1024, 768, 1f, 1.024f)]
    [InlineData(1334, 750, 0.3f, 1f)]
    public void Scale_with_screen_size_blends_the_ratios_in_powers_of_two(int width, int height, float match, float expected)
    {
        // The height ratio of the first rows is 1080 / 750 = 1.44 and the width ratio 2400 / 1334
        // = 1.799. The match value blends their logarithms, so 0.5 gives the square root of 1.44 *
        // 1.799, about 1.6096, and not the plain average of 1.6196. At the reference size both
        // ratios are 1 and the match value has no effect.
        var scaler = new GameObject("c").AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new Vector2(1334f, 750f);
        scaler.matchWidthOrHeight = match;
        Assert.Equal(expected, scaler.ComputeScaleFactor(new Vector2(width, height), 96f), 4);
    }

    [Theory]
    [InlineData(CanvasScaler.ScreenMatchMode.Expand, 1.44f)]
    [InlineData(CanvasScaler.ScreenMatchMode.Shrink, 2400f / 1334f)]
    public void Expand_keeps_the_reference_inside_and_shrink_around_the_screen(CanvasScaler.ScreenMatchMode mode, float expected)
    {
        var scaler = new GameObject("c").AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new Vector2(1334f, 750f);
        scaler.screenMatchMode = mode;
        // Expand takes the smaller of the two ratios and Shrink the larger.
        Assert.Equal(expected, scaler.ComputeScaleFactor(new Vector2(2400f, 1080f), 96f), 4);
    }

    [Fact]
    public void A_root_canvas_covers_the_screen_in_canvas_units_and_children_stretch_with_it()
    {
        Backend.ScreenWidth = 2400;
        Backend.ScreenHeight = 1080;
        var go = new GameObject("UICanvas", typeof(RectTransform));
        var canvas = go.AddComponent<Canvas>();
        var scaler = go.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new Vector2(1334f, 750f);
        scaler.matchWidthOrHeight = 1f;
        var child = new GameObject("GUIRoot", typeof(RectTransform));
        var rt = (RectTransform)child.transform;
        rt.SetParent(go.transform, false);
        // Anchors at the parent's corners with no extra size make the child exactly as large as
        // the canvas.
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.sizeDelta = Vector2.Zero;

        Loop.Step();

        Assert.Equal(1.44f, canvas.scaleFactor, 4);
        // In canvas units the height is 1080 / 1.44 = 750, the reference height, and the width
        // grows to about 1666.67.
        Assert.Equal(2400f / 1.44f, rt.rect.width, 2);
        Assert.Equal(750f, rt.rect.height, 3);
        // The root's position stays in screen pixels: half of 2400 by 1080.
        Assert.Equal(new Vector3(1200f, 540f, 0f), go.transform.position);
    }
}

public sealed class UILayerAndTagTableTests
{
    [Theory]
    [InlineData("UI", 5)]
    [InlineData("UI2", 8)]
    [InlineData("UIRT", 9)]
    [InlineData("Bubble3DUI", 13)]
    public void The_UI_layers_are_in_the_layer_table(string name, int layer)
    {
        // Checked in both directions, since number and name must lead to each other.
        Assert.Equal(layer, LayerMask.NameToLayer(name));
        Assert.Equal(name, LayerMask.LayerToName(layer));
    }

    [Theory]
    [InlineData("GUIRoot")]
    [InlineData("GuiCamera")]
    [InlineData("MainCamera")]
    public void The_UI_tags_are_in_the_tag_table(string tag) => Assert.True(Tags.IsDefined(tag));
}
