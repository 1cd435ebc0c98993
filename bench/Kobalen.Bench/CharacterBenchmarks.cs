using System.Numerics;
using BenchmarkDotNet.Attributes;
using Kobalen.ContentBuilder.Models;
using Kobalen.Engine;
using Kobalen.Engine.Window;

namespace Kobalen.Bench;

/// <summary>
/// 100 sample humanoids (skinned, 11 bones, two materials), each cross-fading between its clips every 12 frames,
/// on a ground under one camera and a light: one frame's time and bytes (target 0 after warm-up), headless (clip
/// evaluation and the frame's drawing step) and drawn in the window under xvfb-run (frames not paced; frames per
/// second = 1 / time per frame), beside the same camera and ground without characters. Every row is one frame, so
/// rows compare directly; a character's share is the difference to the empty frame over 100. The screen never counts
/// as quiet, so the window draws every frame of the empty scene too (a quiet window leaves a frame like the last one
/// undrawn); the clean-up prints the frames drawn.
/// </summary>
[MemoryDiagnoser]
public class CharacterBenchmarks
{
    private const int Count = 100, FadeEvery = 12;

    private static readonly string[] s_cycle = ["Ani_Kobalen_Idle_01", "Ani_Kobalen_Run_01", "Ani_Kobalen_Atk_01", "Ani_Kobalen_Run_02"];

    public enum Drawing { Headless, Window }

    [Params(Drawing.Headless, Drawing.Window)]
    public Drawing Backend { get; set; }

    private IEngineBackend _backend = null!;
    private EngineLoop _loop = null!;
    private readonly List<Kobalen.Engine.Animation> _players = new();
    private int _frame;

    private static readonly Func<bool> s_drawEveryFrame = () => true;

    [GlobalSetup(Target = nameof(Empty))]
    public void SetupEmpty() => Setup(characters: false);

    [GlobalSetup(Target = nameof(Characters))]
    public void SetupCharacters() => Setup(characters: true);

    private void Setup(bool characters)
    {
        _backend = Backend == Drawing.Window
            ? new RaylibBackend(new WindowOptions
            {
                Title = "Kobalen character benchmark", Width = 1280, Height = 720, Resizable = false, Audio = false, DefaultFrameRate = 0,
            })
            : new HeadlessBackend();
        _loop = new EngineLoop(_backend);
        FramePacing.AddActivity(s_drawEveryFrame);
        var camera = new GameObject("Camera") { tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.transform.position = new Vector3(0f, 9f, -14f);
        camera.transform.LookAt(new Vector3(0f, 0f, 2f));
        var light = new GameObject("Light").AddComponent<Light>();
        light.type = LightType.Directional;
        light.transform.rotation = Rotation.Euler(50f, -30f, 0f);
        EngineObject.Instantiate(GltfModelReader.Read(SampleModels.Ground(), "Ground"));

        if (characters)
        {
            var template = GltfModelReader.Read(SampleModels.Humanoid(), "Hero_Kobalen");
            for (int i = 0; i < Count; i++)
            {
                var character = EngineObject.Instantiate(template, new Vector3(i % 10 * 1.4f - 6.3f, 0f, i / 10 * 1.4f - 4f), Quaternion.Identity);
                _players.Add(character.GetComponent<Kobalen.Engine.Animation>()!);
            }
        }
        // Warm-up: every clip has been bound and every cross-fade taken once.
        for (int i = 0; i < FadeEvery * s_cycle.Length * 2; i++) Characters();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        if (_backend is RaylibBackend window) Console.WriteLine($"// {window.FramesDrawn} frames drawn in {Time.frameCount} frames");
        FramePacing.RemoveActivity(s_drawEveryFrame);
        (_backend as IDisposable)?.Dispose();
    }

    /// <summary>The camera and the ground alone.</summary>
    [Benchmark]
    public void Empty() => _loop.Step();

    /// <summary>One frame of the 100 characters; each cross-fades to its next clip every few frames.</summary>
    [Benchmark]
    public void Characters()
    {
        for (int i = _frame % FadeEvery; i < _players.Count; i += FadeEvery)
            _players[i].CrossFade(s_cycle[(_frame / FadeEvery + i) % s_cycle.Length], 0.2f);
        _frame++;
        _loop.Step();
    }
}
