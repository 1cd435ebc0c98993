using System.Numerics;

namespace Kobalen.Engine.Window.Tests;

/// <summary>The developer overlay's buttons in a real window, pressed with the scripted mouse of the runs that replay input.</summary>
public sealed class DebugOverlayButtonTests
{
    private const int Width = 400, Height = 300;
    private static readonly Rect s_buttonRect = new(20f, 20f, 120f, 30f);

    private sealed class ButtonProbe : Behaviour
    {
        public int Clicks;

        protected override void OnDebugOverlay(IDebugOverlay overlay)
        {
            if (overlay.Button(s_buttonRect, "Smile")) Clicks++;
        }
    }

    [Fact]
    public void A_scripted_press_clicks_the_button_under_it_once_and_a_press_elsewhere_does_not()
    {
        using var window = new SceneWindow(new WindowOptions { Width = Width, Height = Height, Resizable = false, Audio = false, Title = "Kobalen overlay test" });
        var probe = new GameObject("Overlay probe").AddComponent<ButtonProbe>();
        // The scripted mouse counts from the bottom-left; the button's rectangle from the top-left.
        var onButton = new Vector2(s_buttonRect.x + 40f, Height - (s_buttonRect.y + 15f));
        var beside = new Vector2(s_buttonRect.x + 40f, Height - (s_buttonRect.y + 80f));
        try
        {
            Press(window, beside);
            Assert.Equal(0, probe.Clicks);
            Press(window, onButton);
            Assert.Equal(1, probe.Clicks);
        }
        finally
        {
            EngineObject.DestroyImmediate(probe.gameObject);
        }
    }

    /// <summary>Moves there with the button up, then holds it down for a few frames.</summary>
    private static void Press(SceneWindow window, Vector2 at)
    {
        window.Backend.MouseOverride = (at, false);
        window.Loop.RunFrames(2);
        window.Backend.MouseOverride = (at, true);
        window.Loop.RunFrames(3);
        window.Backend.MouseOverride = (at, false);
        window.Loop.RunFrames(1);
    }
}
