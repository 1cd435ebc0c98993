using System.Numerics;
using BenchmarkDotNet.Attributes;
using Kobalen.Engine;
using Kobalen.Engine.UI;

namespace Kobalen.Bench;

/// <summary>
/// One headless frame of a scene with two cameras, 1,000 mesh renderers on two layers and a canvas that
/// rebuilds a 200-quad draw list with a 40-glyph label each frame: time and bytes per frame of the whole loop
/// step, drawing step included. Target: 0 bytes per frame after warm-up.
/// </summary>
[MemoryDiagnoser]
public class FrameRendererBenchmarks
{
    private EngineLoop _loop = null!;

    [GlobalSetup]
    public void Setup()
    {
        _loop = new EngineLoop(new HeadlessBackend());
        var world = new GameObject("World camera").AddComponent<Camera>();
        world.cullingMask = 1;
        var ui = new GameObject("UI camera").AddComponent<Camera>();
        ui.depth = 1f;
        ui.cullingMask = 1 << 5;
        for (int i = 0; i < 1000; i++)
        {
            var cube = PrimitiveMeshes.CreateObject(PrimitiveType.Cube);
            cube.layer = i % 2 == 0 ? 0 : 5;
            cube.transform.position = new Vector3(i % 40, i / 40, 10f);
        }
        CanvasDrawSources.Register(new BenchCanvas());
        _loop.RunFrames(3);
    }

    [Benchmark]
    public void Frame() => _loop.Step();

    private sealed class BenchCanvas : ICanvasDrawSource
    {
        private readonly CanvasDrawList _list = new();
        private readonly TextGenerator _text = new();
        private readonly UIFont _font = UIFont.Default;

        public int SortOrder => 0;
        public bool IsDrawn => true;

        public CanvasDrawList BuildDrawList()
        {
            _list.Clear();
            var v = UIVertex.simpleVert;
            _list.PushClip(new Rect(0f, 0f, 500f, 500f));
            for (int i = 0; i < 200; i++) _list.AddQuad(v, v, v, v, null);
            _list.PopClip();
            _text.Populate("<color=#FFD700>Lv.12</color> 火焰龙 HP 1200", new TextGenerationSettings { font = _font.Metrics, fontSize = 24 });
            _list.AddText(_text, _font, Matrix4x4.Identity);
            return _list;
        }
    }
}
