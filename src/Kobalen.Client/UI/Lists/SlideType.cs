namespace Kobalen.Client.UI.Lists;

/// <summary>Directions a carousel item slides in.</summary>
public enum SlideType
{
    Left = 0,
    Right = 1,
    Up = 2,
    Down = 3,
}
