using System.Numerics;
using Kobalen.Engine;
using Kobalen.Engine.UI;

namespace Kobalen.Client.UI;

/// <summary>What the message strip does with itself when its animation has ended.</summary>
public enum CompleteEventTypeEnum
{
    None = 0,
    Hide = 1,
    Destory = 2,
}

/// <summary>
/// A script-driven message strip: one short text with optional pictures, played by an animation; when the
/// animation ends the strip destroys or hides itself (or stays) and calls the script's completion function.
/// </summary>
public sealed class UI_MessageInfo_Update : Behaviour
{
    public Image? m_Image_BG;
    public Text? m_Text;
    public Animation? m_ani;
    public Image? m_ImageIcon;
    public Image? m_ImageTask;
    public Image? m_ImageHead;
    public Button? m_Button;
    public CompleteEventTypeEnum m_CompleteType;

    private LuaCallback? _complete;

    protected override void Start()
    {
        transform.localScale = Vector3.One;
        if (m_ImageIcon) m_ImageIcon!.gameObject.SetActive(false);
    }

    /// <summary>Shows the text and plays the strip's animation from its start.</summary>
    public void SetMessageInfoText(string? text)
    {
        m_ani?.Rewind();
        gameObject.SetActive(true);
        if (m_Text is not null) m_Text.text = text ?? string.Empty;
        if (m_Image_BG) m_Image_BG!.transform.localPosition = Vector3.Zero;
        m_ani?.Play();
    }

    public void SetMessageInfoIcon(int type, int id) => SetIcon(m_ImageIcon, type, id);

    public void SetMessageTaskIcon(int type, int id) => SetIcon(m_ImageTask, type, id);

    public void SetMessageHeadIcon(int id) => SetIcon(m_ImageHead, (int)UIConfigTypeEnum.Icon, id);

    /// <summary>Accepted for scripts that call it; the strip has no buttons of its own.</summary>
    public void SetMessageButton(int index, LuaCallback? func) { }

    public void SetCompleteFunc(LuaCallback? func) => _complete = func;

    /// <summary>Destroys, hides or keeps the strip as <see cref="m_CompleteType"/> says, then calls the completion function.</summary>
    public void FinishEvent()
    {
        switch (m_CompleteType)
        {
            case CompleteEventTypeEnum.Destory:
                EngineObject.Destroy(gameObject);
                break;
            case CompleteEventTypeEnum.Hide:
                gameObject.SetActive(false);
                break;
        }
        if (_complete is null) return;
        try
        {
            _complete();
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
    }

    /// <summary>
    /// Each frame: finishes once the animation has stopped. With <see cref="CompleteEventTypeEnum.None"/> the strip
    /// stays active, so the completion function runs again every frame until the script changes the state.
    /// </summary>
    protected override void Update() => CheckFinished();

    /// <summary>The per-frame check, for scripts that drive the strip themselves.</summary>
    public void CheckFinished()
    {
        if (m_ani && gameObject.activeSelf && !m_ani!.isPlaying) FinishEvent();
    }

    private static void SetIcon(Image? image, int type, int id)
    {
        if (!image) return;
        if (id < 1)
        {
            image!.gameObject.SetActive(false);
            return;
        }
        image!.gameObject.SetActive(true);
        UITools.SetImageSprite(image, type, id);
    }
}
