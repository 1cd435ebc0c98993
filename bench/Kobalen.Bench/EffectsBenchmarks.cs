using System.Numerics;
using BenchmarkDotNet.Attributes;
using Kobalen.Client.Render;
using Kobalen.Engine;
using Kobalen.Engine.Window;

namespace Kobalen.Bench;

/// <summary>
/// One frame of a walk-like scene (ground, a main camera, 10, 50 or 200 cube characters) with its effects off, with
/// projected shadows of every character, with shadows and a floor mirror, and with the camera under a water surface
/// in under-water fog (its depth texture drawn too): time and bytes per frame of the loop step (the shadow fitting
/// and the mirror's reflection camera included), headless and drawn in the window under xvfb-run (frames not paced;
/// frames per second = 1 / time per frame). Target: the shadow step allocates 0 bytes a frame after warm-up.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(ShortInProcessConfig))]
public class EffectsBenchmarks
{
    public enum EffectMode { Off, Shadows, ShadowsAndMirror, Fog }

    public enum Drawing { Headless, Window }

    [Params(10, 50, 200)]
    public int Casters { get; set; }

    [Params(EffectMode.Off, EffectMode.Shadows, EffectMode.ShadowsAndMirror, EffectMode.Fog)]
    public EffectMode Mode { get; set; }

    [Params(Drawing.Headless, Drawing.Window)]
    public Drawing Backend { get; set; }

    private IEngineBackend _backend = null!;
    private EngineLoop _loop = null!;

    [GlobalSetup]
    public void Setup()
    {
        _backend = Backend == Drawing.Window
            ? new RaylibBackend(new WindowOptions
            {
                Title = "Kobalen effects benchmark", Width = 1280, Height = 720, Resizable = false, Audio = false, DefaultFrameRate = 0,
            })
            : new HeadlessBackend();
        _loop = new EngineLoop(_backend);
        var cameraObject = new GameObject("Main Camera");
        cameraObject.SetActive(false);
        var camera = cameraObject.AddComponent<Camera>();
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.transform.position = new Vector3(0f, 8f, -12f);
        camera.transform.LookAt(Vector3.Zero);
        if (Mode == EffectMode.Fog)
        {
            var fog = cameraObject.AddComponent<UnderWaterFog>();
            fog.height = 10f;
            fog.heightDensity = 0.06f;
            fog.fogColor = new Color(0.1f, 0.35f, 0.55f, 1f);
            cameraObject.AddComponent<FogControl>();
        }
        cameraObject.SetActive(true);
        var ground = PrimitiveMeshes.CreateObject(PrimitiveType.Plane);
        ground.layer = LayerMask.NameToLayer("ShadowReceive");
        ground.transform.localScale = new Vector3(3f, 1f, 3f);
        var models = new List<GameObject>();
        for (int i = 0; i < Casters; i++)
        {
            var model = new GameObject("Model " + i);
            model.transform.position = new Vector3(i % 20 - 10f, 0f, i / 20 - 5f);
            PrimitiveMeshes.CreateObject(PrimitiveType.Cube).transform.SetParent(model.transform, false);
            models.Add(model);
        }
        if (Mode is EffectMode.Shadows or EffectMode.ShadowsAndMirror)
        {
            var root = new GameObject("Scene");
            var go = new GameObject(ShadowProjector.ObjectName);
            go.SetActive(false);
            go.transform.SetParent(root.transform, false);
            go.transform.rotation = Rotation.Euler(60f, 30f, 0f);
            go.AddComponent<Projector>().material = new Material(Shader.Find("Kobalen/ProjectorShadow"));
            var projector = go.AddComponent<ShadowProjector>();
            projector.shadowReplaceShader = Shader.Find(ShaderLibrary.ShadowCasterName);
            projector.boundsOffset = 0.5f;
            go.SetActive(true);
            foreach (var model in models) ShadowProjector.AddShadowCasterList(model, true, true);
        }
        if (Mode == EffectMode.ShadowsAndMirror)
        {
            var mirror = PrimitiveMeshes.CreateObject(PrimitiveType.Quad);
            mirror.SetActive(false);
            mirror.transform.SetPositionAndRotation(new Vector3(0f, 0.01f, 0f), Rotation.Euler(-90f, 0f, 0f));
            mirror.transform.localScale = new Vector3(4f, -4f, 1f);
            var material = new Material(Shader.Find("Kobalen/Reflective"));
            material.SetTexture(Mirror.ReflectionTexProperty, null);
            mirror.GetComponent<MeshRenderer>()!.sharedMaterial = material;
            mirror.AddComponent<Mirror>();
            mirror.SetActive(true);
        }
        _loop.RunFrames(5);
    }

    [GlobalCleanup]
    public void Cleanup() => (_backend as IDisposable)?.Dispose();

    [Benchmark]
    public void Frame() => _loop.Step();
}
