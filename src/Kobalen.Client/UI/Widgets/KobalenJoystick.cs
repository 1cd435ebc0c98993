using System.Numerics;

namespace Kobalen.Client.UI;

/// <summary>
/// The client's joystick: the touch joystick on the same object moves the stick, in the knob's direction at its
/// power's fraction of the rim, and its release lets the stick go.
/// </summary>
public sealed class KobalenJoystick : SimpleJoystick
{
    private UI_Joystick_Ctrl? _touch;

    protected override void OnEnable()
    {
        _touch = GetComponent<UI_Joystick_Ctrl>();
        if (_touch is not null) _touch.KnobMoved += OnKnobMoved;
    }

    protected override void OnDisable()
    {
        if (_touch is not null) _touch.KnobMoved -= OnKnobMoved;
        _touch = null;
        base.OnDisable();
    }

    private void OnKnobMoved(Vector3 direction, float power) => SetValue(new Vector2(direction.X, direction.Z) * (power / 100f));
}
