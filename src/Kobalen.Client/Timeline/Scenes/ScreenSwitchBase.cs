using System.Numerics;
using Kobalen.Engine;

namespace Kobalen.Client.Timeline;

/// <summary>
/// A capture utility: renders a list of cameras into a texture and shows a region of it as a sprite in front of a
/// watched camera.
/// </summary>
public class ScreenSwitchBase
{
    private readonly List<SpriteRenderer> _spriteList = new();
    private readonly List<Camera> _camToRenderList = new();

    public ScreenSwitchBase() => Setup();

    public Camera? watchCamera { get; private set; }

    public int screenWidth { get; private set; }

    public int screenHeight { get; private set; }

    public float m_fSpriteScale { get; private set; }

    public IReadOnlyList<SpriteRenderer> m_SpriteList => _spriteList;

    public IReadOnlyList<Camera> m_CamToRenderList => _camToRenderList;

    public void Setup()
    {
        screenWidth = Screen.width;
        screenHeight = Screen.height;
    }

    public void AddCamera(Camera camera)
    {
        if (!_camToRenderList.Contains(camera)) _camToRenderList.Add(camera);
    }

    public void SetWatchCamera(Camera camera)
    {
        watchCamera = camera;
        float depth = camera.nearClipPlane + 1f;
        float x1 = camera.ViewportToWorldPoint(new Vector3(1f, 0f, depth)).X;
        float x0 = camera.ViewportToWorldPoint(new Vector3(0f, 0f, depth)).X;
        m_fSpriteScale = screenWidth == 0 ? 0f : (x1 - x0) / screenWidth * 100f * 100f;
    }

    /// <summary>The listed cameras' picture, first to last, read from <paramref name="rect"/> into a new texture.</summary>
    public virtual Texture2D CaptureScreenshot(Rect rect, int width, int height)
    {
        var target = new RenderTexture(width, height, 0);
        var picture = new Texture2D(width, height, TextureFormat.ARGB32, false);
        foreach (var camera in _camToRenderList)
        {
            if (!camera) continue;
            camera.targetTexture = target;
            camera.Render();
        }
        RenderTexture.active = target;
        picture.ReadPixels(rect, 0, 0);
        picture.Apply();
        foreach (var camera in _camToRenderList)
            if (camera) camera.targetTexture = null;
        RenderTexture.active = null;
        EngineObject.Destroy(target);
        return picture;
    }

    /// <summary>Captures and shows the picture as a sprite 100 units in front of the watched camera.</summary>
    public virtual void CreateSprite(Rect rect, int width, int height)
    {
        var picture = CaptureScreenshot(rect, width, height);
        var obj = new GameObject("Sprite_");
        if (watchCamera is not null) obj.transform.SetParent(watchCamera.transform, false);
        obj.transform.localPosition = new Vector3(0f, 0f, 100f);
        obj.transform.localScale = new Vector3(m_fSpriteScale, m_fSpriteScale, 1f);
        obj.layer = LayerMask.NameToLayer("UI");
        var renderer = obj.AddComponent<SpriteRenderer>();
        renderer.sortingOrder = 100;
        renderer.sprite = Sprite.Create(picture, new Rect(0, 0, width, height), new Vector2(0.5f, 0.5f));
        _spriteList.Add(renderer);
    }
}
