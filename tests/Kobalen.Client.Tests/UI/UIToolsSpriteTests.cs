/*
 * Exercises how UITools puts sprites on images and buttons, and its helpers for greying, tinting,
 * hiding the UI and loading packaged pictures. ScriptedSpriteHost takes the place of the asset
 * host, so a sprite request is only queued until the test finishes it with Complete, in the order
 * the test needs. Sprites are named "s" plus their id, so a name tells which load was applied.
 * Tests that provoke a logged error declare it first with ExpectError, or the base class fails
 * them.
 */
using System.Numerics;
using Kobalen.Client.UI;
using Kobalen.Engine;
using Kobalen.Engine.UI;

namespace Kobalen.Client.Tests.UI;

/// <summary>Sprite loads that complete when the test says, in any order.</summary>
public sealed class ScriptedSpriteHost : IUIAssetHost
{
    /// <summary>
    /// Requests in the order they arrived. The same id may be queued twice, and Complete then takes
    /// the older one.
    /// </summary>
    public List<(UIConfigTypeEnum Type, int Id, Action<Sprite?> Done)> Pending { get; } = new();
    /// <summary>
    /// Records each path asked for, so a test can prove that a refused path was not read.
    /// </summary>
    public List<string> TextureReads { get; } = new();

    public byte[]? LoadConfigBytes(string name) => null;

    public void LoadSprite(UIConfigTypeEnum type, int id, Action<Sprite?> done, bool releaseOnSceneChange) => Pending.Add((type, id, done));

    public Texture2D LoadBundleTexture(string relativePath)
    {
        TextureReads.Add(relativePath);
        // The size is the same for any path; the packaged picture test expects it back as a sprite
        // rectangle of 4 × 2.
        return new Texture2D(4, 2);
    }

    /// <summary>
    /// Each call builds a new sprite, so tests compare names and not references.
    /// </summary>
    public static Sprite SpriteFor(int id) => new(new Texture2D(1, 1), new Rect(0, 0, 1, 1), new Vector2(0.5f, 0.5f), Vector4.Zero) { name = "s" + id };

    /// <summary>Completes the pending load of that id with its sprite.</summary>
    public void Complete(int id)
    {
        // First throws when no load with that id is waiting, so a successful Complete also proves
        // that the request reached the host. The entry is removed before Done runs, so the
        // callback sees the queue without it.
        var request = Pending.First(p => p.Id == id);
        Pending.Remove(request);
        request.Done(SpriteFor(id));
    }
}

public class UIToolsSpriteTests : UITest
{
    private readonly ScriptedSpriteHost _sprites = new();

    public UIToolsSpriteTests()
    {
        // The base constructor sets the clock, Lua, panels and text but no asset host, so it is
        // set here before a test makes a request.
        UIHost.Assets = _sprites;
    }

    private static Image NewImage(string name = "img") => new GameObject(name, typeof(RectTransform)).AddComponent<Image>();

    [Fact]
    public void Only_the_latest_request_for_an_image_is_applied_whatever_order_the_loads_finish()
    {
        var image = NewImage();
        // The counter is static, so the test compares it with its starting value and does not
        // assume zero.
        int before = UITools.PendingImageRequests;
        UITools.SetImageSprite(image, 1, 5);
        // Loads 5 and 6 are both waiting. 6 finishes first and is applied; 5 then finishes late
        // and must be dropped, with the counter back at its start so that neither request stays
        // registered.
        UITools.SetImageSprite(image, 1, 6);
        _sprites.Complete(6);
        Assert.Equal("s6", image.sprite!.name);
        _sprites.Complete(5);
        Assert.Equal("s6", image.sprite!.name);
        Assert.Equal(before, UITools.PendingImageRequests);
    }

    [Fact]
    public void A_destroyed_image_gets_nothing_and_the_callback_is_not_called()
    {
        var image = NewImage();
        int called = 0;
        UITools.SetImageSpriteWithCallback(image, 2, 9, () => called++);
        // The image goes away while load 9 is still queued, so the check for a living image has to
        // happen when the load finishes, not when it is requested.
        EngineObject.DestroyImmediate(image.gameObject);
        _sprites.Complete(9);
        Assert.Equal(0, called);

        // The same steps on a living image raise the count from 0 to 1, which shows that the zero
        // above came from the destroyed image and not from a callback that never works.
        var live = NewImage();
        UITools.SetImageSpriteWithCallback(live, 2, 9, () => called++);
        _sprites.Complete(9);
        Assert.Equal(1, called);
    }

