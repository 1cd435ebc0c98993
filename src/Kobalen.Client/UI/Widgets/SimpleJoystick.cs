using System.Numerics;
using Kobalen.Engine;

namespace Kobalen.Client.UI;

/// <summary>
/// The virtual joystick the movement reads: a stick position within the unit circle, fed to the input axes
/// "Horizontal" and "Vertical" whenever it changes, and back to the centre when the joystick is switched off.
/// </summary>
public class SimpleJoystick : Behaviour
{
    public const string HorizontalAxis = "Horizontal";
    public const string VerticalAxis = "Vertical";

    private Vector2 _value;

    /// <summary>The stick's position: x to the right, y forward, at most 1 long.</summary>
    public Vector2 Value => _value;

    /// <summary>Moves the stick; a position beyond the rim is brought onto it.</summary>
    public void SetValue(Vector2 value)
    {
        float length = value.Length();
        _value = length > 1f ? value / length : value;
        Input.SetVirtualAxis(HorizontalAxis, _value.X);
        Input.SetVirtualAxis(VerticalAxis, _value.Y);
    }

    /// <summary>Lets the stick go back to the centre.</summary>
    public void Release() => SetValue(Vector2.Zero);

    protected override void OnDisable() => Release();
}
