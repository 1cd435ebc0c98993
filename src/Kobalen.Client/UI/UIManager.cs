using Kobalen.Engine;

namespace Kobalen.Client.UI;

/// <summary>
/// The UI root: the one canvas tree under which every panel lives, its camera, the event system, the screen
/// scales, and the UI configuration tables.
/// </summary>
public sealed partial class UIManager : Behaviour
{
    public const int ManualWidth = 1334;
    public const int ManualHeight = 750;
    public const string GUIRootTag = "GUIRoot";
    public const string GuiCameraTag = "GuiCamera";

    /// <summary>The engine's UI layer.</summary>
    public const int UILayer = 5;
}
