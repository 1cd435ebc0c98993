using Kobalen.Engine;

namespace Kobalen.Client.Common;

/// <summary>
/// Raises down, long-press, press and up events for a pointer held on its object. The UI's event system reports
/// the pointer through <see cref="OnPointerDown"/>, <see cref="OnPointerUp"/>, <see cref="OnPointerExit"/> and
/// <see cref="OnDrag"/>.
/// </summary>
public sealed class LongPressEventTrigger : Behaviour
{
    public float TimeDelay = 1f;
    public float TimeInterval = 0.1f;
    public bool IsRepeat;

    public event Action? OnDown;
    public event Action? OnLongPress;
    public event Action? OnPress;
    public event Action? OnUp;

    private bool _pressed;
    private bool _longPressed;
    private bool _dragged;
    private float _countdown;
    private float _sinceRaise;

    public void OnPointerDown()
    {
        _pressed = true;
        _longPressed = false;
        _dragged = false;
        _countdown = TimeDelay;
        _sinceRaise = 0;
        OnDown?.Invoke();
    }

    public void OnPointerUp()
    {
        if (_pressed && !IsRepeat && !_longPressed && !_dragged) OnPress?.Invoke();
        OnUp?.Invoke();
        ResetPress();
    }

    public void OnPointerExit() => ResetPress();

    public void OnDrag() => _dragged = true;

    /// <summary>Removes every listener of the four events.</summary>
    public void RemoveAllListeners()
    {
        OnDown = null;
        OnLongPress = null;
        OnPress = null;
        OnUp = null;
    }

    protected override void Update()
    {
        if (!_pressed) return;
        _countdown -= Time.deltaTime;
        if (_countdown > 0) return;
        if (!IsRepeat)
        {
            if (_longPressed) return;
            _longPressed = true;
            OnLongPress?.Invoke();
            return;
        }
        _sinceRaise += Time.deltaTime;
        if (_longPressed && _sinceRaise <= TimeInterval) return;
        _longPressed = true;
        _sinceRaise = 0;
        OnLongPress?.Invoke();
    }

    private void ResetPress()
    {
        _pressed = false;
        _longPressed = false;
        _dragged = false;
    }
}
