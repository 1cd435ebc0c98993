using System.Numerics;
using Kobalen.Engine;
using Kobalen.Engine.Window;

namespace Kobalen.Desktop.Launcher;

/// <summary>
/// Plays the command line's clicks and drags on the window's mouse: a click is pressed in its frame, released in
/// the next, and the real mouse is back in the one after; a drag is pressed in its frame, moves to its end over
/// <see cref="DragFrames"/> frames and is released in the next. Each change is set in the frame before, so that
/// the frame's input poll reads it.
/// </summary>
public sealed class ScriptedClicks : Behaviour
{
    private RaylibBackend? _window;
    public const int DragFrames = 10;

    private IReadOnlyList<DesktopClick> _clicks = [];
    private IReadOnlyList<DesktopDrag> _drags = [];

    public void Start(RaylibBackend window, IReadOnlyList<DesktopClick> clicks, IReadOnlyList<DesktopDrag> drags)
    {
        _window = window;
        _clicks = clicks;
        _drags = drags;
        DontDestroyOnLoad(gameObject);
    }

    protected override void LateUpdate()
    {
        if (_window is null) return;
        int next = Time.frameCount + 1;
        _window.MouseOverride = null;
        int height = _window.WindowSize.Height;
        foreach (var click in _clicks)
        {
            var at = new Vector2(click.X, height - click.Y);
            if (click.Frame == next) _window.MouseOverride = (at, true);
            else if (click.Frame + 1 == next) _window.MouseOverride = (at, false);
        }
        foreach (var drag in _drags)
        {
            int step = next - drag.Frame;
            if (step < 0 || step > DragFrames + 1) continue;
            float t = Math.Min(step, DragFrames) / (float)DragFrames;
            var at = new Vector2(drag.X + (drag.X2 - drag.X) * t, height - (drag.Y + (drag.Y2 - drag.Y) * t));
            _window.MouseOverride = (at, step <= DragFrames);
        }
    }
}
