using System.Numerics;
using Kobalen.Client.Common;
using Kobalen.Engine;
using Kobalen.Engine.UI;

namespace Kobalen.Client.UI;

/// <summary>Where the joystick's background goes when a pan starts.</summary>
public enum JoystickModeEnum
{
    /// <summary>The background never moves.</summary>
    JME_Fix = 0,
    /// <summary>The background jumps to where the pan starts.</summary>
    JME_Free = 1,
    /// <summary>As free, and the background is dragged along when the finger goes beyond the radius.</summary>
    JME_Follow = 2,
}

/// <summary>
/// An on-screen joystick: a pan anywhere on the screen moves the knob within <see cref="m_Radium"/> of the
/// background's centre and turns the displacement into a ground-plane direction (x, 0, z) and a power from 0 to
/// 100, reported on every move. The images fade in when a pan starts and out when it ends.
/// </summary>
public sealed class UI_Joystick_Ctrl : Behaviour
{
    private const float FadeFrom = 0.15f;

    /// <summary>Called with (direction, power) on every move of the knob.</summary>
    public Action<Vector3, float>? OnJoystickMoveFunc;
    public JoystickModeEnum m_eMode = JoystickModeEnum.JME_Follow;
    public float m_HideTime = 0.5f;
    public Image? Image_Bg;
    public Image? Image_Fg;
    public Image? Image_Point;
    public float m_Radium = 80f;
    private Camera? m_UICamera;
    private Transform? m_BgTransform;
    private Transform? m_FgTransform;
    private RectTransform? m_PointRect;
    private BoxCollider? m_Collider;
    private bool m_IsDragging;
    private Vector3 m_Direction;
    private float m_Power;
    private PanRecognizer? m_PanRecognizer;

    public Vector3 Direction => m_Direction;

    public float Power => m_Power;

    /// <summary>Whether a pan is in progress.</summary>
    public bool IsDragging => m_IsDragging;

    /// <summary>Takes three images and binds to them again.</summary>
    public void SetImage(Image? background, Image? knob, Image? pointer)
    {
        Image_Bg = background;
        Image_Fg = knob;
        Image_Point = pointer;
        Bind();
    }

    protected override void Awake()
    {
        Bind();
        Fade(Image_Bg, 0f, 0f);
        Fade(Image_Fg, 0f, 0f);
        Image_Point?.gameObject.SetActive(false);
        m_UICamera = UIManager.GetInst()?.UICamera;
    }

    protected override void OnEnable()
    {
        if (m_PanRecognizer is not null) return;
        m_PanRecognizer = new PanRecognizer(0.1f) { countsStationaryTouchesAsMovement = true };
        m_PanRecognizer.gestureRecognizedEvent += OnPan;
        m_PanRecognizer.gestureCompleteEvent += OnPanEnd;
        Gestures.AddRecognizer(m_PanRecognizer);
    }

    protected override void OnDisable()
    {
        Gestures.RemoveRecognizer(m_PanRecognizer);
        m_PanRecognizer = null;
    }

    private void Bind()
    {
        if (Image_Bg is not null)
        {
            m_BgTransform = Image_Bg.transform;
            m_Collider = GetComponent<BoxCollider>() ?? gameObject.AddComponent<BoxCollider>();
            if (m_BgTransform.parent is RectTransform parent) m_Collider.size = new Vector3(parent.rect.size, 0f);
        }
        if (Image_Fg is not null) m_FgTransform = Image_Fg.transform;
        if (Image_Point is not null) m_PointRect = Image_Point.rectTransform;
    }

    private void OnPan(PanRecognizer pan)
    {
        if (!m_IsDragging)
        {
            if (m_eMode != JoystickModeEnum.JME_Fix && m_BgTransform is not null)
                MoveBackground(ToBackground(pan.touchLocation()));
            Fade(Image_Bg, FadeFrom, 1f);
            Fade(Image_Fg, FadeFrom, 1f);
            Fade(Image_Point, FadeFrom, 1f);
            m_IsDragging = true;
        }
        MoveKnob(pan.touchLocation());
    }

    private void OnPanEnd(PanRecognizer pan)
    {
        if (!m_IsDragging) return;
        m_IsDragging = false;
        if (m_FgTransform is not null) m_FgTransform.localPosition = Vector3.Zero;
        m_Direction = Vector3.Zero;
        Fade(Image_Bg, FadeFrom, 0f);
        Fade(Image_Fg, FadeFrom, 0f);
        Image_Point?.gameObject.SetActive(false);
    }

    /// <summary>Puts the knob under a screen point, within the radius, and reports the direction and power.</summary>
    public void MoveKnob(Vector2 screen)
    {
        if (m_BgTransform is null) return;
        var v = ToBackground(screen);
        float m = v.Length();
        if (m - m_Radium > 0f)
        {
            if (m_eMode == JoystickModeEnum.JME_Follow) MoveBackground(v * ((m - m_Radium) / m));
            v *= m_Radium / m;
        }
        if (m_FgTransform is not null) m_FgTransform.localPosition = new Vector3(v, 0f);
        float knob = v.Length();
        if (m_PointRect is not null)
        {
            if (v.X == 0f || v.Y == 0f) m_PointRect.gameObject.SetActive(false);
            else
            {
                m_PointRect.sizeDelta = new Vector2(knob, m_PointRect.sizeDelta.Y);
                m_PointRect.localRotation = Rotation.Euler(0f, 0f, MathF.Atan2(v.Y, v.X) * 180f / MathF.PI - 180f);
                if (!m_PointRect.gameObject.activeSelf) m_PointRect.gameObject.SetActive(true);
            }
        }
        var n = v == Vector2.Zero ? Vector2.Zero : Vector2.Normalize(v);
        m_Direction = new Vector3(n.X, m_Direction.Y, n.Y);
        m_Power = knob * 100f / m_Radium;
        try { OnJoystickMoveFunc?.Invoke(m_Direction, m_Power); }
        catch (Exception e) { Debug.LogException(e); }
    }

    /// <summary>A screen point in the background's local space (x and y).</summary>
    private Vector2 ToBackground(Vector2 screen)
    {
        var world = m_UICamera is not null && m_UICamera ? m_UICamera.ScreenToWorldPoint(new Vector3(screen, 0f)) : new Vector3(screen, 0f);
        var local = m_BgTransform!.InverseTransformPoint(world);
        return new Vector2(local.X, local.Y);
    }

    private void MoveBackground(Vector2 by)
    {
        m_BgTransform!.localPosition += new Vector3(by, 0f);
        if (m_Collider is not null) m_Collider.center += new Vector3(by, 0f);
    }

    /// <summary>Fades an image's alpha from a to b over the hide time (a duration of 0 becomes 0.001 s).</summary>
    private void Fade(Graphic? image, float from, float to)
    {
        if (image is null || !image) return;
        TweenAlpha.Begin(image.gameObject, from, to, m_HideTime == 0f ? 0.001f : m_HideTime, 0f);
    }
}
