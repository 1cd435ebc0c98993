/*
 * Compares the number of frames the backend really draws (FramesDrawn) with the number the loop
 * runs, to check that an unchanged screen is skipped and a changed one is not. The single test
 * lets the screen become quiet, samples the counter around its RunFrames calls, and compares
 * pixels captured before and after the label's text changes. Both canvases reach the loop through
 * the CanvasDrawSources registry and refill their lists on every build, so a repeated picture has
 * to show in the content of the lists, not in their being left untouched.
 */
using System.Numerics;
using Kobalen.Engine.UI;
using Kobalen.Testing;

namespace Kobalen.Engine.Window.Tests;

/// <summary>
/// A quiet screen whose cameras and canvases draw the same picture again is not drawn again, and the first frame that
/// changes it is drawn at once and whole: a camera that only clears to its colour, a backdrop canvas over its left
/// half and a label canvas whose text changes, as a count-down does.
/// </summary>
public sealed class RepeatedFrameTests
{
    private const int Width = 400, Height = 300;
    /// <summary>
    /// Lies in the left half, under the quad that covers x 0 to 200, while the cleared point at x
    /// 380 lies outside it. Both are at y 20, below the label's origin at y 120, so the changing
    /// text leaves them alone.
    /// </summary>
    private static readonly Vector2 s_backdropPoint = new(20f, 20f);
    private static readonly Color32 s_backdrop = new(30, 60, 120, 255);
    private static readonly Vector2 s_clearedPoint = new(Width - 20f, 20f);
    private static readonly Color32 s_cleared = new(120, 40, 20, 255);

    [Fact]
    public void A_quiet_unchanged_screen_is_not_drawn_again_and_a_change_is_drawn_in_its_own_frame_over_the_kept_backdrop()
    {
        using var window = new SceneWindow(new WindowOptions { Width = Width, Height = Height, Resizable = false, Audio = false, Title = "Kobalen repeat test" });
        var camera = new GameObject("Clearing camera").AddComponent<Camera>();
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = s_cleared;
        // With no layer in the mask the camera draws no objects and contributes only its clear
        // colour.
        camera.cullingMask = 0;
        var backdrop = new QuadCanvas(0);
        var label = new LabelCanvas(1) { Text = "Ready 3" };
        CanvasDrawSources.Register(backdrop);
        CanvasDrawSources.Register(label);
        try
        {
            // The counter may still rise while the screen settles, so it is sampled only once the
            // pacing reports quiet.
            WaitUntilQuiet(window);
            long drawn = window.Backend.FramesDrawn;
            window.Loop.RunFrames(5);
            Assert.Equal(drawn, window.Backend.FramesDrawn);
            var before = CapturedFrame.Take(window, 1, "repeat-before");

            label.Text = "Ready 7";
            // Sampled afresh, because taking the capture may have drawn frames of its own. The
            // three counts below all start from this value: if it is 10, they expect 11 for the
            // changed frame, still 11 for the repeat, and 12 for the frame that is read.
            drawn = window.Backend.FramesDrawn;
            window.Loop.RunFrames(1);
            Assert.Equal(drawn + 1, window.Backend.FramesDrawn);
            window.Loop.RunFrames(1);
            Assert.Equal(drawn + 1, window.Backend.FramesDrawn);

            // A frame left undrawn is drawn when its screen is read at its end, and holds the kept picture.
            var read = new Texture2D(Width, Height);
            // The task waits for the end of a frame, so its read happens inside the RunFrames call
            // below and the texture can be checked only after that.
            new GameObject("Reader").AddComponent<Reader>().StartTask(ReadAtEndOfFrame(read));
            window.Loop.RunFrames(1);
            Assert.Equal(drawn + 2, window.Backend.FramesDrawn);
            Assert.Equal(s_backdrop, read.GetPixel((int)s_backdropPoint.X, (int)s_backdropPoint.Y));
            Assert.Equal(s_cleared, read.GetPixel((int)s_clearedPoint.X, (int)s_clearedPoint.Y));

            var after = CapturedFrame.Take(window, 1, "repeat-after");
            Assert.Equal(s_backdrop, before.Pixel(s_backdropPoint));
            Assert.Equal(s_backdrop, after.Pixel(s_backdropPoint));
            Assert.Equal(s_cleared, before.Pixel(s_clearedPoint));
            Assert.Equal(s_cleared, after.Pixel(s_clearedPoint));
            // Only the last digit of the text differs, so the threshold is low: more than 20 of
            // the 120,000 pixels.
            Assert.True(DifferingPixels(before, after) > 20, "the changed label is not in the frame drawn after the change");
        }
        finally
        {
            // The registry outlives this test, so canvases left in it could be drawn in later
            // scenes. The window is disposed when the method ends, after this block, so the
            // cleanup runs while it is still open.
            CanvasDrawSources.Unregister(backdrop);
            CanvasDrawSources.Unregister(label);
            EngineObject.DestroyImmediate(camera.gameObject);
        }
    }

