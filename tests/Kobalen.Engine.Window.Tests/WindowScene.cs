using System.Numerics;
using Kobalen.Engine.UI;

namespace Kobalen.Engine.Window.Tests;

/// <summary>
/// One window on a (virtual) display showing a small scene, drawn for a few frames and captured to a PNG:
/// a red cube, a green bar turned about z, a second camera in the top-right quarter, a camera behind them
/// all (lower depth) that the main camera clears over, and a canvas with a label, a textured quad and a
/// clipped quad. The window is opened, drawn and closed in the constructor, on one thread, as the window
/// library requires; the tests then read the capture.
/// </summary>
public sealed class WindowScene
{
    public const int Width = 800, Height = 600;

    public static readonly Color Background = new(0.1f, 0.1f, 0.3f, 1f);
    public static readonly Color Viewport = new(1f, 0f, 1f, 1f);
    public static readonly Color Behind = new(1f, 1f, 0f, 1f);
    public static readonly Color32 LabelColour = new(255, 230, 0, 255);
    public const string Label = "Kobalen 正在";
    public const string ClipboardText = "Kobalen 剪贴板";

    /// <summary>What the window library's clipboard held after <see cref="ClipboardText"/> was copied to the engine's.</summary>
    public string ClipboardRead { get; }

    public WindowScene()
    {
        using var window = new SceneWindow(new WindowOptions { Width = Width, Height = Height, Resizable = false, Audio = false, Title = "Kobalen window test" });
        // Text fields reach the system clipboard through the window.
        Clipboard.Backend = window.Backend;
        Clipboard.text = ClipboardText;
        ClipboardRead = Raylib_cs.Raylib.GetClipboardText_();
        Clipboard.Backend = null;

        Camera = AddCamera("Main", 0f, Background, -1, new Rect(0f, 0f, 1f, 1f));
        Camera.transform.position = new Vector3(0f, 0f, -6f);
        AddCamera("Corner", 1f, Viewport, 0, new Rect(0.75f, 0.75f, 0.25f, 0.25f));
        AddCamera("Behind", -1f, Behind, 0, new Rect(0f, 0f, 1f, 1f));

        var light = new GameObject("Light").AddComponent<Light>();
        light.type = LightType.Directional;

        Cube = AddBox("Cube", new Vector3(-1.5f, 0.5f, 0f), Vector3.One, 0f, new Color(0.8f, 0.1f, 0.1f));
        Bar = AddBox("Bar", new Vector3(1.5f, -1f, 0f), new Vector3(3f, 0.25f, 0.25f), 30f, new Color(0.1f, 0.8f, 0.1f));

        Canvas = new TestCanvas();
        CanvasDrawSources.Register(Canvas);

        Frame = CapturedFrame.Take(window, 2, "WindowScene");
    }

    public Camera Camera { get; }
    public Transform Cube { get; }
    public Transform Bar { get; }
    public TestCanvas Canvas { get; }
    public CapturedFrame Frame { get; }

    /// <summary>The captured colour at a screen point (pixels from the bottom-left).</summary>
    public Color32 Pixel(Vector2 screen) => Frame.Pixel(screen);

    public Vector2 ScreenOf(Vector3 world)
    {
        var p = Camera.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    private static Camera AddCamera(string name, float depth, Color clear, int mask, Rect rect)
    {
        var camera = new GameObject(name).AddComponent<Camera>();
        camera.depth = depth;
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = clear;
        camera.cullingMask = mask;
        camera.rect = rect;
        return camera;
    }

    private static Transform AddBox(string name, Vector3 position, Vector3 scale, float zAngle, Color colour)
    {
        var box = PrimitiveMeshes.CreateObject(PrimitiveType.Cube);
        box.name = name;
        box.transform.position = position;
        box.transform.localScale = scale;
        box.transform.rotation = Rotation.Euler(0f, 0f, zAngle);
        var material = new Material(Shader.Find("Standard"));
        material.SetColor("_Color", colour);
        box.GetComponent<MeshRenderer>()!.sharedMaterial = material;
        return box.transform;
    }

    /// <summary>The canvas: a label at (60, 100), a 2×2 texture over (600..700, 50..150), a white quad over (420..520, 50..150) clipped to its left half.</summary>
    public sealed class TestCanvas : ICanvasDrawSource
    {
        private readonly CanvasDrawList _list = new();
        private readonly TextGenerator _text = new();

        public TestCanvas()
        {
            Texture = new Texture2D(2, 2);
            Texture.SetPixel(0, 1, new Color32(255, 0, 0, 255));
            Texture.SetPixel(1, 1, new Color32(0, 255, 0, 255));
            Texture.SetPixel(0, 0, new Color32(0, 0, 255, 255));
            Texture.SetPixel(1, 0, new Color32(255, 255, 255, 255));
        }

        public Texture2D Texture { get; }
        public int SortOrder => 0;
        public bool IsDrawn => true;
        public CanvasDrawList List => _list;

        public CanvasDrawList BuildDrawList()
        {
            _list.Clear();
            var settings = new TextGenerationSettings
            {
                font = UIFont.Default.Metrics,
                fontSize = 40,
                color = LabelColour,
                horizontalOverflow = HorizontalWrapMode.Overflow,
                verticalOverflow = VerticalWrapMode.Overflow,
                pivot = Vector2.Zero,
            };
            _text.Populate(Label, settings);
            _list.AddText(_text, UIFont.Default, Matrix4x4.CreateTranslation(60f, 100f, 0f));
            _list.AddQuad(Corner(600, 150, 0, 1), Corner(700, 150, 1, 1), Corner(700, 50, 1, 0), Corner(600, 50, 0, 0), Texture);
            _list.PushClip(new Rect(420f, 50f, 50f, 100f));
            _list.AddQuad(Corner(420, 150, 0, 1), Corner(520, 150, 1, 1), Corner(520, 50, 1, 0), Corner(420, 50, 0, 0), null);
            _list.PopClip();
            return _list;
        }

        private static UIVertex Corner(float x, float y, float u, float v)
        {
            var vertex = UIVertex.simpleVert;
            vertex.position = new Vector3(x, y, 0f);
            vertex.uv0 = new Vector2(u, v);
            return vertex;
        }
    }
}
