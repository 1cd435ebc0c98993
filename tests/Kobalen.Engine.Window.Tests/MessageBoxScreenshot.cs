/*
 * Shows the client's message box over a simple lit scene and checks the drawn result by picture
 * comparison, sampled colours and glyph positions. The constructor opens the box, captures the
 * frame, then measures the dialog, the text area and the glyphs while the UI is still alive, and
 * tears it all down. The tests share that single capture and combine its measurements with its
 * pixels: a rectangle or glyph box says where to look, and Pixel says what was drawn there.
 */
using System.Numerics;
using Kobalen.Client.UI;
using Kobalen.Engine.UI;
using StbImageSharp;

namespace Kobalen.Engine.Window.Tests;

/// <summary>
/// The client's message box, from its built-in template under the UI root, shown over a small scene (a lit cube
/// in front of a clear colour) in a window, and captured to a PNG. Opened, drawn and closed in the constructor.
/// </summary>
public sealed class MessageBoxScreenshot
{
    public const int Width = 800, Height = 450;
    public const string Content = "网络连接失败 Network error";

    public static readonly Color Background = new(0.2f, 0.5f, 0.9f, 1f);


    public MessageBoxScreenshot()
    {
        using var window = new SceneWindow(new WindowOptions { Width = Width, Height = Height, Resizable = false, Audio = false, Title = "Kobalen message box" });

        var camera = new GameObject("Main").AddComponent<Camera>();
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = Background;
        camera.transform.position = new Vector3(0f, 0f, -6f);
        new GameObject("Light").AddComponent<Light>().type = LightType.Directional;
        var cube = PrimitiveMeshes.CreateObject(PrimitiveType.Cube);
        cube.transform.position = new Vector3(-3.2f, 1.2f, 0f);
        var material = new Material(Shader.Find("Standard"));
        material.SetColor("_Color", new Color(0.9f, 0.1f, 0.1f));
        cube.GetComponent<MeshRenderer>()!.sharedMaterial = material;
        CubeScreen = camera.WorldToScreenPoint(cube.transform.position);

        // No shell runs here: the box comes from the built-in template.
        UIManager.GetInst();
        // Panel is read only after this call, since the box has to be shown before there is a
        // panel to measure.
        UI_MessageBox_Manager.GetInst().ShowMessageBox_OKCancel("", Content, null, null, null, null, true, "OK", "取消", true, true, true);
        Box = UI_MessageBox_Manager.GetInst().Panel!;

        // The glyph boxes and rectangles are taken after the capture, so they describe the layout
        // that was drawn.
        Frame = CapturedFrame.Take(window, 3, "MessageBox");
        // The shell gives every panel a canvas of its own, which draws the box.
        Glyphs = GlyphBoxes(Box.GetComponentInParent<Canvas>()!.BuildDrawList());
        DialogRect = ScreenRect(Box.node_dialog!);
        ContentRect = ScreenRect(Box.text_content!.gameObject);
        // Closing comes last: the measurements above need the live panel and UI camera, while the
        // tests use only the values already stored.
        UI_MessageBox_Manager.GetInst().ClearAll();
        Kobalen.Client.App.ClientHost.DisposeCurrent();
    }

    public UI_MessageBox_Update Box { get; }
    public CapturedFrame Frame { get; }
    public Vector3 CubeScreen { get; }
    public Rect DialogRect { get; }
    public Rect ContentRect { get; }

    /// <summary>Screen boxes of the drawn glyphs, by character.</summary>
    public List<(char Character, Rect Box)> Glyphs { get; }

    /// <summary>The captured colour at a screen point (pixels from the bottom-left).</summary>
    public Color32 Pixel(float sx, float sy) => Frame.Pixel(new Vector2(sx, sy));

