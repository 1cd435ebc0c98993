using Kobalen.Engine;

namespace Kobalen.Desktop.Launcher;

/// <summary>
/// Quits after a number of frames. In the last one, before it is drawn, it calls <see cref="LastFrame"/> (the
/// entry asks for a screenshot there).
/// </summary>
public sealed class FrameLimit : Behaviour
{
    private int _frames;

    public int frames { get; set; } = 1;

    public Action? LastFrame { get; set; }

    protected override void LateUpdate()
    {
        if (++_frames < frames) return;
        if (_frames == frames) LastFrame?.Invoke();
        Application.Quit();
    }
}