    [Fact]
    public void A_missing_image_is_logged_with_the_script_stack()
    {
        ExpectError("ChangeImageSprite error: image is null");
        UITools.SetImageSprite(null, 1, 1);
        Assert.Contains("ChangeImageSprite error: image is null", Log.Errors);
        // Besides the log entry, the error path runs one chunk through UIHost.Lua, and it ends
        // before a load is queued.
        Assert.Equal([Kobalen.Client.Common.ScriptStack.ErrorChunk], Lua.Chunks);
        Assert.Empty(_sprites.Pending);
    }

    [Fact]
    public void The_object_form_finds_the_image_at_the_child_path()
    {
        var parent = NewImage("parent");
        var child = NewImage("child");
        child.transform.SetParent(parent.transform, false);
        // The path "child" picks the child's image, and an empty path picks the image on the
        // object itself.
        UITools.SetImageSpriteGo(parent.gameObject, 1, 3, 0, "child");
        UITools.SetImageSpriteGo(parent.gameObject, 1, 4, 0, "");
        _sprites.Complete(3);
        _sprites.Complete(4);
        Assert.Equal(("s3", "s4"), (child.sprite!.name, parent.sprite!.name));
    }

    private static Button NewButton(Selectable.Transition transition)
    {
        // Image and Button share one object and the Image is the target graphic, so
        // GetComponent<Image> in a test returns the picture that the button draws.
        var image = NewImage("btn");
        var button = image.gameObject.AddComponent<Button>();
        button.transition = transition;
        button.targetGraphic = image;
        return button;
    }

    /// <summary>
    /// State 0 fills the highlighted sprite, 1 the pressed and 2 the disabled one. State 3 matches
    /// no slot: its load is still requested and finished, but no sprite changes and the pending
    /// count must drop again.
    /// </summary>
    [Theory]
    [InlineData(0, "s7", null, null)]
    [InlineData(1, null, "s7", null)]
    [InlineData(2, null, null, "s7")]
    [InlineData(3, null, null, null)]
    public void A_button_state_sprite_goes_to_its_state(int state, string? highlighted, string? pressed, string? disabled)
    {
        var button = NewButton(Selectable.Transition.SpriteSwap);
        int before = UITools.PendingButtonRequests;
        UITools.SetButtonSpriteState(button.gameObject, 1, 7, state);
        _sprites.Complete(7);
        var states = button.spriteState;
        Assert.Equal((highlighted, pressed, disabled), (states.highlightedSprite?.name, states.pressedSprite?.name, states.disabledSprite?.name));
        Assert.Equal(before, UITools.PendingButtonRequests);
    }

    [Fact]
    public void A_colour_tint_button_is_refused_before_any_load()
    {
        // This is the common beginning of both messages below, so one declaration covers the wrong
        // transition and the null object.
        ExpectError("SetButtonSpriteState error: button");
        var button = NewButton(Selectable.Transition.ColorTint);
        UITools.SetButtonSpriteState(button.gameObject, 1, 7, 0);
        UITools.SetButtonSpriteState(null, 1, 7, 0);
        Assert.Empty(_sprites.Pending);
        Assert.Equal(["SetButtonSpriteState error: button component is null or transition error", "SetButtonSpriteState error: button gameobject is null"], Log.Errors);
        Assert.Equal(2, Lua.Chunks.Count);
    }

    [Fact]
    public void A_later_request_for_the_same_state_wins()
    {
        var button = NewButton(Selectable.Transition.SpriteSwap);
        // Both requests aim at the pressed sprite. 8 finishes first and is kept, and the late 7
        // must not overwrite it.
        UITools.SetButtonSpriteState(button.gameObject, 1, 7, 1);
        UITools.SetButtonSpriteState(button.gameObject, 1, 8, 1);
        _sprites.Complete(8);
        _sprites.Complete(7);
        Assert.Equal("s8", button.spriteState.pressedSprite!.name);
    }

    [Fact]
    public void A_grey_button_shows_its_disabled_sprite_and_gets_its_own_back()
    {
        var button = NewButton(Selectable.Transition.SpriteSwap);
        var image = button.GetComponent<Image>()!;
        image.sprite = ScriptedSpriteHost.SpriteFor(1);
        button.spriteState = new SpriteState { disabledSprite = ScriptedSpriteHost.SpriteFor(2) };
        UITools.SetButtonGray(button.gameObject, true);
        Assert.Equal("s2", image.sprite!.name);
        // The sprite is changed while the button is grey. Leaving grey still restores s1, the
        // sprite remembered when grey was switched on, and not s3.
        image.sprite = ScriptedSpriteHost.SpriteFor(3);
        UITools.SetButtonGray(button.gameObject, false);
        Assert.Equal("s1", image.sprite!.name);
    }