    /// <summary>
    /// Projects two opposite corners of the object's rectangle through the current UI camera,
    /// giving pixels from the bottom-left. Corner 0 is the bottom-left and corner 2 the top-right,
    /// so width and height come out positive for an unrotated rectangle. The object must have a
    /// RectTransform and a UI camera must exist.
    /// </summary>
    private static Rect ScreenRect(GameObject obj)
    {
        var corners = new Vector3[4];
        ((RectTransform)obj.transform).GetWorldCorners(corners);
        var camera = UIManager.CurrentUICamera!;
        var a = camera.WorldToScreenPoint(corners[0]);
        var b = camera.WorldToScreenPoint(corners[2]);
        return new Rect(a.X, a.Y, b.X - a.X, b.Y - a.Y);
    }

    /// <summary>
    /// Gives each glyph command the smallest upright box around its corners, in draw order; other
    /// kinds of command are skipped. A character drawn several times appears several times.
    /// </summary>
    private static List<(char, Rect)> GlyphBoxes(CanvasDrawList list)
    {
        var boxes = new List<(char, Rect)>();
        foreach (var c in list.Commands)
        {
            if (c.Kind != CanvasDrawKind.Glyph) continue;
            // Starting from the opposite extremes lets the first corner set all four bounds.
            float xMin = float.MaxValue, xMax = float.MinValue, yMin = float.MaxValue, yMax = float.MinValue;
            foreach (var v in list.GetCorners(c))
            {
                xMin = MathF.Min(xMin, v.position.X);
                xMax = MathF.Max(xMax, v.position.X);
                yMin = MathF.Min(yMin, v.position.Y);
                yMax = MathF.Max(yMax, v.position.Y);
            }
            boxes.Add(((char)c.CodePoint, new Rect(xMin, yMin, xMax - xMin, yMax - yMin)));
        }
        return boxes;
    }
}

/// <summary>The pixels of the captured message box: the dialog over the dimmed scene, and its Chinese and English text.</summary>
public sealed class MessageBoxScreenshotTests : IClassFixture<MessageBoxScreenshot>
{
    private static readonly Color32 s_dialogColour = new(244, 236, 216, 255);
    private readonly MessageBoxScreenshot _shot;

    public MessageBoxScreenshotTests(MessageBoxScreenshot shot) => _shot = shot;

    /// <summary>
    /// Compares each colour channel separately and ignores alpha; a difference equal to the
    /// tolerance still counts as near.
    /// </summary>
    private static bool Near(Color32 a, Color32 b, int tolerance = 30) =>
        Math.Abs(a.r - b.r) <= tolerance && Math.Abs(a.g - b.g) <= tolerance && Math.Abs(a.b - b.b) <= tolerance;

    [Fact]
    public void The_box_looks_like_its_reference_picture() => _shot.Frame.AssertLooksLikeReference();

    [Fact]
    public void The_dialog_is_drawn_in_the_middle_of_the_screen()
    {
        var dialog = _shot.DialogRect;
        // The middle of the 800 × 450 window is (400, 225), with 10 pixels of play either way.
        Assert.InRange(dialog.center.X, 390f, 410f);
        Assert.InRange(dialog.center.Y, 215f, 235f);
        // Fractions of the dialog's width and height from its bottom-left corner, all close to an
        // edge: (0.03, 0.9) is 3 % in from the left and 90 % of the way up. They show that the
        // dialog's colour reaches its borders.
        foreach (var (fx, fy) in new[] { (0.03f, 0.9f), (0.97f, 0.9f), (0.03f, 0.1f), (0.5f, 0.95f) })
        {
            var p = _shot.Pixel(dialog.x + fx * dialog.width, dialog.y + fy * dialog.height);
            Assert.True(Near(p, s_dialogColour), $"dialog at ({fx}, {fy}): {p}");
        }
    }

