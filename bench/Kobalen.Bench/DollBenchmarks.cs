using System.Numerics;
using BenchmarkDotNet.Attributes;
using Kobalen.Client.Actors;
using Kobalen.Client.App;
using Kobalen.Client.Assets;
using Kobalen.Client.Common;
using Kobalen.Engine;
using Kobalen.Engine.UI;

namespace Kobalen.Bench;

/// <summary>
/// 200 dolls of the sample characters with name bubbles and HP bars, loaded through the client's own bundle
/// layer from the built sample content, under one camera, headless: one frame's time per doll (each doll copies
/// its pose to its model, its bubble runs its view test and turns and scales to the camera, its bar faces the
/// camera) and bytes per frame (target 0). Nothing changes between frames, so no text is rebuilt: the set-up
/// counts the bubbles' text rebuilds over 100 frames and prints them per frame (target 0).
/// </summary>
[MemoryDiagnoser]
public class DollBenchmarks
{
    private const int Count = 200, CountedFrames = 100;
    private static readonly string[] s_models = ["Hero_Kobalen", "Hero_Scout"];

    private SampleContentLoop _content = null!;
    private EngineLoop _loop = null!;
    private int _textRebuilds;

    [GlobalSetup]
    public void Setup()
    {
        // The bubbles place themselves by the camera module's camera, which the game manager's start gives.
        _content = new SampleContentLoop("doll-bench-");
        _loop = _content.Loop;

        var camera = new GameObject("Camera") { tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.transform.position = new Vector3(0f, 14f, -16f);
        camera.transform.LookAt(new Vector3(0f, 0f, 6f));
        var bubbles = new List<BubbleInfo>();
        int bars = 0;
        var dolls = new List<DollControl>();
        for (int i = 0; i < Count; i++)
        {
            var doll = DollControl.CreateDollAsync(s_models[i % 2], 100, "Doll" + i, null, DollTypeEnum.OtherPlayer, false, false, false,
                i % 20 * 1.2f - 12f, 0f, i / 20 * 1.5f, 0f, 180f, 0f, null);
            var bubble = doll.gameObject.AddComponent<BubbleInfo>();
            bubble.EBubbleType = BubbleInfo.BubbbleTypeEnum.BUBBLE_PLAYERNAME;
            bubble.UIOffset = new Vector3(0f, 2.75f, 0f);
            bubble.RotateSameCamera = true;
            bubble.CheckCameraCanViewLength = 80f;
            bubble.SetText("Player " + i, string.Empty);
            bubbles.Add(bubble);
            dolls.Add(doll);
        }
        ResourceManager.LoadPrefabAsync("UI_HpBar_Item", template =>
        {
            foreach (var doll in dolls) EngineObject.Instantiate(template!, doll.transform);
            bars = dolls.Count;
        });
        Until(() => bars == Count && bubbles.All(b => b.UIRootObj is not null) && dolls.All(d => d.ModelObj is not null));
        foreach (var bubble in bubbles)
            foreach (var text in bubble.UIRootObj!.GetComponentsInChildren<Text>(true)) text.RegisterDirtyVerticesCallback(() => _textRebuilds++);
        // Warm-up: every bubble has been placed, drawn and scaled, and every pool has grown.
        for (int i = 0; i < 60; i++) _loop.Step();
        _textRebuilds = 0;
        for (int i = 0; i < CountedFrames; i++) _loop.Step();
        Console.WriteLine($"// Dolls: text rebuilds per frame with nothing changed: {_textRebuilds / (double)CountedFrames}");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _content.Dispose();
    }

    /// <summary>One frame of the 200 dolls.</summary>
    [Benchmark(OperationsPerInvoke = Count)]
    public void Dolls() => _loop.Step();

    private void Until(Func<bool> condition) => _content.Until(condition);
}
