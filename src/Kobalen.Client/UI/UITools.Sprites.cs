using Kobalen.Engine;
using Kobalen.Engine.UI;

namespace Kobalen.Client.UI;

/// <summary>Sprites by (UI configuration type, id) onto images and button states; grey images and buttons.</summary>
public sealed partial class UITools
{
    public const string GrayMaterialPath = "Material/DefaultGray";

    /// <summary>Latest sprite request per image, by the image's instance id.</summary>
    private static readonly Dictionary<int, ImageData> s_imageRequests = new();

    /// <summary>Latest sprite request per button state, by the button's instance id plus the state.</summary>
    private static readonly Dictionary<int, ImageData> s_buttonRequests = new();

    private static Material? s_grayMaterial;

    /// <summary>Pending image requests (a row that does not exist keeps its entry until the next request).</summary>
    public static int PendingImageRequests => s_imageRequests.Count;

    /// <summary>Pending button-state requests.</summary>
    public static int PendingButtonRequests => s_buttonRequests.Count;

    public static void SetImageSprite(Image? image, int type, int id) => SetImageSpriteWithCallback(image, type, id, null);

    /// <summary>As <see cref="SetImageSprite(Image?, int, int)"/>; the last argument is not used.</summary>
    public static void SetImageSprite(Image? image, int type, int id, int unused) => SetImageSpriteWithCallback(image, type, id, null);

    /// <summary>The sprite onto the object's own image (empty path) or onto the image of the child at the path.</summary>
    public static void SetImageSpriteGo(GameObject? obj, int type, int id, int unused, string? path) =>
        SetImageSpriteWithCallback(ImageOf(obj, path), type, id, null);

    /// <summary>
    /// Requests sprite (type, id) for the image and sets it when it arrives, unless a later request for the same
    /// image came in meanwhile or the image is gone; then calls <paramref name="done"/>.
    /// </summary>
    public static void SetImageSpriteWithCallback(Image? image, int type, int id, Action? done)
    {
        if (!image)
        {
            Debug.LogError("ChangeImageSprite error: image is null");
            UIHost.LogLuaErrorTrace();
            return;
        }
        int key = image!.GetInstanceID();
        if (s_imageRequests.TryGetValue(key, out var request))
        {
            request.type = type;
            request.id = id;
        }
        else
        {
            s_imageRequests[key] = new ImageData(type, id);
        }
        LoadSpriteAsync(type, id, sprite =>
        {
            if (!image || sprite is null) return;
            if (!s_imageRequests.TryGetValue(key, out var latest) || !latest.Is(type, id)) return;
            image.sprite = sprite;
            s_imageRequests.Remove(key);
            done?.Invoke();
        }, true);
    }

    public static void LoadSpriteAsync(int type, int id, Action<Sprite?> done) => LoadSpriteAsync(type, id, done, true);

    /// <summary>Loads the sprite of a UI configuration row through the bundle module.</summary>
    public static void LoadSpriteAsync(int type, int id, Action<Sprite?> done, bool releaseOnSceneChange) =>
        UIHost.Assets.LoadSprite((UIConfigTypeEnum)type, id, done, releaseOnSceneChange);

    /// <summary>Requests sprite (type, id) for one state of the object's sprite-swap button: 0 highlighted, 1 pressed, 2 disabled.</summary>
    public static void SetButtonSpriteState(GameObject? obj, int type, int id, int state)
    {
        if (!obj)
        {
            Debug.LogError("SetButtonSpriteState error: button gameobject is null");
            UIHost.LogLuaErrorTrace();
            return;
        }
        var button = obj!.GetComponent<Button>();
        if (button is null || button.transition != Selectable.Transition.SpriteSwap)
        {
            Debug.LogError("SetButtonSpriteState error: button component is null or transition error");
            UIHost.LogLuaErrorTrace();
            return;
        }
        int key = button.GetInstanceID() + state;
        if (s_buttonRequests.TryGetValue(key, out var request))
        {
            request.type = type;
            request.id = id;
        }
        else
        {
            s_buttonRequests[key] = new ImageData(type, id);
        }
        LoadSpriteAsync(type, id, sprite =>
        {
            if (sprite is null || !s_buttonRequests.TryGetValue(key, out var latest) || !latest.Is(type, id)) return;
            if (button)
            {
                var states = button.spriteState;
                switch (state)
                {
                    case 0: states.highlightedSprite = sprite; break;
                    case 1: states.pressedSprite = sprite; break;
                    case 2: states.disabledSprite = sprite; break;
                }
                button.spriteState = states;
            }
            s_buttonRequests.Remove(key);
        }, true);
    }

    /// <summary>
    /// Gives the image the grey material (true when that material exists) or clears it back to the default
    /// (always false).
    /// </summary>
    public static bool SetGrayImageType(Image? image, bool gray)
    {
        if (!image) return false;
        if (!gray)
        {
            image!.material = null;
            return false;
        }
        s_grayMaterial ??= Resources.Load<Material>(GrayMaterialPath);
        if (s_grayMaterial is null) return false;
        image!.material = s_grayMaterial;
        return true;
    }

    /// <summary>Greys the object's own image (empty path) or the image of the child at the path.</summary>
    public static void SetGrayImageGo(GameObject? obj, bool gray, string? path)
    {
        if (!obj)
        {
            Debug.LogError("Go为空");
            return;
        }
        SetGrayImageType(ImageOf(obj, path), gray);
    }

    /// <summary>
    /// Swaps the button's image between the sprite it had before it was first greyed and the button's disabled
    /// sprite. The two are kept in a <see cref="UIButtonHelper"/>, added only once both exist, so a button whose
    /// sprites were missing is checked again on the next call instead of being blanked.
    /// </summary>
    public static void SetButtonGray(GameObject? obj, bool gray)
    {
        if (!obj) return;
        var image = obj!.GetComponent<Image>();
        var button = obj.GetComponent<Button>();
        if (image is null || button is null) return;
        var helper = obj.GetComponent<UIButtonHelper>();
        if (helper is null)
        {
            var normal = image.sprite;
            var disabled = button.spriteState.disabledSprite;
            if (normal is null)
            {
                Debug.LogError("Please Set Source Image for " + obj.name);
                return;
            }
            if (disabled is null)
            {
                Debug.LogError("Please Set Disabled Sprite for " + obj.name);
                return;
            }
            helper = obj.AddComponent<UIButtonHelper>();
            helper.normal = normal;
            helper.gray = disabled;
        }
        image.sprite = gray ? helper.gray : helper.normal;
    }

    private static Image? ImageOf(GameObject? obj, string? path)
    {
        if (!obj) return null;
        if (string.IsNullOrEmpty(path)) return obj!.GetComponent<Image>();
        return obj!.transform.Find(path)?.GetComponent<Image>();
    }
}
