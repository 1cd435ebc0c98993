/*
 * Checks a screen transition that freezes the current picture into a mask material and then
 * reveals what lies behind it through a progress value. Playing takes a frame: the mask image is
 * hidden first, and after the next step it is shown with the captured picture and the completion
 * runs. The component owns the textures it makes, so the tests keep references to them and check
 * when they are destroyed.
 */
using Kobalen.Client.Tests.UI;
using Kobalen.Client.Timeline;
using Kobalen.Engine;
using Kobalen.Engine.UI;

namespace Kobalen.Client.Tests.Timeline;

/// <summary>The mask transition: the frozen screen in the mask's material, its progress, and its failures.</summary>
public sealed class MaskScreenSwitchTests : UITest
{
    private readonly UI_MaskScreenSwitch_Update _mask;
    /// <summary>
    /// A count and not a flag, so that a completion called twice would show.
    /// </summary>
    private int _completed;

    public MaskScreenSwitchTests() => _mask = new GameObject("MaskSwitch", typeof(RectTransform)).AddComponent<UI_MaskScreenSwitch_Update>();

    private Image MaskImage()
    {
        var obj = new GameObject("Mask", typeof(RectTransform));
        obj.transform.SetParent(_mask.transform, false);
        var image = obj.AddComponent<Image>();
        image.material = new Material(Shader.Find(UI_MaskScreenSwitch_Update.MaskShaderName));
        return image;
    }

    [Fact]
    public void Playing_freezes_the_screen_into_the_mask_and_clearing_it_leaves_no_picture_at_step_zero()
    {
        _mask.m_ImageMask = MaskImage();
        _mask.TryPlay(() => _completed++);
        // While the screen is being captured the mask is off, which keeps it out of its own
        // picture.
        Assert.False(_mask.m_ImageMask.gameObject.activeSelf);
        Assert.Equal(0, _completed);
        Loop.Step();

        Assert.Equal(1, _completed);
        Assert.True(_mask.m_ImageMask.gameObject.activeSelf);
        // The component works on the image's own material, so a change of Step reaches the shown
        // mask directly.
        Assert.Same(_mask.m_ImageMask.material, _mask.m_Material);
        Assert.Equal((Screen.width, Screen.height), (_mask.m_tex!.width, _mask.m_tex.height));
        Assert.Same(_mask.m_tex, _mask.m_Material!.mainTexture);

        _mask.Step = 0.7f;
        Assert.Equal(0.7f, _mask.m_Material.GetFloat("_Progress"));
        _mask.MakeTextureTransparent();
        Assert.Equal(0f, _mask.Step);
        var clear = Assert.IsType<Texture2D>(_mask.m_tex);
        // Clearing swaps the frozen screen for a single pixel with alpha 0.
        Assert.Equal((1, 1, (byte)0), (clear.width, clear.height, clear.GetPixel(0, 0).a));
        Assert.Same(clear, _mask.m_Material.mainTexture);
    }

    [Fact]
    public void The_pictures_the_mask_makes_are_destroyed_once_replaced_and_with_the_mask()
    {
        _mask.m_ImageMask = MaskImage();
        _mask.TryPlay(null);
        Loop.Step();
        // References are kept because m_tex is overwritten by each change. The two old pictures
        // are checked after the second transition, when neither is in use any more.
        var frozen = _mask.m_tex!;
        _mask.MakeTextureTransparent();
        var clear = _mask.m_tex!;
        _mask.TryPlay(null);
        Loop.Step();
        var next = _mask.m_tex!;
        Assert.True(frozen.isDestroyed, "the first frozen screen outlived its transition");
        Assert.True(clear.isDestroyed, "the clear picture outlived the next transition");
        Assert.False(next.isDestroyed);

        EngineObject.Destroy(_mask.gameObject);
        Loop.Step();
        Assert.True(next.isDestroyed, "the frozen screen outlived the mask");
    }

    [Fact]
    public void Playing_without_a_mask_image_logs_and_still_completes()
    {
        // Without an image there is nothing to capture, so the completion runs inside the call and
        // no step is needed.
        using (ExpectError("TryPlay: no m_ImageMask")) _mask.TryPlay(() => _completed++);
        Assert.Equal(1, _completed);
    }

    [Fact]
    public void Clearing_without_a_material_logs()
    {
        // Nothing has been played, so the mask has no material yet, and the call must leave no
        // texture behind.
        using (ExpectError("MakeTextureTransparent: no material")) _mask.MakeTextureTransparent();
        Assert.Null(_mask.m_tex);
    }
}
