using System.Numerics;
using Kobalen.Client.Common;
using Kobalen.Engine;
using Kobalen.Engine.UI;

namespace Kobalen.Client.Render;

/// <summary>
/// Takes a blurred still of the screen (the scene camera and the UI drawn into a small texture, blurred with a
/// three-pass shader) and mounts it as the rearmost child of a panel node; removing it frees the texture.
/// </summary>
public sealed class BlurShotManager
{
    public const string ShaderName = "VaskGame/Efx/RapidBlurEffect";
    public const string TemplatePath = "UITemplate/UI_BlurBackgroundShot";
    private const string MountedName = "UI_BlurBackgroundShot(Clone)";

    /// <summary>Snapshot options: size shift, base blur offset and iterations after the first pass.</summary>
    public struct BlurOptions
    {
        public int DownSampleNum;
        public float BlurSpreadSize;
        public int BlurIterations;

        public static BlurOptions Default => new() { DownSampleNum = 2, BlurSpreadSize = 0f, BlurIterations = 2 };
    }

    private static BlurShotManager? s_instance;
    private static GameObject? s_template;

    private BlurOptions _kOptions;
    private Shader? _kShader;
    private Material? _kMaterial;
    private RenderTexture? _kTexture;
    private bool _kOpaque;
    private GameObject? _kMounted;

    public static BlurShotManager Instance => s_instance ??= new BlurShotManager();

    /// <summary>The blurred image, until it is removed.</summary>
    public RenderTexture? SnapshotTexture => _kTexture;

    /// <summary>The mounted background object, until it is removed.</summary>
    public GameObject? MountedObject => _kMounted;

    /// <summary>The "_DownSampleValue" of every blur draw of the last snapshot, in order (pass, value).</summary>
    public List<(int Pass, float Value)> LastDraws { get; } = new();

    public void Snapshot() => Snapshot(BlurOptions.Default);

    public void Snapshot(BlurOptions options)
    {
        _kOptions = options;
        CaptureScreen();
        BlurTexture();
        _kOpaque = IsOpaque(_kTexture!);
    }

    /// <summary>
    /// Whether every pixel of the still is opaque, read back once: a mounted still that is hides the cameras behind
    /// it (<see cref="ScreenCover"/>), which then need not draw while it covers the screen.
    /// </summary>
    private static bool IsOpaque(RenderTexture texture)
    {
        if (EngineLoop.Current?.Backend is not IRenderBackend drawing || texture.width <= 0 || texture.height <= 0) return false;
        var pixels = new byte[texture.width * texture.height * 4];
        if (!drawing.ReadTexturePixels(texture, 0, 0, texture.width, texture.height, pixels)) return false;
        for (int i = 3; i < pixels.Length; i += 4)
            if (pixels[i] != 255) return false;
        return true;
    }

    private Material Material
    {
        get
        {
            _kShader ??= Shader.Find(ShaderName);
            return _kMaterial ??= new Material(_kShader) { name = "BlurShot" };
        }
    }

    private void CaptureScreen()
    {
        var replaced = _kTexture;
        int width = Screen.width >> _kOptions.DownSampleNum, height = Screen.height >> _kOptions.DownSampleNum;
        _kTexture = new RenderTexture(width, height, 16, RenderTextureFormat.ARGB32) { filterMode = FilterMode.Bilinear, name = "BlurShot" };
        RenderTexture.active = _kTexture;
        if (Camera.main is { } main)
        {
            RenderInto(main);
            if (ScreenUI.Camera() is { } ui) RenderInto(ui);
            Graphics.DrawCanvases(_kTexture);
        }
        RenderTexture.active = null;
        // A snapshot taken over an older one frees the older texture instead of leaking it, once the older still
        // (on screen behind a panel) is in the new picture; the picture that showed it goes too, as it would show
        // nothing but a blank.
        if (replaced is null) return;
        Release(replaced);
        RemoveMounted();
    }

    private void RenderInto(Camera camera)
    {
        var before = camera.targetTexture;
        camera.targetTexture = _kTexture;
        camera.Render();
        camera.targetTexture = before;
    }