    [Fact]
    public void A_button_whose_sprites_are_missing_is_not_blanked_and_is_checked_again_later()
    {
        ExpectError("Please Set Disabled Sprite for btn");
        var button = NewButton(Selectable.Transition.SpriteSwap);
        var image = button.GetComponent<Image>()!;
        image.sprite = ScriptedSpriteHost.SpriteFor(1);
        UITools.SetButtonGray(button.gameObject, true);
        Assert.Contains("Please Set Disabled Sprite for btn", Log.Errors);
        // No helper component remains after the failed call, so the button is not marked as
        // prepared and the next call, made once a disabled sprite exists, examines it again.
        Assert.Null(button.GetComponent<UIButtonHelper>());
        Assert.Equal("s1", image.sprite!.name);

        button.spriteState = new SpriteState { disabledSprite = ScriptedSpriteHost.SpriteFor(2) };
        UITools.SetButtonGray(button.gameObject, true);
        Assert.Equal("s2", image.sprite!.name);
    }

    [Fact]
    public void Grey_images_take_the_built_in_grey_material_and_return_to_the_default()
    {
        ExpectError("Go为空");
        var image = NewImage();
        // The result means "is now grey", not "succeeded": switching back to the default material
        // returns false, and so does a null image.
        Assert.True(UITools.SetGrayImageType(image, true));
        Assert.Equal("UI/DefaultGray", image.material!.shader.name);
        Assert.False(UITools.SetGrayImageType(image, false));
        Assert.Null(image.material);
        Assert.False(UITools.SetGrayImageType(null, true));
        UITools.SetGrayImageGo(null, true, "");
        Assert.Contains("Go为空", Log.Errors);
    }

    [Fact]
    public void Colours_reach_every_active_image_below_the_object()
    {
        var root = NewImage("root");
        var active = NewImage("active");
        var hidden = NewImage("hidden");
        active.transform.SetParent(root.transform, false);
        hidden.transform.SetParent(root.transform, false);
        hidden.gameObject.SetActive(false);
        // The object's own image is coloured along with its children. The inactive one is skipped
        // and keeps its initial white.
        UITools.SetImagesColorInChildren(root.gameObject, 0.5f, 0.25f, 1f, 0.75f);
        var colour = new Color(0.5f, 0.25f, 1f, 0.75f);
        Assert.Equal((colour, colour, Color.white), (root.color, active.color, hidden.color));
    }

    [Fact]
    public void Hiding_all_ui_switches_the_ui_camera_and_event_system_off_and_on()
    {
        // Called before the test obtains the UIManager; it only has to return without an exception
        // or an undeclared error.
        UITools.HideAllUI(true);
        UIManager.GetInst();
        UITools.HideAllUI(true);
        Assert.False(UIManager.CurrentUICamera!.enabled);
        Assert.False(UIManager.UIEventSystem!.enabled);
        UITools.HideAllUI(false);
        Assert.True(UIManager.CurrentUICamera!.enabled);
        Assert.True(UIManager.UIEventSystem!.enabled);
    }

    [Fact]
    public void A_packaged_picture_becomes_the_override_and_normal_sprite()
    {
        ExpectError("SetImageSprite  error,can't load LoadBundleTexture form pictures/logo.png");
        var image = NewImage();
        Assert.True(UITools.SetImageOverrideSpriteByLocalPath(image, "pictures/logo.png"));
        Assert.Same(image.sprite, image.overrideSprite);
        Assert.Equal(new Rect(0, 0, 4, 2), image.sprite!.rect);
        Assert.Equal(new Vector2(0.5f, 0.5f), image.sprite.pivot);
        Assert.False(UITools.SetImageOverrideSpriteByLocalPath(null, "pictures/logo.png"));
        Assert.Contains("SetImageSprite  error,can't load LoadBundleTexture form pictures/logo.png", Log.Errors);
    }

    /// <summary>
    /// The third path enters a folder, steps back out and then climbs once more, so looking at the
    /// first segment alone would not catch it. Climbing, rooted and empty paths are refused as
    /// well.
    /// </summary>
    [Theory]
    [InlineData("../../etc/passwd")]
    [InlineData("/etc/passwd")]
    [InlineData("pictures/../../secret.png")]
    [InlineData("")]
    public void Paths_outside_the_raw_file_folder_are_refused_without_reading(string path)
    {
        ExpectError("Refused packaged picture outside its folder");
        // One refusal logs two errors: the refusal itself and the general picture error with the
        // path filled in.
        ExpectError(string.Format(UITools.LocalPictureError, path));
        var image = NewImage();
        Assert.False(UITools.SetImageOverrideSpriteByLocalPath(image, path));
        // An empty list proves that the path was judged before the asset host was asked to read
        // it.
        Assert.Empty(_sprites.TextureReads);
        Assert.Contains(Log.Errors, e => e.StartsWith("Refused packaged picture outside its folder"));
        Assert.Contains(string.Format(UITools.LocalPictureError, path), Log.Errors);
        Assert.Null(image.sprite);
    }
}
