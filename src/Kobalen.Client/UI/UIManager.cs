using Kobalen.Engine;

namespace Kobalen.Client.UI;

/// <summary>
/// The UI root: the one canvas tree under which every panel lives, its camera, the event system, the screen
/// scales, and the UI configuration tables. The tree is built (or bound to a scene's "UICanvas") on the first
/// <see cref="GetInst"/> and survives scene loads.
/// </summary>
public sealed partial class UIManager : Behaviour
{
    public const int ManualWidth = 1334;
    public const int ManualHeight = 750;
    public const string UICanvasName = "UICanvas";
    public const string UICameraName = "UICamera";
    public const string SafeCameraName = "SafeCamera";
    public const string GUIRootName = "GUIRoot";
    public const string EventSystemName = "EventSystem";
    public const string RegistryName = "_UIManager";
    public const string GUIRootTag = "GUIRoot";
    public const string GuiCameraTag = "GuiCamera";
    public const string PerspCamProjName = "_PerspCamProj";
    public const string GlobalCharLightName = "_GlobalCharLight";

    /// <summary>The engine's UI layer.</summary>
    public const int UILayer = 5;

    /// <summary>The UI camera draws the UI layer and layer 8.</summary>
    public const int UICameraCullingMask = (1 << UILayer) | (1 << 8);
}
