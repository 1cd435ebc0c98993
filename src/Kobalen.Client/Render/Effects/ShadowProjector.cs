using Kobalen.Client.App;
using Kobalen.Client.Timeline;
using Kobalen.Engine;

namespace Kobalen.Client.Render;

/// <summary>Sizes of a projector's shadow texture, in pixels.</summary>
public enum TextureWidthEnum
{
    _16 = 16,
    _32 = 32,
    _64 = 64,
    _128 = 128,
    _256 = 256,
    _512 = 512,
}

/// <summary>
/// Real-time character shadows by projection: an orthographic shadow camera on this object draws only the casters
/// (on the "ShadowCaster" layer, with the replacement shader) into a small texture, and the projector on this
/// object lays that texture onto the "ShadowReceive" layer. After every frame's updates the camera is fitted to the
/// casters' box as the light sees it and the projector takes the same volume. One per scene, on the object named
/// "ShadowProjector"; scenes and scripts register the casters through the static operations.
/// </summary>
public sealed class ShadowProjector : Behaviour
{
    public const string ObjectName = "ShadowProjector";
    public const string ShadowChildName = "Shadow";
    public const string ShadowTexProperty = "_ShadowTex";
    public const string BlurWidthProperty = "_bulerWidth";
    public const string ShadowFactorProperty = "_shadowfactor";

    private static ShadowProjector? s_instance;

    /// <summary>The light object looked up beside the projector when none is set.</summary>
    public static string s_LightObjectName = "Parkour_light_Cha";

    public GameObject? m_LightObject;
    public Shader? shadowReplaceShader;
    public TextureWidthEnum m_TextureWidth = TextureWidthEnum._256;
    public TextureWidthEnum m_TextureHeight = TextureWidthEnum._256;
    public float m_ShadowFactor = 0.338f;
    public float m_BulerWidth = 1.0f;
    public bool m_TextureDirty;
    public float boundsOffset;
    public string m_CasterLayerName = "ShadowCaster";

    private Projector? _projector;
    private Camera? _shadowCamera;
    private RenderTexture? _shadowTexture;
    private readonly List<Renderer> _shadowCasterList = new();
    private readonly List<ShadowProjector> _shadowProjectorList = new();
    private readonly List<GameObject?> _casterObjectList = new();
    private readonly List<GameObject> _shadowObjList = new();

    public Projector? ProjectorComponent => _projector;
    public Camera? ShadowCamera => _shadowCamera;
    public RenderTexture? ShadowTexture => _shadowTexture;
    public IReadOnlyList<Renderer> CasterRenderers => _shadowCasterList;
    public IReadOnlyList<GameObject?> CasterObjects => _casterObjectList;
    public IReadOnlyList<GameObject> HiddenShadows => _shadowObjList;

    /// <summary>How many times the shadow texture was made.</summary>
    public int TextureBuilds { get; private set; }

    public int TextureWidth
    {
        get => (int)m_TextureWidth;
        set => Change(ref m_TextureWidth, (TextureWidthEnum)value);
    }

    public int TextureHeight
    {
        get => (int)m_TextureHeight;
        set => Change(ref m_TextureHeight, (TextureWidthEnum)value);
    }

    public float ShadowFactor
    {
        get => m_ShadowFactor;
        set => Change(ref m_ShadowFactor, value);
    }

    public float BulerWidth
    {
        get => m_BulerWidth;
        set => Change(ref m_BulerWidth, value);
    }

