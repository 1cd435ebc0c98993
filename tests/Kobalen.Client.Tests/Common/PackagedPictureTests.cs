/*
 * Checks that PackageCustomCfgMgr loads pictures named in a package record from the content folder
 * and shows them on an Image. The constructor writes one picture inside that folder and one
 * outside it, and each test builds a manager around a record or null. Both setters return whether
 * a picture was shown; a failed load also leaves an error in the log, which the tests announce
 * beforehand with ExpectError.
 */
using System.Numerics;
using Kobalen.Client.Common;
using Kobalen.Client.Tests.UI;
using Kobalen.Engine;
using Kobalen.Engine.Tests.Assets;
using Kobalen.Engine.UI;

namespace Kobalen.Client.Tests.Common;

/// <summary>The package's login logo and review loading pictures shown from the package's own files.</summary>
public class PackagedPictureTests : UITest
{
    private readonly AppFolders _folders = new();
    private readonly Image _image;

    /// <summary>
    /// The logo is 6 by 4, so width and height can't be mixed up unnoticed. The outside picture
    /// really exists, so refusing it can't be put down to a missing file.
    /// </summary>
    public PackagedPictureTests()
    {
        Directory.CreateDirectory(Path.Combine(_folders.Content, "pics"));
        File.WriteAllBytes(Path.Combine(_folders.Content, "pics", "logo.png"), TestContent.Solid(6, 4, 255, 0, 0));
        File.WriteAllBytes(Path.Combine(_folders.Root, "outside.png"), TestContent.Solid(2, 2, 0, 0, 255));
        _image = new GameObject("Logo").AddComponent<Image>();
    }

    public override void Dispose()
    {
        _folders.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// The record is handed out only when its type is asked for; any other lookup gets null.
    /// </summary>
    private static PackageCustomCfgMgr Manager(PkgCustomCfg? record) =>
        new((name, type) => type == typeof(PkgCustomCfg) ? record : null);

    /// <summary>
    /// The path is appended to this text and the whole is compared exactly, so it must match the
    /// logged message character for character.
    /// </summary>
    private const string LoadError = "SetImageSprite  error,can't load LoadBundleTexture form ";

    /// <summary>
    /// The sprite covers the whole 6 by 4 picture with its pivot in the middle, and the same object
    /// serves as sprite and override.
    /// </summary>
    [Fact]
    public void A_logo_picture_path_becomes_the_images_sprite_and_override()
    {
        var manager = Manager(new PkgCustomCfg { loginLogoImg = "pics/logo.png" });
        Assert.True(manager.SetLoginLogoImage(_image));
        var sprite = _image.overrideSprite!;
        Assert.Same(sprite, _image.sprite);
        Assert.Equal(new Rect(0, 0, 6, 4), sprite.rect);
        Assert.Equal(new Vector2(0.5f, 0.5f), sprite.pivot);
        Assert.Equal(6, sprite.texture.width);
        Assert.Empty(Log.Errors);
    }

    [Fact]
    public void The_review_loading_picture_comes_from_its_own_field()
    {
        var manager = Manager(new PkgCustomCfg { reviewLoadingImg = "pics/logo.png" });
        Assert.False(manager.SetLoginLogoImage(_image)); // the default logo "0" is a logo number, not a picture
        Assert.Null(_image.sprite);
        Assert.True(manager.SetReviewSetupLoadingImage(_image));
        Assert.NotNull(_image.sprite);
    }

    /// <summary>
    /// The cases are a file missing from the package, a relative path that climbs out of the
    /// content folder and an absolute path. Each setter tries the path once, which gives two load
    /// errors per case.
    /// </summary>
    [Theory]
    [InlineData("pics/missing.png")]
    [InlineData("../outside.png")]
    [InlineData("/etc/passwd")]
    public void A_picture_that_cannot_be_loaded_from_the_package_is_logged_and_refused(string path)
    {
        ExpectError(LoadError + path);
        // Only the two paths that leave the folder cause the extra refusal message;
        // "pics/missing.png" stays inside and just fails to load.
        if (path.Contains('/') && !path.StartsWith("pics/", StringComparison.Ordinal)) ExpectError("Refused packaged picture outside its folder");
        var manager = Manager(new PkgCustomCfg { loginLogoImg = path, reviewLoadingImg = path });
        Assert.False(manager.SetLoginLogoImage(_image));
        Assert.False(manager.SetReviewSetupLoadingImage(_image));
        Assert.Null(_image.sprite);
        Assert.Equal(2, Log.Errors.Count(e => e == LoadError + path));
    }

    [Fact]
    public void Without_a_record_or_an_image_nothing_is_shown()
    {
        ExpectError(LoadError + "pics/logo.png");
        var empty = Manager(null);
        empty.LoginLogoImgName = "pics/logo.png";
        Assert.False(empty.SetLoginLogoImage(_image));
        Assert.False(empty.SetReviewSetupLoadingImage(_image));
        // This check must come before the second half, which logs an error on purpose. Without a
        // record, setting the logo name alone shows nothing and logs nothing.
        Assert.Empty(Log.Errors);

        var manager = Manager(new PkgCustomCfg { loginLogoImg = "pics/logo.png" });
        // The picture exists, but with no image to put it on the call fails with the same load
        // error.
        Assert.False(manager.SetLoginLogoImage(null));
        Assert.Contains(LoadError + "pics/logo.png", Log.Errors);
    }
}
