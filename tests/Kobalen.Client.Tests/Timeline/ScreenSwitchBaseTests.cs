using System.Numerics;
using Kobalen.Client.Tests.UI;
using Kobalen.Client.Timeline;
using Kobalen.Engine;

namespace Kobalen.Client.Tests.Timeline;

/// <summary>The capture utility: its camera list, its sprite scale and the sprite it puts before the watched camera.</summary>
public sealed class ScreenSwitchBaseTests : UITest
{
    [Fact]
    public void A_sprite_of_the_captured_cameras_stands_before_the_watched_camera_at_its_scale()
    {
        var watch = new GameObject("Watch").AddComponent<Camera>();
        watch.orthographic = true;
        watch.orthographicSize = 3.75f;
        var world = new GameObject("World").AddComponent<Camera>();
        var capture = new ScreenSwitchBase();
        capture.AddCamera(world);
        capture.AddCamera(world);
        capture.AddCamera(watch);
        Assert.Equal([world, watch], capture.m_CamToRenderList);

        capture.SetWatchCamera(watch);
        // The view is 3.75 × 2 × (1334 / 750) units wide over 1334 pixels: 0.01 units a pixel, times 100 × 100.
        Assert.Equal(100f, capture.m_fSpriteScale, 2);

        capture.CreateSprite(new Rect(0, 0, 64, 32), 64, 32);
        var sprite = Assert.Single(capture.m_SpriteList);
        Assert.Equal("Sprite_", sprite.name);
        Assert.Same(watch.transform, sprite.transform.parent);
        Assert.Equal(new Vector3(0f, 0f, 100f), sprite.transform.localPosition);
        Assert.Equal(100, sprite.sortingOrder);
        Assert.Equal((64, 32), (sprite.sprite!.texture!.width, sprite.sprite.texture.height));
        Assert.Null(world.targetTexture);
    }
}
