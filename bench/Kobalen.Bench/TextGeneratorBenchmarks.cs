using System.Numerics;
using BenchmarkDotNet.Attributes;
using Kobalen.Engine.UI;

namespace Kobalen.Bench;

/// <summary>
/// Filling a text generator with a 40-character label with tags, in time and bytes per fill. "Refill" lays
/// out again each call (the label's text changed); "Unchanged" is the skip of a fill with equal input.
/// Target: 0 bytes per fill after warm-up.
/// </summary>
[MemoryDiagnoser]
public class TextGeneratorBenchmarks
{
    private const string Label = "<color=#FFD700>Lv.12</color> 火焰龙 HP 1200"; // 40 UTF-16 characters

    private readonly TextGenerator _generator = new();
    private TextGenerationSettings _settings;

    [GlobalSetup]
    public void Setup()
    {
        var font = new FontFallbackChain(
            TrueTypeFont.Load("/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf"),
            TrueTypeFont.Load("/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf"));
        _settings = new TextGenerationSettings
        {
            font = font,
            fontSize = 24,
            generationExtents = new Vector2(160f, 60f),
            textAnchor = TextAnchor.MiddleCenter,
            richText = true,
        };
        _generator.Populate(Label, _settings);
    }

    [Benchmark]
    public int Refill()
    {
        _generator.Invalidate();
        _generator.Populate(Label, _settings);
        return _generator.vertexCount;
    }

    [Benchmark]
    public int Unchanged()
    {
        _generator.Populate(Label, _settings);
        return _generator.vertexCount;
    }
}