    private void Change<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        m_TextureDirty = true;
    }

    /// <summary>
    /// The projector of the current scene: looked up again (through the scene scheduler's find of "ShadowProjector")
    /// when none is cached or <paramref name="refind"/> is set; a failed lookup keeps the one cached before. A
    /// cached projector whose object is gone counts as none.
    /// </summary>
    public static ShadowProjector? GetInstance(bool refind = false)
    {
        if (!s_instance || refind)
        {
            var found = SceneSchedulerNative.Find(ObjectName);
            if (found is not null) s_instance = found.GetComponent<ShadowProjector>();
        }
        return s_instance ? s_instance : null;
    }

    /// <summary>Points the current scene's projector along the light.</summary>
    public static void SetLightObject(GameObject? light)
    {
        GetInstance(true)?._SetLightObject(light);
    }

    public void _SetLightObject(GameObject? light)
    {
        m_LightObject = light;
        if (light) transform.rotation = light!.transform.rotation;
    }

    /// <summary>Registers a model with the current scene's projector; false when the scene has none.</summary>
    public static bool AddShadowCasterList(GameObject? model, bool hideShadow, bool refind)
    {
        var projector = GetInstance(refind);
        if (projector is null) return false;
        projector.SetShadowCasterList(model, hideShadow);
        if (!projector._shadowProjectorList.Contains(projector)) projector._shadowProjectorList.Add(projector);
        return true;
    }

    /// <summary>
    /// Puts the model on the caster layer and its drawable components into the caster list (once each); with
    /// <paramref name="hideShadow"/> its direct child "Shadow" (a blob shadow) is hidden until the casters are cleared.
    /// </summary>
    public void SetShadowCasterList(GameObject? model, bool hideShadow)
    {
        int layer = LayerMask.NameToLayer(m_CasterLayerName);
        _casterObjectList.Add(model);
        if (model) Util.SetLayer(model!, layer);
        if (hideShadow && model)
        {
            var shadow = DirectChild(model!, ShadowChildName);
            if (shadow is not null)
            {
                _shadowObjList.Add(shadow);
                shadow.SetActive(false);
            }
        }
        if (!model || model!.layer != layer) return;
        foreach (var renderer in model.GetComponentsInChildren<Renderer>())
        {
            if (_shadowCasterList.Contains(renderer)) continue;
            _shadowCasterList.Add(renderer);
            if (_shadowCasterList.Count == 1) m_TextureDirty = true;
        }
    }

    private static GameObject? DirectChild(GameObject model, string name)
    {
        var t = model.transform;
        for (int i = 0; i < t.childCount; i++)
            if (t.GetChild(i).name == name) return t.GetChild(i).gameObject;
        return null;
    }

    /// <summary>Clears the casters of every projector registered through <see cref="AddShadowCasterList"/> and shows the hidden blob shadows again.</summary>
    public static void RemoveAllShadowCasterList()
    {
        var projector = GetInstance(false);
        if (projector is null) return;
        foreach (var p in projector._shadowProjectorList)
            if (p) p.RemoveShadowCasterList();
        projector._shadowProjectorList.Clear();
        foreach (var shadow in projector._shadowObjList)
            if (shadow) shadow.SetActive(true);
        projector._shadowObjList.Clear();
    }

    /// <summary>Forgets the casters, releases the texture, switches camera and projector off and puts the casters back on "Character".</summary>
    public void RemoveShadowCasterList()
    {
        _shadowCasterList.Clear();
        if (_shadowTexture is not null)
        {
            if (_shadowCamera) _shadowCamera!.targetTexture = null;
            if (_shadowCamera) _shadowCamera!.enabled = false;
            if (_projector) _projector!.enabled = false;
            _shadowTexture.Release();
            _shadowTexture = null;
        }
        int character = LayerMask.NameToLayer("Character");
        foreach (var caster in _casterObjectList)
            if (caster) Util.SetLayer(caster!, character);
        _casterObjectList.Clear();
    }

    protected override void Start()
    {
        _projector = GetComponent<Projector>();
        if (!_shadowCamera)
        {
            var camera = gameObject.AddComponent<Camera>();
            camera.orthographic = true;
            camera.cullingMask = 1 << LayerMask.NameToLayer(m_CasterLayerName);
            camera.clearFlags = CameraClearFlags.SolidColor;
            camera.backgroundColor = new Color(0f, 0f, 0f, 0f);
            if (shadowReplaceShader is not null) camera.SetReplacementShader(shadowReplaceShader, "RenderType");
            camera.orthographicSize = 1f;
            camera.nearClipPlane = 0f;
            camera.farClipPlane = 0.1f;
            camera.allowHDR = false;
            camera.allowMSAA = false;
            camera.enabled = false;
            _shadowCamera = camera;
            if (_projector)
            {
                _projector!.enabled = false;
                _projector.ignoreLayers = ~(1 << LayerMask.NameToLayer("ShadowReceive"));
            }
        }
        if (!m_LightObject && transform.parent is { } parent)
            m_LightObject = parent.Find(s_LightObjectName)?.gameObject;
        if (m_LightObject) transform.rotation = m_LightObject!.transform.rotation;
    }

    protected override void LateUpdate()
    {
        if (!_shadowCamera || !_shadowCamera!.gameObject.activeInHierarchy || _shadowCasterList.Count == 0) return;
        if (m_TextureDirty) RebuildShadowTexture();
        bool any = false;
        var union = default(Bounds);
        foreach (var caster in _shadowCasterList)
        {
            if (!caster) continue;
            if (!any) union = caster.bounds;
            else union.Encapsulate(caster.bounds);
            any = true;
        }
        // Every caster destroyed: nothing to fit, the last fitting stays.
        if (!any) return;
        union.extents += new System.Numerics.Vector3(boundsOffset);
        ShadowUtils.SetLightCamera(union, _shadowCamera);
        if (!_projector) return;
        _projector!.orthographic = true;
        _projector.aspectRatio = _shadowCamera.aspect;
        _projector.orthographicSize = _shadowCamera.orthographicSize;
        _projector.nearClipPlane = _shadowCamera.nearClipPlane;
        _projector.farClipPlane = _shadowCamera.farClipPlane;
    }

    private void RebuildShadowTexture()
    {
        if (!_projector) return;
        if (_shadowTexture is not null)
        {
            if (_shadowCamera) _shadowCamera!.targetTexture = null;
            _shadowTexture.Release();
        }
        var format = SystemInfo.graphicsDeviceType == GraphicsDeviceType.OpenGLES3 ? RenderTextureFormat.ARGB4444 : RenderTextureFormat.ARGB32;
        _shadowTexture = new RenderTexture(TextureWidth, TextureHeight, 0, format)
        {
            name = "ShadowTexture", antiAliasing = 1, filterMode = FilterMode.Bilinear, wrapMode = TextureWrapMode.Clamp,
        };
        _shadowTexture.Create();
        TextureBuilds++;
        if (_projector!.material is { } material)
        {
            material.SetTexture(ShadowTexProperty, _shadowTexture);
            material.SetFloat(BlurWidthProperty, m_BulerWidth);
            material.SetFloat(ShadowFactorProperty, m_ShadowFactor);
        }
        if (_shadowCamera)
        {
            _shadowCamera!.targetTexture = _shadowTexture;
            _shadowCamera.enabled = true;
            _projector.enabled = true;
        }
        m_TextureDirty = false;
    }
}
