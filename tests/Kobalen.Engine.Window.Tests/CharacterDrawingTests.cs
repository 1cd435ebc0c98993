/*
 * Checks one captured frame by projecting known world points through the scene's cameras to window
 * pixels and comparing the colours found there. The scene is built once and shared, and its window
 * is already closed when the tests run, so they only read the kept picture and the objects' last
 * state. Points on the humanoid are taken from its posed bones, so they follow the frozen walk.
 * Screen points count from the bottom-left throughout.
 */
using System.Numerics;

namespace Kobalen.Engine.Window.Tests;

/// <summary>The pixels of one captured frame of <see cref="CharacterScene"/>, region by region.</summary>
public sealed class CharacterDrawingTests : IClassFixture<CharacterScene>
{
    private readonly CharacterScene _scene;

    public CharacterDrawingTests(CharacterScene scene) => _scene = scene;

    /// <summary>
    /// Blue must clearly lead the other channels. The grey ground and the magenta clear colour fail
    /// on the lead over red, the dark blue background (about 77) on the minimum of 90.
    /// </summary>
    private static bool IsBody(Color32 c) => c.b > 90 && c.b > c.r + 40 && c.b > c.g + 20;

    /// <summary>
    /// Compares channel by channel, the tolerance included, and ignores alpha.
    /// </summary>
    private static bool Near(Color32 actual, Color expected, int tolerance = 30)
    {
        var e = (Color32)expected;
        return Math.Abs(actual.r - e.r) <= tolerance && Math.Abs(actual.g - e.g) <= tolerance && Math.Abs(actual.b - e.b) <= tolerance;
    }

    /// <summary>A point on a limb, a share of the way from a bone to the end of its box (0.4 below it).</summary>
    private Vector3 AlongLimb(string bone, float share) => _scene.Bone(bone).TransformPoint(new Vector3(0f, -0.4f * share, 0f));

    [Fact]
    public void The_main_camera_shows_the_humanoid_mid_walk_skinned_on_the_gpu()
    {
        var main = _scene.Main;
        var chest = CharacterScene.ScreenOf(main, _scene.Bone("Bip01 Spine1").TransformPoint(new Vector3(0f, 0.2f, 0f)));
        Assert.True(IsBody(_scene.Pixel(chest)), $"chest at {chest}: {_scene.Pixel(chest)}");
        // Mid-stride the feet are apart along the walk; where both stand at rest, under the hips, the ground shows.
        var front = CharacterScene.ScreenOf(main, AlongLimb("Bip01 L Calf", 0.6f));
        var back = CharacterScene.ScreenOf(main, AlongLimb("Bip01 R Calf", 0.6f));
        Assert.True(MathF.Abs(front.X - back.X) > 25f, $"feet at {front} and {back}");
        Assert.True(IsBody(_scene.Pixel(front)), $"forward foot at {front}: {_scene.Pixel(front)}");
        Assert.True(IsBody(_scene.Pixel(back)), $"rear foot at {back}: {_scene.Pixel(back)}");
        // The line of sight from the camera at (4.5, 1, 0.2) through this point passes between the
        // legs and meets the ground at about x = -0.8.
        var between = CharacterScene.ScreenOf(main, new Vector3(0f, 0.15f, 0f));
        Assert.True(Near(_scene.Pixel(between), CharacterScene.GroundColour), $"between the feet at {between}: {_scene.Pixel(between)}");
    }

    [Fact]
    public void The_projector_casts_its_picture_on_the_ground_within_its_volume()
    {
        var inside = CharacterScene.ScreenOf(_scene.Main, CharacterScene.ProjectedAt);
        var c = _scene.Pixel(inside);
        Assert.True(c.r > 200 && c.g < 60 && c.b < 60, $"projected square at {inside}: {c}");
        // The projector's half size is 0.5, so the square ends at z = 2; this point at z = 2.15 is
        // just past it.
        var outside = CharacterScene.ScreenOf(_scene.Main, CharacterScene.ProjectedAt + new Vector3(0f, 0f, 0.65f));
        Assert.True(Near(_scene.Pixel(outside), CharacterScene.GroundColour), $"ground beyond the square at {outside}: {_scene.Pixel(outside)}");
    }

    [Fact]
    public void The_particles_glow_beside_the_humanoid()
    {
        var sparks = CharacterScene.ScreenOf(_scene.Main, _scene.Sparks.transform.position);
        var c = _scene.Pixel(sparks);
        Assert.True(c.r > 150 && c.g > 130 && c.r > c.b + 60, $"sparks at {sparks}: {c}");
        // The single burst is all that is emitted, and a lifetime of 100 seconds keeps it alive
        // through the few frames.
        Assert.Equal(12, _scene.Sparks.particleCount);
    }

    [Fact]
    public void The_raw_image_shows_the_second_cameras_render_texture()
    {
        var r = CharacterScene.RawImageRect;
        // Six pixels in from the left and top edges, at (26, 214), clear of the humanoid in the
        // middle of the view.
        var corner = new Vector2(r.x + 6f, r.y + r.height - 6f);
        Assert.True(Near(_scene.Pixel(corner), CharacterScene.TextureBackground), $"raw image corner {corner}: {_scene.Pixel(corner)}");
        // Viewport coordinates run from 0 to 1 over the render texture, so they scale straight to
        // the raw image's rectangle: (0.5, 0.5) becomes (120, 120).
        var chest = _scene.Front.WorldToViewportPoint(_scene.Bone("Bip01 Spine1").TransformPoint(new Vector3(0f, 0.2f, 0f)));
        var onScreen = new Vector2(r.x + chest.X * r.width, r.y + chest.Y * r.height);
        Assert.True(IsBody(_scene.Pixel(onScreen)), $"chest in the raw image at {onScreen}: {_scene.Pixel(onScreen)}");
        Assert.True(_scene.Texture.version >= 3);
    }

    [Fact]
    public void The_viewport_rect_camera_draws_only_its_quarter()
    {
        var corner = _scene.Corner;
        // The camera's area starts at x = 600 and y = 450. This point is at x = 605 and the one
        // below at x = 595, so the pair brackets its left edge.
        var inside = new Vector2(CharacterScene.Width * 0.75f + 5f, CharacterScene.Height - 5f);
        Assert.True(Near(_scene.Pixel(inside), CharacterScene.CornerBackground), $"corner camera background at {inside}: {_scene.Pixel(inside)}");
        var chest = CharacterScene.ScreenOf(corner, _scene.Bone("Bip01 Spine1").TransformPoint(new Vector3(0f, 0.2f, 0f)));
        Assert.True(chest.X > CharacterScene.Width * 0.75f && chest.Y > CharacterScene.Height * 0.75f, $"chest through the corner camera at {chest}");
        Assert.True(IsBody(_scene.Pixel(chest)), $"chest in the corner at {chest}: {_scene.Pixel(chest)}");
        var outside = new Vector2(CharacterScene.Width * 0.75f - 5f, CharacterScene.Height - 5f);
        Assert.True(Near(_scene.Pixel(outside), CharacterScene.Background), $"left of the corner at {outside}: {_scene.Pixel(outside)}");
    }
}
