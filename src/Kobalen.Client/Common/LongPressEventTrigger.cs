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

    private bool _isPressed;
    private float _lastLongPressTime;
    private float _remainingDelay = 1f;

    protected override void Start() => _remainingDelay = TimeDelay;

    public void OnPointerDown(PointerEventData eventData)
    {
        _isPressed = true;
        _lastLongPressTime = 0f;
        _remainingDelay = TimeDelay;
        OnDown.Invoke();
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (_isPressed && !IsRepeat && _lastLongPressTime == 0f && !eventData.dragging) OnPress.Invoke();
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
        if (!_isPressed) return;
        _remainingDelay -= Time.deltaTime;
        if (_remainingDelay > 0f) return;
        bool fire = IsRepeat ? Time.time - _lastLongPressTime > TimeInterval : _lastLongPressTime == 0f;
        if (!fire) return;
        OnLongPress.Invoke();
        _lastLongPressTime = Time.time;
    }

    private void ResetPress()
    {
        _isPressed = false;
        _lastLongPressTime = 0f;
        _remainingDelay = TimeDelay;
    }
}
