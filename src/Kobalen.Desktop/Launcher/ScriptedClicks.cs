using System.Numerics;
using Kobalen.Engine;
using Kobalen.Engine.Window;

namespace Kobalen.Desktop.Launcher;

/// <summary>
/// Plays the command line's clicks and drags on the window's mouse: pressed from its first frame to its last (a drag
/// moving evenly between its ends), released in the next, and the real mouse back in the one after. Each change is set in the frame before, so that the frame's input poll
/// reads it.
/// </summary>
public sealed class ScriptedClicks : Behaviour
{
    private RaylibBackend? _window;
    private IReadOnlyList<DesktopDrag> _presses = [];

    public void Start(RaylibBackend window, IEnumerable<DesktopDrag> presses)
    {
        _window = window;
        _presses = presses.ToList();
        DontDestroyOnLoad(gameObject);
    }

    protected override void LateUpdate()
    {
        if (_window is null) return;
        int next = Time.frameCount + 1;
        _window.MouseOverride = null;
        foreach (var press in _presses)
        {
            if (next < press.From || next > press.To + 1) continue;
            float t = press.To == press.From ? 1f : Math.Clamp((next - press.From) / (float)(press.To - press.From), 0f, 1f);
            var at = new Vector2(press.X1 + (press.X2 - press.X1) * t, _window.ScreenHeight - (press.Y1 + (press.Y2 - press.Y1) * t));
            _window.MouseOverride = (at, next <= press.To);
        }
    }
}