    private void BlurTexture()
    {
        var source = _kTexture!;
        int w = source.width, h = source.height;
        float scale = 1f / (1 << _kOptions.DownSampleNum);
        var material = Material;
        LastDraws.Clear();
        Set(material, 0, _kOptions.BlurSpreadSize * scale);
        var a = RenderTexture.GetTemporary(w, h, 0, source.format);
        a.filterMode = FilterMode.Bilinear;
        Graphics.Blit(source, a, material, 0);
        for (int i = 0; i < _kOptions.BlurIterations; i++)
        {
            float value = _kOptions.BlurSpreadSize * scale + i;
            Set(material, 1, value);
            var b = RenderTexture.GetTemporary(w, h, 0, source.format);
            Graphics.Blit(a, b, material, 1);
            RenderTexture.ReleaseTemporary(a);
            Set(material, 2, value);
            a = RenderTexture.GetTemporary(w, h, 0, source.format);
            Graphics.Blit(b, a, material, 2);
            RenderTexture.ReleaseTemporary(b);
        }
        Graphics.Blit(a, source);
        RenderTexture.ReleaseTemporary(a);
    }

    private void Set(Material material, int pass, float value)
    {
        material.SetFloat("_DownSampleValue", value);
        LastDraws.Add((pass, value));
    }

    /// <summary>
    /// Shows the snapshot behind the parent's other children. A parent that shows it already is left alone; mounting
    /// onto another parent takes the image off the first, so no background is left behind unowned.
    /// </summary>
    public void Mount(GameObject? parent, float z)
    {
        if (parent is null || !parent || _kTexture is null) return;
        if (parent.transform.Find(MountedName) is not null) return;
        RemoveMounted();
        s_template ??= Resources.Load<GameObject>(TemplatePath);
        if (s_template is null)
        {
            Debug.LogError("BlurShotManager: no template " + TemplatePath);
            return;
        }
        var mounted = EngineObject.Instantiate(s_template);
        mounted.name = MountedName;
        var t = mounted.transform;
        t.SetParent(parent.transform, false);
        t.SetAsFirstSibling();
        t.localPosition = new Vector3(0f, 0f, z);
        if (t is RectTransform rect)
        {
            rect.sizeDelta = Vector2.Zero;
            float ratio = (float)Screen.width / Screen.height;
            if (ratio > 2f)
            {
                float c = (Screen.width - 2f * Screen.height) * 0.5f * 750f / Screen.height;
                rect.offsetMin = new Vector2(rect.offsetMin.X - c, rect.offsetMin.Y);
                rect.offsetMax = new Vector2(rect.offsetMax.X + c, rect.offsetMax.Y);
            }
        }
        if (mounted.GetComponent<RawImage>() is { } image)
        {
            image.texture = _kTexture;
            if (_kOpaque) mounted.AddComponent<ScreenCover>().opaqueTexture = _kTexture;
        }
        _kMounted = mounted;
    }

    public void Remove(int unused = 0)
    {
        if (_kTexture is not null)
        {
            RenderTexture.active = null;
            Release(_kTexture);
            _kTexture = null;
        }
        RemoveMounted();
    }

    /// <summary>
    /// Removes the still when the parent shows it (a panel closing gives back only the still it holds: a later
    /// panel may have taken the still over).
    /// </summary>
    public void RemoveFrom(GameObject? parent)
    {
        if (parent is not null && parent && _kMounted is { } mounted && mounted && mounted.transform.parent == parent.transform) Remove();
    }

    private static void Release(RenderTexture texture)
    {
        // A texture of an earlier world is gone with it already.
        if (texture.isDestroyed) return;
        texture.Release();
        EngineObject.Destroy(texture);
    }

    private void RemoveMounted()
    {
        if (_kMounted is { } mounted && mounted) EngineObject.Destroy(mounted);
        _kMounted = null;
    }

    public static void Lua_Snapshot() => Instance.Snapshot();

    public static void Lua_Snapshot(int downSample, float spread, int iterations) =>
        Instance.Snapshot(new BlurOptions { DownSampleNum = downSample, BlurSpreadSize = spread, BlurIterations = iterations });

    public static void Lua_Mount(GameObject? parent, float z) => Instance.Mount(parent, z);

    public static void Lua_Remove() => Instance.Remove(0);
}
