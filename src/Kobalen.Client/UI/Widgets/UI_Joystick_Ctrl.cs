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
/// 100, reported on every move. The same displacement, as a fraction of the radius, feeds the input axes
/// "Horizontal" and "Vertical" until the pan ends. The images fade in when a pan starts and out when it ends.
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
    private Camera? _uiCamera;
    private Transform? _bgTransform;
    private Transform? _fgTransform;
    private RectTransform? _pointRect;
    private BoxCollider? _collider;
    private bool _isDragging;
    private Vector3 _direction;
    private float _power;
    private PanRecognizer? _panRecognizer;

    public Vector3 Direction => _direction;

    public float Power => _power;

    /// <summary>Whether a pan is in progress.</summary>
    public bool IsDragging => _isDragging;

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
        _uiCamera = UIManager.GetInst()?.UICamera;
    }

    protected override void OnEnable()
    {
        if (_panRecognizer is not null) return;
        _panRecognizer = new PanRecognizer(0.1f) { countsStationaryTouchesAsMovement = true };
        _panRecognizer.gestureRecognizedEvent += OnPan;
        _panRecognizer.gestureCompleteEvent += OnPanEnd;
        Gestures.AddRecognizer(_panRecognizer);
    }

    protected override void OnDisable()
    {
        Gestures.RemoveRecognizer(_panRecognizer);
        _panRecognizer = null;
        if (_isDragging) FeedAxes(Vector3.Zero, 0f);
    }

    private void Bind()
    {
        if (Image_Bg is not null)
        {
            _bgTransform = Image_Bg.transform;
            _collider = GetComponent<BoxCollider>() ?? gameObject.AddComponent<BoxCollider>();
            if (_bgTransform.parent is RectTransform parent) _collider.size = new Vector3(parent.rect.size, 0f);
        }
        if (Image_Fg is not null) _fgTransform = Image_Fg.transform;
        if (Image_Point is not null) _pointRect = Image_Point.rectTransform;
    }

    private void OnPan(PanRecognizer pan)
    {
        if (!_isDragging)
        {
            if (m_eMode != JoystickModeEnum.JME_Fix && _bgTransform is not null)
                MoveBackground(ToBackground(pan.touchLocation()));
            Fade(Image_Bg, FadeFrom, 1f);
            Fade(Image_Fg, FadeFrom, 1f);
            Fade(Image_Point, FadeFrom, 1f);
            _isDragging = true;
        }
        MoveKnob(pan.touchLocation());
    }

    private void OnPanEnd(PanRecognizer pan)
    {
        if (!_isDragging) return;
        _isDragging = false;
        if (_fgTransform is not null) _fgTransform.localPosition = Vector3.Zero;
        _direction = Vector3.Zero;
        FeedAxes(_direction, 0f);
        Fade(Image_Bg, FadeFrom, 0f);
        Fade(Image_Fg, FadeFrom, 0f);
        Image_Point?.gameObject.SetActive(false);
    }

    /// <summary>Puts the knob under a screen point, within the radius, and reports the direction and power.</summary>
    public void MoveKnob(Vector2 screen)
    {
        if (_bgTransform is null) return;
        var v = ToBackground(screen);
        float m = v.Length();
        if (m - m_Radium > 0f)
        {
            if (m_eMode == JoystickModeEnum.JME_Follow) MoveBackground(v * ((m - m_Radium) / m));
            v *= m_Radium / m;
        }
        if (_fgTransform is not null) _fgTransform.localPosition = new Vector3(v, 0f);
        float knob = v.Length();
        if (_pointRect is not null)
        {
            if (v.X == 0f || v.Y == 0f) _pointRect.gameObject.SetActive(false);
            else
            {
                _pointRect.sizeDelta = new Vector2(knob, _pointRect.sizeDelta.Y);
                _pointRect.localRotation = Rotation.Euler(0f, 0f, MathF.Atan2(v.Y, v.X) * 180f / MathF.PI - 180f);
                if (!_pointRect.gameObject.activeSelf) _pointRect.gameObject.SetActive(true);
            }
        }
        var n = v == Vector2.Zero ? Vector2.Zero : Vector2.Normalize(v);
        _direction = new Vector3(n.X, _direction.Y, n.Y);
        _power = knob * 100f / m_Radium;
        FeedAxes(_direction, _power);
        try { OnJoystickMoveFunc?.Invoke(_direction, _power); }
        catch (Exception e) { Debug.LogException(e); }
    }

    /// <summary>The knob's displacement as the input axes: the direction at the power's fraction of full.</summary>
    private static void FeedAxes(Vector3 direction, float power)
    {
        Input.SetVirtualAxis("Horizontal", direction.X * power / 100f);
        Input.SetVirtualAxis("Vertical", direction.Z * power / 100f);
    }

    /// <summary>A screen point in the background's local space (x and y).</summary>
    private Vector2 ToBackground(Vector2 screen)
    {
        var world = _uiCamera is not null && _uiCamera ? _uiCamera.ScreenToWorldPoint(new Vector3(screen, 0f)) : new Vector3(screen, 0f);
        var local = _bgTransform!.InverseTransformPoint(world);
        return new Vector2(local.X, local.Y);
    }

    private void MoveBackground(Vector2 by)
    {
        _bgTransform!.localPosition += new Vector3(by, 0f);
        if (_collider is not null) _collider.center += new Vector3(by, 0f);
    }

    /// <summary>Fades an image's alpha from a to b over the hide time (a duration of 0 becomes 0.001 s).</summary>
    private void Fade(Graphic? image, float from, float to)
    {
        if (image is null || !image) return;
        TweenAlpha.Begin(image.gameObject, from, to, m_HideTime == 0f ? 0.001f : m_HideTime, 0f);
    }
}
