using System.Numerics;
using Kobalen.Client.App;
using Kobalen.Client.World;
using Kobalen.Desktop;
using Kobalen.Engine;
using Kobalen.Engine.UI;
using Kobalen.Engine.Window.Tests;
using Kobalen.Testing;
using StbImageSharp;

namespace Kobalen.EndToEnd.Tests;

/// <summary>
/// The town's guide in a real window, reached through the player's input only: her words stand in their bubble a
/// unit below her head, and the bubble, two lines high, leaves her name over her head readable: it grows upward from
/// above the name's line. The capture is kept and looked at.
/// </summary>
[Collection(DesktopCollection.Name)]
public sealed class GuideNameWindowTests : DesktopTest
{
    private const int GuideId = 1;

    [Fact]
    public void The_guide_s_word_bubble_leaves_her_name_readable()
    {
        var shot = TestOutputFolder.PathFor("guide-name.png");
        File.Delete(shot);
        var input = Path.Combine(Root, "guide-name.input");
        File.WriteAllLines(input,
        [
            .. File.ReadAllLines(DesktopBuild.LoginInput),
            // Once the own player is out of the home door and the camera's rig is back behind it.
            "wait UI_Town_Panel/Button_Logout",
            "wait __TutorialNav",
            "frames 240",
            "screenshot " + shot,
            "frames 2",
            "quit",
        ]);
        var watch = PlayInWindowWith<Watch>(input, w => w.After = shot);
        var (name, bubble) = (watch.Name, watch.Bubble);
        Assert.True(name.Top > name.Bottom && bubble.Top > bubble.Bottom, $"the name spans {name}, the bubble {bubble}");

        // The bubble stands above the name's line, both over the guide's head.
        Assert.True(bubble.Bottom >= name.Top - 1f, $"the bubble's bottom is at {bubble.Bottom}, the name's line reaches up to {name.Top}");
        // Where the name's letters are, the capture shows them white in their dark outline, not the bubble's paper.
        var image = DesktopProcess.Load(shot);
        var middle = (name.Top + name.Bottom) / 2f;
        int white = 0, dark = 0, all = 0;
        for (var y = middle - 8f; y <= middle + 8f; y++)
            for (var x = name.Middle - 40f; x <= name.Middle + 40f; x++, all++)
            {
                var c = DesktopProcess.Pixel(image, x, image.Height - 1 - y);
                if (c is { r: > 235, g: > 235, b: > 235 }) white++;
                else if (c is { r: < 70, g: < 70, b: < 70 }) dark++;
            }
        Assert.True(white < all / 2 && dark > all / 20, $"around the name's middle {white} of {all} pixels are white, {dark} dark");
    }

    /// <summary>A stretch of the screen, in pixels from the bottom-left: its bottom and top, and its middle column.</summary>
    public readonly record struct Span(float Bottom, float Top, float Middle);

    /// <summary>
    /// Notes where the guide's name line and her word bubble stand on the screen in the frame her capture is saved.
    /// </summary>
    private sealed class Watch : Behaviour
    {
        public string After { get; set; } = string.Empty;
        public Span Name { get; private set; }
        public Span Bubble { get; private set; }
        private bool _done;

        protected override void LateUpdate()
        {
            if (_done || GameTownSceneControl.GetInst() is not { } town || !town.Npcs.TryGetValue(GuideId, out var guide)) return;
            if (guide.BubblePlayerName?.TextTitle is not { } name || guide.BubbleHeadWord?.TextTitle is not { } word) return;
            if (name.transform is not RectTransform line || word.transform.parent is not RectTransform paper) return;
            Name = SpanOf(line);
            Bubble = SpanOf(paper);
            _done = File.Exists(After);
        }

        private static Span SpanOf(RectTransform rect)
        {
            var camera = rect.GetComponentInParent<Canvas>()!.rootCanvas.worldCamera;
            var r = rect.rect;
            var low = RectTransformUtility.LocalPointToScreenPoint(rect, new Vector2(r.center.X, r.yMin), camera);
            var high = RectTransformUtility.LocalPointToScreenPoint(rect, new Vector2(r.center.X, r.yMax), camera);
            return new Span(low.Y, high.Y, (low.X + high.X) / 2f);
        }
    }
}
