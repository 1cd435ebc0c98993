using System.Collections;
using Kobalen.Engine;
using Kobalen.Engine.UI;

namespace Kobalen.Client.Timeline;

/// <summary>
/// The mask transition: freezes the screen into a texture shown by the masking image, whose shader the script
/// then drives through <see cref="Step"/> (the material's "_Progress").
/// </summary>
public sealed class UI_MaskScreenSwitch_Update : Behaviour
{
    public const string ProgressProperty = "_Progress";
    public const string MaskShaderName = CanvasShaders.MaskSwitch;

    public Image? m_ImageMask;
    public Material? m_Material;
    public Texture? m_tex;

    // The texture this mask made last (the frozen screen or the clear one): a screen-sized picture each transition,
    // so it is destroyed once replaced and with the mask.
    private Texture2D? _made;

    /// <summary>The mask's progress: the material's "_Progress" (0 without a material).</summary>
    public float Step
    {
        get => m_Material?.GetFloat(ProgressProperty) ?? 0f;
        set => m_Material?.SetFloat(ProgressProperty, value);
    }

    /// <summary>Captures the screen without the mask into the mask's texture, shows the mask, then calls <paramref name="_kCompleteFunc"/>.</summary>
    public void TryPlay(Action? _kCompleteFunc) => StartTask(Play(_kCompleteFunc));

    /// <summary>Shows nothing of the old picture: a clear 1×1 texture and <see cref="Step"/> 0.</summary>
    public void MakeTextureTransparent()
    {
        if (m_Material is null)
        {
            Debug.LogError("[UI_MaskScreenSwitch_Update]MakeTextureTransparent: no material; TryPlay first or set m_Material");
            return;
        }
        var clear = new Texture2D(1, 1);
        clear.SetPixel(0, 0, new Color32(0, 0, 0, 0));
        clear.Apply();
        Show(clear);
        Step = 0f;
    }

    /// <summary>The mask shows the texture it made; the one it made before goes.</summary>
    private void Show(Texture2D texture)
    {
        var replaced = _made;
        _made = texture;
        m_tex = texture;
        if (m_Material is not null) m_Material.mainTexture = texture;
        if (replaced is not null && replaced) Destroy(replaced);
    }

    protected override void OnDestroy()
    {
        if (_made is not null && _made) Destroy(_made);
        _made = null;
    }

    private IEnumerator Play(Action? complete)
    {
        var mask = m_ImageMask;
        if (mask is null || !mask)
        {
            Debug.LogError("[UI_MaskScreenSwitch_Update]TryPlay: no m_ImageMask; nothing is captured");
            complete?.Invoke();
            yield break;
        }
        mask.gameObject.SetActive(false);
        yield return new WaitForEndOfFrame();
        m_Material = mask.material;
        var picture = new Texture2D(Screen.width, Screen.height, TextureFormat.RGB24, false);
        picture.ReadPixels(new Rect(0, 0, Screen.width, Screen.height), 0, 0);
        picture.Apply();
        Show(picture);
        mask.gameObject.SetActive(true);
        complete?.Invoke();
    }
}