    [Fact]
    public void The_scene_shows_dimmed_around_the_box()
    {
        var background = (Color32)MessageBoxScreenshot.Background;
        // The point (780, 20), near the bottom-right corner. The clear colour is about (51, 128,
        // 230), so the mask should leave about (20, 51, 92) here.
        var corner = _shot.Pixel(MessageBoxScreenshot.Width - 20, 20);
        // The 60 % black mask over the clear colour.
        var dimmed = new Color32((byte)(background.r * 0.4f), (byte)(background.g * 0.4f), (byte)(background.b * 0.4f), 255);
        Assert.True(Near(corner, dimmed, 20), $"corner: {corner}, expected about {dimmed}");
        var cube = _shot.Pixel(_shot.CubeScreen.X, _shot.CubeScreen.Y);
        // Ratios between channels hold however strongly the mask and the light darken the cube, so
        // only a low minimum is asked of red itself.
        Assert.True(cube.r > 50 && cube.r > 2 * cube.g && cube.r > 2 * cube.b, $"the red cube through the mask: {cube}");
    }

    [Theory]
    [InlineData('网')]
    [InlineData('络')]
    [InlineData('失')]
    [InlineData('N')]
    [InlineData('k')]
    [InlineData('取')]
    public void Text_glyphs_are_inked_inside_their_boxes(char character)
    {
        // The glyph may come from any text in the box: 取, for example, occurs in the cancel label
        // and not in the content. Where a character was drawn more than once, the first is
        // examined.
        var found = _shot.Glyphs.Where(g => g.Character == character).ToList();
        Assert.True(found.Count > 0, $"no glyph drawn for {character}");
        var box = found[0].Box;
        int inked = 0, total = 0;
        // Steps through the glyph's box one pixel at a time, starting half a pixel in.
        for (float y = box.yMin + 0.5f; y < box.yMax; y += 1f)
        for (float x = box.xMin + 0.5f; x < box.xMax; x += 1f)
        {
            total++;
            var p = _shot.Pixel(x, y);
            // Ink is whatever is near neither the dialog's colour nor this mid grey, both of which
            // count as background.
            if (!Near(p, s_dialogColour, 40) && !Near(p, new Color32(140, 140, 140, 255), 30)) inked++;
        }
        Assert.True(total > 40, $"glyph box of {character} too small: {total} pixels");
        // The lower bound rejects a glyph that left its box blank, the upper one a box filled
        // solid. In a 20 × 20 box, between 32 and 380 of the 400 pixels must be inked.
        Assert.InRange(inked / (double)total, 0.08, 0.95);
    }

    [Fact]
    public void The_content_is_centred_in_its_rectangle_and_nothing_is_drawn_beside_it()
    {
        // Matching by character alone could also pick up the same letter in another text, so the
        // glyph's centre must lie in the content rectangle too. Spaces are left out here and in
        // the expected count.
        var content = _shot.Glyphs.Where(g => MessageBoxScreenshot.Content.Contains(g.Character) && g.Character != ' ')
            .Select(g => g.Box).Where(b => _shot.ContentRect.Contains(b.center)).ToList();
        // One glyph for each visible character: 6 Chinese, 7 in "Network" and 5 in "error" make
        // 18. A missing or doubled glyph fails here, before the extent is measured.
        Assert.Equal(MessageBoxScreenshot.Content.Count(c => c != ' '), content.Count);
        float left = content.Min(b => b.xMin), right = content.Max(b => b.xMax);
        // The midpoint of the text's whole horizontal extent may be at most 6 pixels off the
        // rectangle's centre.
        Assert.InRange((left + right) / 2f, _shot.ContentRect.center.X - 6f, _shot.ContentRect.center.X + 6f);
        // Three pixels inside the left edge at mid-height, where centred text narrower than the
        // rectangle leaves the bare dialog colour.
        var beside = _shot.Pixel(_shot.ContentRect.xMin + 3f, _shot.ContentRect.center.Y);
        Assert.True(Near(beside, s_dialogColour), $"left of the text: {beside}");
    }
}
