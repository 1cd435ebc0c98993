using Kobalen.Engine;

namespace Kobalen.Client.UI;

/// <summary>Which edges of a panel element follow the screen on very wide screens.</summary>
public enum AllScreenAlignment
{
    NONE = 0,
    LEFT = 1,
    RIGHT = 2,
    LEFT_AND_RIGHT = 3,
}

/// <summary>Marks a panel element that the wide-screen adaptation shifts or widens by its alignment.</summary>
public sealed class AutoAdjustAllScreen : Behaviour
{
    public AllScreenAlignment Align;
}
