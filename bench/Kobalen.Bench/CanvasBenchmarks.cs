using System.Numerics;
using BenchmarkDotNet.Attributes;
using Kobalen.Engine;
using Kobalen.Engine.UI;
using Kobalen.Engine.Window;

namespace Kobalen.Bench;

/// <summary>
/// One frame of a 1334 × 750 overlay canvas holding 2,000 images (some sliced, some tinted) and 500 text labels,
/// in time and bytes per frame, headless and drawn in the window (which needs a display: run the benchmark
/// under xvfb-run; frames are not paced). "Static" changes nothing: target 0 bytes per frame. "TextChanges"
/// gives 10 % of the labels (50) a new text every frame, from texts made in advance: only those labels fill
/// their meshes again. "Mixed" gives every other image the sprite and leaves the others solid; "OneSprite", the
/// peer, gives every image the sprite. In the window the set-up prints the canvas's draw calls per frame, and the
/// screen never counts as quiet, so every frame is drawn (a quiet window leaves a frame like the last one undrawn).
/// </summary>
[MemoryDiagnoser]
public class CanvasBenchmarks
{
    private const int Images = 2000, Labels = 500, ChangedPerFrame = 50;

    public enum Drawing { Headless, Window }

    [Params(Drawing.Headless, Drawing.Window)]
    public Drawing Backend { get; set; }

    public enum Sprites { Mixed, OneSprite }

    [Params(Sprites.Mixed, Sprites.OneSprite)]
    public Sprites ImageSprites { get; set; }

    private IEngineBackend _backend = null!;
    private EngineLoop _loop = null!;
    private readonly List<Text> _labels = new();
    private string[] _texts = [];
    private int _frame;

    private static readonly Func<bool> s_drawEveryFrame = () => true;

    [GlobalSetup]
    public void Setup()
    {
        _backend = Backend == Drawing.Window
            ? new RaylibBackend(new WindowOptions
            {
                Title = "Kobalen canvas benchmark", Width = 1334, Height = 750, Resizable = false, Audio = false, DefaultFrameRate = 0,
            })
            : new HeadlessBackend();
        _loop = new EngineLoop(_backend);
        FramePacing.AddActivity(s_drawEveryFrame);
        var texture = new Texture2D(64, 64);
        var sprite = new Sprite(texture, new Rect(0f, 0f, 64f, 64f), new Vector2(0.5f, 0.5f), new Vector4(8f, 8f, 8f, 8f));
        var root = new GameObject("Canvas", typeof(RectTransform));
        root.AddComponent<Canvas>();
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new Vector2(1334f, 750f);
        root.AddComponent<GraphicRaycaster>();

        for (int i = 0; i < Images; i++)
        {
            var image = Element<Image>(root.transform, i % 50 * 26f - 650f, i / 50 * 18f - 360f, new Vector2(24f, 16f));
            image.sprite = i % 2 == 0 || ImageSprites == Sprites.OneSprite ? sprite : null;
            image.type = i % 4 == 0 ? Image.Type.Sliced : Image.Type.Simple;
            image.color = new Color(1f, i % 3 / 2f, 1f, 1f);
        }
        for (int i = 0; i < Labels; i++)
        {
            var label = Element<Text>(root.transform, i % 20 * 64f - 640f, i / 20 * 28f - 350f, new Vector2(60f, 24f));
            label.fontSize = 16;
            label.alignment = TextAnchor.MiddleCenter;
            label.text = "Lv." + i;
            _labels.Add(label);
        }
        _texts = Enumerable.Range(0, 1000).Select(i => $"HP {i * 37 % 10000}").ToArray();
        for (int i = 0; i < 3; i++) _loop.Step();
        if (_backend is RaylibBackend window) Console.WriteLine($"// {ImageSprites}: {window.CanvasDrawCalls} canvas draw calls per frame");
    }

    private static T Element<T>(Transform parent, float x, float y, Vector2 size) where T : Component, new()
    {
        var go = new GameObject(typeof(T).Name, typeof(RectTransform));
        var rt = (RectTransform)go.transform;
        rt.SetParent(parent, false);
        rt.anchoredPosition = new Vector2(x, y);
        rt.sizeDelta = size;
        return go.AddComponent<T>();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        if (_backend is RaylibBackend window) Console.WriteLine($"// {ImageSprites}: {window.FramesDrawn} frames drawn in {Time.frameCount} frames");
        FramePacing.RemoveActivity(s_drawEveryFrame);
        (_backend as IDisposable)?.Dispose();
    }

    [Benchmark]
    public void Static() => _loop.Step();

    [Benchmark]
    public void TextChanges()
    {
        int start = _frame * ChangedPerFrame % Labels;
        for (int i = 0; i < ChangedPerFrame; i++)
            _labels[(start + i) % Labels].text = _texts[(_frame + i) % _texts.Length];
        _frame++;
        _loop.Step();
    }
}
