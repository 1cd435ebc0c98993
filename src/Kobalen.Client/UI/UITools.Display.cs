using System.Numerics;
using Kobalen.Engine;
using Kobalen.Engine.UI;

namespace Kobalen.Client.UI;

/// <summary>Colours, switching the whole UI off, and pictures shipped in the package.</summary>
public sealed partial class UITools
{
    public const string LocalPictureError = "SetImageSprite  error,can't load LoadBundleTexture form {0}";

    /// <summary>Gives every image on the object and its active descendants the colour.</summary>
    public static void SetImagesColorInChildren(GameObject? obj, float r, float g, float b, float a)
    {
        if (!obj) return;
        var colour = new Color(r, g, b, a);
        foreach (var image in obj!.GetComponentsInChildren<Image>()) image.color = colour;
    }

    /// <summary>Enables or disables the event system of the UI root.</summary>
    public static bool EnableUIEvent
    {
        set
        {
            if (UIManager.UIEventSystem is { } events) events.enabled = value;
        }
    }

    /// <summary>Switches the UI camera and the UI event system off (or back on); nothing without a UI camera.</summary>
    public static void HideAllUI(bool hide)
    {
        var camera = UIManager.CurrentUICamera;
        if (camera is null) return;
        camera.enabled = !hide;
        EnableUIEvent = !hide;
    }

    /// <summary>Name of the file, in the application's data folder, that each screen capture replaces.</summary>
    public const string ScreenShotFileName = "ScreenShot.png";

    /// <summary>
    /// The screen's pixels inside the rectangle (pixels from the bottom-left) as a new opaque texture, also written
    /// as "ScreenShot.png" into the application's data folder. The screen holds the finished frame only at the end
    /// of a frame: call it from a task that yielded <see cref="WaitForEndOfFrame"/>.
    /// </summary>
    public static Texture2D CaptureScreen(Rect rect)
    {
        var texture = ReadCapture(rect);
        Save(texture);
        return texture;
    }

    /// <summary>
    /// What the camera shows, drawn once into a render target of the rectangle's size and read inside the
    /// rectangle, as a new opaque texture, also written as "ScreenShot.png" into the application's data folder.
    /// The camera is left without a target. The window draws only while a frame is drawn: call it from a task that
    /// yielded <see cref="WaitForEndOfFrame"/>.
    /// </summary>
    public Texture2D CaptureScreen(Camera camera, Rect rect)
    {
        var target = new RenderTexture(Math.Max(0, (int)rect.width), Math.Max(0, (int)rect.height), 0);
        camera.targetTexture = target;
        Texture2D texture;
        try
        {
            camera.Render();
            RenderTexture.active = target;
            texture = ReadCapture(rect);
        }
        finally
        {
            camera.targetTexture = null;
            RenderTexture.active = null;
            target.Release();
        }
        Save(texture);
        return texture;
    }

    private static Texture2D ReadCapture(Rect rect)
    {
        var texture = new Texture2D(Math.Max(0, (int)rect.width), Math.Max(0, (int)rect.height), TextureFormat.RGB24, false);
        texture.ReadPixels(rect, 0, 0);
        texture.Apply();
        return texture;
    }

    private static void Save(Texture2D texture)
    {
        var path = Path.Combine(Application.dataPath, ScreenShotFileName);
        try
        {
            File.WriteAllBytes(path, texture.EncodeToPNG());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError("CaptureScreen: " + path + " could not be written: " + e.Message);
        }
    }

    /// <summary>
    /// Shows a picture shipped in the package (a path below its raw-file folder) as the image's override and
    /// normal sprite; false when it cannot be loaded. Rooted paths and paths that climb out of the folder are
    /// refused, so a script cannot make the client read other files.
    /// </summary>
    public static bool SetImageOverrideSpriteByLocalPath(Image? image, string? path)
    {
        try
        {
            if (!image) throw new ArgumentNullException(nameof(image));
            if (SafePath.Combine(Application.streamingAssetsPath, path, "packaged picture") is null)
                throw new UnauthorizedAccessException(path);
            var texture = UIHost.Assets.LoadBundleTexture(path!);
            if (texture is null) return false;
            var sprite = new Sprite(texture, new Rect(0f, 0f, texture.width, texture.height), new Vector2(0.5f, 0.5f), Vector4.Zero);
            image!.overrideSprite = sprite;
            image.sprite = sprite;
            return true;
        }
        catch (Exception)
        {
            Debug.LogError(string.Format(LocalPictureError, path));
            return false;
        }
    }
}
