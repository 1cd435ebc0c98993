using System.Numerics;
using BenchmarkDotNet.Attributes;
using Kobalen.Client.Render;
using Kobalen.Engine;

namespace Kobalen.Bench;

/// <summary>
/// One headless frame of a walk-like scene (ground, a main camera, 10, 50 or 200 cube characters) with its effects
/// off, with projected shadows of every character, and with shadows and a floor mirror: time and bytes per frame of
/// the loop step (the shadow fitting and the mirror's reflection camera included). Target: the shadow step
/// allocates 0 bytes a frame after warm-up.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(ShortInProcessConfig))]
public class EffectsBenchmarks
{
    public enum EffectMode { Off, Shadows, ShadowsAndMirror }

    [Params(10, 50, 200)]
    public int Casters { get; set; }

    [Params(EffectMode.Off, EffectMode.Shadows, EffectMode.ShadowsAndMirror)]
    public EffectMode Mode { get; set; }

    private EngineLoop _loop = null!;

    [GlobalSetup]
    public void Setup()
    {
        _loop = new EngineLoop(new HeadlessBackend());
        var camera = new GameObject("Main Camera").AddComponent<Camera>();
        camera.transform.position = new Vector3(0f, 8f, -12f);
        camera.transform.LookAt(Vector3.Zero);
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
        if (Mode != EffectMode.Off)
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

    [Benchmark]
    public void Frame() => _loop.Step();
}
