using Kobalen.Engine;

namespace Kobalen.Client.UI;

/// <summary>Holds a button's normal and grey sprites, so greying it out can be undone.</summary>
public sealed class UIButtonHelper : Behaviour
{
    public Sprite? normal;
    public Sprite? gray;
}
