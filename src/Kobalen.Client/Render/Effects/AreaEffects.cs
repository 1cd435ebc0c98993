using Kobalen.Engine;

namespace Kobalen.Client.Render;

/// <summary>
/// One animated effect of a trigger area, driven by two bool parameters of its animator: the start parameter runs it,
/// the stop parameter ends it and stays raised until the state machine is back in its "Default" state.
/// </summary>
[Serializable]
public sealed class AreaEffectConfig
{
    public const string DefaultStateName = "Default";

    public string m_Name = string.Empty;
    public Animator? m_EffectAnimator;
    public float m_StartDelayTime;
    public string m_StartParam = "Start";
    public float m_StopDelayTime;
    public string m_StopParam = "Stop";

    public void StartEffect()
    {
        if (!m_EffectAnimator || string.IsNullOrEmpty(m_StartParam)) return;
        m_EffectAnimator!.SetBool(m_StartParam, true);
    }

    public void StopEffect()
    {
        if (!m_EffectAnimator) return;
        if (!string.IsNullOrEmpty(m_StartParam)) m_EffectAnimator!.SetBool(m_StartParam, false);
        if (!string.IsNullOrEmpty(m_StopParam)) m_EffectAnimator!.SetBool(m_StopParam, true);
    }

    /// <summary>Lowers a raised stop once the effect's first layer is back in "Default", so the next start and stop work again.</summary>
    public void StepEffect()
    {
        if (!m_EffectAnimator || string.IsNullOrEmpty(m_StopParam)) return;
        if (m_EffectAnimator!.GetBool(m_StopParam) && m_EffectAnimator.GetCurrentAnimatorStateInfo(0).IsName(DefaultStateName))
            m_EffectAnimator.SetBool(m_StopParam, false);
    }
}

/// <summary>The animated effects of a trigger area, named after the area and stepped every frame.</summary>
public sealed class AreaEffectConfigObj : Behaviour
{
    public AreaEffectConfig?[]? m_Configs;

    protected override void Awake()
    {
        if (m_Configs is null) return;
        for (int i = 0; i < m_Configs.Length; i++)
            if (m_Configs[i] is { } config) config.m_Name = name + "_" + i;
    }

    protected override void Update()
    {
        if (m_Configs is null) return;
        foreach (var config in m_Configs) config?.StepEffect();
    }
}

/// <summary>Holds the scene's ambient light at a colour while enabled; optionally gives the earlier colour back when disabled.</summary>
public sealed class EnvLightingUpdater : Behaviour
{
    public Color AmbientColor = Color.white;
    public bool ResetWhenDisable;
    private Color _savedAmbient;

    public Color SavedAmbient => _savedAmbient;

    protected override void OnEnable() => _savedAmbient = RenderSettings.ambientLight;

    protected override void Update() => RenderSettings.ambientLight = AmbientColor;

    protected override void OnDisable()
    {
        if (ResetWhenDisable) RenderSettings.ambientLight = _savedAmbient;
    }
}

/// <summary>How a scene's lightmaps are used.</summary>
public enum LightmapsMode
{
    NonDirectional = 0,
    CombinedDirectional = 1,
}

/// <summary>Lightmap data carried by the content; the client reads none of it.</summary>
public sealed class SerializedLightmapSetting : Behaviour
{
    public Texture2D?[] lightmapFar = [];
    public Texture2D?[] lightmapNear = [];
    public LightmapsMode mode;
}