    private static System.Collections.IEnumerator ReadAtEndOfFrame(Texture2D into)
    {
        yield return new WaitForEndOfFrame();
        into.ReadPixels(new Rect(0f, 0f, Width, Height), 0, 0);
    }

    private sealed class Reader : Behaviour;

    /// <summary>Frames until nothing has moved on the screen long enough for it to count as quiet.</summary>
    private static void WaitUntilQuiet(SceneWindow window)
    {
        // A wall-clock limit makes a screen that keeps moving fail with a message instead of
        // looping for ever.
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (!FramePacing.Quiet)
        {
            Assert.True(DateTime.UtcNow < deadline, "the screen never became quiet");
            window.Loop.RunFrames(1);
        }
    }

    private static int DifferingPixels(CapturedFrame a, CapturedFrame b)
    {
        int count = 0;
        // Four bytes make one pixel: the first three are compared, the fourth is ignored, and a
        // pixel counts once however many of its bytes differ. The bound comes from the first image
        // alone, so both captures must have the same size.
        for (int i = 0; i < a.Image.Data.Length; i += 4)
            if (a.Image.Data[i] != b.Image.Data[i] || a.Image.Data[i + 1] != b.Image.Data[i + 1] || a.Image.Data[i + 2] != b.Image.Data[i + 2]) count++;
        return count;
    }

    private static UIVertex Corner(float x, float y)
    {
        var vertex = UIVertex.simpleVert;
        vertex.position = new Vector3(x, y, 0f);
        vertex.color = s_backdrop;
        return vertex;
    }

    /// <summary>A solid quad over the left half of the screen.</summary>
    private sealed class QuadCanvas(int sortOrder) : ICanvasDrawSource
    {
        private readonly CanvasDrawList _list = new();
        public int SortOrder => sortOrder;
        public bool IsDrawn => true;

        public CanvasDrawList BuildDrawList()
        {
            // The list object is reused, so without Clear each build would add another quad to the
            // earlier ones.
            _list.Clear();
            // The corners run top-left, top-right, bottom-right, bottom-left with y upwards, and
            // Width / 2 is 200. There is no texture, so the vertex colour alone gives the
            // backdrop.
            _list.AddQuad(Corner(0, Height), Corner(Width / 2, Height), Corner(Width / 2, 0), Corner(0, 0), null);
            return _list;
        }
    }

    /// <summary>A white label at (60, 120).</summary>
    private sealed class LabelCanvas(int sortOrder) : ICanvasDrawSource
    {
        private readonly CanvasDrawList _list = new();
        private readonly TextGenerator _text = new();
        public string Text { get; set; } = string.Empty;
        public int SortOrder => sortOrder;
        public bool IsDrawn => true;

        public CanvasDrawList BuildDrawList()
        {
            _list.Clear();
            var settings = new TextGenerationSettings
            {
                font = UIFont.Default.Metrics,
                fontSize = 40,
                color = Color.white,
                horizontalOverflow = HorizontalWrapMode.Overflow,
                verticalOverflow = VerticalWrapMode.Overflow,
                pivot = Vector2.Zero,
            };
            // Text is the only input that varies between builds, so setting it is what makes this
            // list differ from the previous one.
            _text.Populate(Text, settings);
            _list.AddText(_text, UIFont.Default, Matrix4x4.CreateTranslation(60f, 120f, 0f));
            return _list;
        }
    }
}
