using System.Numerics;
using Kobalen.Engine;
using Kobalen.Engine.Window;

namespace Kobalen.Desktop.Launcher;

/// <summary>
/// Plays the command line's clicks on the window's mouse: pressed in its frame, released in the next, and the
/// real mouse back in the one after. Each change is set in the frame before, so that the frame's input poll
/// reads it.
/// </summary>
public sealed class ScriptedClicks : Behaviour
{
    private RaylibBackend? _window;
    private IReadOnlyList<DesktopClick> _clicks = [];

    public void Start(RaylibBackend window, IReadOnlyList<DesktopClick> clicks)
    {
        _window = window;
        _clicks = clicks;
        DontDestroyOnLoad(gameObject);
    }

    protected override void LateUpdate()
    {
        if (_window is null) return;
        int next = Time.frameCount + 1;
        _window.MouseOverride = null;
        foreach (var click in _clicks)
        {
            var at = new Vector2(click.X, _window.ScreenHeight - click.Y);
            if (click.Frame == next) _window.MouseOverride = (at, true);
            else if (click.Frame + 1 == next) _window.MouseOverride = (at, false);
        }
    }
}
