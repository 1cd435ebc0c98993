using Kobalen.Engine;
using Kobalen.Engine.EventSystems;
using Kobalen.Engine.UI;

namespace Kobalen.Client.Common;

/// <summary>
/// Tells a short press from a long one on its object: down, then either press (released before
/// <see cref="TimeDelay"/>) or long press (held past it; with <see cref="IsRepeat"/> again each time more than
/// <see cref="TimeInterval"/> has passed), then up. Leaving the object cancels the press. Times are scaled game time.
/// </summary>
public sealed class LongPressEventTrigger : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerExitHandler
{
    public float TimeInterval = 0.1f;
    public float TimeDelay = 1f;
    public bool IsRepeat;
    public UIEvent OnLongPress = new();
    public UIEvent OnPress = new();
    public UIEvent OnUp = new();
    public UIEvent OnDown = new();

    private bool m_isPressed;
    private float m_lastLongPressTime;
    private float m_remainingDelay = 1f;

    protected override void Start() => m_remainingDelay = TimeDelay;

    public void OnPointerDown(PointerEventData eventData)
    {
        m_isPressed = true;
        m_lastLongPressTime = 0f;
        m_remainingDelay = TimeDelay;
        OnDown.Invoke();
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (m_isPressed && !IsRepeat && m_lastLongPressTime == 0f && !eventData.dragging) OnPress.Invoke();
        OnUp.Invoke();
        ResetPress();
    }

    public void OnPointerExit(PointerEventData eventData) => ResetPress();

    /// <summary>Removes every listener of the four events.</summary>
    public void RemoveAllListeners()
    {
        OnLongPress.RemoveAllListeners();
        OnPress.RemoveAllListeners();
        OnUp.RemoveAllListeners();
        OnDown.RemoveAllListeners();
    }

    protected override void Update()
    {
        if (!m_isPressed) return;
        m_remainingDelay -= Time.deltaTime;
        if (m_remainingDelay > 0f) return;
        bool fire = IsRepeat ? Time.time - m_lastLongPressTime > TimeInterval : m_lastLongPressTime == 0f;
        if (!fire) return;
        OnLongPress.Invoke();
        m_lastLongPressTime = Time.time;
    }

    private void ResetPress()
    {
        m_isPressed = false;
        m_lastLongPressTime = 0f;
        m_remainingDelay = TimeDelay;
    }
}
