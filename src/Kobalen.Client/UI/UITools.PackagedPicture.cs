using System.Numerics;
using Kobalen.Engine;
using Kobalen.Engine.UI;

namespace Kobalen.Client.UI;

public sealed partial class UITools
{
    /// <summary>
    /// Shows a picture shipped inside the package (a path relative to its raw-file folder) in the image: a sprite
    /// of the whole picture, pivot in the centre, as both its override and its normal sprite. False, with an error
    /// logged, when the image is missing or the picture cannot be loaded.
    /// </summary>
    public static bool SetImageOverrideSpriteByLocalPath(Image? image, string path)
    {
        try
        {
            if (!EngineObject.IsAlive(image)) throw new ArgumentNullException(nameof(image));
            var texture = UIHost.Assets.LoadBundleTexture(path);
            var sprite = new Sprite(texture, new Rect(0f, 0f, texture.width, texture.height), new Vector2(0.5f, 0.5f), Vector4.Zero);
            image!.overrideSprite = sprite;
            image.sprite = sprite;
            return true;
        }
        catch (Exception e) when (e is IOException or ArgumentException or InvalidDataException or UnauthorizedAccessException)
        {
            Debug.LogError(string.Format("SetImageSprite  error,can't load LoadBundleTexture form {0}", path));
            return false;
        }
    }
}
