using Kobalen.Client.Common;
using Kobalen.Engine;

namespace Kobalen.Client.Timeline;

/// <summary>A scene component that owns a <see cref="ScreenSwitchBase"/> watching the UI camera and capturing the UI and main cameras.</summary>
public sealed class ScreenSwitchModule : Behaviour
{
    public Rect m_TestRect;
    public int m_Width;
    public int m_Height;

    public ScreenSwitchBase m_ScreenSwitchBase { get; } = new();

    protected override void Start()
    {
        if (ScreenUI.Camera() is not { } uiCamera) return;
        m_ScreenSwitchBase.SetWatchCamera(uiCamera);
        m_ScreenSwitchBase.AddCamera(uiCamera);
        if (Camera.main is { } main) m_ScreenSwitchBase.AddCamera(main);
    }
}
